/*
 * Hands the arguments to the option table with Forge as the work to run, and returns the table's
 * result as the exit code. Forge renders, encodes and writes one clip at a time, so clips written
 * before a failure stay on disk.
 */
using Knotfall.Cli;
using Knotfall.SoundForge;

// Rebuilds the game's sound clips: dotnet run --project tools/Knotfall.SoundForge -- [--out DIR] [--only NAME[,NAME]]
// "-h" has always asked this tool for its help.
return ForgeOptions.Table.Run(args.Select(a => a == "-h" ? OptionInfo.HELP : a).ToArray(), Console.Out, Console.Error, Forge);

static int Forge(ForgeOptions options)
{
    var (outDir, only) = (options.Out, options.Only);
    try
    {
        Directory.CreateDirectory(outDir);
        foreach (var (name, _) in SoundCatalog.Clips)
        {
            // Clips come out in catalogue order, whatever order --only gave, and a repeated name
            // has no further effect.
            if (only is not null && !only.Contains(name)) continue;
            var samples = SoundCatalog.Render(name);
            var path = Path.Combine(outDir, name + ".wav");
            File.WriteAllBytes(path, Knotfall.Engine.Audio.WavFile.Encode(samples, SoundCatalog.SAMPLE_RATE));
            var peak = samples.Length == 0 ? 0 : samples.Max(Math.Abs);
            // The 1e-9 floor makes a silent clip print -180.0 instead of minus infinity.
            Console.WriteLine($"{path}: {samples.Length / (double)SoundCatalog.SAMPLE_RATE:0.000} s, peak {20 * Math.Log10(Math.Max(peak, 1e-9)):0.0} dBFS");
        }
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
    {
        Console.Error.WriteLine($"Knotfall.SoundForge: cannot write clips to '{outDir}': {e.Message}");
        return ExitCodes.FAILED;
    }
    return ExitCodes.OK;
}
