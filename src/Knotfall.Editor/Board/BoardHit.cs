namespace Knotfall.Editor;

/// <summary>What is under the pointer: a bar point, a tile, a rope or a bar, by id.</summary>
public readonly record struct BoardHit(BoardHitKind Kind, string Id);
