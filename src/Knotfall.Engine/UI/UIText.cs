using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Engine.UI;

/// <summary>A text label drawn in its <see cref="UIRect"/>, wrapped to its width.</summary>
public sealed class UIText : Component
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in layout units.</summary>
    public float FontSize { get; set; } = 48f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color OutlineColor { get; set; } = Color.Clear;
    /// <summary>Text wider than its rectangle is drawn smaller, on one line, instead of wrapping (counters that can grow long).</summary>
    public bool ShrinkToFit { get; set; }
}
