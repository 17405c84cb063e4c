using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Rendering;

/// <summary>
/// An orthographic camera looking along +z from its transform. <see cref="OrthographicSize"/> is half
/// the view's height in world units; the width follows the screen's aspect. Screen points are pixels
/// of the game view with the origin at the bottom left and y up; their z is the depth in front of the
/// camera.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 8f;
    public bool IsMain { get; set; } = true;
    public Color Background { get; set; } = new(0.93f, 0.95f, 0.98f, 1f);

    private Screen Screen => Engine.Screen;

    public float WorldHeight => 2f * OrthographicSize;
    public float WorldWidth => WorldHeight * Screen.Width / Screen.Height;
    public float PixelsPerUnit => Screen.Height / WorldHeight;

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var cam = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            cam.X + (screen.X - Screen.Width * 0.5f) / ppu,
            cam.Y + (screen.Y - Screen.Height * 0.5f) / ppu,
            cam.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = Transform.Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            (world.X - cam.X) * ppu + Screen.Width * 0.5f,
            (world.Y - cam.Y) * ppu + Screen.Height * 0.5f,
            world.Z - cam.Z);
    }

    /// <summary>The world rectangle the camera shows (min corner, max corner) on the plane z = 0.</summary>
    public (Vector2 Min, Vector2 Max) ViewRect
    {
        get
        {
            var c = Transform.Position;
            var half = new Vector2(WorldWidth * 0.5f, OrthographicSize);
            return (new Vector2(c.X, c.Y) - half, new Vector2(c.X, c.Y) + half);
        }
    }

    /// <summary>Whether a world-space box overlaps what the camera shows.</summary>
    public bool Sees(Vector2 min, Vector2 max)
    {
        var (vmin, vmax) = ViewRect;
        return max.X >= vmin.X && min.X <= vmax.X && max.Y >= vmin.Y && min.Y <= vmax.Y;
    }

    // Enabled cameras in the order they were enabled, so that finding the main one does not walk the scene
    // (renderers ask for it every time they test whether they are on screen).
    protected internal override void OnEnable() => Engine.EnabledCameras.Add(this);
    protected internal override void OnDisable() => Engine.EnabledCameras.Remove(this);

    internal static Camera? FindMain(GameEngine engine)
    {
        var cameras = engine.EnabledCameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].IsMain) return cameras[i];
        return null;
    }
}
