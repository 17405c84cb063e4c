using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Engine.UI;

namespace Knotfall.Game.UI;

/// <summary>A label that is handed its text and colour (a score pop-up, say).</summary>
public sealed class FloatingText : Behaviour
{
    public UIText? label;

    public void Initialize(string text, Color textColor)
    {
        if (label is null) return;
        label.Text = text;
        label.Color = textColor;
    }
}
