using System.Diagnostics;
using Knotfall.Host;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Publish;

/// <summary>
/// The Linux release as a player gets it: tools/package.sh builds the archive (the Native AOT
/// build where a C toolchain exists, as on CI), it is unpacked into an empty folder and started
/// from another one under Xvfb, and its picture is looked at. A broken release build fails here.
/// It only starts other processes, so it runs beside the other tests, in a collection of its own.
/// </summary>
[Collection(COLLECTION)]
public sealed class ReleaseArchiveTests : IDisposable
{
    public const string COLLECTION = "release archive";
    private const string VERSION = "9.8.7-check";
    private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(4);
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(60);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "knotfall-release-" + Guid.NewGuid().ToString("N"));
    private readonly ITestOutputHelper _output;

    public ReleaseArchiveTests(ITestOutputHelper output)
    {
        _output = output;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed record Run(int ExitCode, string Stdout, string Stderr);

    private static Run Start(string file, string workingDirectory, TimeSpan timeout, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) start.Environment[k] = v;
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {file}");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish within {timeout.TotalSeconds} s");
        }
        process.WaitForExit();
        return new Run(process.ExitCode, stdout.Result, stderr.Result);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Knotfall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    private static bool OnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries).Any(d => File.Exists(Path.Combine(d, name)));

    [Fact]
    public void The_linux_archive_unpacked_into_an_empty_folder_starts_and_draws_the_game()
    {
        if (!OperatingSystem.IsLinux() || !WindowRun.Available)
        {
            _output.WriteLine("skipped: the Linux archive is built and started on Linux with a display or xvfb-run");
            return;
        }
        var env = new Dictionary<string, string> { ["KNOTFALL_SYSTEMS"] = "linux-x64" };
        if (!OnPath("gcc") && !OnPath("clang"))
        {
            // Without a C toolchain there is no Native AOT build: the single-file build is checked instead.
            env["KNOTFALL_AOT"] = "0";
            _output.WriteLine("no gcc or clang: checking the single-file build instead of the Native AOT one");
        }
        var packages = Path.Combine(_dir, "packages");
        var build = Start("bash", RepositoryRoot(), BuildTimeout, ["tools/package.sh", VERSION, packages], env);
        _output.WriteLine(build.Stdout + build.Stderr);
        Assert.True(build.ExitCode == 0, $"package.sh exited {build.ExitCode}:\n{build.Stdout}\n{build.Stderr}");
        var archive = Path.Combine(packages, $"knotfall-{VERSION}-linux-x64.tar.gz");
        Assert.True(File.Exists(archive), $"no {archive}");

        var unpacked = Path.Combine(_dir, "unpacked");
        Directory.CreateDirectory(unpacked);
        Assert.Equal(0, Start("tar", unpacked, RunTimeout, ["-xzf", archive]).ExitCode);
        var game = Path.Combine(unpacked, $"knotfall-{VERSION}-linux-x64");
        foreach (var shipped in (string[])["knotfall", "libraylib.so", "README.md", "knotfall.desktop", "knotfall.png", "install-desktop-entry.sh",
                     "content/levels.json", "content/fonts/DejaVuSans.ttf", "content/art/atlas.sheet", "licenses/zlib-raylib.txt", "licenses/dotnet-LICENSE.txt"])
            Assert.True(File.Exists(Path.Combine(game, shipped)), $"the archive has no {shipped}");
        Assert.Empty(Directory.GetFiles(game, "*.pdb").Concat(Directory.GetFiles(game, "*.dbg")));

        // Started from elsewhere, as a desktop or a terminal in another folder would.
        var elsewhere = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        var exe = Path.Combine(game, "knotfall");
        var version = Start(exe, elsewhere, RunTimeout, ["--version"]);
        Assert.Equal(($"Knotfall {VERSION}\n", 0), (version.Stdout, version.ExitCode));

        var shot = Path.Combine(elsewhere, "shot.png");
        var data = Path.Combine(_dir, "data");
        var args = new List<string> { "--frames", "60", "--screenshot", shot, "--data-dir", data };
        var played = WindowRun.OneAtATime(() => WindowRun.HasDisplay ? Start(exe, elsewhere, RunTimeout, args) : Start("xvfb-run", elsewhere, RunTimeout, ["-a", exe, .. args]));
        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}; stderr:\n{played.Stderr}");
        var lines = played.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.All(l => l == $"warning: {RaylibAudioBackend.NO_DEVICE_WARNING}"), $"unexpected output:\n{played.Stderr}");
        // The pictures came from the sheet painted at packaging time, not painted again at start-up.
        Assert.Contains("art: the shipped sheet", File.ReadAllText(Path.Combine(data, "knotfall.log")));

        // The first start shows the consent card: a cream card over the game's backdrop, text and buttons on it.
        var image = PngImage.Read(shot);
        Assert.InRange(image.Width / (double)image.Height, 0.55, 0.58);
        Assert.True(image.DistinctColors() > 100, $"only {image.DistinctColors()} colours: the picture is nearly blank");
        var total = image.Width * image.Height;
        var cream = image.CountNear(255, 252, 245, 8);
        Assert.True(cream > total / 5 && cream < total * 0.9, $"the consent card covers {cream} of {total} pixels");
    }
}
