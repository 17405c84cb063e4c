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
        if (!proof.Won)
            return new JobResult { Id = job.Id, Error = "the win found did not win again from the same board", Tries = found.Tries, Seconds = clock.Elapsed.TotalSeconds };
        // No cut on this board: what is falling finishes the level, or clears it for the next board.
        if (proof.Cuts.Count == 0 || proof.NewBoardFirst) return new JobResult { Id = job.Id, Won = true, Tries = found.Tries, Seconds = clock.Elapsed.TotalSeconds };

        // The stroke that makes the first cut (one before it may have cut nothing: a rope still
        // being let out, say), every rope it cuts, and the moves up to it, each at its frame after
        // the searched board.
        var cutFrame = proof.Cuts[0].Frame;
        var stroke = found.Moves.Last(m => m is SwipeAction or CutAction && FrameOf(m.At) <= cutFrame);
        var strokeEnd = FrameOf(stroke.At) + (stroke is SwipeAction s ? (long)Math.Ceiling(s.Seconds * SimRun.FRAMES_PER_SECOND - 1e-9) + 1 : 4);
        var ropes = proof.Cuts.Where(c => c.Frame <= strokeEnd).Select(c => c.Rope).Distinct().ToList();
        var start = proof.PreludeEnd;
        var moves = found.Moves.Where(m => FrameOf(m.At) <= cutFrame).Select(m => m with { At = PlaySession.ScriptTimeOf(FrameOf(m.At) - start) }).ToList();
        return new JobResult
        {
            Id = job.Id,
            Won = true,
            Rope = ropes[0],
            Ropes = ropes,
            Stroke = stroke is SwipeAction swipe ? [swipe.Points[0].X, swipe.Points[0].Y, swipe.Points[^1].X, swipe.Points[^1].Y] : null,
            After = (int)(cutFrame - start),
            Script = ScriptWriter.Write(moves),
            Cuts = found.Cuts,
            Tries = found.Tries,
            Spent = Math.Round(found.SpentSeconds, 1),
            Seconds = clock.Elapsed.TotalSeconds,
        };
    }

    /// <summary>Plays the level for two seconds with no input, so that the worker's code is ready for a search.</summary>
    public static JobResult Warm(GameContent content, PlaytestJob job, LevelData level)
    {
        var options = SimOptions.Parse(["--level", job.Level, "--seconds", "2"], out var problem) ?? throw new InvalidOperationException(problem);
        new SimRun(options, SimScript.Empty, new SimTrace(null), TextWriter.Null).Play(content, level);
        return new JobResult { Id = job.Id };
    }

    /// <summary>The frame a scripted action runs in: the first whose time is at or after its own.</summary>
    public static long FrameOf(double at) => (long)Math.Ceiling(at * SimRun.FRAMES_PER_SECOND - 1e-6);

    private sealed record Proof(bool Won, List<(long Frame, string Rope)> Cuts, long PreludeEnd, bool NewBoardFirst);

    /// <summary>
    /// Plays the tape and then the moves, as a plain run with that prelude does: whether it wins,
    /// the cuts after the tape, and whether a new board came before the first of them.
    /// </summary>
    private static Proof Prove(GameContent content, string source, LevelData level, PlayTape tape, IReadOnlyList<SimAction> moves)
    {
        var options = SimOptions.Parse(["--level", source], out var problem) ?? throw new InvalidOperationException(problem);
        var lines = new StringWriter(CultureInfo.InvariantCulture);
        var run = new SimRun(options, new SimScript(moves), new SimTrace(lines), TextWriter.Null) { Prelude = tape };
        var result = run.Play(content, level);
        var cuts = new List<(long Frame, string Rope)>();
        var newBoard = false;
        foreach (var line in lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.GetProperty("frame").GetInt64() < run.PreludeEndFrame) continue;
            var name = root.GetProperty("event").GetString();
            if (name == "PhaseAdvanced" && cuts.Count == 0) newBoard = true;
            if (name == "RopeCut") cuts.Add((root.GetProperty("frame").GetInt64(), root.GetProperty("rope").GetString() ?? ""));
        }
        return new Proof(result.Contains("\"outcome\":\"won\"", StringComparison.Ordinal), cuts, run.PreludeEndFrame, newBoard);
    }
}
