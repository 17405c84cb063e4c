using System.Diagnostics;
using System.Text;

namespace Knotfall.ContentFuzz;

/// <summary>What one run of the game did.</summary>
internal sealed record Outcome(int? Exit, bool TimedOut, string Stderr, TimeSpan Took);

/// <summary>Runs the game's executable with a time limit and a memory ceiling.</summary>
internal static class Runner
{
    // A run that would need more than this is an out-of-memory abort, not a swamped machine.
    private const string HEAP_LIMIT = "0x40000000"; // 1 GB

    public static Outcome Run(string game, IReadOnlyList<string> args, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(game);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_GCHeapHardLimit"] = HEAP_LIMIT;
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(psi)!;
        var stderr = new StringBuilder();
        process.ErrorDataReceived += (_, e) => { lock (stderr) if (e.Data is not null && stderr.Length < 20_000) stderr.AppendLine(e.Data); };
        process.OutputDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        var finished = process.WaitForExit(timeout);
        if (!finished)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        else
        {
            process.WaitForExit(); // the output readers drain
        }
        lock (stderr) return new Outcome(finished ? process.ExitCode : null, !finished, stderr.ToString(), clock.Elapsed);
    }
}

/// <summary>The counts of a fuzz run, kept across its parallel workers.</summary>
internal sealed class Tally
{
    private readonly object _lock = new();
    private readonly SortedDictionary<string, int> _exits = new(StringComparer.Ordinal);
    private int _crashes, _hangs, _outOfMemory;
    private TimeSpan _slowest;

    public int Done { get { lock (_lock) return _exits.Values.Sum(); } }
    public int Failures { get { lock (_lock) return _crashes + _hangs + _outOfMemory; } }

    /// <summary>Counts the run; returns what went wrong, or null when it ended as the game should.</summary>
    public string? Add(string command, Outcome outcome)
    {
        string? failure = null;
        if (outcome.TimedOut) failure = "hang";
        else if (outcome.Stderr.Contains("Out of memory", StringComparison.Ordinal) || outcome.Stderr.Contains("OutOfMemoryException", StringComparison.Ordinal)) failure = "out of memory";
        else if (outcome.Exit is not (0 or 1 or 2) || outcome.Stderr.Contains("Unhandled exception", StringComparison.Ordinal)) failure = "crash";
        lock (_lock)
        {
            var key = $"{command} exit {(outcome.Exit?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none")}";
            _exits[key] = _exits.GetValueOrDefault(key) + 1;
            if (outcome.Took > _slowest) _slowest = outcome.Took;
            if (failure == "hang") _hangs++;
            else if (failure == "out of memory") _outOfMemory++;
            else if (failure == "crash") _crashes++;
        }
        return failure;
    }

    public override string ToString()
    {
        lock (_lock)
            return $"{string.Join(", ", _exits.Select(e => $"{e.Key} x{e.Value}"))}; crashes {_crashes}, hangs {_hangs}, out-of-memory aborts {_outOfMemory}; slowest run {_slowest.TotalSeconds:0.0} s";
    }
}

/// <summary>Finds the game's executable, built beside this tool in the same configuration.</summary>
internal static class Locate
{
    public static string Game()
    {
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tfm = baseDir.Name;
        var config = baseDir.Parent!.Name;
        var repository = baseDir.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(repository, "src", "Knotfall", "bin", config, tfm, "knotfall.dll");
        return File.Exists(path) ? path : throw new FileNotFoundException($"the game is not built at {path}");
    }
}
