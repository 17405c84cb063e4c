/*
 * Declares the two options as a table whose callbacks fill a ForgeOptions, checking clip names
 * against SoundCatalog so that the accepted names and the help footer follow the catalogue.
 */
using Knotfall.Cli;

namespace Knotfall.SoundForge;

/// <summary>The sound tool's command line, read by the same option layer and rules as the game's commands.</summary>
public sealed class ForgeOptions
{
    public string Out { get; private set; } = Path.Combine("content", "audio");
    /// <summary>The clips to write; null for all of them.</summary>
    public IReadOnlyList<string>? Only { get; private set; }

    public static OptionTable<ForgeOptions> Table { get; } = new OptionTable<ForgeOptions>("Knotfall.SoundForge",
            "Writes the game's sound clips as 16-bit mono 44.1 kHz WAV files.")
        .Text("--out", "DIR", "the folder to write into (default content/audio)", "a directory", (o, v) => o.Out = v)
        .Value("--only", "NAME[,NAME...]", "write only these clips", (o, v) =>
        {
            // Blank entries are dropped, so "a, ,b" gives two names and "," gives none, which is
            // refused below.
            var names = v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var known = SoundCatalog.Clips.Select(c => c.Name).ToList();
            if (names.Length == 0) return OptionTable<ForgeOptions>.Needs("--only", "clip names", v);
            // The match is case-sensitive, and only the first unknown name is reported.
            if (names.FirstOrDefault(n => !known.Contains(n)) is { } unknown)
                return $"--only: no clip named '{unknown}'; the clips are {string.Join(", ", known)}";
            // Set only once every name has passed, so a refused value leaves Only as it was.
            o.Only = names;
            return null;
        })
        .Footer(() => "clips: " + string.Join(", ", SoundCatalog.Clips.Select(c => c.Name)) + "\n");
}
