/*
 * Runs tools/package.sh with a PATH from which chosen programs are missing, and checks that it
 * stops with exit 2, one line on stderr and no files in the output folder. PathWithout builds a
 * folder of links that stands for the reduced machine, and Package runs the script with that
 * folder as its whole PATH.
 */
using System.Diagnostics;
using Knotfall.Testing;

namespace Knotfall.Tests.Publish;

/// <summary>
/// tools/package.sh on a machine that lacks a tool the builds need: it says which, and what to
/// install, before it starts any build (exit 2, nothing written).
/// </summary>
[Collection(ReleaseArchiveTests.COLLECTION)]
public sealed class PackageScriptTests : IDisposable
{
    private readonly TempFolder _folder = new("package-script");

    public void Dispose() => _folder.Dispose();

    private static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Knotfall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    /// <summary>A folder of links to every program on PATH but <paramref name="leftOut"/>: this machine without them.</summary>
    private string PathWithout(string[] leftOut)
    {
        var bin = Directory.CreateDirectory(_folder["bin"]).FullName;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var program in Directory.EnumerateFiles(dir))
            {
                var name = Path.GetFileName(program);
                // The first folder on PATH that has a name wins, as in a shell's lookup, and a
                // second link of the same name would throw. Names are compared whole: leaving out
                // gcc does not leave out a gcc-12.
                if (leftOut.Contains(name) || File.Exists(Path.Combine(bin, name)) || Directory.Exists(Path.Combine(bin, name))) continue;
                File.CreateSymbolicLink(Path.Combine(bin, name), program);
            }
        }
        return bin;
    }

    private (int Exit, string Stdout, string Stderr) Package(string system, string path)
    {
        // The script is given by a relative path, so the working directory has to be the
        // repository root.
        var start = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Root() };
        foreach (var a in (string[])["tools/package.sh", "1.0.0", _folder["out"]]) start.ArgumentList.Add(a);
        // Replaces the inherited PATH; adding to it would let the script find the missing tool
        // after all.
        start.Environment["PATH"] = path;
        start.Environment["KNOTFALL_SYSTEMS"] = system;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // The script may have started a build by now, so its child processes are ended with
            // it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("package.sh went on: it did not stop at the missing tool");
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    [Theory]
    [InlineData("win-x64", "zip", "the Windows archive needs 'zip', which is not installed (Debian or Ubuntu: sudo apt-get install zip")]
    [InlineData("linux-x64", "gcc clang", "the Native AOT build for Linux needs a C toolchain, and neither gcc nor clang is installed (Debian or Ubuntu: sudo apt-get install gcc libc6-dev")]
    public void A_missing_tool_is_named_with_what_to_install_before_any_build(string system, string missing, string says)
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Skip("the packaging script is checked on Linux");
            return;
        }
        // "gcc clang" becomes two names, both left out, because the expected message says that
        // neither is installed.
        var (exit, stdout, stderr) = Package(system, PathWithout(missing.Split(' ')));

        Assert.True(exit == 2, $"exit {exit}\n{stdout}{stderr}");
        // Stopped before the first build, which would have said "== knotfall-1.0.0-SYSTEM".
        Assert.Equal("", stdout);
        // Exactly one non-empty line may be on stderr. Only its start is compared, so the list of
        // packages to install may go on after the expected text.
        Assert.StartsWith($"package.sh: {says}", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // GetFiles throws for a folder that does not exist, so this needs the output folder to be
        // there, without files at its top level.
        Assert.Empty(Directory.GetFiles(_folder["out"]));
    }
}
