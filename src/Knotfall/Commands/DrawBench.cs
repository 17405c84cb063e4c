using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Knotfall.Cli;
using Knotfall.Game.Flow;
using Knotfall.Host;
using Knotfall.Sim;

namespace Knotfall.Commands;

/// <summary>
/// <c>knotfall bench --draw [--level NAME] [--script FILE] [--runs N]</c>: the level (or the bench
/// board) in the real window at fixed steps of 1/60 s and no frame-rate cap, every frame drawn and
/// timed (<see cref="DrawBenchHook"/>), then, in the same run, the bare Raylib-cs window of
/// tools/Knotfall.BareWindow at the same size drawing as many sprites, lines and texts per frame as
/// each stretch of the game did. Prints each stretch's frame times (median, 95th percentile, worst),
/// the engine's and the drawing's part, the processor time per frame, the bare window's figures and
/// the ratios: with 4x MSAA (the picture the game matches) and, as a floor, without it.
/// </summary>
public static partial class DrawBench
{
    private const int MIN_BARE_FRAMES = 300;
    private const double ENGINE_LIMIT_MS = 2.0;

    /// <param name="screenshots">A folder for pictures of the idle board and of the swipe (see <see cref="DrawBenchHook"/>), or null.</param>
    public static int Run(int runs, string? contentDirectory, LevelData level, string? script, string scriptName, string? screenshots, TextWriter stdout, TextWriter stderr)
    {
        if (BareWindow.Locate(stderr) is not { } bare) return ExitCodes.FAILED;
        for (var run = 1; run <= runs; run++)
        {
            var data = Directory.CreateTempSubdirectory("knotfall-draw-bench-");
            try
            {
                // A fresh player who has settled the consent, as the sim's runs start.
                File.WriteAllText(Path.Combine(data.FullName, Engine.Storage.PreferenceStore.FILE_NAME), "{\"AnalyticsConsent\": 1, \"AdConsent\": 0}");
                string[] args = ["--scene", MainLevelScene.NAME, "--data-dir", data.FullName, .. contentDirectory is null ? Array.Empty<string>() : ["--content", contentDirectory]];
                var launch = LaunchOptions.Parse(args, out var problem) ?? throw new InvalidOperationException(problem);
                (Vector2, Vector2)? stroke = level.Name == BenchBoard.NAME ? (new Vector2(-3.95f, BenchBoard.SwipeY), new Vector2(3.95f, BenchBoard.SwipeY)) : null;
                var hook = new DrawBenchHook(script, scriptName, stderr, stroke, screenshots);
                var exit = new RaylibHost(launch, stdout, stderr, hooks: [hook]) { Seed = 0, Level = level }.Run();
                if (exit != ExitCodes.OK) return exit;
                var (width, height) = hook.WindowSize;
                stdout.WriteLine($"run {run} of {runs}: {level.Name} in the window, {width} x {height} px, every frame drawn at steps of 1/60 s, no frame-rate cap");
                foreach (var segment in hook.Segments)
                {
                    var title = segment.Name switch
                    {
                        "solution" => $"solution ({scriptName}, {hook.SolutionOutcome})",
                        "full swipe" when stroke is null => $"full swipe ({hook.RopesSwiped} ropes crossed) and the next {DrawBenchHook.AFTER_SWIPE_FRAMES / 60.0:0} s",
                        "full swipe" => $"the 20-rope swipe and the next {DrawBenchHook.AFTER_SWIPE_FRAMES / 60.0:0} s",
                        _ => "idle (the board in place, nothing touched)",
                    };
                    if (Report(segment, title, bare, width, height, stdout, stderr) is var failed && failed != ExitCodes.OK) return failed;
                }
            }
            finally
            {
                try { data.Delete(recursive: true); }
                catch (IOException) { }
            }
        }
        return ExitCodes.OK;
    }

