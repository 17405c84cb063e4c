using Knotfall.Cli;

namespace Knotfall.ContentFuzz;

/// <summary>The fuzzer's command line, read by the same option layer and rules as the game's commands.</summary>
public sealed class FuzzOptions
{
    public int Mutations { get; private set; } = 2000;
    public int Seed { get; private set; }
    public int Jobs { get; private set; } = 3;
    public TimeSpan Timeout { get; private set; } = TimeSpan.FromSeconds(20);
    public string Out { get; private set; } = Path.Combine(Path.GetTempPath(), "knotfall-fuzz");
    /// <summary>Another build of the game to run (an older one, to see what the fuzzer finds in it); null for this repository's.</summary>
    public string? Game { get; private set; }

    public static OptionTable<FuzzOptions> Table { get; } = new OptionTable<FuzzOptions>("Knotfall.ContentFuzz",
            "Breaks the shipped content one file at a time and runs the game's validate and sim on each broken folder.")
        .Whole("--mutations", "N", "how many broken folders to try (default 2000)", (o, n) => o.Mutations = n, min: 1)
        .Whole("--seed", "N", "the seed of the mutations (default 0)", (o, n) => o.Seed = n)
        .Whole("--jobs", "N", "folders tried at once (default 3)", (o, n) => o.Jobs = n, min: 1)
        .Number("--timeout", "S", "seconds a run may take before it counts as a hang (default 20)", "a number of seconds above 0", (o, s) => o.Timeout = TimeSpan.FromSeconds(s), above: 0, max: 3600)
        .Text("--out", "DIR", "where failing folders are kept (default the temporary folder's knotfall-fuzz)", "a directory", (o, v) => o.Out = v)
        .Text("--game", "FILE", "the knotfall.dll to run (default this repository's build)", "a file", (o, v) => o.Game = Path.GetFullPath(v));
}
