/*
 * Declares the window's command line as a table whose lambdas fill a fresh options object while
 * the arguments are read in order. Parse runs that table and splits its answer into options and
 * problem, exactly one of which is null.
 */
namespace Knotfall.Cli;

/// <summary>
/// The options of the game window: <c>knotfall [--frames N] [--screenshot FILE] [--data-dir DIR]
/// [--content DIR] [--scene NAME] [--dev] [--version] [--help]</c>, read by <see cref="Table"/>.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Null when not given, otherwise at least 1.
    /// </summary>
    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDirectory { get; private set; }
    public string? ContentDirectory { get; private set; }
    public string? Scene { get; private set; }
    public bool Dev { get; private set; }
    public bool Version { get; private set; }

    /// <summary>
    /// In the two path options, ?? assigns only when the check returned null, so a refused path is
    /// not stored. Footer takes the method itself, so the command list is built when help is
    /// printed.
    /// </summary>
    public static OptionTable<LaunchOptions> Table { get; } = new OptionTable<LaunchOptions>("knotfall", "Knotfall: plays the game in a window.")
        .Whole("--frames", "N", "quit after N frames, each 1/60 s of game time however fast the machine draws", (o, n) => o.Frames = n, min: 1)
        .Value("--screenshot", "FILE", "save the last frame as a PNG at FILE when quitting (its folder must exist)",
            (o, v) => PathChecks.OutputFileProblem("--screenshot", v) ?? Set(() => o.ScreenshotPath = Path.GetFullPath(v)))
        .Value("--data-dir", "DIR", "keep preferences, the log and analytics in DIR (also KNOTFALL_DATA_DIR)",
            (o, v) => PathChecks.FolderProblem("--data-dir", v) ?? Set(() => o.DataDirectory = v))
        .Text("--content", "DIR", "read levels, colours and tuning from DIR", "a directory", (o, v) => o.ContentDirectory = v)
        .Text("--scene", "NAME", "start in that scene ('demo', 'MainLevel', 'Barrels', 'Startup')", "a scene name", (o, v) => o.Scene = v)
        .Flag("--dev", "the development build (editor behaviour, preferences in DIR/dev)", o => o.Dev = true)
        .Flag("--version", "print the game's name and version", o => o.Version = true)
        .Footer(CommandList.Describe);

    /// <summary>The options, or null with <paramref name="problem"/> saying which argument is wrong and why.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? problem)
    {
        // "--frames 0" gives null and "--frames needs a whole number above 0, got '0'"; "--help"
        // gives default options and no problem.
        var parse = Table.Parse(args);
        problem = parse.Problem;
        return parse.Options;
    }

    /// <summary>
    /// Returns null, the table's sign for an accepted value, so an assignment can follow ??.
    /// </summary>
    private static string? Set(Action assign) { assign(); return null; }
}
