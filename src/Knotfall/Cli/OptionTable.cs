using System.Globalization;
using System.Text;

namespace Knotfall.Cli;

/// <summary>
/// The command line of one command (the window, <c>sim</c>, <c>validate</c>, <c>bench</c>, …): a
/// table of options, each a name, an optional value and what to do with it. Every command reads
/// its arguments through one of these, so the rules are the same everywhere:
/// <list type="bullet">
/// <item><c>--name value</c> and <c>--name=value</c> mean the same; a flag takes no value.</item>
/// <item>A value option followed by nothing, or by another <c>--option</c>, "needs a value".</item>
/// <item>An option given twice is an error (unless it is one that repeats); so is an unknown one (<c>unknown option --foo</c>) and
/// a word that is not an option (<c>unexpected argument 'foo'</c>).</item>
/// <item><c>--help</c> (in any case, or <c>-h</c>) anywhere prints the command's help on stdout, wrapped to 80
/// columns, and exits 0.</item>
/// <item>Any other problem prints one line, <c>knotfall command: problem</c>, on stderr and exits 2; an
/// unknown option close to a known one says which was meant.</item>
/// </list>
/// <see cref="Parse"/> never throws: a bad command line comes back as a message for the player.
/// </summary>
public sealed class OptionTable<T> : IOptionTable where T : new()
{
    private readonly List<Entry> _entries = [];
    private readonly List<Func<T, string?>> _checks = [];
    private Func<string>? _footer;
    private (OptionInfo Info, Func<T, string, string?> Apply)? _argument;

    private sealed record Entry(OptionInfo Info, Func<T, string, string?> Apply);

    /// <param name="command">How the player types the command: "knotfall", "knotfall sim".</param>
    /// <param name="summary">One line on what the command does, the first line of its help.</param>
    public OptionTable(string command, string summary)
    {
        Command = command;
        Summary = summary;
        Name = command.Split(' ')[^1];
    }

    public string Command { get; }
    public string Name { get; }
    public string Summary { get; }
    public IReadOnlyList<OptionInfo> Options => _entries.Select(e => e.Info).ToList();
    /// <summary>The one word the command takes that is not an option (<c>knotfall edit LEVEL</c>), or null.</summary>
    public OptionInfo? Argument => _argument?.Info;

    /// <summary>
    /// The command's one optional word that is not an option (shown as <c>[PLACEHOLDER]</c> after
    /// the command); a second such word is still an unexpected argument. <paramref name="apply"/>
    /// stores it and returns null, or returns the whole message saying what is wrong with it.
    /// </summary>
    public OptionTable<T> Positional(string placeholder, string help, Func<T, string, string?> apply)
    {
        if (_argument is not null) throw new ArgumentException("a command takes one word that is not an option at most", nameof(placeholder));
        _argument = (new OptionInfo(placeholder, placeholder, help, false), apply);
        return this;
    }

    /// <summary>An option without a value: <paramref name="set"/> runs when it is given.</summary>
    public OptionTable<T> Flag(string name, string help, Action<T> set)
        => Add(new OptionInfo(name, null, help, false), (o, _) => { set(o); return null; });

    /// <summary>
    /// An option with a value. <paramref name="apply"/> stores it and returns null, or returns the
    /// whole message saying what is wrong with it.
    /// </summary>
    public OptionTable<T> Value(string name, string placeholder, string help, Func<T, string, string?> apply, bool required = false)
        => Add(new OptionInfo(name, placeholder, help, required), apply);

    /// <summary>
    /// An option with a value that <paramref name="read"/> accepts or refuses; a refused one is
    /// reported as <c>--name needs {needs}, got 'value'</c>.
    /// </summary>
    public OptionTable<T> Value(string name, string placeholder, string help, string needs, Func<T, string, bool> read, bool required = false)
        => Value(name, placeholder, help, (o, v) => read(o, v) ? null : Needs(name, needs, v), required);

    /// <summary>A file or folder name, or any other text that must not be blank.</summary>
    public OptionTable<T> Text(string name, string placeholder, string help, string needs, Action<T, string> set, bool required = false)
        => Value(name, placeholder, help, needs, (o, v) => { if (v.Trim().Length == 0) return false; set(o, v); return true; }, required);

