/*
 * Turns parsed options into files in the output folder, in one pass through Generate: load the
 * content, find the source level if any, prepare a work folder, play jobs until the run is done,
 * then write. GenerateRun owns all decisions about boards. This class only moves jobs and results
 * between it and whatever plays them, either a queue in this process or a pool of workers. The
 * content directory handed to the workers has to hold the same tray size as the content loaded
 * here, so another size means a copy on disk. Write and Summary read the run only after the
 * playing has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Knotfall.Cli;
using Knotfall.Game.Flow;
using Knotfall.Playtest;

namespace Knotfall.Generate;

/// <summary>
/// <c>knotfall generate</c>: makes boards from the mechanics named (or variants of a designer's
/// board), measures each as the playtester does and writes the kept ones as level files in the
/// editor's layout, each with its par, beside their report and solutions. Exit 0 when the count
/// asked for was kept, 1 when fewer were within the tries (or the content is broken), 2 for bad
/// arguments.
/// </summary>
public static class GenerateCommand
{
    /// <summary>
    /// Lies inside the output folder and holds the boards being tried and, for another tray size,
    /// the copied content. It is deleted at the end unless --keep-tried is given.
    /// </summary>
    public const string WORK_FOLDER = ".boards";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
        => GenerateOptions.Table.Run(args, stdout, stderr, o => Generate(o, stdout, stderr));

    private static int Generate(GenerateOptions options, TextWriter stdout, TextWriter stderr)
    {
        // Too high a number is lowered with a warning rather than refused. The option is changed
        // itself because GenerateRun sizes its window of boards from it and Summary prints it.
        if (options.Jobs > Environment.ProcessorCount)
        {
            stderr.WriteLine($"generate: warning: --jobs {options.Jobs} is more than the {Environment.ProcessorCount} cores of this machine; {Environment.ProcessorCount} workers play");
            options.Jobs = Environment.ProcessorCount;
        }
        if (HeadlessHost.LoadContent(options.ContentDirectory, stderr) is not { } content) return ExitCodes.FAILED;
        LevelData? from = null;
        if (options.From is { } source)
        {
            if (LevelNames.Unknown("--from", source, content) is { } unknown)
            {
                stderr.WriteLine($"knotfall generate: {unknown}");
                return ExitCodes.FAILED;
            }
            // A name in the content wins over a file of the same name. In that case loaded stays
            // null, which is why the lines below read it with a null check.
            var loaded = content.LevelsByName.TryGetValue(source, out var named) ? null : ContentLoader.LoadLevelFile(source, content);
            from = named ?? loaded?.Value;
            if (from is null)
            {
                foreach (var line in loaded?.ErrorLines ?? []) stderr.WriteLine($"error: {line}");
                return ExitCodes.FAILED;
            }
        }
        // Made before any board is played, so an output folder that cannot be written ends the
        // command at once instead of after a long run. Creating it also creates the output folder
        // above it.
        var work = Path.Combine(options.Out, WORK_FOLDER);
        try { Directory.CreateDirectory(work); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"generate: {PathChecks.CannotWrite("--out", options.Out, e)}");
            return ExitCodes.BAD_ARGUMENTS;
        }

        // Another tray than the content's: the boards are measured on a copy of the content with that tray.
        var contentDirectory = options.ContentDirectory;
        var slots = options.Slots ?? content.Config.CollectorSlotsAmount;
        if (slots != content.Config.CollectorSlotsAmount)
        {
            // Workers are given a directory, not the loaded content, so the new tray size must be
            // on disk. The copy is then loaded here too, so that this process and the workers
            // measure with the same size.
            contentDirectory = Path.Combine(work, "content");
            CopyWithSlots(content.ContentDirectory, contentDirectory, slots);
            if (HeadlessHost.LoadContent(contentDirectory, stderr) is not { } copy) return ExitCodes.FAILED;
            content = copy;
        }

        // Started after the content is loaded, so the rates count only the making and measuring of
        // boards.
        var clock = Stopwatch.StartNew();
        var run = new GenerateRun(options, content, work, slots, from);
        var progress = new GenerateProgress(stderr, options.Count, options.Tries);
        // Set before Start is called, since making the first boards can already reject some and
        // report a change.
        run.Changed = () => progress.Draw(run.Kept.Count, run.Tried, run.Measured, clock.Elapsed);
        var runner = new JobRunner(content);
        if (options.Jobs <= 1)
        {
            // Plays jobs one at a time, first in, first out. Each result may bring further jobs,
            // of the same board or of new ones, and the loop ends when the run is done or nothing
            // is queued.
            var queue = new Queue<PlaytestJob>(run.Start());
            while (!run.Done && queue.TryDequeue(out var job))
            {
                // Jobs of a board already decided are dropped unplayed. If one swipe wins a board,
                // for example, its remaining swipe jobs are still in the queue but can no longer
                // matter.
                if (!run.Wanted(job)) continue;
                foreach (var next in run.Take(runner.Run(job))) queue.Enqueue(next);
            }
        }
        else
        {
            var first = run.Start();
            // Results may come back in any order here; GenerateRun still decides boards by index,
            // so the pool needs no ordering of its own.
            new WorkerPool(options.Jobs, contentDirectory).Run(first, _ => { }, r => run.Take(r), () => run.Done, run.Wanted);
        }
        // The progress bar redraws one line without ending it, so the line must be closed before
        // anything else is printed.
        progress.Finish();
        // Read once, before writing, so that report.md and the closing line on stderr show the
        // same figures.
        var minutes = clock.Elapsed.TotalMinutes;

        var kept = run.Kept.OrderBy(c => c.Index).ToList();
        // Report is set on every kept board: only Measure decides a board without a rejection, and
        // it stores the report first.
        var reports = kept.Select(c => c.Report!).ToList();
        try { Write(options, kept, reports, run, minutes, slots); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"generate: {PathChecks.CannotWrite("--out", options.Out, e)}");
            return ExitCodes.BAD_ARGUMENTS;
        }
        finally
        {
            // Runs even when writing failed. A failed delete is ignored, so leftovers do not
            // change the exit code.
            try { if (!options.KeepTried) Directory.Delete(work, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        // The table goes to stdout and the summary to stderr, so redirected output holds the table
        // alone.
        if (reports.Count > 0) stdout.Write(PlaytestReportWriter.Table(reports));
        stderr.WriteLine(Summary(options, run, minutes));
        return kept.Count >= options.Count ? ExitCodes.OK : ExitCodes.FAILED;
    }

    /// <summary>The kept boards as level files (with their par), their solutions, report.json and report.md.</summary>
    private static void Write(GenerateOptions options, List<GenerateRun.Candidate> kept, List<LevelReport> reports, GenerateRun run, double minutes, int slots)
    {
        Directory.CreateDirectory(options.Out);
        var solutions = Path.Combine(options.Out, "solutions");
        foreach (var c in kept)
        {
            // The par is known only after the full measure, so the level is rebuilt with it here.
            var level = new LevelData(c.Level.Name, c.Level.Phases, c.Level.Tutorial, c.Level.Introduction) { Par = c.Report!.Par };
            File.WriteAllText(Path.Combine(options.Out, c.Name + ".json"), Editor.LevelFileWriter.Write(Editor.EditorLevelImport.FromLevel(level)));
            // The folder for solutions is made only when there is a script to put in it.
            if (c.Solve?.Script is { } script)
            {
                Directory.CreateDirectory(solutions);
                File.WriteAllText(Path.Combine(solutions, c.Name + ".json"), script);
            }
        }
        File.WriteAllText(Path.Combine(options.Out, "report.json"), PlaytestReportWriter.Json(reports));
        var md = new StringBuilder(PlaytestReportWriter.Markdown(reports, options.Players));
        md.AppendLine().AppendLine("## Generation").AppendLine().AppendLine(Summary(options, run, minutes)).AppendLine();
        // Commonest reason first; equal counts are ordered by their text so that the list has a
        // fixed order.
        foreach (var (why, n) in run.Rejections.OrderByDescending(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal)) md.AppendLine($"- {n} {why}");
        // Every board measured in full, kept or not: what a designer tuning the options wants to see.
        if (run.MeasuredBoards.Count > 0)
        {
            md.AppendLine().AppendLine("### Every board measured in full").AppendLine();
            md.AppendLine("| board | careful | planner | traps | on paper | difficulty | kept or why not |").AppendLine("|---|---|---|---|---|---|---|");
            foreach (var c in run.MeasuredBoards.OrderBy(c => c.Index))
            {
                var r = c.Report!;
                // Sets the traps found in play beside those the model finds on paper, with a dash
                // when it can judge no phase. Rejected is null only for a kept board, as Advance
                // also fills it in for one too like an earlier board.
                md.AppendLine(string.Create(CultureInfo.InvariantCulture, $"| {c.Name} | {r.CarefulWinRate:0%} | {r.PlannerWinRate:0%} | {r.Traps} | {GenerateRun.PaperTraps(c.Level, slots)?.ToString(CultureInfo.InvariantCulture) ?? "-"} | {r.Difficulty:0.00} | {c.Rejected ?? "kept"} |"));
            }
        }
        File.WriteAllText(Path.Combine(options.Out, "report.md"), md.ToString());
    }

    /// <summary>
    /// Shared by stderr and report.md. With 300 boards tried and 6 kept in 12 minutes it gives 25
    /// tried a minute and 30 kept an hour; no elapsed time gives 0 instead of a division by zero.
    /// Variants are described by their source level alone, as mechanics and colours play no part in
    /// them.
    /// </summary>
    private static string Summary(GenerateOptions options, GenerateRun run, double minutes)
    {
        var perMinute = minutes > 0 ? run.Tried / minutes : 0;
        var perHour = minutes > 0 ? run.Kept.Count / (minutes / 60) : 0;
        return string.Create(CultureInfo.InvariantCulture,
            $"generate: kept {run.Kept.Count} of {options.Count} at {options.Target:0.00} ({(options.From is { } from ? "variants of " + from : $"{BoardBuilder.Describe(options.Mechanics)}, {options.Colours} colours")}); {run.Tried} boards tried, {run.Measured} measured in full, in {minutes:0.0} min with {options.Jobs} jobs: {perMinute:0} boards tried a minute, {perHour:0.0} kept an hour");
    }

    /// <summary>A copy of the content whose config holds another tray size.</summary>
    private static void CopyWithSlots(string from, string to, int slots)
    {
        // Subfolders keep their relative paths. Overwriting lets a copy left by an earlier run
        // with --keep-tried be replaced.
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
        var config = Path.Combine(to, "config.json");
        // Edits the parsed JSON in place, so every other setting in the config is carried over.
        var json = JsonNode.Parse(File.ReadAllText(config))!.AsObject();
        json["CollectorSlotsAmount"] = slots;
        File.WriteAllText(config, json.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
