/*
 * Holds the settings of one playtest and the table that fills them from the command line.
 * PlaytestCommand.Run hands the arguments to Table.Run, whose option handlers write into a
 * PlaytestOptions object, and Play then reads it. Play also changes it after parsing, lowering
 * Jobs to the core count and filling ContentDirectory when WritePar needs one, so later steps must
 * read the object and not the raw arguments. The worker argument is tested before the table is
 * used and is not one of its options.
 */
using Knotfall.Cli;

namespace Knotfall.Playtest;

/// <summary>The options of <c>knotfall playtest</c>; <c>--level</c> may be given more than once.</summary>
public sealed class PlaytestOptions
{
    /// <summary>
    /// Counts players per kind, not in total: the plan adds four kinds, so 24 means 96 plays for
    /// each level.
    /// </summary>
    public const int DEFAULT_PLAYERS = 24;
    /// <summary>
    /// In simulated seconds, not wall time. Each trap search gets half of the budget, so 600 by
    /// default.
    /// </summary>
    public const double DEFAULT_BUDGET = 1200;
    public const string DEFAULT_OUT = "playtest";
    /// <summary>The first argument that makes the command a worker of another playtest (jobs on stdin, results on stdout).</summary>
    public const string WORKER = "--worker";

    /// <summary>
    /// Keeps repeats as given; PlaytestCommand.LevelSources drops them and puts the levels of --all
    /// first.
    /// </summary>
    public List<string> Levels { get; } = new();
    public bool All { get; internal set; }
    public string? ContentDirectory { get; internal set; }
    public int Players { get; internal set; } = DEFAULT_PLAYERS;
    public double Budget { get; internal set; } = DEFAULT_BUDGET;
    /// <summary>
    /// Mixed with level name, player kind and index in PlaytestPlan.Seed, so players still differ
    /// from each other under the default 0.
    /// </summary>
    public ulong Seed { get; internal set; }
    /// <summary>
    /// With 1, Play runs the jobs from a queue in this process; above that it starts a WorkerPool.
    /// </summary>
    public int Jobs { get; internal set; } = Environment.ProcessorCount;
    public string Out { get; internal set; } = DEFAULT_OUT;
    /// <summary>The progress as a bar for people (the default) or as JSON lines for tools.</summary>
    public bool ProgressJson { get; internal set; }
    /// <summary>Write each proven level's par into its level file.</summary>
    public bool WritePar { get; internal set; }

    public static OptionTable<PlaytestOptions> Table { get; } = new OptionTable<PlaytestOptions>("knotfall playtest",
            "Proves levels winnable by finding a win, measures them with random, greedy, careful and planner players, traps and the one- and two-swipe tests, checks their layout, and writes a report.")
        .Many("--level", "NAME|FILE", "a level of the content, or a level file (more than once for several)", "a level name or file", (o, v) => o.Levels.Add(v))
        .Flag("--all", "every level in play order: the opening list, then the rotation, each once", o => o.All = true)
        .Text("--content", "DIR", "read config.json, colors.json, levels.json and levels/ from DIR", "a directory", (o, v) => o.ContentDirectory = v)
        .Whole("--players", "N", $"players of each kind (random, greedy, careful, planner) per level (default {DEFAULT_PLAYERS})", (o, n) => o.Players = n, min: 1)
        .Number("--budget", "SECONDS", $"simulated game seconds the search may play per level (default {DEFAULT_BUDGET:0})", "a number of seconds above 0", (o, x) => o.Budget = x, above: 0)
        .Value("--seed", "N", "seeds the players (default 0)", "a whole number, 0 or more", (o, v) =>
        {
            // NumberStyles.None takes digits only, so "-1", "+5" and " 5" are refused, as is a
            // number too large for 64 bits. Returning false leaves Seed as it was.
            if (!ulong.TryParse(v, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)) return false;
            o.Seed = n;
            return true;
        })
        .Whole("--jobs", "N", "worker processes (default and at most the number of cores; 1 plays everything in this process)", (o, n) => o.Jobs = n, min: 1)
        .Value("--out", "DIR", $"write report.md, report.json, difficulty.png, solutions/ and attempts/ into DIR (default ./{DEFAULT_OUT})", (o, v) =>
        {
            // This handler answers with the problem's text, or null when the value is taken, so
            // Out changes only for an accepted folder. The folder itself is created later, in
            // Play.
            if (PathChecks.FolderProblem("--out", v) is { } problem) return problem;
            o.Out = v;
            return null;
        })
        .Flag("--write-par", "write each proven level's par (its solution's cuts) into its level file; without --content, into the repository's content/ when run from a build, which is then what is played", o => o.WritePar = true)
        .Choice("--progress", "how stderr shows the progress: a bar (the default) or one JSON object per line for tools", ["bar", "json"], (o, v) => o.ProgressJson = v == "json")
        .Check(o => o.All || o.Levels.Count > 0 ? null : "name the levels to play with --level, or --all");
}
