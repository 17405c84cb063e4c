using System.Diagnostics;

namespace Knotfall.Tests.Kit;

/// <summary>
/// Starts the built game (knotfall.dll next to the tests) as its own process with a window: on the
/// desktop when there is a display, else under <c>xvfb-run -a</c>. Where neither exists,
/// <see cref="Available"/> is false and <see cref="WHY_NOT"/> says so.
/// </summary>
public static class WindowRun
{
    private static readonly string? XvfbRun = FindOnPath("xvfb-run");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool Available => HasDisplay || XvfbRun is not null;

    public const string WHY_NOT = "skipped: no display (DISPLAY is unset) and no xvfb-run on PATH, so no window can be opened here";

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "knotfall.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    private static readonly object s_windowLock = new();

    /// <summary>
    /// Runs <paramref name="run"/> while no other window of these tests is open: tests that run
    /// side by side must not start two <c>xvfb-run -a</c> at once, which can pick the same display.
    /// </summary>
    public static T OneAtATime<T>(Func<T> run)
    {
        lock (s_windowLock) return run();
    }

    /// <param name="liquidShader">A fragment shader file the game draws its tiles with instead of its own, or null.</param>
    public static Result Run(TimeSpan timeout, string? liquidShader, params string[] args) => OneAtATime(() => RunAlone(timeout, liquidShader, args));

    private static Result RunAlone(TimeSpan timeout, string? liquidShader, string[] args)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (liquidShader is not null) start.Environment[Knotfall.Host.LiquidShader.OVERRIDE_VARIABLE] = liquidShader;
        if (HasDisplay) start.FileName = "dotnet";
        else
        {
            start.FileName = XvfbRun!;
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("dotnet");
        }
        start.ArgumentList.Add(GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start dotnet");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not quit within {timeout.TotalSeconds} s; stderr so far: {(stderr.IsCompleted ? stderr.Result : "")}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
