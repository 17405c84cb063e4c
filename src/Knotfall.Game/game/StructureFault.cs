namespace Knotfall.Game.Flow;

/// <summary>
/// A fault in how a level is built, found by <see cref="LevelStructure"/>: an error stops the
/// level from loading (it could never be won), a warning does not. <see cref="Path"/> is the
/// place in the level file ("$.phases[0].tiles[3]").
/// </summary>
public sealed record StructureFault(bool IsError, string Path, string Text);
