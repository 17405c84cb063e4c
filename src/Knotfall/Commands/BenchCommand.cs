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
/// and joints in bare Aether. Prints milliseconds, median and 95th percentile, then the bytes the
/// swipe frame allocates and those of an idle frame of the first level.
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

    public sealed class Options
    {
        public int Runs { get; internal set; } = 30;
        public int Tiles { get; internal set; } = BenchBoard.TILES;
        public string? ContentDirectory { get; internal set; }
    }

    public static OptionTable<Options> Table { get; } = new OptionTable<Options>("knotfall bench",
            "Times the headless frame of a 20-rope swipe on a board of 150 tiles and 200 ropes, beside bare Aether.")
        .Whole("--runs", "N", "time N swipe frames (default 30), after 5 unmeasured ones", (o, n) => o.Runs = n, min: 1)
        .Whole("--tiles", "N", "the board's tile count (default 150; ropes about 4/3 of it; from 20 tiles on, the swipe cuts 20)", (o, n) => o.Tiles = n, min: 1, max: 5000)
        .Text("--content", "DIR", "read the colours from DIR instead of the shipped content", "a directory", (o, v) => o.ContentDirectory = v);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Table.Run(args, stdout, stderr, o => Measure(o, stdout, stderr));

    private static int Measure(Options options, TextWriter stdout, TextWriter stderr)
    {
        var runs = options.Runs;
        if (HeadlessHost.LoadContent(options.ContentDirectory, stderr) is not { } content) return ExitCodes.FAILED;

        var phase = BenchBoard.Build(content.ColorList.Select(c => c.Id).ToList(), options.Tiles);
        var cutFrames = new List<double>();
        var cutCounts = new List<int>();
        var cutBytes = new List<long>();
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
            var (ms, cuts, bytes) = MeasureCutFrame(content, phase, (ulong)Math.Max(0, run), SETTLE_FRAMES);
            if (run < 0) continue;
            cutFrames.Add(ms);
            cutCounts.Add(cuts);
            cutBytes.Add(bytes);
        }
        var bare = BareAetherBench.Measure(phase, steps: Math.Max(200, runs * 10));
        var idleBytes = MeasureIdleFrames(content);

        stdout.WriteLine($"board: {phase.Tiles.Count} tiles, {phase.Ropes.Count} ropes; ropes cut in the swipe frame: {cutCounts.Min()}..{cutCounts.Max()}");
        stdout.WriteLine(Line("game frame with the 20-rope swipe (headless)", cutFrames));
        stdout.WriteLine(Line($"bare Aether step of {BareAetherBench.STEP} s, same bodies and joints", bare));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated in the swipe frame: median {Median(cutBytes)} B, max {cutBytes.Max()} B over {cutBytes.Count}"));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated in an idle frame of {MainLevelScene.NAME} (first level): max {idleBytes.Max()} B over {idleBytes.Count} frames"));
        return ExitCodes.OK;
    }

    /// <summary>One fresh game: the board settles, the finger goes down left of it, and the next frame, which sweeps across the twenty long ropes, is timed.</summary>
    private static (double Ms, int Cuts, long Bytes) MeasureCutFrame(GameContent content, PhaseDefinition phase, ulong seed, int settleFrames)
    {
        using var game = new HeadlessHost(new EngineOptions { Seed = seed, Prefs = PreferenceStore.InMemory() });
        game.Register(content, new LevelData("bench-board", [phase]));
        game.Start(MainLevelScene.NAME);
        var cuts = 0;
        void Counted() => cuts++;
        Knotfall.Game.Input.InputHandler.OnRopeCut += Counted;
        try
        {
            game.Run(settleFrames);
            // What setting the game up left behind is not the swipe frame's to collect.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            game.Point(new Vector2(-3.95f, BenchBoard.SwipeY), held: true);
            game.Tick();
            game.Point(new Vector2(3.95f, BenchBoard.SwipeY), held: true);
            var before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            game.Tick();
            var ms = clock.Elapsed.TotalMilliseconds;
            return (ms, cuts, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        finally
        {
            Knotfall.Game.Input.InputHandler.OnRopeCut -= Counted;
        }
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
        var sorted = ms.OrderBy(v => v).ToList();
        var median = sorted[sorted.Count / 2];
        var p95 = sorted[Math.Max(0, (int)Math.Ceiling(sorted.Count * 0.95) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"{what}: median {median:0.000} ms, p95 {p95:0.000} ms over {sorted.Count}");
    }
}
