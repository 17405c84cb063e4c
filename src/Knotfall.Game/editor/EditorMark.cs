using System.Numerics;

namespace Knotfall.Game.Editor;

public enum MarkShape { Circle, Rect, Line }

public enum MarkStyle
{
    Selected,
    Hovered,
    /// <summary>A fault of validation at its object, with its words.</summary>
    Error,
    Warning,
    /// <summary>One of the editor's own hints at its object.</summary>
    Hint,
    /// <summary>The box being dragged out to select.</summary>
    Box,
    /// <summary>A rope being drawn, or the object a tool is about to place.</summary>
    Preview,
    /// <summary>An object's id written beside it (the ids view).</summary>
    Label,
    /// <summary>A caption of the player's screen (the HUD band, the tray).</summary>
    Caption,
}

/// <summary>
/// One of the editor's marks over the board, in world units: a ring round a selected tile, a
/// fault's badge and words at its object, the selection box. The window draws them over the
/// board at a size that does not follow the zoom. For a fault, <see cref="B"/>.X is how many faults its object has.
/// </summary>
public readonly record struct EditorMark(MarkStyle Style, MarkShape Shape, Vector2 A, Vector2 B, float Radius = 0f, string? Text = null);
