using Knotfall.Testing;
using System.Diagnostics;
using Knotfall.Host;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Host;

/// <summary>
/// Starting the game where it cannot play: no display, a bad argument, no sound card. Each gets one
/// clear line and its exit code, never a crash or the libraries' own chatter, and a bad argument is
/// reported before any window is tried.
/// </summary>
[Collection(Apart.CLEAN_START)]
public sealed class CleanStartTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder _folder = new("start");

    public void Dispose() => _folder.Dispose();

    /// <summary>The built game run with DISPLAY and WAYLAND_DISPLAY removed from its environment.</summary>
    private WindowRun.Result RunWithoutDisplay(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = _folder.Path,
        };
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(WindowRun.GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit");
        }
        process.WaitForExit();
        return new WindowRun.Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_1()
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = RunWithoutDisplay("--data-dir", _folder.Path);

        Assert.Equal(1, result.ExitCode);
        var line = Assert.Single(Lines(result.Stderr));
        Assert.StartsWith("knotfall: no display", line);
        Assert.Contains("xvfb-run -a", line);
        Assert.Equal("", result.Stdout);
    }

    [Theory]
    [InlineData("unknown scene 'nosuch'", "--scene", "nosuch")]
    [InlineData("--frames needs a whole number above 0, got 'x'", "--frames", "x")]
    [InlineData("unknown option --foo", "--foo")]
    [InlineData("is a file, not a folder", "--data-dir", "{file}/below")]
    public void A_bad_argument_exits_2_with_its_message_before_any_window_is_tried(string message, params string[] args)
    {
        var blocker = Path.Combine(_folder.Path, "a-file");
        File.WriteAllText(blocker, "");
        var result = RunWithoutDisplay([.. args.Select(a => a.Replace("{file}", blocker)), .. args.Contains("--data-dir") ? [] : new[] { "--data-dir", _folder.Path }]);

        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Stderr);
        Assert.DoesNotContain("display", result.Stderr);
        Assert.DoesNotContain("GLFW", result.Stderr);
    }

    [Fact]
    public void A_start_without_a_sound_card_prints_at_most_the_one_warning()
    {
        if (!WindowRun.Available) return;
        var result = WindowRun.Run(Timeout, liquidShader: null, "--scene", "demo", "--frames", "2", "--data-dir", _folder.Path);

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}; stderr:\n{result.Stderr}");
        var lines = Lines(result.Stderr);
        // This machine may have a sound card (no line) or not (the game's own warning, nothing else).
        Assert.True(lines.Length == 0 || (lines.Length == 1 && lines[0] == $"warning: {RaylibAudioBackend.NO_DEVICE_WARNING}"),
            $"expected at most the no-device warning; stderr:\n{result.Stderr}");
    }
}
