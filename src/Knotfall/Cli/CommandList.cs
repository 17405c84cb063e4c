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
    {
        var width = All.Max(c => c.Name.Length) + 2;
        var text = new System.Text.StringBuilder("commands (no window; each answers --help):\n");
        foreach (var c in All) text.Append("  knotfall ").Append(c.Name.PadRight(width)).Append(c.Options.Summary).Append('\n');
        return text.ToString();
    }
}
