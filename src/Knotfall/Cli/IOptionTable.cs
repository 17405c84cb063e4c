namespace Knotfall.Cli;

/// <summary>A command's option table without its options type, so that every command can be listed and checked alike.</summary>
public interface IOptionTable
{
    /// <summary>The command's word ("sim"), or "knotfall" for the window.</summary>
    string Name { get; }
    /// <summary>One line on what the command does.</summary>
    string Summary { get; }
    string Usage { get; }
    string Help { get; }
    IReadOnlyList<OptionInfo> Options { get; }
    /// <summary>The one word that is not an option, for a command that takes one (its name is its placeholder); else null.</summary>
    OptionInfo? Argument { get; }
    IOptionParse Parse(IReadOnlyList<string> args);
}

/// <summary>What reading a command line gave, whatever the options type.</summary>
public interface IOptionParse
{
    /// <summary>What is wrong with the command line, or null.</summary>
    string? Problem { get; }
    bool Help { get; }
    /// <summary>The options read, in order, up to the first problem.</summary>
    IReadOnlyList<GivenOption> Given { get; }
}

/// <summary>The options read, or the problem; <see cref="Options"/> is null exactly when <see cref="Problem"/> is not.</summary>
public sealed record OptionParse<T>(T? Options, string? Problem, bool Help, IReadOnlyList<GivenOption> Given) : IOptionParse;
