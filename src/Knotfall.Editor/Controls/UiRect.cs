using System.Numerics;

namespace Knotfall.Editor;

/// <summary>A rectangle of the editor's screen in pixels, origin bottom-left and y up (as the engine's screen points).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Centre => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Top;
}
