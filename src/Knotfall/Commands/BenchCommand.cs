using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Knotfall.Cli;
using Knotfall.Engine.Core;
using Knotfall.Engine.Storage;
using Knotfall.Game.Flow;
using Knotfall.Sim;

namespace Knotfall.Commands;

/// <summary>
/// <c>knotfall bench [--runs N] [--tiles N] [--content DIR]</c>: the cost of the headless game
/// frame in which one swipe cuts twenty ropes on a board of 150 tiles and 200 ropes (or of
/// <c>--tiles</c> tiles and about 4/3 as many ropes), beside the cost of stepping the same bodies
/// and joints in bare Aether: the same bodies awake, the same contact rules, the same step. Prints
/// milliseconds, median and 95th percentile, the bytes the swipe frame allocates and those of an
/// idle frame of the first level, how many bodies were awake in the timed step, and the ratio.
/// Exit 1 when the timed frame's board was asleep (its figure would be a sleeping board's).
/// <c>knotfall bench --level NAME [--script FILE]</c> plays a level's stored solution headless
/// instead and prints the engine's update per frame: median, 95th percentile and worst.
/// </summary>
public static class BenchCommand
{
    // The board slides in over a second and the big lattice takes a few more to hang still.
    private const int SETTLE_FRAMES = 400;
    private const int WARM_UP_RUNS = 5;
    // Games on the 20-tile board that warm the compiler up; the board is in place after the 1 s slide.
    private const int JIT_WARM_UP_RUNS = 80;
    private const int JIT_WARM_UP_SETTLE_FRAMES = 75;
    private const double JIT_WARM_UP_SECONDS = 3;
    private const int IDLE_FRAMES = 60;
    private const int DEFAULT_RUNS = 30;
    private const int DEFAULT_LEVEL_RUNS = 5;

    public sealed class Options
    {
        public int Runs { get; internal set; } = DEFAULT_RUNS;
        public bool RunsGiven { get; internal set; }
        public int Tiles { get; internal set; } = BenchBoard.TILES;
        public bool TilesGiven { get; internal set; }
        public string? ContentDirectory { get; internal set; }
        public string? Level { get; internal set; }
        public string? ScriptPath { get; internal set; }
        public bool Draw { get; internal set; }
        public string? Screenshots { get; internal set; }
        public bool Hints { get; internal set; }
    }

    public static OptionTable<Options> Table { get; } = new OptionTable<Options>("knotfall bench",
            "Times the headless frame of a 20-rope swipe on a board of 150 tiles and 200 ropes, beside bare Aether; or a level's stored solution.")
        .Whole("--runs", "N", $"time N swipe frames (default {DEFAULT_RUNS}), after 5 unmeasured ones; with --level, N plays of the solution (default {DEFAULT_LEVEL_RUNS}) after one", (o, n) => { o.Runs = n; o.RunsGiven = true; }, min: 1)
        .Whole("--tiles", "N", "the board's tile count (default 150; ropes about 4/3 of it; from 20 tiles on, the swipe cuts 20)", (o, n) => { o.Tiles = n; o.TilesGiven = true; }, min: 1, max: 5000)
        .Text("--content", "DIR", "read the colours (and with --level the levels) from DIR instead of the shipped content", "a directory", (o, v) => o.ContentDirectory = v)
        .Text("--level", "NAME", "play the level's stored solution headless and time the engine's update of every frame", "a level name", (o, v) => o.Level = v)
        .Text("--script", "FILE", $"with --level: the script to play instead of the stored solution ({string.Join('/', StoredSolution.FolderParts)}/NAME.json)", "a script file", (o, v) => o.ScriptPath = v)
        .Flag("--draw", "time the drawing in the real window (the level's stored solution, or the bench board), beside the bare window of tools/Knotfall.BareWindow at the same size in the same run; --runs N repeats both (default 1)", o => o.Draw = true)
        .Text("--screenshots", "DIR", "with --draw: save the idle board and the swipe's 30th frame as NAME-idle.png and NAME-swipe.png in DIR (it must exist)", "a directory", (o, v) => o.Screenshots = v)
        .Flag("--hints", "time the hints instead: every shipped level (or --level's) played by following hints, each search timed from the tap to the hint", o => o.Hints = true)
        .Check(o => o.ScriptPath is not null && o.Level is null ? "--script needs --level" : null)
        .Check(o => o.Hints && (o.ScriptPath is not null || o.TilesGiven || o.RunsGiven || o.Draw) ? "--hints plays the levels by their hints (drop --script, --tiles, --runs and --draw)" : null)
        .Check(o => o.Screenshots is not null && !o.Draw ? "--screenshots needs --draw" : null)
        .Check(o => o.Screenshots is { } dir && !Directory.Exists(dir) ? $"--screenshots: the folder '{dir}' does not exist" : null)
        .Check(o => o.TilesGiven && o.Level is not null ? "--tiles is the board's; a level has its own tiles (drop --tiles or --level)" : null);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Table.Run(args, stdout, stderr, o => o switch
    {
        { Hints: true } => HintBench.Measure(o.ContentDirectory, o.Level, stdout, stderr),
        { Draw: true } => MeasureDrawing(o, stdout, stderr),
        { Level: null } => Measure(o, stdout, stderr),
        _ => MeasureLevel(o, stdout, stderr),
    });

