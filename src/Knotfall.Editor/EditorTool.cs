namespace Knotfall.Editor;

/// <summary>What a press on the board does: select and move, draw a rope, or place a new thing.</summary>
public enum EditorTool { Select, Rope, PlaceTile, PlaceGenerator, PlaceBar, PlacePoint }
