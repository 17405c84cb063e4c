using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.Rendering;

/// <summary>
/// Something drawn. Renderers are data: the host reads them every frame and draws them in order of
/// <see cref="SortingOrder"/> (then creation order); nothing here talks to a window.
/// </summary>
public abstract class Renderer : Component
{
    private static long s_nextSerial;

    protected Renderer() => Serial = Interlocked.Increment(ref s_nextSerial);

    /// <summary>Creation order, the tie-break among equal sorting orders.</summary>
    public long Serial { get; }

    public int SortingOrder { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>World-space bounds on the game plane.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    /// <summary>Shown by the main camera: enabled, active, and its bounds overlap the camera's view. Works without a window.</summary>
    public bool IsVisible
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var cam = Engine.MainCamera;
            if (cam is null) return false;
            var (min, max) = Bounds;
            return cam.Sees(min, max);
        }
    }
}