    /// <summary>The drawing in the window, beside the bare window: the level's solution and a full swipe, or the bench board and its swipe.</summary>
    private static int MeasureDrawing(Options options, TextWriter stdout, TextWriter stderr)
    {
        var runs = options.RunsGiven ? options.Runs : 1;
        if (options.Level is null)
        {
            if (HeadlessHost.LoadContent(options.ContentDirectory, stderr) is not { } boardContent) return ExitCodes.FAILED;
            return DrawBench.Run(runs, options.ContentDirectory, BenchBoard.Level(boardContent, options.Tiles), null, "", options.Screenshots, stdout, stderr);
        }
        if (LoadSolution(options, stderr, out var exit) is not var (script, scriptPath, level, _)) return exit;
        return DrawBench.Run(runs, options.ContentDirectory, level, script, Path.GetFileName(scriptPath), options.Screenshots, stdout, stderr);
    }

    /// <summary>The level named by --level, and the script to play in it (--script, or the stored solution); null with the exit code after saying what is wrong.</summary>
    private static (string Script, string Path, LevelData Level, GameContent Content)? LoadSolution(Options options, TextWriter stderr, out int exit)
    {
        exit = ExitCodes.BAD_ARGUMENTS;
        var name = options.Level!;
        var lookedIn = "";
        var scriptPath = options.ScriptPath ?? StoredSolution.Find(name, out lookedIn);
        if (scriptPath is null)
        {
            stderr.WriteLine($"knotfall bench: no stored solution for '{name}' (looked in {lookedIn}); give one with --script FILE");
            return null;
        }
        string script;
        try { script = File.ReadAllText(scriptPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"knotfall bench: --script: cannot read \"{scriptPath}\": {Knotfall.Engine.Storage.FileErrors.Describe(e)}");
            return null;
        }
        try { SimScript.Parse(script, scriptPath); }
        catch (SimScriptException e)
        {
            stderr.WriteLine($"knotfall bench: bad script: {e.Message}");
            return null;
        }
        exit = ExitCodes.FAILED;
        if (HeadlessHost.LoadContent(options.ContentDirectory, stderr) is not { } content) return null;
        if (LevelNames.Unknown("--level", name, content) is { } unknown)
        {
            stderr.WriteLine($"knotfall bench: {unknown}");
            return null;
        }
        var loaded = ContentLoader.LoadLevelFile(name, content);
        if (loaded.Report(stderr) is not { } level) return null;
        return (script, scriptPath, level, content);
    }

