using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Knotfall.Editor;
using Knotfall.Playtest;

namespace Knotfall.Host;

/// <summary>
/// The level editor's "prove it": <c>knotfall playtest</c> on the board, as a process of its own
/// (the engine is one per process, and the editor's is busy), in the background. Its progress
/// bar on stderr becomes the job's progress; its report.json and found solution become the verdict.
/// </summary>
public sealed partial class PlaytestProver : IBoardProver
{
    /// <summary>Worker processes: all cores but the one the editor's window runs on.</summary>
    public static int Jobs => Math.Max(1, Environment.ProcessorCount - 1);

    [GeneratedRegex(@"\] (\d+)/(\d+)")]
    private static partial Regex ProgressPattern();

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
                     "--out", Path.Combine(folder, "out"), "--jobs", Jobs.ToString(CultureInfo.InvariantCulture)])
            start.ArgumentList.Add(arg);

        Process process;
        try { process = Process.Start(start) ?? throw new InvalidOperationException($"cannot start {file}"); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            job.Fail($"cannot start the playtester: {e.Message}");
            Clean(folder);
            return job;
        }
        job.OnCancel(() =>
        {
            try { process.Kill(entireProcessTree: true); }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { }
        });
        var thread = new Thread(() => Follow(process, job, folder, name)) { IsBackground = true, Name = "playtest" };
        thread.Start();
        return job;
    }

    private static void Follow(Process process, ProofJob job, string folder, string name)
    {
        var stdout = process.StandardOutput.ReadToEndAsync();
        var problems = new StringBuilder();
        var line = new StringBuilder();
        // The bar redraws itself after '\r': every piece between breaks is one state of it.
        int c;
        while ((c = process.StandardError.Read()) >= 0)
        {
            if (c != '\r' && c != '\n') { line.Append((char)c); continue; }
            Take(line.ToString(), job, problems);
            line.Clear();
        }
        Take(line.ToString(), job, problems);
        process.WaitForExit();
        stdout.Wait();
        var exit = process.ExitCode;
        process.Dispose();
        try
        {
            var report = Path.Combine(folder, "out", "report.json");
            if (!File.Exists(report))
            {
                job.Fail(exit < 0 || problems.Length == 0 ? "the playtester was stopped" : problems.ToString().Trim());
                return;
            }
            job.Finish(Verdict(File.ReadAllText(report), Path.Combine(folder, "out", "solutions", name + ".json")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException)
        {
            job.Fail($"the playtester's report could not be read: {e.Message}");
        }
        finally { Clean(folder); }
    }

    private static void Take(string piece, ProofJob job, StringBuilder problems)
    {
        piece = piece.Trim();
        if (piece.Length == 0) return;
        var match = ProgressPattern().Match(piece);
        if (match.Success)
        {
            var done = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            var total = Math.Max(1, int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture));
            job.Report((double)done / total, $"{done} of {total} plays and searches");
        }
        else if (!piece.StartsWith("playtest:", StringComparison.Ordinal)) problems.AppendLine(piece);
    }

    /// <summary>The verdict from the report's one level (its contract fields) and the solution file, if one was written.</summary>
    public static ProofVerdict Verdict(string reportJson, string solutionPath)
    {
        using var document = JsonDocument.Parse(reportJson);
        var level = document.RootElement.GetProperty("levels")[0];
        var faults = level.GetProperty("layoutFaults").EnumerateArray().Select(f => f.GetString() ?? "").ToList();
        var proven = level.GetProperty("proven").GetBoolean();
        return new ProofVerdict(
            proven,
            level.GetProperty("solutionCuts").GetInt32(),
            level.GetProperty("solutionSeconds").GetDouble(),
            level.GetProperty("oneSwipe").GetBoolean(),
            level.GetProperty("difficulty").GetDouble(),
            level.GetProperty("randomWinRate").GetDouble(),
            level.GetProperty("greedyWinRate").GetDouble(),
            faults,
            proven && File.Exists(solutionPath) ? File.ReadAllText(solutionPath) : null);
    }

    private static void Clean(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
