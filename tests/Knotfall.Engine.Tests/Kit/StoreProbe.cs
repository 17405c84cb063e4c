using System.Diagnostics;

namespace Knotfall.Testing;

/// <summary>
/// Starts the store's probe (tests/Knotfall.StoreProbe, built beside this test project: same
/// configuration and framework) as a process of its own, to be killed with SIGKILL.
/// </summary>
internal static class StoreProbe
{
    public static string DllPath
    {
        get
        {
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
            var tfm = baseDir.Name;
            var config = baseDir.Parent!.Name;
            var testsDir = baseDir.Parent!.Parent!.Parent!.Parent!.FullName;
            var path = Path.Combine(testsDir, "Knotfall.StoreProbe", "bin", config, tfm, "Knotfall.StoreProbe.dll");
            Assert.True(File.Exists(path), $"store probe not built at {path}");
            return path;
        }
    }

    /// <param name="asNobody">Run as the user nobody (the caller is root): for files root could read anyway.</param>
    public static Process Start(bool asNobody, params string[] args)
    {
        var psi = new ProcessStartInfo(asNobody ? "setpriv" : "dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (asNobody)
        {
            foreach (var arg in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(arg);
            psi.Environment["HOME"] = Path.GetTempPath();
        }
        psi.ArgumentList.Add(DllPath);
        foreach (var arg in args) psi.ArgumentList.Add(arg);
        return Process.Start(psi)!;
    }

    /// <summary>Opens the store in <paramref name="directory"/>, sets one key, runs the frame that writes it, and is killed; returns what it said on stderr.</summary>
    public static string SetAndKill(string directory, string key, int value, bool asNobody = false)
    {
        using var probe = Start(asNobody, directory, key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var said = probe.StandardError.ReadToEndAsync();
        try { Assert.Equal("written", probe.StandardOutput.ReadLine()); }
        finally
        {
            probe.Kill(); // SIGKILL: no shutdown code runs
            probe.WaitForExit();
        }
        return said.Result;
    }

    /// <summary>The headless game playing on the store in <paramref name="directory"/> (and holding its folder), once it is ready.</summary>
    public static Process StartPlaying(string directory)
    {
        var game = Start(asNobody: false, "play", directory);
        Assert.Equal("ready", game.StandardOutput.ReadLine());
        return game;
    }
}
