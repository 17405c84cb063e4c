using System.Numerics;

namespace Knotfall.Engine.Rendering;

/// <summary>Draws a named picture of the content (or a plain quad when none) tinted by <see cref="Renderer.Color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>The picture's name; the host knows the built-in ones and loads others from content.</summary>
    public string? Sprite { get; set; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var p = Transform.Position;
            var s = Transform.LossyScale;
            var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) * 0.5f;
            var r = half.Length();
            return (new Vector2(p.X - r, p.Y - r), new Vector2(p.X + r, p.Y + r));
        }
    }
}
