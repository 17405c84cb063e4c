using System.Diagnostics;
using System.Text.Json;
using Knotfall.Cli;
using Knotfall.Game.Flow;

namespace Knotfall.Playtest;

/// <summary>
/// <c>knotfall playtest</c>: proves levels winnable by finding a win, measures them with random,
/// greedy, careful and planner players, the traps on the win and the one- and two-swipe tests,
/// checks their layout, and writes the report, the
/// solutions and the difficulty chart. Exit 0 when every level played is proven and laid out
/// cleanly, 1 when one is not or the content is broken, 2 for bad arguments.
/// </summary>
public static class PlaytestCommand
{
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // How the playtest starts its own workers; not an option a person types.
        if (args is [PlaytestOptions.WORKER, .. var rest])
        {
            if (rest is []) return Serve(null);
            if (rest is ["--content", var dir]) return Serve(dir);
            stderr.WriteLine($"knotfall playtest: {PlaytestOptions.WORKER} is how a playtest starts its own worker processes and takes nothing but --content DIR, got '{string.Join(' ', rest)}'");
            return ExitCodes.BAD_ARGUMENTS;
        }
        return PlaytestOptions.Table.Run(args, stdout, stderr, o => Play(o, stdout, stderr));
    }

    // The playtest has told the content's warnings once already; a worker keeps quiet about them.
    private static int Serve(string? contentDirectory)
        => HeadlessHost.LoadContent(contentDirectory, TextWriter.Null) is { } content ? PlaytestWorkerLoop.Serve(content) : ExitCodes.FAILED;

    private static int Play(PlaytestOptions options, TextWriter stdout, TextWriter stderr)
    {
        // Each worker is a whole game of its own: more of them than cores only adds memory.
        if (options.Jobs > Environment.ProcessorCount)
        {
            stderr.WriteLine($"knotfall playtest: warning: --jobs {options.Jobs} is more than the {Environment.ProcessorCount} cores of this machine; {Environment.ProcessorCount} workers play");
            options.Jobs = Environment.ProcessorCount;
        }
        // Par is written where the designer keeps the levels, and what is measured is what is written.
        if (options.WritePar && options.ContentDirectory is null) options.ContentDirectory = Host.SourceContent.Locate(null);
        if (HeadlessHost.LoadContent(options.ContentDirectory, stderr) is not { } content) return ExitCodes.FAILED;

        var runner = new JobRunner(content);
        var sources = LevelSources(options, content);
        var levels = new List<(string Source, LevelData Level)>();
        foreach (var source in sources)
        {
            if (LevelNames.Unknown("--level", source, content) is { } unknown)
            {
                stderr.WriteLine($"knotfall playtest: {unknown}");
                return ExitCodes.FAILED;
            }
            if (runner.Level(source, out var errors) is not { } level)
            {
                foreach (var line in errors) stderr.WriteLine($"error: {line}");
                return ExitCodes.FAILED;
            }
            if (levels.Find(l => l.Level.Name == level.Name) is { Source: { } first } && first != source)
                stderr.WriteLine($"knotfall playtest: --level {source}: a level named \"{level.Name}\" is already played (from {first}); this one is left out");
            else if (levels.All(l => l.Level.Name != level.Name)) levels.Add((source, level));
        }

        // A folder that cannot be written is found before the plays, not after them.
        try { Directory.CreateDirectory(options.Out); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"knotfall playtest: {PathChecks.CannotWrite("--out", options.Out, e)}");
            return ExitCodes.BAD_ARGUMENTS;
        }

        var clock = Stopwatch.StartNew();
        var opening = content.Levels.initialLevels.Select(l => l.Name).ToHashSet();
        var plan = new PlaytestPlan(levels, options, content.Levels.mainRotation.Select(l => l.Name).Where(n => !opening.Contains(n)));
        IPlaytestProgress progress = options.ProgressJson ? new ProgressLines(stderr, plan.Jobs.Count) : new ProgressBar(stderr, plan.Jobs.Count);
        var results = new Dictionary<int, JobResult>();
        // A job names its level by where it came from (a name or a file); the progress by its name.
        var names = levels.ToDictionary(l => l.Source, l => l.Level.Name);
        void Done(JobResult r)
        {
            results[r.Id] = r;
            var source = plan.Job(r.Id).Level;
            progress.Step(names.GetValueOrDefault(source, source));
        }
        IEnumerable<PlaytestJob> Then(JobResult r)
        {
            var next = plan.FollowUps(r);
            progress.Add(next.Count);
            return next;
        }
        if (options.Jobs <= 1)
        {
            var queue = new Queue<PlaytestJob>(plan.Jobs);
            while (queue.TryDequeue(out var job))
            {
                var result = runner.Run(job);
                Done(result);
                foreach (var next in Then(result)) queue.Enqueue(next);
            }
        }
        else
            new WorkerPool(options.Jobs, options.ContentDirectory).Run(plan.Jobs, Done, Then);
        progress.Finish();

        var reports = plan.Assemble(results, content.Config);
        try
        {
            PlaytestReportWriter.WriteAll(options.Out, reports, plan, results, stderr);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"knotfall playtest: {PathChecks.CannotWrite("--out", options.Out, e)}");
            return ExitCodes.FAILED;
        }
        if (options.WritePar && !WritePars(levels, reports, content, stderr)) return ExitCodes.FAILED;
        stdout.Write(PlaytestReportWriter.Table(reports));
        stderr.WriteLine($"knotfall playtest: {reports.Count} levels, {results.Count} plays and searches in {clock.Elapsed.TotalSeconds:0.0} s with {options.Jobs} jobs; report in {Path.Combine(options.Out, "report.md")}");
        return reports.All(r => r.Proven && r.LayoutFaults.Count == 0) ? ExitCodes.OK : ExitCodes.FAILED;
    }

    /// <summary>--write-par: each proven level whose file holds another par (or none) gets the solver's.</summary>
    private static bool WritePars(List<(string Source, LevelData Level)> levels, List<LevelReport> reports, GameContent content, TextWriter stderr)
    {
        var written = 0;
        foreach (var report in reports)
        {
            if (report.Par is not { } par || report.LevelPar == par) continue;
            var source = levels.First(l => l.Level.Name == report.Name).Source;
            var path = content.LevelsByName.ContainsKey(source)
                ? ContentNames.LevelFilePath(Path.Combine(content.ContentDirectory, ContentLoader.LEVELS_FOLDER), source)
                : Path.GetFullPath(source);
            try { Par.Write(path, par); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or JsonException)
            {
                stderr.WriteLine($"knotfall playtest: --write-par: cannot write the par of {report.Name} into {path}: {e.Message}");
                return false;
            }
            written++;
        }
        stderr.WriteLine($"knotfall playtest: --write-par: the par written into {written} level files");
        return true;
    }

    /// <summary>--all's levels in play order (the opening list, then the rotation, each once), then those named with --level.</summary>
    private static List<string> LevelSources(PlaytestOptions options, GameContent content)
    {
        var sources = new List<string>();
        if (options.All)
        {
            foreach (var level in content.Levels.initialLevels.Concat(content.Levels.mainRotation))
                if (!sources.Contains(level.Name)) sources.Add(level.Name);
        }
        foreach (var source in options.Levels)
            if (!sources.Contains(source)) sources.Add(source);
        return sources;
    }
}
