using Knotfall.Game.Flow;

namespace Knotfall.Editor;

/// <summary>One level of the content as the browser lists it: where levels.json plays it, and what validation says of it.</summary>
public sealed record LevelEntry(string Name, string Where, int Errors, int Warnings, string? Unreadable)
{
    /// <summary>Its state in a few words: "sound", "2 errors", "1 warning", or why it cannot be read.</summary>
    public string State => Unreadable is { } why ? $"cannot be opened: {why}"
        : Errors > 0 ? $"{Errors} error{(Errors == 1 ? "" : "s")}" + (Warnings > 0 ? $", {Warnings} warning{(Warnings == 1 ? "" : "s")}" : "")
        : Warnings > 0 ? $"{Warnings} warning{(Warnings == 1 ? "" : "s")}" : "sound";
}
