using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Knotfall.Host;
using Knotfall.ReleaseKit;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Publish;

/// <summary>
/// The three release archives as players get them, built once by tools/package.sh (the Linux one
/// with Native AOT where a C toolchain exists, as on CI). The Linux one is unpacked into an empty
/// folder and played from another one: its consent button clicked with xdotool in a real window.
/// The Windows and macOS ones cannot run here, so their files are read byte by byte: the exe's PE
/// header and resources, the app bundle's Info.plist, icon, binaries and seal. It only starts other
/// processes, so it runs beside the other tests, in a collection of its own.
/// </summary>
[Collection(COLLECTION)]
public sealed class ReleaseArchiveTests : IClassFixture<ReleaseArchiveTests.Archives>
{
    public const string COLLECTION = "release archive";
    private const string VERSION = "9.8.7-check";
    private static readonly TimeSpan RunTimeout = TimeSpan.FromSeconds(90);
    private readonly Archives _archives;
    private readonly ITestOutputHelper _output;

    public ReleaseArchiveTests(Archives archives, ITestOutputHelper output)
    {
        _archives = archives;
        _output = output;
    }

    /// <summary>The archives of all three systems, built once for the tests of this class, each unpacked.</summary>
    public sealed class Archives : IDisposable
    {
        private static readonly TimeSpan BuildTimeout = TimeSpan.FromMinutes(10);
        public string Dir { get; } = Directory.CreateTempSubdirectory("knotfall-release-").FullName;
        public string? Skipped { get; }
        public string? Failed { get; }
        public string Log { get; } = "";
        public bool NativeAot { get; }

        public Archives()
        {
            if (!OperatingSystem.IsLinux() || !OnPath("bash"))
            {
                Skipped = "the archives are built and checked on Linux";
                return;
            }
            var env = new Dictionary<string, string>();
            NativeAot = OnPath("gcc") || OnPath("clang");
            // Without a C toolchain there is no Native AOT build: the single-file build is checked instead.
            if (!NativeAot) env["KNOTFALL_AOT"] = "0";
            var build = Start("bash", RepositoryRoot(), BuildTimeout, ["tools/package.sh", VERSION, Path.Combine(Dir, "packages")], env);
            Log = build.Stdout + build.Stderr;
            if (build.ExitCode != 0)
            {
                Failed = $"package.sh exited {build.ExitCode}:\n{Log}";
                return;
            }
            foreach (var system in (string[])["linux-x64", "osx-arm64"])
                Unpack(Path.Combine(Dir, "packages", $"knotfall-{VERSION}-{system}.tar.gz"));
            ZipFile.ExtractToDirectory(Path.Combine(Dir, "packages", $"knotfall-{VERSION}-win-x64.zip"), Path.Combine(Dir, "unpacked"));
        }

        private void Unpack(string archive)
        {
            using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
            var into = Path.Combine(Dir, "unpacked");
            Directory.CreateDirectory(into);
            TarFile.ExtractToDirectory(gz, into, overwriteFiles: false);
        }

        /// <summary>The unpacked folder of one system's archive.</summary>
        public string Folder(string system) => Path.Combine(Dir, "unpacked", $"knotfall-{VERSION}-{system}");

        public void Dispose() => Directory.Delete(Dir, recursive: true);
    }

    private void Ready()
    {
        if (_archives.Skipped is { } why) Assert.Skip(why);
        Assert.True(_archives.Failed is null, _archives.Failed);
        _output.WriteLine(_archives.Log);
    }

    private sealed record Run(int ExitCode, string Stdout, string Stderr);

