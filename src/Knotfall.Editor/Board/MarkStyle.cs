using System.Numerics;

namespace Knotfall.Editor;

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
    /// <summary>A tile the playtester's best attempt never brought down (the proof failed).</summary>
    NeverFell,
}