    private static int Measure(Options options, TextWriter stdout, TextWriter stderr)
    {
        var runs = options.Runs;
        if (HeadlessHost.LoadContent(options.ContentDirectory, stderr) is not { } content) return ExitCodes.FAILED;

        var phase = BenchBoard.Build(content.ColorList.Select(c => c.Id).ToList(), options.Tiles);
        var timed = new List<CutFrame>();
        // Unmeasured runs first, so that the figure is the game's steady state and not the
        // just-in-time compiler's first passes over the code: the swipe frame's code runs once a
        // game, and the runtime compiles it fully only once it has run a few dozen times and then
        // a moment has passed (longer on a busy machine), so quick games on a small board, for at
        // least a few seconds, come before a few on this one.
        var small = BenchBoard.Build(content.ColorList.Select(c => c.Id).ToList(), BenchBoard.COLUMNS);
        var warming = Stopwatch.StartNew();
        for (var run = 0; run < JIT_WARM_UP_RUNS || warming.Elapsed.TotalSeconds < JIT_WARM_UP_SECONDS; run++)
            MeasureCutFrame(content, small, (ulong)run, JIT_WARM_UP_SETTLE_FRAMES);
        for (var run = -WARM_UP_RUNS; run < runs; run++)
        {
            var frame = MeasureCutFrame(content, phase, (ulong)Math.Max(0, run), SETTLE_FRAMES);
            if (run >= 0) timed.Add(frame);
        }
        var bare = BareAetherBench.Measure(phase, steps: Math.Max(200, runs * 10));
        var idleBytes = MeasureIdleFrames(content);

        var cutFrames = timed.Select(f => f.Ms).ToList();
        var cutBytes = timed.Select(f => f.Bytes).ToList();
        stdout.WriteLine($"board: {phase.Tiles.Count} tiles, {phase.Ropes.Count} ropes; ropes cut in the swipe frame: {timed.Min(f => f.Cuts)}..{timed.Max(f => f.Cuts)}");
        stdout.WriteLine(Line("game frame with the 20-rope swipe (headless)", cutFrames));
        stdout.WriteLine(Line($"bare Aether step of {BareAetherBench.STEP} s, same bodies and joints", bare.Milliseconds));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated in the swipe frame: median {Median(cutBytes)} B, max {cutBytes.Max()} B over {cutBytes.Count}"));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated in an idle frame of {MainLevelScene.NAME} (first level): max {idleBytes.Max()} B over {idleBytes.Count} frames"));
        stdout.WriteLine($"awake in the timed step: game {timed.Min(f => f.Awake)}..{timed.Max(f => f.Awake)} of {timed.Max(f => f.Dynamic)} dynamic bodies (woken the frame before: a board at rest sleeps), bare {bare.Awake} of {bare.Dynamic}");
        stdout.WriteLine($"contacts tested in the step: game {timed.Max(f => f.Contacts)}, bare {bare.Contacts} (tiles pass through one another on both); physics steps of {BareAetherBench.STEP} s in each timed frame: {timed.Min(f => f.Steps)}..{timed.Max(f => f.Steps)}");
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"game frame ÷ bare step (medians): {FrameStats.Of(cutFrames).Median / FrameStats.Of(bare.Milliseconds).Median:0.00}"));

        if (Problem(timed) is { } problem)
        {
            stderr.WriteLine($"knotfall bench: {problem}");
            return ExitCodes.FAILED;
        }
        return ExitCodes.OK;
    }

    /// <summary>Why the timed frames do not measure one step of a live board, or null when they do.</summary>
    internal static string? Problem(IReadOnlyList<CutFrame> timed)
    {
        foreach (var f in timed)
        {
            if (f.Awake < f.Dynamic)
                return $"the board was asleep in the timed frame ({f.Awake} of {f.Dynamic} dynamic bodies awake): its figure would be a sleeping board's, not a live one's";
            if (f.Steps != 1) return $"the timed frame ran {f.Steps} physics steps, not one: its figure is not a step's";
        }
        return null;
    }

    /// <summary>What one timed swipe frame measured, and the board it measured.</summary>
    internal readonly record struct CutFrame(double Ms, int Cuts, long Bytes, int Awake, int Dynamic, int Contacts, long Steps);

    /// <summary>
    /// One fresh game: the board settles, every body is woken (a board at rest has gone to sleep,
    /// and the swipe's step would then move nothing), the finger goes down left of the board, and
    /// the next frame, which sweeps across the twenty long ropes, is timed. The frames are lined up
    /// so that the timed one runs exactly one physics step, as the bare step it is compared with.
    /// </summary>
    internal static CutFrame MeasureCutFrame(GameContent content, PhaseDefinition phase, ulong seed, int settleFrames, bool wake = true)
    {
        using var game = new HeadlessHost(new EngineOptions { Seed = seed, Prefs = PreferenceStore.InMemory() });
        game.Register(content, new LevelData(BenchBoard.NAME, [phase]));
        game.Start(MainLevelScene.NAME);
        var cuts = 0;
        void Counted() => cuts++;
        Knotfall.Game.Input.InputHandler.OnRopeCut += Counted;
        try
        {
            game.Run(settleFrames);
            var physics = game.Engine.Physics;
            while (!SecondFrameSteps(physics.Accumulator, game.Engine.Time.FixedDeltaTime)) game.Tick();
            if (wake) physics.WakeAll();
            // What setting the game up left behind is not the swipe frame's to collect.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            game.Point(new Vector2(-3.95f, BenchBoard.SwipeY), held: true);
            game.Tick();
            game.Point(new Vector2(3.95f, BenchBoard.SwipeY), held: true);
            var (awake, dynamic) = physics.CountAwakeBodies();
            var contacts = physics.ContactCount;
            var steps = physics.StepCount;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            game.Tick();
            var ms = clock.Elapsed.TotalMilliseconds;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            return new CutFrame(ms, cuts, bytes, awake, dynamic, contacts, physics.StepCount - steps);
        }
        finally
        {
            Knotfall.Game.Input.InputHandler.OnRopeCut -= Counted;
        }
    }

    /// <summary>Whether, of the next two frames of 1/60 s, the second runs a physics step, given the time not yet stepped.</summary>
    private static bool SecondFrameSteps(float accumulator, float fixedStep)
    {
        var left = accumulator + HeadlessHost.STEP;
        if (left >= fixedStep - 1e-7f) left -= fixedStep;
        return left + HeadlessHost.STEP >= fixedStep - 1e-7f;
    }

    /// <summary>
    /// The level's stored solution (or <c>--script</c>), played headless: once to warm the compiler
    /// up, then <c>--runs</c> times timed; the engine's update of every frame, from the first frame
    /// to the win, and the bodies awake in them.
    /// </summary>
    private static int MeasureLevel(Options options, TextWriter stdout, TextWriter stderr)
    {
        if (LoadSolution(options, stderr, out var exit) is not var (script, scriptPath, level, content)) return exit;
        var runs = options.RunsGiven ? options.Runs : DEFAULT_LEVEL_RUNS;
        var frames = new List<double>();
        var awake = new List<int>();
        SolutionBench.Play? last = null;
        var warming = Stopwatch.StartNew();
        for (var run = -1; run < runs; run++)
        {
            // The compiler's warm-up: one play at least, and a few seconds of them.
            if (run == 0 && warming.Elapsed.TotalSeconds < JIT_WARM_UP_SECONDS) run = -1;
            last = SolutionBench.Run(content, level, script, scriptPath);
            if (run < 0) continue;
            frames.AddRange(last.Milliseconds);
            awake.AddRange(last.Awake);
        }
        var stats = FrameStats.Of(frames);
        stdout.WriteLine($"level: {level.Name}, {Path.GetFileName(scriptPath)}: {last!.Outcome} after {last.Milliseconds.Count} frames ({last.Milliseconds.Count / (double)SimRun.FRAMES_PER_SECOND:0.0} s of game time)");
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine update per frame (headless): median {stats.Median:0.000} ms, p95 {stats.P95:0.000} ms, worst {stats.Worst:0.000} ms over {frames.Count} frames ({runs} plays)"));
        var awakeStats = FrameStats.Of(awake.Select(a => (double)a).ToList());
        stdout.WriteLine($"dynamic bodies awake at a frame's start: median {awakeStats.Median:0}, most {awakeStats.Worst:0} (of up to {last.Dynamic})");
        if (last.Outcome != "won") stderr.WriteLine($"knotfall bench: the script did not win {level.Name} ({last.Outcome}): the frames timed are of that play");
        return ExitCodes.OK;
    }
    /// <summary>
    /// The first level as the player meets it, left alone once its board has slid in and its
    /// lesson has come up: the bytes each of a second's frames allocates (nothing happens in them).
    /// </summary>
    private static List<long> MeasureIdleFrames(GameContent content)
    {
        using var game = new HeadlessHost(new EngineOptions { Prefs = PreferenceStore.InMemory() });
        game.Register(content);
        game.Start(MainLevelScene.NAME);
        game.Run(SETTLE_FRAMES);
        var bytes = new List<long>(IDLE_FRAMES);
        for (var i = 0; i < IDLE_FRAMES; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.Tick();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return bytes;
    }

    private static long Median(List<long> values) => values.Order().ElementAt(values.Count / 2);

    private static string Line(string what, List<double> ms)
    {
        var stats = FrameStats.Of(ms);
        return string.Create(CultureInfo.InvariantCulture, $"{what}: median {stats.Median:0.000} ms, p95 {stats.P95:0.000} ms over {ms.Count}");
    }
}
