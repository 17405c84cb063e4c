using Knotfall.ReleaseKit;

// What tools/package.sh needs of the built binaries, on any system:
//   release-kit glibc FILE...              prints the oldest glibc (2.35) that all the Linux FILEs start on
//   release-kit macos-minimum APP          prints the oldest macOS (15.0) that every binary in the bundle runs on
//   release-kit macos-finish APP VERSION   writes APP's Contents/Info.plist (with that minimum) and signs it ad hoc
// APP is Knotfall.app, laid out already: Contents/MacOS (the program and raylib's library),
// Contents/Resources (the icon and the content).
const string USAGE = "usage: release-kit glibc FILE... | release-kit macos-minimum APP | release-kit macos-finish APP VERSION";
const string COPYRIGHT = "Copyright © 2026 The Knotfall developers";

try
{
    switch (args)
    {
        case ["glibc", .. var files] when files.Length > 0:
            Version? highest = null;
            foreach (var file in files)
                if (ElfFile.MinimumGlibc(File.ReadAllBytes(file), file) is { } v && (highest is null || v > highest)) highest = v;
            Console.WriteLine(highest is null ? "none" : Format(highest));
            return 0;
        case ["macos-minimum", var app]:
            Console.WriteLine(Format(MacMinimum(app)));
            return 0;
        case ["macos-finish", var app, var version]:
            var minimum = MacMinimum(app);
            var contents = Path.Combine(app, "Contents");
            File.WriteAllText(Path.Combine(contents, "Info.plist"), InfoPlist.Make(version, minimum, COPYRIGHT), new System.Text.UTF8Encoding(false));
            BundleSigner.Sign(contents, InfoPlist.EXECUTABLE, InfoPlist.BUNDLE_ID);
            Console.WriteLine($"{Path.GetFileName(Path.TrimEndingDirectorySeparator(app))}: macOS {Format(minimum)} or later, signed ad hoc as {InfoPlist.BUNDLE_ID}");
            return 0;
        default:
            Console.Error.WriteLine(USAGE);
            return 2;
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine($"release-kit: {e.Message}");
    return 1;
}

// The highest of the minimum versions the bundle's binaries declare: the bundle runs where all of them do.
static Version MacMinimum(string app)
{
    var contents = Path.Combine(app, "Contents");
    if (!Directory.Exists(Path.Combine(contents, "MacOS"))) throw new IOException($"{app} has no Contents/MacOS folder");
    Version? highest = null;
    foreach (var file in Directory.EnumerateFiles(contents, "*", SearchOption.AllDirectories))
    {
        var bytes = File.ReadAllBytes(file);
        if (!MachOFile.LooksLikeMachO(bytes)) continue;
        foreach (var slice in MachOFile.Read(bytes, file))
        {
            var minimum = slice.MinimumMacOs ?? throw new InvalidDataException($"{file} declares no minimum macOS");
            if (highest is null || minimum > highest) highest = minimum;
        }
    }
    return highest ?? throw new InvalidDataException($"{app} holds no program");
}

static string Format(Version v) => v.Build > 0 ? $"{v.Major}.{v.Minor}.{v.Build}" : $"{v.Major}.{v.Minor}";