    private static Run Start(string file, string workingDirectory, TimeSpan timeout, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        using var process = Launch(file, workingDirectory, args, environment);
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

    private static Process Launch(string file, string workingDirectory, IEnumerable<string> args, IDictionary<string, string>? environment = null)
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
        return Process.Start(start) ?? throw new InvalidOperationException($"could not start {file}");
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
    public void The_linux_archive_unpacked_into_an_empty_folder_starts_and_goes_on_past_a_click_on_its_consent_button()
    {
        Ready();
        var game = _archives.Folder("linux-x64");
        foreach (var shipped in (string[])["knotfall", "libraylib.so", "README.txt", "LICENSE.txt", "knotfall.desktop", "knotfall.png", "install-desktop-entry.sh",
                     "content/levels.json", "content/fonts/DejaVuSans.ttf", "content/art/atlas.sheet", "licenses/zlib-raylib.txt", "licenses/dotnet-LICENSE.txt"])
            Assert.True(File.Exists(Path.Combine(game, shipped)), $"the archive has no {shipped}");
        Assert.Empty(Directory.GetFiles(game, "*.pdb").Concat(Directory.GetFiles(game, "*.dbg")).Concat(Directory.GetFiles(game, "*.md")));

        // Started from elsewhere, as a desktop or a terminal in another folder would.
        var elsewhere = Directory.CreateDirectory(Path.Combine(_archives.Dir, "elsewhere")).FullName;
        var exe = Path.Combine(game, "knotfall");
        var version = Start(exe, elsewhere, RunTimeout, ["--version"]);
        Assert.Equal(($"Knotfall {VERSION}\n", 0), (version.Stdout, version.ExitCode));

        if (!OnPath("Xvfb") || !OnPath("xdotool"))
            Assert.Skip("Xvfb and xdotool are needed to click in the game's window (.ci/run installs them)");
        var data = Path.Combine(_archives.Dir, "data");
        var shot = Path.Combine(elsewhere, "shot.png");
        var played = PlayAndClickConsent(exe, elsewhere, data, shot);
        Assert.True(played.ExitCode == 0, $"exit {played.ExitCode}; stderr:\n{played.Stderr}");
        var lines = played.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.All(l => l == $"warning: {RaylibAudioBackend.NO_DEVICE_WARNING}"), $"unexpected output:\n{played.Stderr}");
        // The pictures came from the sheet painted at packaging time, not painted again at start-up.
        Assert.Contains("art: the shipped sheet", File.ReadAllText(Path.Combine(data, "knotfall.log")));

        // The click was taken: the choice is saved and the game went on to the first level, whose
        // board (not the consent card) fills the last frame.
        Assert.Contains("\"AnalyticsConsent\"", File.ReadAllText(Path.Combine(data, "prefs.json")));
        var image = PngImage.Read(shot);
        Assert.InRange(image.Width / (double)image.Height, 0.55, 0.58);
        Assert.True(image.DistinctColors() > 100, $"only {image.DistinctColors()} colours: the picture is nearly blank");
        var cream = image.CountNear(255, 252, 245, 8);
        Assert.True(cream < image.Width * image.Height / 5, $"the consent card still covers {cream} of {image.Width * image.Height} pixels");
    }

