using Knotfall.Game.Flow;
using Knotfall.Playtest;

namespace Knotfall.Generate;

/// <summary>
/// One run of the generator: boards made one after another from the seed, each measured in steps
/// so that most are turned away cheaply. First the fall model alone, in a worker (a board the
/// careful player's rule clears on paper is too easy for a target above 0.35; one the planner's
/// cannot clear is unfair); then the layout check and six careful and six planner plays in the game; then the
/// one- and two-swipe tests (a board they win is done with at once); then the search for a win;
/// and only then the rest of the playtester's full measure (players of every kind, the traps on
/// the win), the plays made so far counting in it. A board is kept when it is proven, laid out
/// cleanly, not luck, won by neither one nor two swipes, within the tolerance of the target, and
/// at least <see cref="BoardDistance.DISTINCT"/> from every shipped level and every board kept
/// before it. Boards are decided in the order they were made, whatever order their plays end in,
/// so the same options keep the same boards; and what is told about the others (how many were
/// tried, what turned them away, the figures of those measured in full) is told of the boards up
/// to the last one decided in that order, so that it does not depend on which plays ended first.
/// </summary>
public sealed class GenerateRun
{
    public const int SIEVE_PLAYERS = 6;
    /// <summary>Job numbers: a board's number times this, plus the job's own.</summary>
    public const int ID_STRIDE = 2000;
    private const int PLAN_BASE = 100;
    private const int SIEVE_ID = PLAN_BASE - 1;
    /// <summary>The planner's budget on paper, in positions a choice: less than in play, as the sieve only has to be roughly right.</summary>
    public const int SIEVE_BUDGET = 8000;

    private readonly GenerateOptions _options;
    private readonly GameContent _content;
    private readonly string _work;
    private readonly int _slots;
    private readonly LevelData? _from;
    private readonly List<LevelData> _shipped;
    private readonly Dictionary<int, Candidate> _candidates = new();
    private readonly Dictionary<string, int> _rejections = new(StringComparer.Ordinal);
    private int _next;
    private int _frontier;

    public List<Candidate> Kept { get; } = new();
    /// <summary>Every board decided in order that went through the full measure, kept or not.</summary>
    public List<Candidate> MeasuredBoards { get; } = new();
    /// <summary>Boards decided in the order they were made (those begun beyond the last are left out).</summary>
    public int Tried => _frontier;
    public int Measured => MeasuredBoards.Count;
    public IReadOnlyDictionary<string, int> Rejections => _rejections;
    public bool Done => Kept.Count >= _options.Count || (_frontier >= _options.Tries);

    /// <summary>Called whenever a board is decided, for the progress.</summary>
    public Action? Changed { get; set; }

    public sealed class Candidate
    {
        public required int Index { get; init; }
        public required string Name { get; init; }
        public required string Path { get; init; }
        public required LevelData Level { get; set; }
        public Dictionary<int, JobResult> Sieve { get; } = new();
        public PlaytestPlan? Plan { get; set; }
        public Dictionary<int, JobResult> Results { get; } = new();
        public int Outstanding { get; set; }
        public bool Decided { get; set; }
        public string? Rejected { get; set; }
        public LevelReport? Report { get; set; }
        public JobResult? Solve { get; set; }
    }

    public GenerateRun(GenerateOptions options, GameContent content, string work, int slots, LevelData? from)
    {
        _options = options;
        _content = content;
        _work = work;
        _slots = slots;
        _from = from;
        // A variant is meant to stand in for its board: it need only differ from the others.
        _shipped = content.LevelsByName.Values.Where(l => l.Name != from?.Name).ToList();
    }

    /// <summary>How many boards are measured at once: enough to keep every worker busy.</summary>
    private int Window => Math.Max(2, _options.Jobs * 3);

    /// <summary>The first jobs: those of the first boards.</summary>
    public List<PlaytestJob> Start() => Refill();

