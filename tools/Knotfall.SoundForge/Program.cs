using Knotfall.SoundForge;

// Rebuilds the game's sound clips: dotnet run --project tools/Knotfall.SoundForge -- [--out DIR] [--only NAME[,NAME]]
string outDir = Path.Combine("content", "audio");
string[]? only = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--only" when i + 1 < args.Length:
            only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            break;
        case "--out" or "--only":
            return Fail($"{args[i]} needs a value");
        case "-h" or "--help":
            Console.WriteLine("usage: Knotfall.SoundForge [--out DIR] [--only NAME[,NAME...]]");
            Console.WriteLine("  writes 16-bit mono 44.1 kHz WAV clips (default DIR: content/audio)");
            Console.WriteLine("  clips: " + string.Join(", ", SoundCatalog.Clips.Select(c => c.Name)));
            return 0;
        default:
            return Fail($"unknown option \"{args[i]}\" (try --help)");
    }
}

var known = SoundCatalog.Clips.Select(c => c.Name).ToHashSet();
foreach (var name in only ?? [])
    if (!known.Contains(name))
        return Fail($"--only: no clip named \"{name}\"; known clips: {string.Join(", ", known)}");

try
{
    Directory.CreateDirectory(outDir);
    foreach (var (name, _) in SoundCatalog.Clips)
    {
        if (only is not null && !only.Contains(name)) continue;
        var samples = SoundCatalog.Render(name);
        var path = Path.Combine(outDir, name + ".wav");
        File.WriteAllBytes(path, Knotfall.Engine.Audio.WavFile.Encode(samples, SoundCatalog.SAMPLE_RATE));
        var peak = samples.Length == 0 ? 0 : samples.Max(Math.Abs);
        Console.WriteLine($"{path}: {samples.Length / (double)SoundCatalog.SAMPLE_RATE:0.000} s, peak {20 * Math.Log10(Math.Max(peak, 1e-9)):0.0} dBFS");
    }
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    return Fail($"cannot write clips to \"{outDir}\": {e.Message}");
}
return 0;

static int Fail(string message)
{
    Console.Error.WriteLine("SoundForge: " + message);
    return 2;
}
