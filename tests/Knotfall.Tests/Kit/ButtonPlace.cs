using System.Diagnostics;
using System.Globalization;

namespace Knotfall.Tests.Kit;

/// <summary>
/// Where a button of the game's screens lies, as fractions of the game's view from its left and
/// top, asked of the headless game in a process of its own (the store's probe), so that a test
/// clicking it in a real window touches none of this process's engine state.
/// </summary>
public static class ButtonPlace
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    /// <summary>The button <paramref name="id"/> on the first start's screen, with an empty store.</summary>
    public static (float X, float Y) OnFirstScreen(string id)
    {
        var empty = Directory.CreateTempSubdirectory("knotfall-layout-");
        try { return Ask("layout", empty.FullName, id); }
        finally { empty.Delete(recursive: true); }
    }

    /// <summary>The button <paramref name="id"/> of the settings panel.</summary>
    public static (float X, float Y) OnSettingsPanel(string id) => Ask("panel-layout", id);

    private static (float X, float Y) Ask(params string[] args)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var probe = Path.Combine(here.FullName, "..", "..", "..", "..", "Knotfall.StoreProbe", "bin", here.Parent!.Name, here.Name, "Knotfall.StoreProbe.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = here.FullName };
        start.ArgumentList.Add(probe);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the store's probe");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the store's probe did not answer within {Timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"the store's probe {string.Join(' ', args)} exited {process.ExitCode}: {stderr.Result}");
        var parts = stdout.Result.Trim().Split(' ');
        return (float.Parse(parts[0], CultureInfo.InvariantCulture), float.Parse(parts[1], CultureInfo.InvariantCulture));
    }
}