    private static int Report(DrawBenchHook.Segment segment, string title, string bare, int width, int height, TextWriter stdout, TextWriter stderr)
    {
        var frames = segment.FrameMs.Count;
        if (frames == 0) return ExitCodes.OK;
        var game = FrameStats.Of(segment.FrameMs);
        var engine = FrameStats.Of(segment.EngineMs);
        var drawing = FrameStats.Of(segment.DrawMs);
        var c = segment.Counts;
        var sprites = (int)Math.Round(c.Sprites / (double)frames);
        var lines = (int)Math.Round(c.Lines / (double)frames);
        var texts = (int)Math.Round(c.Texts / (double)frames);
        stdout.WriteLine(F($"  {title}: {frames} frames; per frame {sprites} sprites of {c.MeanSpriteSize:0} px, {lines} lines of {c.MeanLineLength:0} x {c.MeanLineWidth:0} px, {texts} texts"));
        stdout.WriteLine(F($"    game: frame median {game.Median:0.00} ms, p95 {game.P95:0.00} ms, worst {game.Worst:0.00} ms; drawing median {drawing.Median:0.00} ms ({FrameStats.Of(segment.DrawThreadMs).Median:0.00} ms of the thread's processor time); engine median {engine.Median:0.000} ms, worst {engine.Worst:0.000} ms ({segment.EngineMs.Count(ms => ms > ENGINE_LIMIT_MS)} frames over {ENGINE_LIMIT_MS:0} ms, {segment.EngineThreadMs.Count(ms => ms > ENGINE_LIMIT_MS)} over it in the thread's processor time, worst {segment.EngineThreadMs.DefaultIfEmpty().Max():0.000} ms); processor {segment.ProcessorMs:0.00} ms per frame; allocated {segment.AllocatedBytes:0} B per frame"));
        string[] args = [Math.Max(frames, MIN_BARE_FRAMES).ToString(CultureInfo.InvariantCulture), "--size", $"{width}x{height}", "--uncapped", "--report",
            "--sprites", sprites.ToString(CultureInfo.InvariantCulture), "--sprite-px", F($"{Math.Max(1, c.MeanSpriteSize):0.#}"),
            "--lines", lines.ToString(CultureInfo.InvariantCulture), "--line-px", F($"{Math.Max(1, c.MeanLineWidth):0.#}"), "--line-length", F($"{Math.Max(1, c.MeanLineLength):0.#}"),
            "--texts", Math.Max(0, texts - 1).ToString(CultureInfo.InvariantCulture)];
        if (BareWindow.Measure(bare, args, stderr) is not { } b) return ExitCodes.FAILED;
        stdout.WriteLine(F($"    bare window, as much per frame: frame median {b.Median:0.00} ms, p95 {b.P95:0.00} ms, worst {b.Worst:0.00} ms; processor {b.ProcessorMs:0.00} ms per frame"));
        stdout.WriteLine(F($"    game ÷ bare window: median {game.Median / b.Median:0.00}, p95 {game.P95 / b.P95:0.00}, processor {segment.ProcessorMs / b.ProcessorMs:0.00}"));
        // The floor beside it: the same drawing with hard edges. The game asks for no multisampling
        // either, but draws its edges smooth itself, so this is less than the game's picture.
        if (BareWindow.Measure(bare, [.. args, "--no-msaa"], stderr) is not { } h) return ExitCodes.FAILED;
        stdout.WriteLine(F($"    bare window without MSAA (hard edges): frame median {h.Median:0.00} ms, p95 {h.P95:0.00} ms, worst {h.Worst:0.00} ms; processor {h.ProcessorMs:0.00} ms per frame"));
        stdout.WriteLine(F($"    game ÷ bare window without MSAA: median {game.Median / h.Median:0.00}, p95 {game.P95 / h.P95:0.00}, processor {segment.ProcessorMs / h.ProcessorMs:0.00}"));
        return ExitCodes.OK;
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>The bare window of tools/Knotfall.BareWindow, built in Release beside the repository's sources, and its reports.</summary>
    internal static partial class BareWindow
    {
        public sealed record Figures(double Median, double P95, double Worst, double ProcessorMs);

        /// <summary>The bare window's built program, built now when it is missing or older than its source; null (with why) outside the repository or when it does not build.</summary>
        public static string? Locate(TextWriter stderr)
        {
            var project = Repository.Find(Path.Combine("tools", "Knotfall.BareWindow"));
            if (project is null)
            {
                stderr.WriteLine("knotfall bench: --draw needs the bare window of tools/Knotfall.BareWindow, which is not above this build (run it from the repository)");
                return null;
            }
            var dll = Path.Combine(project, "bin", "Release", "net10.0", "bare-window.dll");
            var source = Path.Combine(project, "Program.cs");
            if (File.Exists(dll) && File.GetLastWriteTimeUtc(dll) >= File.GetLastWriteTimeUtc(source)) return dll;
            var build = Start("dotnet", ["build", project, "-c", "Release", "-nologo", "-v:q"]);
            var output = build.StandardOutput.ReadToEnd() + build.StandardError.ReadToEnd();
            build.WaitForExit();
            if (build.ExitCode == 0 && File.Exists(dll)) return dll;
            stderr.WriteLine($"knotfall bench: the bare window did not build: {output.Trim()}");
            return null;
        }

        public static Figures? Measure(string dll, IReadOnlyList<string> args, TextWriter stderr)
        {
            var process = Start("dotnet", [dll, .. args]);
            var output = process.StandardOutput.ReadToEnd();
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            var match = ReportLine().Match(output);
            if (process.ExitCode == 0 && match.Success)
                return new Figures(Number(match, "median"), Number(match, "p95"), Number(match, "worst"), Number(match, "cpu"));
            stderr.WriteLine($"knotfall bench: the bare window gave no figures (exit {process.ExitCode}): {(output + errors).Trim()}");
            return null;
        }

        private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

        private static Process Start(string file, IReadOnlyList<string> args)
        {
            var info = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) info.ArgumentList.Add(a);
            return Process.Start(info) ?? throw new InvalidOperationException($"cannot start {file}");
        }

        [GeneratedRegex(@"frame median (?<median>[\d.]+) ms, p95 (?<p95>[\d.]+) ms, worst (?<worst>[\d.]+) ms over \d+; processor (?<cpu>[\d.]+) ms per frame")]
        private static partial Regex ReportLine();
    }
}
