namespace Knotfall.Editor;

/// <summary>What kind of thing the pointer is over on the board.</summary>
public enum BoardHitKind { Point, Tile, Rope, Bar }