    /// <summary>A job's result: what it brings next (more jobs of its board, or the first jobs of new boards).</summary>
    public List<PlaytestJob> Take(JobResult result)
    {
        var jobs = new List<PlaytestJob>();
        if (result.Id < 0 || !_candidates.TryGetValue(result.Id / ID_STRIDE, out var c) || c.Decided) return jobs;
        var local = result.Id % ID_STRIDE;
        if (local == SIEVE_ID)
        {
            if (result.Error is { } error) jobs.AddRange(Reject(c, "could not be played: " + error));
            else if (result.Sieve is { } why) jobs.AddRange(Reject(c, why));
            else
            {
                // The sieve may have changed the board (swapped colours for traps): that board is the one played.
                if (result.Script is { } changed && ContentLoader.LoadLevelFile(WriteBoard(c.Path, changed), _content).Value is { } read) c.Level = read;
                jobs.AddRange(SievePlays(c));
            }
        }
        else if (local < PLAN_BASE)
        {
            c.Sieve[local] = result;
            if (c.Sieve.Count == 1 + 2 * SIEVE_PLAYERS) jobs.AddRange(AfterSieve(c));
        }
        else
        {
            var planId = local - PLAN_BASE;
            // The plan knows its jobs by its own numbers.
            var own = result with { Id = planId };
            c.Results[planId] = own;
            c.Outstanding--;
            var kind = c.Plan!.Job(planId).Kind;
            if (kind == PlaytestJob.SOLVE) jobs.AddRange(AfterSolve(c, own));
            // A board swept off by one or two swipes needs no more plays.
            else if (kind == PlaytestJob.SWIPE && own.Won) jobs.AddRange(Reject(c, "one swipe wins"));
            else if (kind == PlaytestJob.TWO_SWIPE && own.Won) jobs.AddRange(Reject(c, "two swipes win"));
            else if (c.Solve is null && c.Outstanding == 0) jobs.AddRange(Solve(c));
            if (!c.Decided && c.Outstanding == 0 && c.Solve is not null) Measure(c);
        }
        Advance();
        if (!Done) jobs.AddRange(Refill());
        return jobs;
    }

    private IEnumerable<PlaytestJob> AfterSieve(Candidate c)
    {
        var layout = c.Sieve[0];
        if (layout.Error is { } error) return Reject(c, "could not be played: " + error);
        if (layout.Faults is { Count: > 0 }) return Reject(c, "layout faults");
        var careful = Rate(c.Sieve, 1);
        var planner = Rate(c.Sieve, 1 + SIEVE_PLAYERS);
        if (planner < _options.PlannerWins - 0.25) return Reject(c, "the planner loses too often in play");
        // The target needs 0.7 × (1 − careful) within reach, with the traps' 0.3 still to come; a few
        // plays only estimate the rate, so the window is wide.
        var most = 1 - (_options.Target - _options.Tolerance - Difficulty.TRAPS_WEIGHT) / Difficulty.CAREFUL_WEIGHT + 0.25;
        var least = 1 - (_options.Target + _options.Tolerance) / Difficulty.CAREFUL_WEIGHT - 0.25;
        if (careful > most) return Reject(c, "careful player wins too often in play");
        if (careful < least) return Reject(c, "careful player loses too often in play");
        var options = new PlaytestOptions { Players = _options.Players, Budget = _options.Budget, Seed = _options.Seed };
        c.Plan = new PlaytestPlan([(c.Path, c.Level)], options);
        // The plays already made count in the full measure: the same jobs, the same seeds.
        foreach (var job in c.Plan.Jobs)
        {
            var earlier = job.Kind switch
            {
                PlaytestJob.LAYOUT => 0,
                PlaytestJob.CAREFUL when job.Index < SIEVE_PLAYERS => 1 + job.Index,
                PlaytestJob.PLANNER when job.Index < SIEVE_PLAYERS => 1 + SIEVE_PLAYERS + job.Index,
                _ => -1,
            };
            if (earlier >= 0) c.Results[job.Id] = c.Sieve[earlier] with { Id = job.Id };
        }
        // The swipes next, as they are quick to play and turn many boards away.
        var swipes = c.Plan.Jobs.Where(j => j.Kind is PlaytestJob.SWIPE or PlaytestJob.TWO_SWIPE).Select(j => Global(c, j)).ToList();
        c.Outstanding = swipes.Count;
        return swipes;
    }

    private IEnumerable<PlaytestJob> Solve(Candidate c)
    {
        c.Outstanding = 1;
        return [Global(c, c.Plan!.Jobs.First(j => j.Kind == PlaytestJob.SOLVE))];
    }

    private IEnumerable<PlaytestJob> AfterSolve(Candidate c, JobResult solve)
    {
        if (!solve.Won) return Reject(c, "not proven");
        c.Solve = solve;
        var rest = c.Plan!.Jobs.Where(j => !c.Results.ContainsKey(j.Id)).Concat(c.Plan.FollowUps(solve)).Select(j => Global(c, j)).ToList();
        c.Outstanding += rest.Count;
        return rest;
    }

