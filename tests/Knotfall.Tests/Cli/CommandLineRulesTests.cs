using Knotfall.Cli;

namespace Knotfall.Tests.Cli;

/// <summary>
/// The rules every command of <c>knotfall</c> shares, checked over every command and every one of
/// its options, so that a new command or option cannot slip past them.
/// </summary>
public sealed class CommandLineRulesTests
{
    private static readonly IOptionTable Window = LaunchOptions.Table;

    public static TheoryData<string> Commands()
    {
        var data = new TheoryData<string> { "" };
        foreach (var command in CommandList.All) data.Add(command.Name);
        return data;
    }

    private static IOptionTable TableOf(string command) => command == "" ? Window : CommandList.Find(command)!.Options;

    private static (int Exit, string Stdout, string Stderr) Run(string command, params string[] args)
    {
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        var all = command == "" ? args : [command, .. args];
        var exit = Program.Run(all, stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    // A value each option accepts, by the placeholder its help shows; a new kind of value needs one here.
    private static string GoodValue(OptionInfo option) => option.Placeholder switch
    {
        "N" => "3",
        "S" => "2.5",
        "SECONDS" => "30",
        "DIR" => Path.GetTempPath(),
        "FILE" or "FILE.wav" => Path.Combine(Path.GetTempPath(), "knotfall-rules.out"),
        "NAME|FILE" => "first-cut",
        "NAME" => "demo",
        "LIST" => "chains",
        "D" => "0.5",
        "RATE" => "0.8",
        "LEVEL" => "first-cut",
        { } choices when choices.Length > 0 => choices.Split('|')[0],
        _ => throw new InvalidOperationException($"no sample value for {option.Name} {option.Placeholder}"),
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Help_goes_to_stdout_with_every_option_and_exits_0_wherever_it_stands(string command)
    {
        foreach (var args in new[] { new[] { "--help" }, ["--no-such-option", "--help"] })
        {
            var (exit, stdout, stderr) = Run(command, args);

            Assert.Equal(0, exit);
            Assert.Equal("", stderr);
            // The help is wrapped for a terminal of 80 columns, the usage line too.
            Assert.All(stdout.Split('\n'), l => Assert.True(l.Length <= 80, $"{l.Length} columns: {l}"));
            Assert.Contains(Squeezed(TableOf(command).Usage), Squeezed(stdout));
            Assert.All(TableOf(command).Options, o => Assert.Contains($"  {o.Name}", stdout));
        }
    }

    private static string Squeezed(string text) => System.Text.RegularExpressions.Regex.Replace(text, @"\s+", " ");

    [Theory]
    [MemberData(nameof(Commands))]
    public void Bad_command_lines_exit_2_with_one_line_naming_the_command_and_the_option(string command)
    {
        var table = TableOf(command);
        var cases = new List<(string[] Args, string Message)>
        {
            (["--foo"], "unknown option --foo"),
            (["--foo=1"], "unknown option --foo"),
            (["-x"], "unknown option -x"),
            // A command that takes one word (edit's level) still refuses a second.
            (table.Argument is null ? ["stray"] : ["first-cut", "stray"], "unexpected argument 'stray'"),
        };
        foreach (var option in table.Options)
        {
            if (option.TakesValue)
            {
                cases.Add(([option.Name], $"{option.Name} needs a value"));
                cases.Add(([option.Name, "--foo"], $"{option.Name} needs a value"));
                if (!option.Repeats) cases.Add(([$"{option.Name}={GoodValue(option)}", $"{option.Name}={GoodValue(option)}"], $"{option.Name} given twice"));
            }
            else
            {
                cases.Add(([$"{option.Name}=yes"], $"{option.Name} takes no value, got 'yes'"));
                cases.Add(([option.Name, option.Name], $"{option.Name} given twice"));
            }
        }

        foreach (var (args, message) in cases)
        {
            // Read first, so that a rule that let a command line through fails here instead of running the command.
            Assert.Equal(message, table.Parse(args).Problem);
            var (exit, stdout, stderr) = Run(command, args);

            var lines = stderr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
            Assert.True(exit == 2, $"{table.Name} {string.Join(' ', args)}: exit {exit}");
            // A bare word before any option is taken for a command's name: the window names the commands.
            var prefix = command == "" ? "knotfall" : $"knotfall {command}";
            var expected = command == "" && !args[0].StartsWith('-') ? CommandList.Unknown(args[0]) : $"{prefix}: {message} ('{prefix} --help' lists the options)";
            Assert.Equal([expected], lines);
            Assert.Equal("", stdout);
        }
    }

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_value_reads_the_same_after_an_equals_sign_as_after_a_space(string command)
    {
        var table = TableOf(command);
        foreach (var option in table.Options.Where(o => o.TakesValue))
        {
            var value = GoodValue(option);
            var spaced = table.Parse([option.Name, value]);
            var joined = table.Parse([$"{option.Name}={value}"]);

            Assert.Equal([new GivenOption(option.Name, value)], spaced.Given);
            Assert.Equal(spaced.Given, joined.Given);
            Assert.Equal(spaced.Problem, joined.Problem);
        }
        // A value may itself hold an equals sign: only the first one splits.
        var first = table.Options.First(o => o.TakesValue);
        Assert.Equal("a=b", table.Parse([$"{first.Name}=a=b"]).Given.Single().Value);
    }
}