    /// <summary>
    /// The game on a display of its own, its first screen's Play button clicked where the game's
    /// own layout puts it (asked of the headless game, so a change of the screen moves the click
    /// too), then left to run out its frames.
    /// </summary>
    private Run PlayAndClickConsent(string exe, string workingDirectory, string data, string shot)
    {
        using var xvfb = Launch("Xvfb", workingDirectory, ["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"]);
        try
        {
            var number = xvfb.StandardOutput.ReadLine() ?? throw new InvalidOperationException("Xvfb named no display: " + xvfb.StandardError.ReadToEnd());
            var display = new Dictionary<string, string> { ["DISPLAY"] = ":" + number.Trim() };
            // Ten seconds of game time: the click, then the first level sliding in. On a loaded machine
            // the frames come slower, and so does the game's time: the click still lands in time.
            using var game = Launch(exe, workingDirectory, ["--frames", "600", "--screenshot", shot, "--data-dir", data], display);
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            try
            {
                var window = Start("xdotool", workingDirectory, RunTimeout, ["search", "--sync", "--onlyvisible", "--name", "^Knotfall$"], display).Stdout.Split('\n')[0].Trim();
                var geometry = Start("xdotool", workingDirectory, RunTimeout, ["getwindowgeometry", "--shell", window], display).Stdout
                    .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split('=')).ToDictionary(p => p[0], p => int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture));
                var (fx, fy) = ButtonPlace.OnFirstScreen("consent.play");
                var view = GameView.Fit(geometry["WIDTH"], geometry["HEIGHT"]);
                var x = (int)(geometry["X"] + view.X + fx * view.Width);
                var y = (int)(geometry["Y"] + view.Y + fy * view.Height);
                _output.WriteLine($"window {window} at {geometry["X"]},{geometry["Y"]} {geometry["WIDTH"]}x{geometry["HEIGHT"]}: clicking Play at {x},{y}");
                // The consent card fades in, at the speed the machine draws: a click that came too soon
                // is followed by another, until the store holds the choice (it is written at the frame's end).
                var prefs = Path.Combine(data, "prefs.json");
                for (var attempt = 0; attempt < 5 && !game.HasExited; attempt++)
                {
                    Thread.Sleep(1500);
                    // A bare click, its press and release within one frame: the game still takes it.
                    foreach (var step in (string[][])[["mousemove", $"{x}", $"{y}"], ["click", "1"]])
                        Assert.Equal(0, Start("xdotool", workingDirectory, RunTimeout, step, display).ExitCode);
                    var guard = Stopwatch.StartNew();
                    while (guard.Elapsed < TimeSpan.FromSeconds(3) && !(File.Exists(prefs) && File.ReadAllText(prefs).Contains("AnalyticsConsent", StringComparison.Ordinal))) Thread.Sleep(100);
                    if (File.Exists(prefs) && File.ReadAllText(prefs).Contains("AnalyticsConsent", StringComparison.Ordinal)) break;
                    _output.WriteLine($"click {attempt + 1} not taken yet");
                }
                if (!game.WaitForExit(TimeSpan.FromMinutes(3))) throw new TimeoutException("the game did not end its frames");
                game.WaitForExit();
                return new Run(game.ExitCode, stdout.Result, stderr.Result);
            }
            finally
            {
                if (!game.HasExited) game.Kill(entireProcessTree: true);
            }
        }
        finally
        {
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    [Fact]
    public void The_readme_names_the_oldest_glibc_that_the_linux_binaries_ask_for()
    {
        Ready();
        var game = _archives.Folder("linux-x64");
        var needed = new[] { "knotfall", "libraylib.so" }.Select(f => ElfFile.MinimumGlibc(File.ReadAllBytes(Path.Combine(game, f)), f)!).Max()!;
        var stated = $"glibc {needed.Major}.{needed.Minor}";
        _output.WriteLine($"the Linux build needs {stated}");
        Assert.Contains($"{stated} or later", File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")));
        Assert.Contains($"{stated} or later", File.ReadAllText(Path.Combine(game, "README.txt")));
    }

    [Fact]
    public void The_windows_exe_is_a_windowed_program_with_the_games_icon_and_version()
    {
        Ready();
        var exe = new PeFile(File.ReadAllBytes(Path.Combine(_archives.Folder("win-x64"), "knotfall.exe")));
        Assert.Equal(PeFile.SUBSYSTEM_WINDOWS_GUI, exe.Subsystem);

        // The icon group names icons of every size Explorer asks for, each of them in the file.
        var group = Assert.Single(exe.Resources, r => r.Type == PeFile.RT_GROUP_ICON).Data;
        int count = BitConverter.ToUInt16(group, 4);
        var sizes = Enumerable.Range(0, count).Select(i => group[6 + 14 * i] == 0 ? 256 : group[6 + 14 * i]).ToList();
        Assert.Superset(new HashSet<int> { 16, 32, 48, 256 }, sizes.ToHashSet());
        var icons = exe.Resources.Where(r => r.Type == PeFile.RT_ICON).Select(r => r.Name).ToHashSet();
        Assert.All(Enumerable.Range(0, count), i => Assert.Contains(BitConverter.ToUInt16(group, 6 + 14 * i + 12).ToString(System.Globalization.CultureInfo.InvariantCulture), icons));

        var strings = exe.VersionStrings();
        Assert.Equal("Knotfall", strings["ProductName"]);
        Assert.Equal("Knotfall", strings["FileDescription"]);
        Assert.Equal(VERSION, strings["ProductVersion"]);
        Assert.StartsWith("9.8.7", strings["FileVersion"]);
        Assert.Matches(@"^Copyright © \d{4} The Knotfall developers$", strings["LegalCopyright"]);
    }

    [Fact]
    public void The_macos_archive_holds_an_app_whose_binaries_all_run_on_its_minimum_macos_and_whose_seal_holds()
    {
        Ready();
        var app = Path.Combine(_archives.Folder("osx-arm64"), "Knotfall.app", "Contents");
        var plist = ReadPlist(Path.Combine(app, "Info.plist"));
        Assert.Equal("Knotfall", plist["CFBundleName"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);
        Assert.Equal("9.8.7", plist["CFBundleShortVersionString"]);
        Assert.Equal(true, plist["NSHighResolutionCapable"]);
        Assert.Matches(@"^[a-z]+\.[a-z]+\.[A-Za-z]+$", (string)plist["CFBundleIdentifier"]);
        Assert.True(File.Exists(Path.Combine(app, "MacOS", (string)plist["CFBundleExecutable"])), "no executable named by CFBundleExecutable");
        Assert.True(File.Exists(Path.Combine(app, "Resources", "content", "levels.json")), "no content in Resources");

        // The icon: an icns whose entries are PNGs of the sizes Finder and the Dock use.
        var icns = File.ReadAllBytes(Path.Combine(app, "Resources", (string)plist["CFBundleIconFile"]));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new HashSet<string>();
        for (var at = 8; at < icns.Length; at += System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
        {
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal((byte[])[0x89, (byte)'P', (byte)'N', (byte)'G'], icns[(at + 8)..(at + 12)]);
        }
        Assert.Superset(new HashSet<string> { "ic07", "ic08", "ic09", "ic10" }, types);

        // Every Mach-O in the bundle runs on the macOS the plist asks for.
        var stated = Version.Parse((string)plist["LSMinimumSystemVersion"]);
        var minimum = new Version(stated.Major, stated.Minor, Math.Max(0, stated.Build));
        var binaries = Directory.EnumerateFiles(app, "*", SearchOption.AllDirectories).Where(f => MachOFile.LooksLikeMachO(File.ReadAllBytes(f))).ToList();
        Assert.Equal(2, binaries.Count);
        foreach (var file in binaries)
            foreach (var slice in MachOFile.Read(File.ReadAllBytes(file), file))
                Assert.True(slice.MinimumMacOs is { } m && m <= minimum, $"{Path.GetFileName(file)} needs macOS {slice.MinimumMacOs}, the bundle says {minimum}");
        Assert.Contains($"macOS {minimum.Major} or later", File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")));

        CheckSeal(app, (string)plist["CFBundleIdentifier"], (string)plist["CFBundleExecutable"]);
    }

    /// <summary>
    /// The bundle's ad-hoc signature holds together as macOS checks it: the program's code directory
    /// names the bundle, hashes each page of the program, the Info.plist and the seal; the seal
    /// (CodeResources) hashes every other file of the bundle, and the library by its own signature.
    /// </summary>
    private static void CheckSeal(string contents, string identifier, string executable)
    {
        var program = File.ReadAllBytes(Path.Combine(contents, "MacOS", executable));
        var slice = Assert.Single(MachOFile.Read(program, executable));
        var directory = CodeDirectory(program, slice);
        int Word(int at) => System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(directory.AsSpan(at));
        Assert.Equal(2, Word(12) & 2); // ad hoc
        var identEnd = Array.IndexOf(directory, (byte)0, Word(20));
        Assert.Equal(identifier, System.Text.Encoding.UTF8.GetString(directory, Word(20), identEnd - Word(20)));
        var hashOffset = Word(16);
        var specials = Word(24);
        Assert.True(specials >= 3, $"only {specials} special slots: the Info.plist and the seal are not bound");
        byte[] Slot(int n) => directory[(hashOffset + 32 * n)..(hashOffset + 32 * n + 32)];
        Assert.Equal(SHA256.HashData(File.ReadAllBytes(Path.Combine(contents, "Info.plist"))), Slot(-1));
        var seal = Path.Combine(contents, "_CodeSignature", "CodeResources");
        Assert.Equal(SHA256.HashData(File.ReadAllBytes(seal)), Slot(-3));
        var codeLimit = Word(32);
        Assert.Equal((int)slice.SignatureOffset, codeLimit);
        for (var page = 0; page < Word(28); page++)
        {
            var start = page * 4096;
            Assert.True(SHA256.HashData(program.AsSpan(start, Math.Min(4096, codeLimit - start))).AsSpan().SequenceEqual(Slot(page)), $"page {page} of the program does not match its hash");
        }

        // The seal names every file but the program, the Info.plist and itself, each with its hash.
        var files2 = (Dictionary<string, object>)ReadPlist(seal)["files2"];
        var files = Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(contents, f).Replace('\\', '/'))
            .Where(f => f != "Info.plist" && f != $"MacOS/{executable}" && !f.StartsWith("_CodeSignature/", StringComparison.Ordinal)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(files, files2.Keys.Order(StringComparer.Ordinal).ToList());
        foreach (var f in files)
        {
            var entry = (Dictionary<string, object>)files2[f];
            var bytes = File.ReadAllBytes(Path.Combine(contents, f));
            if (MachOFile.LooksLikeMachO(bytes))
            {
                var nested = CodeDirectory(bytes, Assert.Single(MachOFile.Read(bytes, f)));
                Assert.Equal(SHA256.HashData(nested)[..20], (byte[])entry["cdhash"]);
            }
            else Assert.Equal(SHA256.HashData(bytes), (byte[])entry["hash2"]);
        }
    }

    private static byte[] CodeDirectory(byte[] file, MachOFile slice)
    {
        Assert.True(slice.SignatureCommandOffset >= 0, "not signed");
        var sig = file.AsSpan((int)slice.SignatureOffset);
        Assert.Equal(0xFADE0CC0u, System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(sig));
        var count = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(sig[8..]);
        for (var i = 0; i < count; i++)
        {
            if (System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(sig[(12 + 8 * i)..]) != 0) continue;
            var at = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(sig[(16 + 8 * i)..]);
            return sig.Slice(at, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(sig[(at + 4)..])).ToArray();
        }
        throw new InvalidDataException("no code directory");
    }

    /// <summary>An XML property list's top dictionary: strings, booleans, data (as bytes) and dictionaries.</summary>
    private static Dictionary<string, object> ReadPlist(string path)
    {
        static object Value(XElement e) => e.Name.LocalName switch
        {
            "string" => e.Value,
            "true" => true,
            "false" => false,
            "data" => Convert.FromBase64String(Regex.Replace(e.Value, @"\s", "")),
            "real" or "integer" => e.Value,
            "dict" => Dict(e),
            _ => throw new InvalidDataException($"a <{e.Name.LocalName}> in a property list"),
        };
        static Dictionary<string, object> Dict(XElement dict)
        {
            var result = new Dictionary<string, object>();
            var items = dict.Elements().ToList();
            for (var i = 0; i + 1 < items.Count; i += 2) result[items[i].Value] = Value(items[i + 1]);
            return result;
        }
        var doc = XDocument.Load(path, LoadOptions.None);
        return Dict(doc.Root!.Element("dict")!);
    }

    [Theory]
    [InlineData("linux-x64")]
    [InlineData("win-x64")]
    [InlineData("osx-arm64")]
    public void Every_archive_has_a_players_readme_in_plain_text_with_nothing_outside_it_and_the_games_licence(string system)
    {
        Ready();
        var folder = _archives.Folder(system);
        var readme = File.ReadAllText(Path.Combine(folder, "README.txt"));
        Assert.True(readme.All(c => c is '\n' or '\r' || (c >= ' ' && c < 127)), "the readme is not plain ASCII text");
        Assert.DoesNotMatch(@"https?:|www\.|\.md\b|docs/|\[[^\]]*\]\(", readme);
        foreach (var part in (string[])["Starting the game", "Playing", "Your saved game", "Removing the game", "Licence"])
            Assert.Contains(part, readme);
        Assert.Contains(VERSION, readme);
        Assert.DoesNotMatch("@[A-Z]+@", readme);
        Assert.Equal(system == "win-x64", readme.Contains("\r\n", StringComparison.Ordinal));
        Assert.Contains("MIT License", File.ReadAllText(Path.Combine(folder, "LICENSE.txt")));
        Assert.Empty(Directory.GetFiles(folder, "README.md"));
    }
}
