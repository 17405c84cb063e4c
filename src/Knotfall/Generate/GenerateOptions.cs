/*
 * Holds the settings of one generation and the table that fills them from the command line.
 * Properties start at their defaults, the table's setters overwrite those that were given, and
 * GenerateCommand and GenerateRun then read the result. Checks on a single value are made in the
 * table, while those that need the machine or the loaded content, such as the number of cores or
 * whether a level exists, are left to GenerateCommand.
 */
using System.Globalization;
using Knotfall.Cli;

namespace Knotfall.Generate;

/// <summary>The options of <c>knotfall generate</c>.</summary>
public sealed class GenerateOptions
{
    public const string DEFAULT_OUT = "generated";
    /// <summary>
    /// Used for both the property and the help text, so the two agree.
    /// </summary>
    public const double DEFAULT_TARGET = 0.7;
    /// <summary>
    /// Applied on both sides of the target: with the defaults, difficulties from 0.65 to 0.75 are
    /// kept.
    /// </summary>
    public const double TOLERANCE = 0.05;
    /// <summary>
    /// Bounds the boards begun, including those the builder could not make or that were rejected
    /// before any play.
    /// </summary>
    public const int DEFAULT_TRIES = 20000;

    /// <summary>
    /// Names are compared by exact case. The set itself cannot be replaced, so --mechanics empties
    /// and refills it.
    /// </summary>
    public HashSet<string> Mechanics { get; } = new(StringComparer.Ordinal) { BoardBuilder.CHAINS };
    /// <summary>
    /// Read only when new boards are built; with --from the colours come from the source level, and
    /// so does the number of phases.
    /// </summary>
    public int Colours { get; internal set; } = 5;
    /// <summary>The tray's slots; null: the content's own.</summary>
    public int? Slots { get; internal set; }
    public int Phases { get; internal set; } = 1;
    /// <summary>
    /// Also steers the early steps: above 0.35, a board the careful player clears on paper is
    /// turned away before it is played in the game.
    /// </summary>
    public double Target { get; internal set; } = DEFAULT_TARGET;
    /// <summary>How far from the target a kept board's difficulty may lie.</summary>
    public double Tolerance { get; internal set; } = TOLERANCE;
    /// <summary>
    /// The run stops at this many kept boards or when the tries are used up, whichever comes first.
    /// </summary>
    public int Count { get; internal set; } = 5;
    /// <summary>
    /// Mixed with the board's index to seed each board, and part of its name: seed 3 gives gen-3-0,
    /// gen-3-1 and so on, so runs with different seeds do not overwrite each other's level files.
    /// </summary>
    public ulong Seed { get; internal set; }
    public string Out { get; internal set; } = DEFAULT_OUT;
    /// <summary>A level (name or file) whose variants are made instead of new boards.</summary>
    public string? From { get; internal set; }
    /// <summary>
    /// Null when not given, and passed on like that. With another tray size the workers get the
    /// copied content's directory instead.
    /// </summary>
    public string? ContentDirectory { get; internal set; }
    /// <summary>
    /// Also sets how many boards are measured at once, three per job and at least two: 8 jobs keep
    /// up to 24 boards open.
    /// </summary>
    public int Jobs { get; internal set; } = Environment.ProcessorCount;
    public int Tries { get; internal set; } = DEFAULT_TRIES;
    /// <summary>
    /// Applies to the playtest plan made once a board has passed the first plays; the planner on
    /// paper has its own budget, SIEVE_BUDGET.
    /// </summary>
    public double Budget { get; internal set; } = Playtest.PlaytestOptions.DEFAULT_BUDGET;
    /// <summary>The fewest traps a kept board must have.</summary>
    public int Traps { get; internal set; }
    /// <summary>Keep every board tried (in OUT/.boards) rather than clearing them away.</summary>
    public bool KeepTried { get; internal set; }
    /// <summary>The least the planner must win of a kept board (0.5: not luck).</summary>
    public double PlannerWins { get; internal set; } = Playtest.Difficulty.LUCK_BELOW;
    /// <summary>Players of each kind for the last and fullest measure (the playtest's default).</summary>
    public int Players { get; internal set; } = Playtest.PlaytestOptions.DEFAULT_PLAYERS;

