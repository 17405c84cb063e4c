using Knotfall.Game.Flow;

namespace Knotfall.Playtest;

/// <summary>
/// The jobs of a playtest and how their results make the report: per level one search, the
/// random and greedy players, the five one-swipe heights and the layout check. Searches come
/// first so that the longest jobs start early. Each player's seed is mixed from --seed, the level
/// and the player, so a report depends on nothing but its options.
/// </summary>
public sealed class PlaytestPlan
{
    private readonly List<(string Source, LevelData Level)> _levels;
    private readonly List<PlaytestJob> _jobs = new();

    private readonly HashSet<string> _rotation;

    /// <param name="rotation">The names of the levels that only the rotation plays.</param>
    public PlaytestPlan(List<(string Source, LevelData Level)> levels, PlaytestOptions options, IEnumerable<string>? rotation = null)
    {
        _levels = levels;
        _rotation = new HashSet<string>(rotation ?? [], StringComparer.Ordinal);
        Players = options.Players;
        foreach (var (source, _) in levels) Add(PlaytestJob.SOLVE, source, 0, 0, options.Budget);
        foreach (var (source, level) in levels)
        {
            for (var i = 0; i < options.Players; i++)
            {
                Add(PlaytestJob.GREEDY, source, i, Seed(options.Seed, level.Name, PlaytestJob.GREEDY, i), 0);
                Add(PlaytestJob.RANDOM, source, i, Seed(options.Seed, level.Name, PlaytestJob.RANDOM, i), 0);
            }
            for (var i = 0; i < OneSwipeTest.Depths.Length; i++) Add(PlaytestJob.SWIPE, source, i, 0, 0);
            Add(PlaytestJob.LAYOUT, source, 0, 0, 0);
        }
    }

    public IReadOnlyList<PlaytestJob> Jobs => _jobs;
    public int Players { get; }
    public IReadOnlyList<LevelData> Levels => _levels.Select(l => l.Level).ToList();

    private void Add(string kind, string source, int index, ulong seed, double budget)
        => _jobs.Add(new PlaytestJob(_jobs.Count, kind, source, index, seed, budget));

    /// <summary>The search's result for each level (by name), as the report writer saves its script.</summary>
    public JobResult? Search(IReadOnlyDictionary<int, JobResult> results, string levelName)
    {
        var source = _levels.First(l => l.Level.Name == levelName).Source;
        var job = _jobs.First(j => j.Kind == PlaytestJob.SOLVE && j.Level == source);
        return results.GetValueOrDefault(job.Id);
    }

    public List<LevelReport> Assemble(IReadOnlyDictionary<int, JobResult> results, ConfigData? config = null)
    {
        var introduced = Mechanics.Introduced(Levels);
        var reports = new List<LevelReport>();
        for (var n = 0; n < _levels.Count; n++)
        {
            var (source, level) = _levels[n];
            var mine = _jobs.Where(j => j.Level == source).Select(j => (Job: j, Result: results.GetValueOrDefault(j.Id))).ToList();
            var notes = mine.Where(m => m.Result?.Error is not null).Select(m => m.Result!.Error!).Distinct().ToList();
            var search = mine.First(m => m.Job.Kind == PlaytestJob.SOLVE).Result ?? new JobResult();
            double Rate(string kind)
            {
                var plays = mine.Where(m => m.Job.Kind == kind).ToList();
                return plays.Count == 0 ? 0 : Math.Round((double)plays.Count(p => p.Result?.Won == true) / plays.Count, 3);
            }
            var random = Rate(PlaytestJob.RANDOM);
            var greedy = Rate(PlaytestJob.GREEDY);
            var layout = mine.First(m => m.Job.Kind == PlaytestJob.LAYOUT).Result;
            var faults = layout?.Faults ?? new List<string>();
            if (!search.Won && search.Error is null)
                notes.Add(search.ReplayFailed ? "the win found did not replay to a win"
                    : search.WallCapped ? $"no win found before the wall-time cap ({JobRunner.SOLVE_WALL_CAP_SECONDS:0} s)"
                    : search.Exhausted ? "no win: every branch the search could try was played"
                    : "no win found within the budget");
            if (!search.Won && search.Script is not null) notes.Add($"best attempt: attempts/{level.Name}.json, {search.Cleared} of {JobRunner.TileCount(level)} tiles popped");
            var attempt = !search.Won && search.NeverFell is { } neverFell ? new AttemptReport(search.AttemptLost, search.AttemptTray ?? [], neverFell) : null;
            if (attempt is not null)
                notes.Add($"best attempt {attempt.Ending(JobRunner.TileCount(level) - search.Cleared)}" + (attempt.NeverFell.Count == 0 ? "" : $"; never fell: {string.Join(", ", attempt.NeverFell)}"));
            if (search.Diverged > 0) notes.Add($"{search.Diverged} replays of the search met another board than before: the game did not play the same twice");
            if (search.Won && level.Par != search.Par) notes.Add(Playtest.Par.Mismatch(level.Par, search.Par));
            reports.Add(new LevelReport
            {
                Name = level.Name,
                Proven = search.Won,
                SolutionCuts = search.Won ? search.Cuts : 0,
                Par = search.Won ? search.Par : null,
                LevelPar = level.Par,
                SolutionSeconds = search.Won ? search.Seconds : 0,
                RandomWinRate = random,
                GreedyWinRate = greedy,
                OneSwipe = mine.Any(m => m.Job.Kind == PlaytestJob.SWIPE && m.Result?.Won == true),
                LayoutFaults = faults,
                Difficulty = Difficulty.Of(search.Won, random, greedy, search.Cuts),
                StartSpans = layout?.Spans ?? new List<double>(),
                InRotation = _rotation.Contains(level.Name),
                Introduces = introduced[n],
                Cleared = search.Cleared,
                Tiles = JobRunner.TileCount(level),
                SearchSeconds = search.Spent,
                SearchPlays = search.Tries,
                StructuralFaults = LevelStructure.Check(level, config).Select(f => $"{f.Path}: {f.Text}").ToList(),
                BestAttempt = attempt,
                Notes = notes,
            });
        }
        return reports;
    }

    /// <summary>A player's seed: FNV-1a over the run's seed, the level and the player (string hashes differ between processes).</summary>
    public static ulong Seed(ulong seed, string level, string kind, int index)
    {
        var h = 14695981039346656037UL;
        void Mix(byte b) { h ^= b; h *= 1099511628211UL; }
        for (var i = 0; i < 8; i++) Mix((byte)(seed >> (8 * i)));
        foreach (var c in $"{level}/{kind}/{index}") { Mix((byte)c); Mix((byte)(c >> 8)); }
        return h;
    }
}
