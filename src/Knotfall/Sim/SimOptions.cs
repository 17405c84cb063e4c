using System.Globalization;

namespace Knotfall.Sim;

/// <summary>
/// The command line of <c>knotfall sim</c>. Every option is a name and, for most, one value; a
/// new option is one more entry of <see cref="Parse"/>'s table.
/// </summary>
public sealed class SimOptions
{
    public const string USAGE = "usage: knotfall sim --level NAME|FILE [--content DIR] [--finished N] [--script FILE] [--seconds S] [--trace FILE] [--seed N] [--data-dir DIR] [--dev] [--audio-out FILE.wav] [--audio-out-music] [--scene barrels] [--consent 0|1]";
    public const double DEFAULT_SECONDS = 120;

    public string Level { get; private set; } = "";
    public string? ContentDirectory { get; private set; }
    public int Finished { get; private set; }
    public string? ScriptPath { get; private set; }
    public double Seconds { get; private set; } = DEFAULT_SECONDS;
    public string? TracePath { get; private set; }
    public ulong Seed { get; private set; }
    public string? DataDirectory { get; private set; }
    public bool Dev { get; private set; }
    public string? AudioOutPath { get; private set; }
    public bool AudioOutMusic { get; private set; }
    /// <summary>The scene the run starts in: null for the start-up and the game, or "barrels" (then --level is optional).</summary>
    public string? Scene { get; private set; }
    /// <summary>What the run's store holds as "AnalyticsConsent".</summary>
    public bool Consent { get; private set; } = true;

    private sealed record Option(bool TakesValue, Func<SimOptions, string, string?> Apply);

    // Each option's Apply returns null when the value is fine, or what is wrong with it.
    private static readonly Dictionary<string, Option> Table = new(StringComparer.Ordinal)
    {
        ["--level"] = new(true, (o, v) => { o.Level = v; return v.Length == 0 ? "needs a level name or file" : null; }),
        ["--content"] = new(true, (o, v) => { o.ContentDirectory = v; return null; }),
        ["--finished"] = new(true, (o, v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Set(() => o.Finished = n) : $"expected a whole number of levels, 0 or more, got \"{v}\""),
        ["--script"] = new(true, (o, v) => { o.ScriptPath = v; return null; }),
        ["--seconds"] = new(true, (o, v) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s) ? Set(() => o.Seconds = s) : $"expected a number of seconds above 0, got \"{v}\""),
        ["--trace"] = new(true, (o, v) => { o.TracePath = v; return null; }),
        ["--seed"] = new(true, (o, v) => ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Set(() => o.Seed = n) : $"expected a whole number, 0 or more, got \"{v}\""),
        ["--data-dir"] = new(true, (o, v) => { o.DataDirectory = v; return null; }),
        ["--dev"] = new(false, (o, _) => { o.Dev = true; return null; }),
        ["--audio-out"] = new(true, (o, v) => { o.AudioOutPath = v; return v.Length == 0 ? "needs a WAV file path" : null; }),
        ["--audio-out-music"] = new(false, (o, _) => { o.AudioOutMusic = true; return null; }),
        ["--scene"] = new(true, (o, v) => v == "barrels" ? Set(() => o.Scene = v) : $"expected \"barrels\", got \"{v}\""),
        ["--consent"] = new(true, (o, v) => v is "0" or "1" ? Set(() => o.Consent = v == "1") : $"expected 0 or 1, got \"{v}\""),
    };

    private static string? Set(Action assign) { assign(); return null; }

    /// <summary>Reads the arguments; on a bad one returns null and says what is wrong in <paramref name="problem"/>.</summary>
    public static SimOptions? Parse(IReadOnlyList<string> args, out string problem)
    {
        var options = new SimOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (!Table.TryGetValue(name, out var option))
            {
                problem = $"unknown option \"{name}\"";
                return null;
            }
            if (!seen.Add(name))
            {
                problem = $"{name} given twice";
                return null;
            }
            var value = "";
            if (option.TakesValue)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    problem = $"{name} needs a value";
                    return null;
                }
                value = args[++i];
            }
            if (option.Apply(options, value) is { } wrong)
            {
                problem = $"{name}: {wrong}";
                return null;
            }
        }
        if (!seen.Contains("--level") && options.Scene is null)
        {
            problem = "--level is required (unless --scene barrels)";
            return null;
        }
        problem = "";
        return options;
    }
}
