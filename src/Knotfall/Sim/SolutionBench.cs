using System.Text.Json;
using Knotfall.Game.Flow;

namespace Knotfall.Sim;

/// <summary>
/// A level played headless from a script as <c>knotfall sim</c> plays it, with every frame's engine
/// update timed and, before each frame, the dynamic bodies the frame's steps will move counted.
/// </summary>
public static class SolutionBench
{
    /// <summary>One play: each frame's milliseconds and awake bodies, the most dynamic bodies seen at once, and how the run ended.</summary>
    public sealed record Play(List<double> Milliseconds, List<int> Awake, int Dynamic, string Outcome);

    public static Play Run(GameContent content, LevelData level, string script, string scriptName)
    {
        var options = SimOptions.Parse(["--level", level.Name], out var problem) ?? throw new InvalidOperationException(problem);
        var frames = new List<double>(4096);
        var awake = new List<int>(4096);
        var dynamic = 0;
        var run = new SimRun(options, SimScript.Parse(script, scriptName), new SimTrace(null), TextWriter.Null)
        {
            FrameMilliseconds = frames,
            FrameHook = (r, _) =>
            {
                var (a, d) = r.Engine.Physics.CountAwakeBodies();
                awake.Add(a);
                dynamic = Math.Max(dynamic, d);
                return true;
            },
        };
        var result = run.Play(content, level);
        return new Play(frames, awake, dynamic, Outcome(result));
    }

    /// <summary>The outcome of a sim's Result line ("won", "lost", "timeout", "restarted", "quit").</summary>
    public static string Outcome(string resultLine)
    {
        using var json = JsonDocument.Parse(resultLine);
        return json.RootElement.TryGetProperty("outcome", out var outcome) ? outcome.GetString() ?? "" : "";
    }
}
