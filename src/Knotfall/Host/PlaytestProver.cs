/*
 * Runs the playtester on one board in a child process and turns what it leaves behind into a
 * verdict. Start writes the level to a fresh temporary folder, launches the child and returns the
 * job at once; a background thread then follows the child to its end. That thread feeds each
 * stderr line through Take, which either moves the job's progress or collects the line as a reason
 * for failure. Once the child has exited, the report decides between Finish with a Verdict and
 * Fail. The temporary folder belongs to the run and is deleted on the way out.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Knotfall.Editor;
using Knotfall.Playtest;

namespace Knotfall.Host;

/// <summary>
/// The level editor's "prove it": <c>knotfall playtest</c> on the board, as a process of its own
/// (the engine is one per process, and the editor's is busy), in the background. Its progress
/// lines on stderr (<c>--progress json</c>) become the job's progress, its other lines there the
/// reason when it fails; its report.json and found solution become the verdict.
/// </summary>
public sealed class PlaytestProver : IBoardProver
{
    /// <summary>Worker processes: all cores but the one the editor's window runs on.</summary>
    public static int Jobs => Math.Max(1, Environment.ProcessorCount - 1);

    /// <summary>
    /// Returns without waiting for the proof. A failed write or launch is reported through the job,
    /// not thrown, so the caller handles one kind of result. The name becomes the level's file
    /// name, and the solution and attempt are looked up under it later.
    /// </summary>
    public ProofJob Start(string levelText, string name, string contentDirectory)
    {
        var job = new ProofJob();
        string folder;
        try
        {
            folder = Directory.CreateTempSubdirectory("knotfall-prove-").FullName;
            File.WriteAllText(Path.Combine(folder, name + ".json"), levelText);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            job.Fail($"cannot write the board for the playtester: {e.Message}");
            return job;
        }
        var (file, prefix) = WorkerPool.SelfCommand();
        var start = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in prefix) start.ArgumentList.Add(arg);
        foreach (var arg in (string[])["playtest", "--level", Path.Combine(folder, name + ".json"), "--content", contentDirectory,
                     "--out", Path.Combine(folder, "out"), "--jobs", Jobs.ToString(CultureInfo.InvariantCulture), "--progress", "json"])
            start.ArgumentList.Add(arg);

        Process process;
        try { process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {file}"); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            job.Fail($"cannot start the playtester: {e.Message}");
            Clean(folder);
            return job;
        }
        // Killing the whole tree also takes down the workers the playtester started. The kill
        // throws if the process has already exited or been disposed, which a late cancel can meet,
        // so that is ignored. Cleaning up is left to the following thread, which sees stderr
        // close.
        job.OnCancel(() =>
        {
            try { process.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        });
        // A background thread does not keep the editor's process alive when the editor closes.
        var thread = new Thread(() => Follow(process, job, folder, name)) { IsBackground = true, Name = "playtest" };
        thread.Start();
        return job;
    }

    private static void Follow(Process process, ProofJob job, string folder, string name)
    {
        // Stdout is drained although its text is not used: a child that fills an unread pipe
        // blocks, and the stderr loop below would then wait for ever.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var problems = new StringBuilder();
        while (process.StandardError.ReadLine() is { } line) Take(line, job, problems);
        process.WaitForExit();
        stdout.Wait();
        // The exit code has to be read before Dispose, after which the process object no longer
        // gives it.
        var exit = process.ExitCode;
        process.Dispose();
        try
        {
            var report = Path.Combine(folder, "out", "report.json");
            // The report's existence, not the exit code, tells whether there is a verdict; a run
            // that exits with an error but wrote its report still gets one.
            if (!File.Exists(report))
            {
                job.Fail(exit < 0 || problems.Length == 0 ? "the playtester was stopped" : problems.ToString().Trim());
                return;
            }
            job.Finish(Verdict(File.ReadAllText(report), Path.Combine(folder, "out", "solutions", name + ".json"), Path.Combine(folder, "out", "attempts", name + ".json")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            job.Fail($"the playtester's report could not be read: {e.Message}");
        }
        finally { Clean(folder); }
    }

    /// <summary>One line of the playtester's stderr: a progress line, or words for the designer when it fails.</summary>
    public static void Take(string line, ProofJob job, StringBuilder problems)
    {
        line = line.Trim();
        if (line.Length == 0) return;
        // The pattern matches only a non-null result, so other lines fall through to the check
        // below.
        if (Progress(line) is var (done, total))
        {
            // The cast keeps the division from being a whole-number one: 3 of 12 gives 0.25, not
            // 0. A total of 0 is divided as 1, so 0 of 0 reports 0.
            job.Report((double)done / Math.Max(1, total), $"{done} of {total} plays and searches");
            return;
        }
        // The playtester's own remarks (its summary, a warning) are no problem of the board.
        if (!line.StartsWith("knotfall playtest:", StringComparison.Ordinal) && !line.StartsWith("playtest:", StringComparison.Ordinal)) problems.AppendLine(line);
    }

    /// <summary>The plays done and in all of a <c>--progress json</c> line, or null for any other line.</summary>
    private static (int Done, int Total)? Progress(string line)
    {
        // A cheap test that spares ordinary text the cost of a parse and an exception.
        if (!line.StartsWith('{')) return null;
        try
        {
            using var document = JsonDocument.Parse(line);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("event", out var kind) || !root.TryGetProperty("total", out var total)) return null;
            // A line without a done count stands for 0 done.
            var done = root.TryGetProperty("done", out var d) ? d.GetInt32() : 0;
            return kind.GetString() is "start" or "progress" or "finish" ? (done, total.GetInt32()) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            // A line that only looks like JSON, or whose counts are not whole numbers, is treated
            // as ordinary text, so Take can keep it as a problem.
            return null;
        }
    }

    /// <summary>The verdict from the report's one level (its contract fields) and the solution or best attempt, if one was written.</summary>
    public static ProofVerdict Verdict(string reportJson, string solutionPath, string? attemptPath = null)
    {
        using var document = JsonDocument.Parse(reportJson);
        // Fields read with GetProperty are required: a missing one throws KeyNotFoundException,
        // which Follow turns into a failed job. Those read with TryGetProperty are optional and
        // fall back to null, 0, false or an empty list.
        var level = document.RootElement.GetProperty("levels")[0];
        var faults = level.GetProperty("layoutFaults").EnumerateArray().Select(f => f.GetString() ?? "").ToList();
        var proven = level.GetProperty("proven").GetBoolean();
        var attempt = level.TryGetProperty("bestAttempt", out var a) && a.ValueKind == JsonValueKind.Object
            ? new AttemptReport(a.GetProperty("lost").GetBoolean(), Strings(a, "tray"), Strings(a, "neverFell"))
            : null;
        // Tiles still on the board after the best attempt, for the wording of its ending: 40 tiles
        // with 37 cleared leave 3.
        var left = level.GetProperty("tiles").GetInt32() - level.GetProperty("cleared").GetInt32();
        return new ProofVerdict(
            proven,
            level.GetProperty("solutionCuts").GetInt32(),
            level.GetProperty("solutionSeconds").GetDouble(),
            level.GetProperty("oneSwipe").GetBoolean(),
            level.GetProperty("difficulty").GetDouble(),
            level.GetProperty("randomWinRate").GetDouble(),
            level.GetProperty("greedyWinRate").GetDouble(),
            faults,
            proven && File.Exists(solutionPath) ? File.ReadAllText(solutionPath) : null)
        {
            Par = level.TryGetProperty("par", out var par) && par.ValueKind == JsonValueKind.Number ? par.GetInt32() : null,
            Why = proven ? null : Strings(level, "notes").FirstOrDefault(),
            Ending = attempt?.Ending(left),
            NeverFell = attempt?.NeverFell ?? [],
            AttemptScript = !proven && attemptPath is not null && File.Exists(attemptPath) ? File.ReadAllText(attemptPath) : null,
            StructuralFaults = level.TryGetProperty("structuralFaults", out _) ? Strings(level, "structuralFaults") : [],
            CarefulWinRate = level.TryGetProperty("carefulWinRate", out var careful) ? careful.GetDouble() : 0,
            PlannerWinRate = level.TryGetProperty("plannerWinRate", out var planner) ? planner.GetDouble() : 0,
            Traps = level.TryGetProperty("traps", out var traps) ? traps.GetInt32() : 0,
            Luck = level.TryGetProperty("luck", out var luck) && luck.GetBoolean(),
            TwoSwipe = level.TryGetProperty("twoSwipe", out var two) && two.GetBoolean(),
        };
    }

    /// <summary>
    /// A missing key or a value that is not an array gives an empty list, and a null element
    /// becomes an empty string.
    /// </summary>
    private static List<string> Strings(JsonElement owner, string key)
        => owner.TryGetProperty(key, out var list) && list.ValueKind == JsonValueKind.Array ? list.EnumerateArray().Select(e => e.GetString() ?? "").ToList() : [];

    private static void Clean(string folder)
    {
        // A folder that cannot be deleted is left behind, since by then the job's outcome should
        // not depend on it.
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
