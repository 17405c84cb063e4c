using Knotfall.Game.Flow;

namespace Knotfall.Playtest;

/// <summary>
/// The jobs of a playtest and how their results make the report: per level one search, the
/// random, greedy, careful and planner players, the five one-swipe heights and the 25 pairs of
/// the two-swipe form, and the layout check; and, once a search has found a win, one trap job for
/// each cut of it. Searches come first so that the longest jobs start early. Each player's seed is
/// mixed from --seed, the level and the player, and each job's number is fixed by the plan, so a
/// report depends on nothing but its options.
/// </summary>
public sealed class PlaytestPlan
{
    private readonly List<(string Source, LevelData Level)> _levels;
    private readonly List<PlaytestJob> _jobs = new();

    private readonly HashSet<string> _rotation;
    private readonly Dictionary<int, PlaytestJob> _followUps = new();
    private readonly double _budget;

    /// <summary>Trap jobs of level n are numbered from the first round's count + n × this.</summary>
    public const int TRAP_ID_STRIDE = 100_000;

    /// <param name="rotation">The names of the levels that only the rotation plays.</param>
    public PlaytestPlan(List<(string Source, LevelData Level)> levels, PlaytestOptions options, IEnumerable<string>? rotation = null)
    {
        _levels = levels;
        _rotation = new HashSet<string>(rotation ?? [], StringComparer.Ordinal);
        Players = options.Players;
        _budget = options.Budget;
        foreach (var (source, _) in levels) Add(PlaytestJob.SOLVE, source, 0, 0, options.Budget);
        foreach (var (source, level) in levels)
        {
            // The planner's plays are the longest of the players': they start first.
            foreach (var kind in (string[])[PlaytestJob.PLANNER, PlaytestJob.CAREFUL, PlaytestJob.GREEDY, PlaytestJob.RANDOM])
                for (var i = 0; i < options.Players; i++)
                    Add(kind, source, i, Seed(options.Seed, level.Name, kind, i), 0);
            for (var i = 0; i < OneSwipeTest.Depths.Length; i++) Add(PlaytestJob.SWIPE, source, i, 0, 0);
            for (var i = 0; i < OneSwipeTest.Pairs; i++) Add(PlaytestJob.TWO_SWIPE, source, i, 0, 0);
            Add(PlaytestJob.LAYOUT, source, 0, 0, 0);
        }
    }

    /// <summary>The first round of jobs; trap jobs follow as the searches find wins (<see cref="FollowUps"/>).</summary>
    public IReadOnlyList<PlaytestJob> Jobs => _jobs;

    /// <summary>Any job of the plan, of the first round or a follow-up, by its number.</summary>
    public PlaytestJob Job(int id) => id < _jobs.Count ? _jobs[id] : _followUps[id];

    /// <summary>
    /// The jobs a result brings: for a search that found a win, one trap job per cut of it (each
    /// may search again from a careful cut, with half the search's budget).
    /// </summary>
    public List<PlaytestJob> FollowUps(JobResult result)
    {
        var next = new List<PlaytestJob>();
        if (result.Id >= _jobs.Count || _jobs[result.Id] is not { Kind: PlaytestJob.SOLVE } solve || !result.Won || result.Script is null) return next;
        var n = _levels.FindIndex(l => l.Source == solve.Level);
        for (var k = 0; k < result.Cuts; k++)
        {
            var job = new PlaytestJob(_jobs.Count + n * TRAP_ID_STRIDE + k, PlaytestJob.TRAP, solve.Level, k, 0, _budget / 2) { Script = result.Script };
            _followUps[job.Id] = job;
            next.Add(job);
        }
        return next;
    }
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
            var mine = _jobs.Concat(_followUps.Values.OrderBy(j => j.Id)).Where(j => j.Level == source).Select(j => (Job: j, Result: results.GetValueOrDefault(j.Id))).ToList();
            var notes = mine.Where(m => m.Result?.Error is not null).Select(m => m.Result!.Error!).Distinct().ToList();
            var search = mine.First(m => m.Job.Kind == PlaytestJob.SOLVE).Result ?? new JobResult();
            double Rate(string kind)
            {
                var plays = mine.Where(m => m.Job.Kind == kind).ToList();
                return plays.Count == 0 ? 0 : Math.Round((double)plays.Count(p => p.Result?.Won == true) / plays.Count, 3);
            }
            var random = Rate(PlaytestJob.RANDOM);
            var greedy = Rate(PlaytestJob.GREEDY);
            var careful = Rate(PlaytestJob.CAREFUL);
            var planner = Rate(PlaytestJob.PLANNER);
            var trapJobs = mine.Where(m => m.Job.Kind == PlaytestJob.TRAP && m.Result is not null).OrderBy(m => m.Job.Index).ToList();
            var trapCuts = trapJobs.Where(m => m.Result!.Trap).Select(m => m.Job.Index + 1).ToList();
            foreach (var (job, result) in trapJobs.Where(m => m.Result!.Undecided))
                notes.Add($"cut {job.Index + 1}: the search after the careful player's cut ({result!.CarefulCut}) found neither a win nor the end of every branch: not counted as a trap");
            var layout = mine.First(m => m.Job.Kind == PlaytestJob.LAYOUT).Result;
            var faults = layout?.Faults ?? new List<string>();
            if (!search.Won && search.Error is null)
                notes.Add(search.Unreachable is { } where ? $"the win found is no proof: {where}"
                    : search.ReplayFailed ? "the win found did not replay to a win"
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
                CarefulWinRate = careful,
                PlannerWinRate = planner,
                Traps = trapCuts.Count,
                TrapCuts = trapCuts,
                SkillGap = Math.Round(planner - careful, 3),
                Luck = planner < Difficulty.LUCK_BELOW,
                OneSwipe = mine.Any(m => m.Job.Kind == PlaytestJob.SWIPE && m.Result?.Won == true),
                TwoSwipe = mine.Any(m => m.Job.Kind == PlaytestJob.TWO_SWIPE && m.Result?.Won == true),
                LayoutFaults = faults,
                Difficulty = Difficulty.Of(search.Won, careful, trapCuts.Count),
                CarelessDifficulty = Difficulty.Careless(search.Won, random, greedy, search.Cuts),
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