    /// <summary>Whether a job is still wanted: its board is still being measured (the pool skips the others).</summary>
    public bool Wanted(PlaytestJob job) => _candidates.TryGetValue(job.Id / ID_STRIDE, out var c) && !c.Decided;

    private void Measure(Candidate c)
    {
        var report = c.Plan!.Assemble(c.Results)[0];
        c.Report = report;
        c.Decided = true;
        c.Rejected = !report.Proven ? "not proven"
            : report.LayoutFaults.Count > 0 ? "layout faults"
            : report.Luck ? "luck"
            : report.OneSwipe ? "one swipe wins"
            : report.TwoSwipe ? "two swipes win"
            : Math.Abs(report.Difficulty - _options.Target) > _options.Tolerance + 1e-9 ? (report.Difficulty < _options.Target ? "too easy in full" : "too hard in full")
            : report.Traps < _options.Traps ? "fewer traps than asked"
            : report.PlannerWinRate < _options.PlannerWins - 1e-9 ? "the planner wins less than asked"
            : null;
        Changed?.Invoke();
    }

    private IEnumerable<PlaytestJob> Reject(Candidate c, string why)
    {
        c.Decided = true;
        c.Rejected = why;
        Changed?.Invoke();
        return [];
    }

    private void Count(string why)
    {
        _rejections[why] = _rejections.GetValueOrDefault(why) + 1;
        Changed?.Invoke();
    }

    /// <summary>Boards decided in the order they were made: a measured one is kept when it is unlike those kept before it.</summary>
    private void Advance()
    {
        while (Kept.Count < _options.Count && _candidates.TryGetValue(_frontier, out var c) && c.Decided)
        {
            if (c.Report is not null) MeasuredBoards.Add(c);
            if (c.Rejected is not null) Count(c.Rejected);
            else if (Kept.FirstOrDefault(k => BoardDistance.Between(k.Level, c.Level) < BoardDistance.DISTINCT) is { } twin)
            {
                c.Rejected = "too like " + twin.Name;
                Count("too like a board kept before");
            }
            else
            {
                Kept.Add(c);
                Changed?.Invoke();
            }
            _candidates.Remove(_frontier);
            _frontier++;
        }
    }

    /// <summary>New boards, until enough are being measured.</summary>
    private List<PlaytestJob> Refill()
    {
        var jobs = new List<PlaytestJob>();
        while (_candidates.Count(p => !p.Value.Decided) < Window && _next < _options.Tries && Kept.Count < _options.Count)
        {
            var index = _next++;
            jobs.AddRange(Begin(index));
            Advance();
        }
        return jobs;
    }

    private IEnumerable<PlaytestJob> Begin(int index)
    {
        var random = new Random(unchecked((int)PlaytestPlan.Seed(_options.Seed, _from?.Name ?? "generate", "board", index)));
        var name = _from is null ? $"gen-{_options.Seed}-{index}" : $"{_from.Name}-v{_options.Seed}-{index}";
        var level = _from is null ? BoardBuilder.Build(name, _options.Mechanics, _options.Colours, _options.Phases, random) : BoardVariants.Of(_from, name, random);
        var path = System.IO.Path.Combine(_work, name + ".json");
        if (level is null) return Reject(Add(index, name, path, new LevelData(name, [])), "the builder found no board for this seed");
        // Written as the editor writes it and read back as the game reads it: what is measured is what is kept.
        File.WriteAllText(path, Editor.LevelFileWriter.Write(Editor.EditorLevelImport.FromLevel(level)));
        var loaded = ContentLoader.LoadLevelFile(path, _content);
        if (loaded.Value is not { } read) return Reject(Add(index, name, path, level), "not a valid level");
        var c = Add(index, name, path, read);
        if (_shipped.Any(s => BoardDistance.Between(s, read) < BoardDistance.DISTINCT)) return Reject(c, "too like a shipped level");
        return [new PlaytestJob(index * ID_STRIDE + SIEVE_ID, PlaytestJob.SIEVE, path, _options.Traps, PlaytestPlan.Seed(_options.Seed, name, PlaytestJob.SIEVE, 0), _options.Target)];
    }

    private static string WriteBoard(string path, string text)
    {
        File.WriteAllText(path, text);
        return path;
    }

