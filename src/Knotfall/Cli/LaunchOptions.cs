using System.Globalization;

namespace Knotfall.Cli;

/// <summary>
/// The options of the game window: <c>knotfall [--frames N] [--screenshot FILE] [--data-dir DIR]
/// [--content DIR] [--scene NAME] [--dev] [--help]</c>. <see cref="Parse"/> never throws: a bad
/// command line comes back as a message for the player.
/// </summary>
public sealed class LaunchOptions
{
    public const string USAGE =
        "usage: knotfall [--frames N] [--screenshot FILE] [--data-dir DIR] [--content DIR] [--scene NAME] [--dev] [--help]\n" +
        "       knotfall sim|validate|bench ...   (run 'knotfall sim --help' style commands; see README)\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  save the last frame as a PNG at FILE when quitting\n" +
        "  --data-dir DIR     keep preferences and logs in DIR (also KNOTFALL_DATA_DIR)\n" +
        "  --content DIR      read levels, colours and tuning from DIR\n" +
        "  --scene NAME       start in that scene ('demo', 'MainLevel', ...)\n" +
        "  --dev              the development build (editor behaviour, preferences in DIR/dev)\n" +
        "  --help             show this text";

    public int? Frames { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public string? DataDirectory { get; private set; }
    public string? ContentDirectory { get; private set; }
    public string? Scene { get; private set; }
    public bool Dev { get; private set; }
    public bool Help { get; private set; }

    private sealed record Option(bool TakesValue, Func<LaunchOptions, string, string?> Apply);

    // Each Apply returns null when the value is fine, or what is wrong with it.
    private static readonly Dictionary<string, Option> Table = new(StringComparer.Ordinal)
    {
        ["--frames"] = new(true, (o, v) =>
            int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? Set(() => o.Frames = n)
                : $"--frames needs a whole number above 0, got '{v}'"),
        ["--screenshot"] = new(true, (o, v) => ScreenshotProblem(v) ?? Set(() => o.ScreenshotPath = Path.GetFullPath(v))),
        ["--data-dir"] = new(true, (o, v) => v.Trim().Length == 0 ? "--data-dir needs a directory, got ''" : Set(() => o.DataDirectory = v)),
        ["--content"] = new(true, (o, v) => v.Trim().Length == 0 ? "--content needs a directory, got ''" : Set(() => o.ContentDirectory = v)),
        ["--scene"] = new(true, (o, v) => v.Trim().Length == 0 ? "--scene needs a scene name, got ''" : Set(() => o.Scene = v)),
        ["--dev"] = new(false, (o, _) => Set(() => o.Dev = true)),
        ["--help"] = new(false, (o, _) => Set(() => o.Help = true)),
    };

    private static string? Set(Action assign) { assign(); return null; }

    private static string? ScreenshotProblem(string value)
    {
        if (value.Trim().Length == 0) return "--screenshot needs a file name, got ''";
        string full;
        try { full = Path.GetFullPath(value); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"--screenshot: '{value}' is not a usable path ({e.Message})";
        }
        if (Directory.Exists(full)) return $"--screenshot needs a file, but '{full}' is a directory";
        var dir = Path.GetDirectoryName(full);
        if (dir is not null && !Directory.Exists(dir)) return $"--screenshot: the folder '{dir}' does not exist";
        return null;
    }

    /// <summary>The options, or null with <paramref name="problem"/> saying which argument is wrong and why.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? problem)
    {
        var options = new LaunchOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? value = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) { name = arg[..eq]; value = arg[(eq + 1)..]; }
            if (!Table.TryGetValue(name, out var option))
            {
                problem = arg.StartsWith('-') ? $"unknown option {name}" : $"unexpected argument '{arg}'";
                return null;
            }
            if (option.TakesValue && value is null)
            {
                if (i + 1 >= args.Count) { problem = $"{name} needs a value"; return null; }
                value = args[++i];
            }
            else if (!option.TakesValue && value is not null)
            {
                problem = $"{name} takes no value, got '{value}'";
                return null;
            }
            if (option.Apply(options, value ?? "") is { } wrong) { problem = wrong; return null; }
        }
        problem = null;
        return options;
    }
}
