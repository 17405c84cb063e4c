using System.Globalization;
using System.Text.Json;
using Knotfall.Cli;
using Knotfall.Game.Flow;
using Knotfall.Playtest;
using Knotfall.Sim;

namespace Knotfall.Commands;

/// <summary>
/// <c>knotfall bench --hints [--level NAME] [--content DIR]</c>: how long a hint takes to appear.
/// Every level of the play order (or the one named) is played headless by following hints (a
/// <c>sim</c> script of <c>{"hint": "follow"}</c> actions) on a store rich in gems, with one hint
/// worker for the whole bench as a window's session keeps one; each hint's time, from the tap to
/// the answer, is the wall time the search took, the worker's messages included. Prints a line per
/// level (hints, median, worst) and the median and worst over all levels' worst hints and over all hints.
/// </summary>
public static class HintBench
{
    private const int FOLLOWS = 80;

    public static int Measure(string? contentDirectory, string? only, TextWriter stdout, TextWriter stderr)
    {
        if (HeadlessHost.LoadContent(contentDirectory, stderr) is not { } content) return ExitCodes.FAILED;
        List<string> levels = only is null ? content.Levels.initialLevels.Concat(content.Levels.mainRotation).Select(l => l.Name).Distinct().ToList() : [only];
        var script = new SimScript(Enumerable.Range(0, FOLLOWS).Select(_ => (SimAction)new HintAction(1.0, Follow: true)).ToList());
        using var hints = new HintWorker(contentDirectory);
        var all = new List<double>();
        var worst = new List<double>();
        var failed = false;
        stdout.WriteLine("level                hints  median s  worst s  outcome");
        foreach (var name in levels)
        {
            if (ContentLoader.LoadLevelFile(name, content).Report(stderr) is not { } level) return ExitCodes.FAILED;
            var store = PreferenceStore();
            var options = SimOptions.Parse(["--level", name, "--data-dir", store, "--finished", "0"], out var problem) ?? throw new InvalidOperationException(problem);
            var lines = new StringWriter(CultureInfo.InvariantCulture);
            string result;
            try { result = new SimRun(options, script, new SimTrace(lines), TextWriter.Null) { Hints = hints }.Play(content, level); }
            finally { TryDelete(store); }
            var seconds = Seconds(lines.ToString());
            var outcome = JsonDocument.Parse(result).RootElement.GetProperty("outcome").GetString() ?? "";
            failed |= outcome != "won";
            all.AddRange(seconds);
            if (seconds.Count > 0) worst.Add(seconds.Max());
            stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-20} {seconds.Count,5}  {Median(seconds),8:0.000}  {(seconds.Count == 0 ? 0 : seconds.Max()),7:0.000}  {outcome}"));
        }
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"hints (bench, {levels.Count} levels, {all.Count} hints): per level's worst hint median {Median(worst):0.000} s, worst {(worst.Count == 0 ? 0 : worst.Max()):0.000} s; all hints median {Median(all):0.000} s"));
        return failed ? ExitCodes.FAILED : ExitCodes.OK;
    }

    /// <summary>The seconds of every hint shown in a trace.</summary>
    private static List<double> Seconds(string trace)
    {
        var seconds = new List<double>();
        foreach (var line in trace.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            using var doc = JsonDocument.Parse(line);
            if (doc.RootElement.GetProperty("event").GetString() == "HintShown") seconds.Add(doc.RootElement.GetProperty("seconds").GetDouble());
        }
        return seconds;
    }

    private static double Median(List<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>A store of its own for one level's play, rich enough in gems for every hint.</summary>
    private static string PreferenceStore()
    {
        var dir = Directory.CreateTempSubdirectory("knotfall-hintbench-").FullName;
        File.WriteAllText(Path.Combine(dir, "prefs.json"), """{"totalplayercurrency": 100000}""");
        return dir;
    }

    private static void TryDelete(string dir)
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