    private Candidate Add(int index, string name, string path, LevelData level)
        => _candidates[index] = new Candidate { Index = index, Name = name, Path = path, Level = level };

    /// <summary>The layout check and the first plays of a board the fall model let through.</summary>
    private List<PlaytestJob> SievePlays(Candidate c)
    {
        var jobs = new List<PlaytestJob> { new(c.Index * ID_STRIDE, PlaytestJob.LAYOUT, c.Path, 0, 0, 0) };
        for (var i = 0; i < SIEVE_PLAYERS; i++)
        {
            jobs.Add(new PlaytestJob(c.Index * ID_STRIDE + 1 + i, PlaytestJob.CAREFUL, c.Path, i, PlaytestPlan.Seed(_options.Seed, c.Name, PlaytestJob.CAREFUL, i), 0));
            jobs.Add(new PlaytestJob(c.Index * ID_STRIDE + 1 + SIEVE_PLAYERS + i, PlaytestJob.PLANNER, c.Path, i, PlaytestPlan.Seed(_options.Seed, c.Name, PlaytestJob.PLANNER, i), 0));
        }
        return jobs;
    }

    /// <summary>
    /// What the fall model alone says against a board (a sieve job), or null when it may go on to be
    /// played; and the board itself, changed when traps were asked for: tiles' colours are swapped
    /// two at a time, each swap kept when it adds traps on paper and the planner still clears the
    /// board on paper, until there are enough or <see cref="SWAPS"/> swaps were tried.
    /// </summary>
    public static (string? Why, LevelData Level) Sieve(LevelData level, int slots, double target, int traps, Random random)
    {
        var found = PaperTraps(level, slots);
        for (var tries = 0; found is { } now && now < traps && tries < SWAPS; tries++)
        {
            var swapped = Swap(level, random);
            if (swapped is null || PaperTraps(swapped, slots) is not { } more || more <= now) continue;
            if (swapped.Phases.Any(p => ModelPlay.Clears(p, slots, planner: true, SIEVE_BUDGET) == false)) continue;
            (level, found) = (swapped, more);
        }
        if (found is { } t && t < traps) return ($"fewer than {traps} traps on paper", level);
        var clearsCarefully = true;
        foreach (var phase in level.Phases)
        {
            if (ModelPlay.Clears(phase, slots, planner: true, SIEVE_BUDGET) == false) return ("the planner cannot clear it on paper", level);
            clearsCarefully &= ModelPlay.Clears(phase, slots, planner: false) == true;
        }
        return (clearsCarefully && target > 0.35 ? "the careful player clears it on paper" : null, level);
    }

    /// <summary>Colour swaps tried at most, looking for traps.</summary>
    public const int SWAPS = 60;

    /// <summary>The traps on paper over the phases the model can judge, or null when it can judge none.</summary>
    public static int? PaperTraps(LevelData level, int slots)
    {
        int? total = null;
        foreach (var phase in level.Phases)
            if (ModelSolver.Traps(phase, slots) is { } t) total = (total ?? 0) + t;
        return total;
    }

    /// <summary>The board with two tiles of different colours of one phase swapped, or null when there are none.</summary>
    private static LevelData? Swap(LevelData level, Random random)
    {
        var p = random.Next(level.Phases.Count);
        var phase = level.Phases[p];
        var tiles = phase.Tiles.Select((t, i) => (t, i)).Where(x => x.t.Color is not null && !x.t.IsGenerator).ToList();
        if (tiles.Count < 2) return null;
        var a = tiles[random.Next(tiles.Count)];
        var others = tiles.Where(x => x.t.Color != a.t.Color).ToList();
        if (others.Count == 0) return null;
        var b = others[random.Next(others.Count)];
        var list = phase.Tiles.ToList();
        list[a.i] = a.t with { Color = b.t.Color };
        list[b.i] = b.t with { Color = a.t.Color };
        var phases = level.Phases.ToList();
        phases[p] = phase with { Tiles = list };
        return new LevelData(level.Name, phases, level.Tutorial, level.Introduction);
    }

    private static PlaytestJob Global(Candidate c, PlaytestJob job) => job with { Id = c.Index * ID_STRIDE + PLAN_BASE + job.Id };

    private static double Rate(Dictionary<int, JobResult> results, int from)
    {
        var won = 0;
        for (var i = from; i < from + SIEVE_PLAYERS; i++) if (results[i].Won) won++;
        return (double)won / SIEVE_PLAYERS;
    }
}