    /// <summary>
    /// Each setter writes to the options object it is handed, so the shared table keeps no values
    /// of its own. Setters that check their text return null or true to accept it, and a message or
    /// false to refuse it. The lower bound called above is exclusive, so -1e-9 is what lets 0
    /// itself through.
    /// </summary>
    public static OptionTable<GenerateOptions> Table { get; } = new OptionTable<GenerateOptions>("knotfall generate",
            "Builds boards from the mechanics named, measures each as the playtester does, and keeps those that are proven, laid out cleanly, fair (not luck), not won by one or two swipes, within the tolerance of the target difficulty and unlike each other and the shipped levels.")
        .Value("--mechanics", "LIST", "the mechanics to build with, comma-separated (default chains; listed below)", (o, v) =>
        {
            // Blanks around names and empty entries are dropped, so a value of only commas leaves
            // no names and is refused below.
            var names = v.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var known = BoardBuilder.Mechanics.Select(m => m.Name).ToList();
            if (names.Length == 0) return $"--mechanics needs a comma-separated list of {string.Join(", ", known)}, got '{v}'";
            // Finds the first name not in the list, or null when all are known; only that first
            // one is reported.
            if (names.FirstOrDefault(n => !known.Contains(n)) is { } unknown)
                return $"--mechanics: unknown mechanic '{unknown}' (known: {string.Join(", ", known)})";
            // The list replaces the default, so chains must be named to be kept. Clearing after
            // the checks leaves the set unchanged when the list is refused.
            o.Mechanics.Clear();
            o.Mechanics.UnionWith(names);
            return null;
        })
        .Whole("--colours", "N", "colours on each board, 2 to 8 (default 5)", (o, n) => o.Colours = n, min: 2, max: BoardBuilder.Colours.Length)
        .Whole("--slots", "N", "the tray's slots the boards are measured with, 3 to 12 (default the content's, 7 as shipped)", (o, n) => o.Slots = n, min: 3, max: 12)
        .Whole("--phases", "N", "boards per level, 1 to 4 (default 1)", (o, n) => o.Phases = n, min: 1, max: 4)
        .Number("--target", "D", $"the difficulty to aim at, 0 to 1 (default {DEFAULT_TARGET.ToString(CultureInfo.InvariantCulture)}); a board is kept within --tolerance of it", "a number from 0 to 1", (o, x) => o.Target = x, above: -1e-9, max: 1)
        .Number("--tolerance", "D", $"how far from the target a kept board's difficulty may lie (default {TOLERANCE.ToString(CultureInfo.InvariantCulture)})", "a number from 0 to 1", (o, x) => o.Tolerance = x, above: -1e-9, max: 1)
        .Whole("--count", "N", "boards to keep (default 5)", (o, n) => o.Count = n, min: 1, max: 1000)
        .Value("--seed", "N", "where the boards come from (default 0): the same seed and options make the same boards", "a whole number, 0 or more", (o, v) =>
        {
            // Accepts digits only: a sign, a space or a separator is refused, as is a number too
            // large for 64 bits.
            if (!ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return false;
            o.Seed = n;
            return true;
        })
        .Value("--out", "DIR", $"write the kept level files, report.md, report.json and solutions/ into DIR (default ./{DEFAULT_OUT})", (o, v) =>
        {
            // Checked while parsing, so a bad folder is refused before any content is loaded.
            // GenerateCommand still handles a failure when it creates the folder.
            if (PathChecks.FolderProblem("--out", v) is { } problem) return problem;
            o.Out = v;
            return null;
        })
        .Text("--from", "LEVEL", "make variants of this level (a name or a file) instead of new boards: its colours dealt again, its crates moved", "a level name or file", (o, v) => o.From = v)
        .Text("--content", "DIR", "read config.json, colors.json, levels.json and levels/ from DIR", "a directory", (o, v) => o.ContentDirectory = v)
        .Whole("--jobs", "N", "worker processes (default and at most the number of cores; 1 plays everything in this process)", (o, n) => o.Jobs = n, min: 1)
        .Whole("--players", "N", $"players of each kind in the full measure (default {Playtest.PlaytestOptions.DEFAULT_PLAYERS}, as the playtest)", (o, n) => o.Players = n, min: 1)
        .Whole("--traps", "N", "keep only boards with at least N traps on their win (default 0)", (o, n) => o.Traps = n, min: 0)
        .Number("--planner-wins", "RATE", "keep only boards the planner wins at least this often, 0.5 to 1 (default 0.5: not luck)", "a rate from 0.5 to 1", (o, x) => o.PlannerWins = x, above: 0.5 - 1e-9, max: 1)
        .Whole("--tries", "N", $"give up after this many boards (default {DEFAULT_TRIES})", (o, n) => o.Tries = n, min: 1)
        .Number("--budget", "SECONDS", $"simulated game seconds the search may play per board (default {Playtest.PlaytestOptions.DEFAULT_BUDGET:0})", "a number of seconds above 0", (o, x) => o.Budget = x, above: 0)
        .Flag("--keep-tried", $"keep every board tried, kept or not, in DIR/{GenerateCommand.WORK_FOLDER}", o => o.KeepTried = true)
        .Footer(() => "mechanics:\n" + string.Concat(BoardBuilder.Mechanics.Select(m => $"  {m.Name,-14}{m.Help}\n")));
}
