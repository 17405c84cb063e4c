using System.Text.Json;
using Knotfall.Game.Analytics;
using Knotfall.Game.Platform;
using Knotfall.Game.Ropes;
using Knotfall.Game.Tutorials;

namespace Knotfall.Sim;

// The lessons' and the analytics' trace lines, and the run's consent and analytics file.
public sealed partial class SimEvents
{
    /// <summary>
    /// The run settles "AnalyticsConsent" as --consent says (see SimRun.SettleStartup). With --data-dir the facade writes analytics.jsonl there for the run and is shut down
    /// (the file flushed) when the run ends; without it nothing is written. Every facade call is a
    /// trace line whatever the consent.
    /// </summary>
    private void SubscribeLessons()
    {
        if (_run.Options.DataDirectory is { } dataDirectory)
        {
            AnalyticsStartup.Start(dataDirectory, message => _run.Stderr.WriteLine($"knotfall sim: {message}"));
            _unsubscribe.Add(AnalyticsStartup.Stop);
        }

        Hook(h => Pellmark.OnCall += h, h => Pellmark.OnCall -= h,
            (string call, IReadOnlyDictionary<string, object?> args) => _trace.Write("Analytics", ("call", call), ("args", ArgsObject(args))));
        Hook(h => Tutorial_Level1.OnRopeEnabled += h, h => Tutorial_Level1.OnRopeEnabled -= h,
            (FormationRope rope) => _trace.Write("TutorialStep", ("rope", rope.Name)));
        Hook(h => TutorialCanvas.OnShown += h, h => TutorialCanvas.OnShown -= h,
            (TutorialCanvas canvas) => _trace.Write("TutorialShown", ("text", canvas.MessageLabel.Text)));
    }

    private static JsonElement ArgsObject(IReadOnlyDictionary<string, object?> args)
    {
        using var doc = JsonDocument.Parse(AnalyticsJson.Args(args));
        return doc.RootElement.Clone();
    }
}

/// <summary>Where a run starts: the start-up scene (then the game), or the barrel scene for --scene barrels.</summary>
public static class SimLessons
{
    public static string? StartScene(SimOptions options)
        => options.Scene == "barrels" ? Game.Feedback.BarrelsScene.NAME : null;
}
