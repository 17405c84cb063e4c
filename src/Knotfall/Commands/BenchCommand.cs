using System.Diagnostics;
using System.Globalization;
using System.Numerics;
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
    public const string USAGE = "usage: knotfall bench [--runs N] [--content DIR]";
    // The board slides in over a second and the big lattice takes a few more to hang still.
    private const int SETTLE_FRAMES = 400;
    private const float FRAME = 1f / 60f;
    private const int WARM_UP_RUNS = 5;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var runs = 30;
        string? contentDir = null;
        for (var i = 0; i < args.Length; i++)
        {
            var hasValue = i + 1 < args.Length;
            if (args[i] == "--runs" && hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) { runs = n; i++; }
            else if (args[i] == "--content" && hasValue) contentDir = args[++i];
            else
            {
                stderr.WriteLine($"bench: bad option \"{args[i]}\"{(args[i] == "--runs" ? " (expected a whole number above 0)" : "")}");
                stderr.WriteLine(USAGE);
                return 2;
            }
        }
        var loaded = ContentLoader.Load(contentDir);
        if (loaded.Content is not { } content)
        {
            foreach (var line in loaded.ErrorLines) stderr.WriteLine($"error: {line}");
            return 1;
        }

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
        return 0;
    }

    /// <summary>One fresh game: the board settles, the finger goes down left of it, and the next frame, which sweeps across the twenty long ropes, is timed.</summary>
    private static (double Ms, int Cuts) MeasureCutFrame(GameContent content, PhaseDefinition phase, ulong seed)
    {
        var engine = new GameEngine(new EngineOptions { Seed = seed, Prefs = PreferenceStore.InMemory() });
        var level = new LevelData("bench-board", [phase]);
        KnotfallGame.Register(engine, content, level);
        engine.Start(MainLevelScene.NAME);
        var cuts = 0;
        void Counted() => cuts++;
        Knotfall.Game.Input.InputHandler.OnRopeCut += Counted;
        try
        {
            for (var i = 0; i < SETTLE_FRAMES; i++) engine.Tick(FRAME);
            Point(engine, new Vector2(-3.95f, BenchBoard.SwipeY), held: true);
            engine.Tick(FRAME);
            Point(engine, new Vector2(3.95f, BenchBoard.SwipeY), held: true);
            var clock = Stopwatch.StartNew();
            engine.Tick(FRAME);
            return (clock.Elapsed.TotalMilliseconds, cuts);
        }
        finally
        {
            Knotfall.Game.Input.InputHandler.OnRopeCut -= Counted;
            KnotfallGame.TearDown(engine);
        }
    }

    private static void Point(GameEngine engine, Vector2 world, bool held)
    {
        var screen = engine.MainCamera!.WorldToScreenPoint(new Vector3(world, 0f));
        engine.Input.SetPointer(new Vector2(screen.X, screen.Y), held);
    }

    private static string Line(string what, List<double> ms)
    {
        var sorted = ms.OrderBy(v => v).ToList();
        var median = sorted[sorted.Count / 2];
        var p95 = sorted[Math.Max(0, (int)Math.Ceiling(sorted.Count * 0.95) - 1)];
        return string.Create(CultureInfo.InvariantCulture, $"{what}: median {median:0.000} ms, p95 {p95:0.000} ms over {sorted.Count}");
    }
}
