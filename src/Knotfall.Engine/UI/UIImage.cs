using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Engine.UI;

/// <summary>A filled rectangle (rounded when <see cref="CornerRadius"/> &gt; 0) or a named picture, drawn in its <see cref="UIRect"/>.</summary>
public sealed class UIImage : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>A picture or icon name the host knows; null draws the plain shape.</summary>
    public string? Sprite { get; set; }
    /// <summary>Corner radius in layout units.</summary>
    public float CornerRadius { get; set; }
    public Color OutlineColor { get; set; } = Color.Clear;
    public float OutlineWidth { get; set; }
}
