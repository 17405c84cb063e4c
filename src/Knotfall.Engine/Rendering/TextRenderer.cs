using System.Numerics;

namespace Knotfall.Engine.Rendering;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label placed in the world (a generator's count, say), centred on its object by default.</summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = "";
    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 0.5f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public Color OutlineColor { get; set; } = Color.Clear;

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var p = Transform.Position;
            var half = new Vector2(FontSize * 0.3f * Math.Max(1, Text.Length), FontSize * 0.5f);
            return (new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half);
        }
    }
}
