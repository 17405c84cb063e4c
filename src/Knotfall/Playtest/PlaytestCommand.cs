using System.Diagnostics;
using Knotfall.Game.Flow;

namespace Knotfall.Playtest;

/// <summary>
/// <c>knotfall playtest</c>: proves levels winnable by finding a win, measures them with random
/// and greedy players and the one-swipe test, checks their layout, and writes the report, the
/// solutions and the difficulty chart. Exit 0 when every level played is proven and laid out
/// cleanly, 1 when one is not or the content is broken, 2 for bad arguments.
/// </summary>
public static class PlaytestCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (PlaytestOptions.Parse(args, out var problem) is not { } options)
        {
            stderr.WriteLine($"playtest: {problem}");
            stderr.WriteLine(PlaytestOptions.USAGE);
            return 2;
        }
        if (options.Help)
        {
            stdout.WriteLine(PlaytestOptions.USAGE);
            return 0;
        }
        var loaded = ContentLoader.Load(options.ContentDirectory);
        if (loaded.Content is not { } content)
        {
            foreach (var line in loaded.ErrorLines) stderr.WriteLine($"error: {line}");
            return 1;
        }
        if (options.Worker) return PlaytestWorkerLoop.Serve(content);
        foreach (var line in loaded.WarningLines) stderr.WriteLine($"warning: {line}");

        var runner = new JobRunner(content);
        var specs = LevelSpecs(options, content);
        var levels = new List<(string Spec, LevelData Level)>();
        foreach (var spec in specs)
        {
            if (runner.Level(spec, out var errors) is not { } level)
            {
                foreach (var line in errors) stderr.WriteLine($"error: {line}");
                return 1;
            }
            if (levels.All(l => l.Level.Name != level.Name)) levels.Add((spec, level));
        }

        var clock = Stopwatch.StartNew();
        var opening = content.Levels.initialLevels.Select(l => l.Name).ToHashSet();
        var plan = new PlaytestPlan(levels, options, content.Levels.mainRotation.Select(l => l.Name).Where(n => !opening.Contains(n)));
        var progress = new ProgressBar(stderr, plan.Jobs.Count);
        var results = new Dictionary<int, JobResult>();
        void Done(JobResult r)
        {
            results[r.Id] = r;
            progress.Step(plan.Jobs[r.Id].Level);
        }
        if (options.Jobs <= 1)
            foreach (var job in plan.Jobs) Done(runner.Run(job));
        else
            new WorkerPool(options.Jobs, options.ContentDirectory).Run(plan.Jobs, Done);
        progress.Finish();

        var reports = plan.Assemble(results);
        try
        {
            PlaytestReportWriter.WriteAll(options.Out, reports, plan, results, stderr);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"playtest: --out: cannot write to \"{options.Out}\": {e.Message}");
            return 2;
        }
        stdout.Write(PlaytestReportWriter.Table(reports));
        stderr.WriteLine($"playtest: {reports.Count} levels, {plan.Jobs.Count} plays and searches in {clock.Elapsed.TotalSeconds:0.0} s with {options.Jobs} jobs; report in {Path.Combine(options.Out, "report.md")}");
        return reports.All(r => r.Proven && r.LayoutFaults.Count == 0) ? 0 : 1;
    }

    /// <summary>--all's levels in play order (the opening list, then the rotation, each once), then those named with --level.</summary>
    private static List<string> LevelSpecs(PlaytestOptions options, GameContent content)
    {
        var specs = new List<string>();
        if (options.All)
        {
            foreach (var level in content.Levels.initialLevels.Concat(content.Levels.mainRotation))
                if (!specs.Contains(level.Name)) specs.Add(level.Name);
        }
        foreach (var spec in options.Levels)
            if (!specs.Contains(spec)) specs.Add(spec);
        return specs;
    }
}
