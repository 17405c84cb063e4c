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
                PlaytestJob.CAREFUL => new JobResult { Id = job.Id, Won = Players.Play(_content, level, Players.Kind.Careful, job.Seed) },
                PlaytestJob.PLANNER => new JobResult { Id = job.Id, Won = Players.Play(_content, level, Players.Kind.Planner, job.Seed) },
                PlaytestJob.SWIPE => new JobResult { Id = job.Id, Won = OneSwipeTest.Wins(_content, level, job.Index) },
                PlaytestJob.TWO_SWIPE => new JobResult { Id = job.Id, Won = OneSwipeTest.WinsTwice(_content, level, job.Index) },
                PlaytestJob.TRAP => Trap(job, level),
                PlaytestJob.SIEVE => Sieve(job, level),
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
        var replay = found.Won ? ReplayCheck.Play(_content, job.Level, level, script) : null;
        var replayFailed = found.Won && (replay is not { Won: true } || replay.Unreachable is not null);
        (bool Lost, List<string> Tray, List<string> Left)? attempt = found.Won ? null : Attempt(job.Level, level, script, found.Moves);
        return new JobResult
        {
            AttemptLost = attempt?.Lost ?? false,
            AttemptTray = attempt?.Tray,
            NeverFell = attempt?.Left,
            Id = job.Id,
            Won = found.Won && !replayFailed,
            Cuts = found.Cuts,
            Par = replay?.Stars?.Cuts ?? 0,
            Seconds = Math.Round(found.Seconds, 3),
            Cleared = found.Cleared,
            Tiles = TileCount(level),
            Tries = found.Tries,
            Spent = Math.Round(found.SpentSeconds, 1),
            WallCapped = found.WallCapped,
            Exhausted = found.Exhausted,
            Script = script,
            ReplayFailed = replayFailed,
            Unreachable = replay?.Unreachable,
            Diverged = found.Diverged,
        };
    }

    /// <summary>The generator's first look at a board (see <see cref="Generate.GenerateRun.Sieve"/>): its index is the traps asked for, its budget the target.</summary>
    private JobResult Sieve(PlaytestJob job, LevelData level)
    {
        var (why, board) = Generate.GenerateRun.Sieve(level, _content.Config.CollectorSlotsAmount, job.Budget, job.Index, new Random(unchecked((int)job.Seed)));
        var changed = ReferenceEquals(board, level) ? null : Editor.LevelFileWriter.Write(Editor.EditorLevelImport.FromLevel(board));
        return new JobResult { Id = job.Id, Sieve = why, Script = changed };
    }

    /// <summary>
    /// Whether the state before cut <see cref="PlaytestJob.Index"/> of a winning line is a trap: the
    /// careful player (seed 0, seeing what a person sees) would cut another rope there than the line
    /// does, and a search from that cut tries every branch without a win (a proven loss).
    /// </summary>
    private JobResult Trap(PlaytestJob job, LevelData level)
    {
        var moves = SimScript.Parse(job.Script ?? "", $"{level.Name}.json").Actions.Select(a => (Frame: Solver.FrameOf(a.At), Move: a)).ToList();
        var cuts = moves.Select((m, i) => (m, i)).Where(p => p.m.Move is SwipeAction or CutAction).Select(p => p.i).ToList();
        if (job.Index >= cuts.Count) return new JobResult { Id = job.Id, Error = $"trap of {level.Name}: the line has no cut {job.Index + 1}" };
        var (frame, lineMove) = moves[cuts[job.Index]];
        var prefix = moves.Take(cuts[job.Index]).ToList();
        string? careful = null;
        var line = new List<string>();
        var replayed = 0;
        PlaySession.Play(_content, level, (frame + 1) / (double)SimRun.FRAMES_PER_SECOND, s =>
        {
            while (replayed < prefix.Count && prefix[replayed].Frame <= s.Frame) s.Do(prefix[replayed++].Move);
            if (s.Frame < frame) return true;
            if (s.Manager is { } gm && BoardView.Read(gm) is { } board)
            {
                careful = CarefulPlayer.Choose(board.AsSeen(), new Random(0));
                line = lineMove switch
                {
                    SwipeAction swipe => StrokePlanner.CutBy(board, swipe.Points[0], swipe.Points[^1]),
                    CutAction cut => [cut.RopeId],
                    _ => [],
                };
            }
            return false;
        });
        var lineCut = string.Join("+", line);
        if (careful is null || line.Contains(careful)) return new JobResult { Id = job.Id, CarefulCut = careful, LineCut = lineCut };
        var after = new Solver(_content, level, job.Budget, SOLVE_WALL_CAP_SECONDS, start: new SolverStart(prefix, frame, careful)).Solve();
        return new JobResult
        {
            Id = job.Id,
            Trap = !after.Won && after.Exhausted,
            Undecided = !after.Won && !after.Exhausted,
            CarefulCut = careful,
            LineCut = lineCut,
            Spent = Math.Round(after.SpentSeconds, 1),
            Tries = after.Tries,
        };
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