    /// <summary>A text value that may be given more than once; <paramref name="add"/> runs for each.</summary>
    public OptionTable<T> Many(string name, string placeholder, string help, string needs, Action<T, string> add)
        => Add(new OptionInfo(name, placeholder, help, false) { Repeats = true }, (o, v) =>
        {
            if (v.Trim().Length == 0) return Needs(name, needs, v);
            add(o, v);
            return null;
        });

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public OptionTable<T> Whole(string name, string placeholder, string help, Action<T, int> set, int min = 0, int max = int.MaxValue)
        => Value(name, placeholder, help, WholeNeeds(min, max), (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < min || n > max) return false;
            set(o, n);
            return true;
        });

    /// <summary>A finite number above <paramref name="above"/> and at most <paramref name="max"/>.</summary>
    public OptionTable<T> Number(string name, string placeholder, string help, string needs, Action<T, double> set, double above, double max = double.MaxValue)
        => Value(name, placeholder, help, needs, (o, v) =>
        {
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) || !double.IsFinite(x) || x <= above || x > max) return false;
            set(o, x);
            return true;
        });

    /// <summary>One of a few words, e.g. <c>--consent 0|1</c>.</summary>
    public OptionTable<T> Choice(string name, string help, IReadOnlyList<string> choices, Action<T, string> set)
        => Value(name, string.Join('|', choices), help, ChoiceNeeds(choices), (o, v) =>
        {
            if (!choices.Contains(v, StringComparer.Ordinal)) return false;
            set(o, v);
            return true;
        });

    /// <summary>A rule over the options together, run once all are read (e.g. one option that is required unless another is given).</summary>
    public OptionTable<T> Check(Func<T, string?> check)
    {
        _checks.Add(check);
        return this;
    }

    /// <summary>More text at the end of the help, made when the help is printed.</summary>
    public OptionTable<T> Footer(Func<string> footer)
    {
        _footer = footer;
        return this;
    }

    /// <summary>The standard form of a refused value: <c>--runs needs a whole number above 0, got 'x'</c>.</summary>
    public static string Needs(string name, string needs, string value) => $"{name} needs {needs}, got '{value}'";

    public static string WholeNeeds(int min, int max) => (min, max) switch
    {
        (_, int.MaxValue) when min == 1 => "a whole number above 0",
        (_, int.MaxValue) => $"a whole number, {min} or more",
        _ => $"a whole number from {min} to {max}",
    };

    private static string ChoiceNeeds(IReadOnlyList<string> choices)
        => choices.Count == 1 ? $"'{choices[0]}'" : string.Join(" or ", string.Join(", ", choices.Take(choices.Count - 1).Select(c => $"'{c}'")), $"'{choices[^1]}'");

    private OptionTable<T> Add(OptionInfo option, Func<T, string, string?> apply)
    {
        if (!option.Name.StartsWith("--", StringComparison.Ordinal) || option.Name == OptionInfo.HELP || _entries.Any(e => e.Info.Name == option.Name))
            throw new ArgumentException($"option name '{option.Name}' is not new or not of the form --name", nameof(option));
        _entries.Add(new Entry(option, apply));
        return this;
    }

    /// <summary>The usage line, e.g. <c>usage: knotfall bench [--runs N] [--content DIR] [--help]</c>.</summary>
    public string Usage => $"usage: {Command} {string.Join(' ', UsageParts())}";

    /// <summary>The usage's parts after the command, one per option (<c>[--runs N]</c>), kept whole when the help wraps them.</summary>
    private IEnumerable<string> UsageParts()
    {
        if (_argument is { } argument) yield return $"[{argument.Info.Placeholder}]";
        foreach (var e in _entries)
        {
            var part = e.Info.Placeholder is null ? e.Info.Name : $"{e.Info.Name} {e.Info.Placeholder}";
            yield return (e.Info.Required ? part : $"[{part}]") + (e.Info.Repeats ? "..." : "");
        }
        yield return "[--help]";
    }

    /// <summary>What <c>--help</c> prints: the summary, the usage line and the options, wrapped to 80 columns.</summary>
    public string Help
    {
        get
        {
            var rows = _entries.Select(e => e.Info).Append(new OptionInfo(OptionInfo.HELP, null, "show this text (also -h)", false))
                .Select(s => (Left: s.Placeholder is null ? s.Name : $"{s.Name} {s.Placeholder}", s.Help)).ToList();
            if (_argument is { } argument) rows.Insert(0, (argument.Info.Placeholder!, argument.Info.Help));
            var text = new StringBuilder();
            text.Append(HelpText.Wrap(Summary)).Append('\n');
            // The usage's parts after the command line up under its first part.
            text.Append(HelpText.Wrap(UsageParts(), $"usage: {Command} ", "usage: ".Length + Command.Length + 1)).Append('\n');
            text.Append("options:\n").Append(HelpText.Table(rows));
            if (_footer is not null) text.Append(_footer());
            return text.ToString().TrimEnd('\n');
        }
    }

    /// <summary>True for the ways of asking for help: <c>--help</c> in any case, and <c>-h</c>.</summary>
    public static bool IsHelp(string arg) => arg == "-h" || string.Equals(arg, OptionInfo.HELP, StringComparison.OrdinalIgnoreCase);

    /// <summary>Reads <paramref name="args"/> by the rules above.</summary>
    public OptionParse<T> Parse(IReadOnlyList<string> args)
    {
        var options = new T();
        var given = new List<GivenOption>();
        if (args.Any(IsHelp)) return new OptionParse<T>(options, null, Help: true, given);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            var name = arg;
            string? value = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2) (name, value) = (arg[..eq], arg[(eq + 1)..]);
            var entry = _entries.Find(e => e.Info.Name == name);
            if (entry is null && !arg.StartsWith('-') && _argument is { } argument && !given.Any(g => g.Name == argument.Info.Name))
            {
                given.Add(new GivenOption(argument.Info.Name, arg));
                if (argument.Apply(options, arg) is { } refused) return Failed(refused);
                continue;
            }
            if (entry is null)
                return Failed(arg.StartsWith('-') ? UnknownOption(name) : $"unexpected argument '{arg}'");
            if (!entry.Info.Repeats && given.Any(g => g.Name == name)) return Failed($"{name} given twice");
            if (entry.Info.TakesValue && value is null)
            {
                // A value never starts with "--": "--level --seed 3" lacks the level, it is not a level named "--seed".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal)) return Failed($"{name} needs a value");
                value = args[++i];
            }
            else if (!entry.Info.TakesValue && value is not null)
            {
                return Failed($"{name} takes no value, got '{value}'");
            }
            given.Add(new GivenOption(name, value));
            if (entry.Apply(options, value ?? "") is { } wrong) return Failed(wrong);
        }
        foreach (var check in _checks)
            if (check(options) is { } wrong) return Failed(wrong);
        return new OptionParse<T>(options, null, Help: false, given);

        OptionParse<T> Failed(string problem) => new(default, problem, Help: false, given);
    }

    /// <summary><c>unknown option --frame; did you mean --frames?</c>, or without the question when nothing is close.</summary>
    private string UnknownOption(string name)
    {
        var near = NearestNames.To(name.TrimStart('-'), _entries.Select(e => e.Info.Name.TrimStart('-')), count: 2);
        return near.Count == 0 ? $"unknown option {name}" : $"unknown option {name}; did you mean {string.Join(" or ", near.Select(n => "--" + n))}?";
    }

    IOptionParse IOptionTable.Parse(IReadOnlyList<string> args) => Parse(args);

    /// <summary>
    /// Reads the arguments and runs <paramref name="body"/> on good ones; answers <c>--help</c> and
    /// bad arguments itself. Returns the process exit code.
    /// </summary>
    public int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Func<T, int> body)
    {
        var parse = Parse(args);
        if (parse.Help)
        {
            stdout.WriteLine(Help);
            return ExitCodes.OK;
        }
        if (parse.Problem is { } problem)
        {
            WriteProblem(stderr, problem);
            return ExitCodes.BAD_ARGUMENTS;
        }
        return body(parse.Options!);
    }

    /// <summary>The one line a bad command line gets: what is wrong, and where the options are told.</summary>
    public string Problem(string problem) => $"{Command}: {problem} ('{Command} --help' lists the options)";

    private void WriteProblem(TextWriter stderr, string problem) => stderr.WriteLine(Problem(problem));
}
