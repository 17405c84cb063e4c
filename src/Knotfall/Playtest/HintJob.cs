using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Knotfall.Game.Flow;
using Knotfall.Sim;

namespace Knotfall.Playtest;

/// <summary>
/// A hint's search, in a worker: the solver looks for a win from the end of the player's play
/// (every try plays that play first, frame for frame), within a budget of simulated seconds. A win
/// found is played once more, the play and then the found moves, as proof, and to read which rope
/// its first stroke cuts. The answer: that rope, the stroke, how many frames after the player's
/// board it came, and the moves up to it as a script timed from that board; or that the search
/// tried every way on and each lost (exhausted), or ran out of budget.
/// </summary>
public static class HintJob
{
    /// <summary>Simulated game seconds a hint's search may spend (the solver's tries, each played from the searched board on).</summary>
    public const double BUDGET_SECONDS = 600;
    /// <summary>The search stops at this much wall time whatever is left of its budget (and finds no hint).</summary>
    public const double WALL_CAP_SECONDS = 20;

    public static JobResult Run(GameContent content, PlaytestJob job, LevelData level, Action<double>? progress)
    {
        var clock = Stopwatch.StartNew();
        PlayTape tape;
        try { tape = PlayTape.FromJson(job.Tape ?? ""); }
        catch (FormatException e) { return new JobResult { Id = job.Id, Error = e.Message }; }

        var found = new Solver(content, level, job.Budget, WALL_CAP_SECONDS) { Prelude = tape, OnProgress = progress }.Solve();
        if (!found.Won)
            return new JobResult { Id = job.Id, Exhausted = found.Exhausted, WallCapped = found.WallCapped, Tries = found.Tries, Spent = Math.Round(found.SpentSeconds, 1), Seconds = clock.Elapsed.TotalSeconds };

        var proof = Prove(content, job.Level, level, tape, found.Moves);
        var first = found.Moves.TakeWhile(m => m is not (SwipeAction or CutAction)).Count();
        if (proof is { Won: true, Rope: null }) return new JobResult { Id = job.Id, Won = true, Tries = found.Tries, Seconds = clock.Elapsed.TotalSeconds };
        if (proof is not { Won: true, Rope: { } rope, PreludeEnd: var start } || first >= found.Moves.Count)
            return new JobResult { Id = job.Id, Error = "the win found did not win again from the same board", Tries = found.Tries, Seconds = clock.Elapsed.TotalSeconds };

        // The moves up to and with the first cut, each at its frame after the searched board.
        var moves = found.Moves.Take(first + 1).Select(m => m with { At = PlaySession.ScriptTimeOf(FrameOf(m.At) - start) }).ToList();
        return new JobResult
        {
            Id = job.Id,
            Won = true,
            Rope = rope,
            Stroke = found.Moves[first] is SwipeAction swipe ? [swipe.Points[0].X, swipe.Points[0].Y, swipe.Points[^1].X, swipe.Points[^1].Y] : null,
            After = (int)(proof.CutFrame - start),
            Script = ScriptWriter.Write(moves),
            Cuts = found.Cuts,
            Tries = found.Tries,
            Spent = Math.Round(found.SpentSeconds, 1),
            Seconds = clock.Elapsed.TotalSeconds,
        };
    }

    /// <summary>The frame a scripted action runs in: the first whose time is at or after its own.</summary>
    public static long FrameOf(double at) => (long)Math.Ceiling(at * SimRun.FRAMES_PER_SECOND - 1e-6);

    private sealed record Proof(bool Won, string? Rope, long CutFrame, long PreludeEnd);

    /// <summary>Plays the tape and then the moves, as a plain run with that prelude does; whether it wins, and the first rope cut after the tape.</summary>
    private static Proof Prove(GameContent content, string source, LevelData level, PlayTape tape, IReadOnlyList<SimAction> moves)
    {
        var options = SimOptions.Parse(["--level", source], out var problem) ?? throw new InvalidOperationException(problem);
        var lines = new StringWriter(CultureInfo.InvariantCulture);
        var run = new SimRun(options, new SimScript(moves), new SimTrace(lines), TextWriter.Null) { Prelude = tape };
        var result = run.Play(content, level);
        string? rope = null;
        long frame = -1;
        foreach (var line in lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("event").GetString() != "RopeCut" || root.GetProperty("frame").GetInt64() < run.PreludeEndFrame) continue;
            rope = root.GetProperty("rope").GetString();
            frame = root.GetProperty("frame").GetInt64();
            break;
        }
        return new Proof(result.Contains("\"outcome\":\"won\"", StringComparison.Ordinal), rope, frame, run.PreludeEndFrame);
    }
}
