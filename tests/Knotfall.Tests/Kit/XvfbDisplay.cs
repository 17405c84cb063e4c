using System.Diagnostics;

namespace Knotfall.Tests.Kit;

/// <summary>
/// A virtual display of the test's own (Xvfb, which names a free display number itself), with the
/// game started on it and driven by <c>xdotool</c> as a player's mouse and keyboard would: clicks
/// and key taps with no hold at all, a window moved and resized. <see cref="Missing"/> names what is
/// not installed (.ci/run installs both).
/// </summary>
public sealed class XvfbDisplay : IDisposable
{
    private static readonly TimeSpan ToolTimeout = TimeSpan.FromSeconds(30);
    private readonly Process _server;

    /// <summary>What this machine lacks for a display of its own, or null when nothing is missing.</summary>
    public static string? Missing => OnPath("Xvfb") && OnPath("xdotool") ? null : "Xvfb and xdotool are needed to drive the game's window (.ci/run installs them)";

    public XvfbDisplay()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp", "-noreset"]) start.ArgumentList.Add(a);
        _server = Process.Start(start) ?? throw new InvalidOperationException("could not start Xvfb");
        _ = _server.StandardError.ReadToEndAsync();
        var number = _server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb named no display");
        Name = ":" + number.Trim();
    }

    /// <summary>The display's name, for DISPLAY (":12").</summary>
    public string Name { get; }

    /// <summary>Starts the built game on this display with <paramref name="args"/>; its output is read as it comes.</summary>
    public GameProcess StartGame(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment["DISPLAY"] = Name;
        start.ArgumentList.Add(WindowRun.GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return new GameProcess(Process.Start(start) ?? throw new InvalidOperationException("could not start the game"));
    }

    /// <summary>Runs xdotool with <paramref name="args"/> on this display and returns what it printed; a failure fails the test.</summary>
    public string Xdo(params string[] args)
        => TryXdo(args) is var (ok, stdout, stderr) && ok ? stdout : throw new InvalidOperationException($"xdotool {string.Join(' ', args)} failed: {stderr}");

    private (bool Ok, string Stdout, string Stderr) TryXdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = Name;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start xdotool");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(ToolTimeout)) { process.Kill(); throw new TimeoutException($"xdotool {string.Join(' ', args)} hung"); }
        process.WaitForExit();
        return (process.ExitCode == 0, stdout.Result, $"exit {process.ExitCode}, {stderr.Result}");
    }

    /// <summary>The game's window of that process, once it is shown.</summary>
    public string WindowOf(GameProcess game) => Xdo("search", "--sync", "--onlyvisible", "--pid", game.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture), "--name", "^Knotfall$").Split('\n')[0].Trim();

    /// <summary>The window's place and size as the display has them.</summary>
    public (int X, int Y, int Width, int Height) Geometry(string window) => ParseGeometry(Xdo("getwindowgeometry", "--shell", window));

    /// <summary>
    /// The game's window of that process and its place and size at the moment it first shows:
    /// looked for again and again, found and measured by one xdotool each time, so that a window
    /// that shows in one place and then moves is seen where it showed.
    /// </summary>
    public (string Window, (int X, int Y, int Width, int Height) Geometry) FirstShown(GameProcess game, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        var pid = game.Process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (true)
        {
            var (ok, stdout, _) = TryXdo("search", "--onlyvisible", "--pid", pid, "--name", "^Knotfall$", "getwindowgeometry", "--shell", "%1");
            if (ok && stdout.Contains("WINDOW=", StringComparison.Ordinal))
            {
                var window = stdout.Split('\n').First(l => l.StartsWith("WINDOW=", StringComparison.Ordinal))["WINDOW=".Length..].Trim();
                return (window, ParseGeometry(stdout));
            }
            if (game.Process.HasExited)
            {
                var (code, stderr) = game.WaitForExit(ToolTimeout);
                throw new InvalidOperationException($"the game ended (exit {code}) before its window showed: {stderr}");
            }
            if (DateTime.UtcNow > until) throw new TimeoutException($"the game's window did not show within {timeout.TotalSeconds} s");
            Thread.Sleep(5);
        }
    }

    private static (int X, int Y, int Width, int Height) ParseGeometry(string shell)
    {
        var values = shell.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.Contains('='))
            .Select(l => l.Split('=')).ToDictionary(p => p[0], p => p[1].Trim());
        int Int(string key) => int.Parse(values[key], System.Globalization.CultureInfo.InvariantCulture);
        return (Int("X"), Int("Y"), Int("WIDTH"), Int("HEIGHT"));
    }

    public void Dispose()
    {
        try { _server.Kill(); } catch (InvalidOperationException) { /* already gone */ }
        _server.WaitForExit();
        _server.Dispose();
    }

    private static bool OnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, name)));

    /// <summary>The game started on the display, with its output gathered.</summary>
    public sealed class GameProcess : IDisposable
    {
        private readonly Task<string> _stdout, _stderr;

        public GameProcess(Process process)
        {
            Process = process;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        /// <summary>Waits for the game to end by itself; its exit code and error output, or a timeout.</summary>
        public (int ExitCode, string Stderr) WaitForExit(TimeSpan timeout)
        {
            if (!Process.WaitForExit(timeout)) throw new TimeoutException($"the game did not close within {timeout.TotalSeconds} s; stderr so far: {(_stderr.IsCompleted ? _stderr.Result : "")}");
            Process.WaitForExit();
            return (Process.ExitCode, _stderr.Result);
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }
}
