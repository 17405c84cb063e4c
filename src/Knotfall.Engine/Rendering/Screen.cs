using System.Numerics;

namespace Knotfall.Engine.Rendering;

/// <summary>The game view in pixels: the letterboxed 9:16 area of the window, or a fixed size when headless.</summary>
public sealed class Screen
{
    public Screen(Vector2 size) => Size = size;

    public Vector2 Size { get; set; }
    public float Width => Size.X;
    public float Height => Size.Y;
    public bool FullScreen { get; set; }
}
