using System.Numerics;

namespace Knotfall.Host;

/// <summary>
/// Where the portrait 9:16 game view sits in the window: the largest such rectangle, centred, with
/// dark bars on the sides that are left over. Coordinates are raylib's (window pixels, y down).
/// </summary>
public readonly record struct GameView(float X, float Y, float Width, float Height)
{
    public const float ASPECT = 9f / 16f;

    public static GameView Fit(float windowWidth, float windowHeight)
    {
        var height = MathF.Min(windowHeight, windowWidth / ASPECT);
        var width = height * ASPECT;
        // Whole pixels keep the picture sharp.
        width = MathF.Floor(width);
        height = MathF.Floor(height);
        return new GameView(MathF.Floor((windowWidth - width) * 0.5f), MathF.Floor((windowHeight - height) * 0.5f), width, height);
    }

    public Vector2 Size => new(Width, Height);

    /// <summary>A window point (y down) as a game-view point (origin bottom-left, y up).</summary>
    public Vector2 WindowToView(Vector2 window) => new(window.X - X, Height - (window.Y - Y));

    /// <summary>A game-view point (y up) as a window point (y down).</summary>
    public Vector2 ViewToWindow(Vector2 view) => new(X + view.X, Y + Height - view.Y);

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}
