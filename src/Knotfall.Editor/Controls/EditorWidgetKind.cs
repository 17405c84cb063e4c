using Knotfall.Engine.Rendering;

namespace Knotfall.Editor;

public enum EditorWidgetKind
{
    /// <summary>A plain area: a panel's ground, a dialog's card, the shade behind a dialog.</summary>
    Backdrop,
    Button,
    /// <summary>A check box with its label.</summary>
    Toggle,
    /// <summary>A one-line text box; its label is a <see cref="Label"/> beside it.</summary>
    Field,
    Label,
    Heading,
    /// <summary>A colour to pick: the tile's look with its symbol.</summary>
    Swatch,
    Tab,
}
