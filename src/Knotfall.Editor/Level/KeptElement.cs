namespace Knotfall.Editor;

/// <summary>
/// An element of one of a phase's lists ("bars", "tiles", "ropes") or of a bar's "points" that the
/// editor cannot hold (an id or a position missing, a value of the wrong kind): kept as written at
/// <see cref="Index"/> of its list, and written back there, until the designer removes it.
/// </summary>
public sealed record KeptElement(string List, int Index, string Json, string Why);
