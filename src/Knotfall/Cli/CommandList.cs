using Knotfall.Commands;
using Knotfall.Sim;

namespace Knotfall.Cli;

/// <summary>One command of <c>knotfall</c>: its word, its option table and what runs it.</summary>
public sealed record CommandEntry(string Name, IOptionTable Options, Func<string[], TextWriter, TextWriter, int> Run);

/// <summary>
/// The commands that <c>knotfall WORD ...</c> runs instead of opening the window. A new command is
/// one more entry here; its options come from its own <see cref="OptionTable{T}"/>.
/// </summary>
public static class CommandList
{
    public static IReadOnlyList<CommandEntry> All { get; } =
    [
        new("sim", SimOptions.Table, SimCommand.Run),
        new("validate", ValidateCommand.Table, ValidateCommand.Run),
        new("bench", BenchCommand.Table, BenchCommand.Run),
        new("playtest", Playtest.PlaytestOptions.Table, Playtest.PlaytestCommand.Run),
        new("generate", Generate.GenerateOptions.Table, Generate.GenerateCommand.Run),
        new("edit", EditCommand.Table, EditCommand.Run),
    ];

    public static CommandEntry? Find(string word) => All.FirstOrDefault(c => c.Name == word);

    /// <summary>The list at the end of the window's help.</summary>
    public static string Describe()
        => "commands (knotfall help COMMAND, or knotfall COMMAND --help, tells more):\n"
           + HelpText.Table(All.Select(c => ($"knotfall {c.Name}", c.Options.Summary)));

    /// <summary>
    /// The one line for a word that is no command: <c>unknown command 'simm'; did you mean 'sim'? The
    /// commands: sim, validate, …</c>.
    /// </summary>
    public static string Unknown(string word)
    {
        var near = NearestNames.To(word, All.Select(c => c.Name), count: 2);
        var commands = string.Join(", ", All.Select(c => c.Name));
        var list = near.Count == 0 ? $"; the commands are {commands}" : $"; did you mean {NearestNames.Either(near)}? The commands are {commands}";
        return $"knotfall: unknown command '{word}'{list} (knotfall --help tells more)";
    }
}
