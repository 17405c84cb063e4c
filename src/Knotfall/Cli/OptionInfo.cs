namespace Knotfall.Cli;

/// <summary>One option of a command, as its help shows it. <see cref="Placeholder"/> is null for a flag.</summary>
public sealed record OptionInfo(string Name, string? Placeholder, string Help, bool Required)
{
    /// <summary>Every command answers this one itself.</summary>
    public const string HELP = "--help";

    public bool TakesValue => Placeholder is not null;

    /// <summary>May be given more than once, each time adding a value (<c>playtest --level a --level b</c>).</summary>
    public bool Repeats { get; init; }
}

/// <summary>An option as it was read from the command line, its value null for a flag.</summary>
public sealed record GivenOption(string Name, string? Value);
