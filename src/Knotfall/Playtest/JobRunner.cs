using Knotfall.Game.Flow;
using Knotfall.Sim;

namespace Knotfall.Playtest;

/// <summary>
/// Runs jobs one after another in this process, on content loaded once. The game's engine keeps
/// process-wide state (the current engine, singletons, static events), so one process plays one
/// game at a time: the playtest runs several of these in worker processes for speed.
/// </summary>
public sealed class JobRunner
{
    /// <summary>A search stops at this much wall time whatever its budget (and says so).</summary>
    public const double SOLVE_WALL_CAP_SECONDS = 150;

    private readonly GameContent _content;
    private readonly Dictionary<string, LevelData> _levels = new(StringComparer.Ordinal);

    public JobRunner(GameContent content) => _content = content;

    /// <summary>The level a job names (a level name or a level file), loaded once.</summary>
    public LevelData? Level(string source, out IReadOnlyList<string> errors)
    {
        errors = [];
        if (_levels.TryGetValue(source, out var known)) return known;
        var loaded = ContentLoader.LoadLevelFile(source, _content);
        if (loaded.Value is not { } level)
        {
            errors = loaded.ErrorLines;
            return null;
        }
        return _levels[source] = level;
    }

    /// <param name="progress">Told how far a long job has come (a hint's search), 0 to 1.</param>
    public JobResult Run(PlaytestJob job, Action<double>? progress = null)
    {
        if (Level(job.Level, out var errors) is not { } level)
            return new JobResult { Id = job.Id, Error = string.Join("; ", errors) };
        try
        {
            return job.Kind switch
            {
                PlaytestJob.SOLVE => Solve(job, level),
                PlaytestJob.RANDOM => new JobResult { Id = job.Id, Won = Players.Play(_content, level, Players.Kind.Random, job.Seed) },
                PlaytestJob.GREEDY => new JobResult { Id = job.Id, Won = Players.Play(_content, level, Players.Kind.Greedy, job.Seed) },
                PlaytestJob.SWIPE => new JobResult { Id = job.Id, Won = OneSwipeTest.Wins(_content, level, job.Index) },
                PlaytestJob.LAYOUT => Layout(job, level),
                PlaytestJob.HINT => HintJob.Run(_content, job, level, progress),
                PlaytestJob.WARM => HintJob.Warm(_content, job, level),
                _ => new JobResult { Id = job.Id, Error = $"unknown job kind \"{job.Kind}\"" },
            };
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new JobResult { Id = job.Id, Error = $"{job.Kind} of {job.Level} failed: {e.GetType().Name}: {e.Message}" };
        }
    }

    private JobResult Layout(PlaytestJob job, LevelData level)
    {
        var (faults, spans) = LayoutCheck.Check(_content, level);
        return new JobResult { Id = job.Id, Faults = faults, Spans = spans };
    }

    private JobResult Solve(PlaytestJob job, LevelData level)
    {
        var found = new Solver(_content, level, job.Budget, SOLVE_WALL_CAP_SECONDS).Solve();
        var script = ScriptWriter.Write(found.Moves);
        var replay = found.Won ? Replay(job.Level, level, script) : null;
        var replayFailed = found.Won && replay is null;
        (bool Lost, List<string> Tray, List<string> Left)? attempt = found.Won ? null : Attempt(job.Level, level, script, found.Moves);
        return new JobResult
        {
            AttemptLost = attempt?.Lost ?? false,
            AttemptTray = attempt?.Tray,
            NeverFell = attempt?.Left,
            Id = job.Id,
            Won = found.Won && !replayFailed,
            Cuts = found.Cuts,
            Par = replay?.Cuts ?? 0,
            Seconds = Math.Round(found.Seconds, 3),
            Cleared = found.Cleared,
            Tiles = TileCount(level),
            Tries = found.Tries,
            Spent = Math.Round(found.SpentSeconds, 1),
            WallCapped = found.WallCapped,
            Exhausted = found.Exhausted,
            Script = script,
            ReplayFailed = replayFailed,
            Diverged = found.Diverged,
        };
    }

    /// <summary>
    /// Plays the script as <c>knotfall sim --level NAME --script FILE</c> does, with no other
    /// option: the stars of its win (whose cuts, the ropes it cut, are the level's par), or null
    /// when it does not win.
    /// </summary>
    private StarsResult? Replay(string source, LevelData level, string script)
    {
        StarsResult? earned = null;
        void Earned(StarsResult stars) => earned = stars;
        LevelStars.OnStarsEarned += Earned;
        try
        {
            var options = SimOptions.Parse(["--level", source], out _)!;
            var result = new SimRun(options, SimScript.Parse(script, $"{level.Name}.json"), new SimTrace(null), TextWriter.Null).Play(_content, level);
            return result.Contains("\"outcome\":\"won\"", StringComparison.Ordinal) ? earned : null;
        }
        finally { LevelStars.OnStarsEarned -= Earned; }
    }

    /// <summary>Seconds a best attempt is played on after its last move, for what it let go to land.</summary>
    public const double ATTEMPT_SETTLE_SECONDS = 6;

    /// <summary>
    /// Plays the best attempt of a search that found no win, as <c>knotfall sim</c> does, until a
    /// little after its last move: whether it was lost, the tray then, and the tiles it never
    /// brought down (still on the board, or inside a generator).
    /// </summary>
    private (bool Lost, List<string> Tray, List<string> Left) Attempt(string source, LevelData level, string script, IReadOnlyList<SimAction> moves)
    {
        var seconds = (moves.Count == 0 ? 0 : moves.Max(m => m.At)) + ATTEMPT_SETTLE_SECONDS;
        var options = SimOptions.Parse(["--level", source, "--seconds", seconds.ToString("R", System.Globalization.CultureInfo.InvariantCulture)], out _)!;
        var left = new List<string>();
        var run = new SimRun(options, SimScript.Parse(script, $"{level.Name}.json"), new SimTrace(null), TextWriter.Null)
        {
            FrameHook = (_, _) =>
            {
                if (GameManager.Instance is not { Formation: { } board } gm || gm.State != Enums.GameState.Playing) return true;
                left.Clear();
                var tray = gm.Collector is { } collector ? collector.NormalTiles.Concat(collector.WaitingTiles).ToHashSet() : new HashSet<Game.Formation.NormalTile>();
                foreach (var tile in board.AllTiles)
                {
                    if (!tile.GameObject.Exists) continue;
                    if (tile is Game.Formation.GeneratorTile generator)
                    {
                        if (generator.RemainingTilesInsideCount > 0) left.Add($"{tile.Name} ({generator.RemainingTilesInsideCount} inside)");
                    }
                    else if (tile is not Game.Formation.NormalTile normal || !tray.Contains(normal)) left.Add(tile.Name);
                }
                return true;
            },
        };
        using var result = System.Text.Json.JsonDocument.Parse(run.Play(_content, level));
        var root = result.RootElement;
        var lost = root.GetProperty("outcome").GetString() == "lost";
        var tray = root.GetProperty("tray").EnumerateArray().Where(c => c.ValueKind == System.Text.Json.JsonValueKind.String).Select(c => c.GetString()!).ToList();
        return (lost, tray, left);
    }

    /// <summary>The coloured tiles a level has to bring down: on its boards and inside its generators.</summary>
    public static int TileCount(LevelData level)
        => level.Phases.Sum(p => p.Tiles.Sum(t => t.Kind.TrayTiles(t).Count()));
}
