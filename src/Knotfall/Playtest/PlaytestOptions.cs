using System.Globalization;

namespace Knotfall.Playtest;

/// <summary>The command line of <c>knotfall playtest</c>; <c>--level</c> may be given more than once.</summary>
public sealed class PlaytestOptions
{
    public const string USAGE = "usage: knotfall playtest [--level NAME|FILE]... [--all] [--content DIR] [--players N] [--budget SECONDS] [--seed N] [--jobs N] [--out DIR]";
    public const int DEFAULT_PLAYERS = 16;
    public const double DEFAULT_BUDGET = 600;
    public const string DEFAULT_OUT = "playtest";

    public List<string> Levels { get; } = new();
    public bool All { get; private set; }
    public string? ContentDirectory { get; private set; }
    public int Players { get; private set; } = DEFAULT_PLAYERS;
    public double Budget { get; private set; } = DEFAULT_BUDGET;
    public ulong Seed { get; private set; }
    public int Jobs { get; private set; } = Environment.ProcessorCount;
    public string Out { get; private set; } = DEFAULT_OUT;
    /// <summary>Runs as a worker of another playtest: jobs on stdin, results on stdout.</summary>
    public bool Worker { get; private set; }
    public bool Help { get; private set; }

    private sealed record Option(bool TakesValue, bool Repeats, Func<PlaytestOptions, string, string?> Apply);

    private static readonly Dictionary<string, Option> Table = new(StringComparer.Ordinal)
    {
        ["--level"] = new(true, true, (o, v) => { o.Levels.Add(v); return v.Length == 0 ? "needs a level name or file" : null; }),
        ["--all"] = new(false, false, (o, _) => { o.All = true; return null; }),
        ["--content"] = new(true, false, (o, v) => { o.ContentDirectory = v; return null; }),
        ["--players"] = new(true, false, (o, v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Set(() => o.Players = n) : $"expected a whole number of players, 0 or more, got \"{v}\""),
        ["--budget"] = new(true, false, (o, v) => double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s) ? Set(() => o.Budget = s) : $"expected a number of seconds above 0, got \"{v}\""),
        ["--seed"] = new(true, false, (o, v) => ulong.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? Set(() => o.Seed = n) : $"expected a whole number, 0 or more, got \"{v}\""),
        ["--jobs"] = new(true, false, (o, v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? Set(() => o.Jobs = n) : $"expected a whole number above 0, got \"{v}\""),
        ["--out"] = new(true, false, (o, v) => { o.Out = v; return v.Length == 0 ? "needs a folder" : null; }),
        ["--worker"] = new(false, false, (o, _) => { o.Worker = true; return null; }),
        ["--help"] = new(false, false, (o, _) => { o.Help = true; return null; }),
    };

    private static string? Set(Action assign) { assign(); return null; }

    public static PlaytestOptions? Parse(IReadOnlyList<string> args, out string problem)
    {
        var options = new PlaytestOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? inline = null;
            var eq = name.IndexOf('=', StringComparison.Ordinal);
            if (name.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = name[(eq + 1)..];
                name = name[..eq];
            }
            if (!Table.TryGetValue(name, out var option))
            {
                problem = $"unknown option {name}";
                return null;
            }
            if (!seen.Add(name) && !option.Repeats)
            {
                problem = $"{name} given twice";
                return null;
            }
            var value = "";
            if (option.TakesValue)
            {
                if (inline is not null) value = inline;
                else if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    problem = $"{name} needs a value";
                    return null;
                }
                else value = args[++i];
            }
            else if (inline is not null)
            {
                problem = $"{name} takes no value";
                return null;
            }
            if (option.Apply(options, value) is { } wrong)
            {
                problem = $"{name}: {wrong}";
                return null;
            }
        }
        if (!options.Help && !options.Worker && !options.All && options.Levels.Count == 0)
        {
            problem = "name the levels to play with --level, or --all";
            return null;
        }
        problem = "";
        return options;
    }
}
