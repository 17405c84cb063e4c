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
/// <c>knotfall bench [--runs N] [--content DIR]</c>: the cost of the headless game frame in which
/// one swipe cuts twenty ropes on a board of 150 tiles and 200 ropes, beside the cost of stepping
/// the same bodies and joints in bare Aether. Prints milliseconds, median and 95th percentile.
/// </summary>
public static class BenchCommand
{
    // The board slides in over a second and the big lattice takes a few more to hang still.
    private const int SETTLE_FRAMES = 400;
    private const int WARM_UP_RUNS = 5;

    public sealed class Options
    {
        public int Runs { get; internal set; } = 30;
        public string? ContentDirectory { get; internal set; }
    }

    public static OptionTable<Options> Table { get; } = new OptionTable<Options>("knotfall bench",
            "Times the headless frame of a 20-rope swipe on a board of 150 tiles and 200 ropes, beside bare Aether.")
        .Whole("--runs", "N", "time N swipe frames (default 30), after 5 unmeasured ones", (o, n) => o.Runs = n, min: 1)
        .Text("--content", "DIR", "read the colours from DIR instead of the shipped content", "a directory", (o, v) => o.ContentDirectory = v);

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr) => Table.Run(args, stdout, stderr, o => Measure(o, stdout, stderr));

    private static int Measure(Options options, TextWriter stdout, TextWriter stderr)
    {
        var runs = options.Runs;
        if (HeadlessHost.LoadContent(options.ContentDirectory, stderr) is not { } content) return ExitCodes.FAILED;

        var phase = BenchBoard.Build(content.ColorList.Select(c => c.Id).ToList());
        var cutFrames = new List<double>();
        var cutCounts = new List<int>();
        // A few unmeasured runs first, so that the figure is the game's steady state and not the
        // just-in-time compiler's first pass over the code.
        for (var run = -WARM_UP_RUNS; run < runs; run++)
        {
            var (ms, cuts) = MeasureCutFrame(content, phase, (ulong)Math.Max(0, run));
            if (run < 0) continue;
            cutFrames.Add(ms);
            cutCounts.Add(cuts);
        }
        var bare = BareAetherBench.Measure(phase, steps: Math.Max(200, runs * 10));

        stdout.WriteLine($"board: {BenchBoard.TILES} tiles, {BenchBoard.ROPES} ropes; ropes cut in the swipe frame: {cutCounts.Min()}..{cutCounts.Max()}");
        stdout.WriteLine(Line("game frame with the 20-rope swipe (headless)", cutFrames));
        stdout.WriteLine(Line($"bare Aether step of {BareAetherBench.STEP} s, same bodies and joints", bare));
        return ExitCodes.OK;
    }

    /// <summary>One fresh game: the board settles, the finger goes down left of it, and the next frame, which sweeps across the twenty long ropes, is timed.</summary>
    private static (double Ms, int Cuts) MeasureCutFrame(GameContent content, PhaseDefinition phase, ulong seed)
    {
        using var game = new HeadlessHost(new EngineOptions { Seed = seed, Prefs = PreferenceStore.InMemory() });
        game.Register(content, new LevelData("bench-board", [phase]));
        game.Start(MainLevelScene.NAME);
        var cuts = 0;
        void Counted() => cuts++;
        Knotfall.Game.Input.InputHandler.OnRopeCut += Counted;
        try
        {
            game.Run(SETTLE_FRAMES);
            game.Point(new Vector2(-3.95f, BenchBoard.SwipeY), held: true);
            game.Tick();
            game.Point(new Vector2(3.95f, BenchBoard.SwipeY), held: true);
            var clock = Stopwatch.StartNew();
            game.Tick();
            return (clock.Elapsed.TotalMilliseconds, cuts);
        }
        finally
        {
            Knotfall.Game.Input.InputHandler.OnRopeCut -= Counted;
        }
    }

    private static string Line(string what, List<double> ms)
    {
        var sorted = ms.OrderBy(v => v).ToList();
        var median = sorted[sorted.Count / 2];
        var p95 = sorted[Math.Max(0, (int)Math.Ceiling(sorted.Count * 0.95) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"{what}: median {median:0.000} ms, p95 {p95:0.000} ms over {sorted.Count}");
    }
}
