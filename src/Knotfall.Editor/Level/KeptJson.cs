namespace Knotfall.Editor;

/// <summary>
/// A key of the file that the editor does not hold (one the game does not read, or a value the
/// editor cannot show), with its value as written: kept, and written back as it was.
/// </summary>
public sealed record KeptJson(string Key, string Json);
