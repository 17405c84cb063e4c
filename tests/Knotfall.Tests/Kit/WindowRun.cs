using System.Diagnostics;

namespace Knotfall.Tests.Kit;

/// <summary>
/// Starts the built game (knotfall.dll next to the tests) as its own process with a window: on the
/// desktop when there is a display, else on a virtual display of its own (<see cref="XvfbDisplay"/>,
/// whose server picks a free display number itself, so that runs side by side never share one).
/// Where neither exists, <see cref="Available"/> is false and <see cref="WHY_NOT"/> says so.
/// </summary>
public static class WindowRun
{
    private static readonly bool HasXvfb = FindOnPath("Xvfb") is not null;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static bool Available => HasDisplay || HasXvfb;

    public const string WHY_NOT = "skipped: no display (DISPLAY is unset) and no Xvfb on PATH, so no window can be opened here";

    public static string GameDll => Path.Combine(AppContext.BaseDirectory, "knotfall.dll");

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <param name="liquidShader">A fragment shader file the game draws its tiles with instead of its own, or null.</param>
    public static Result Run(TimeSpan timeout, string? liquidShader, params string[] args)
        => RunWith(timeout, liquidShader is null ? new Dictionary<string, string>() : new() { [Knotfall.Host.LiquidShader.OVERRIDE_VARIABLE] = liquidShader }, args);

    /// <param name="environment">Variables set for the game beside this process's own.</param>
    public static Result RunWith(TimeSpan timeout, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var display = HasDisplay ? null : new XvfbDisplay();
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        foreach (var (name, value) in environment) start.Environment[name] = value;
        if (display is not null) start.Environment["DISPLAY"] = display.Name;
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
