using System.Numerics;
using Knotfall.Engine.Core;

namespace Knotfall.Engine.UI;

/// <summary>
/// A UI rectangle inside its parent's rectangle (the canvas's for a top-level element): anchors
/// (0..1 of the parent), a pivot (0..1 of itself), an anchored position (from the anchor point to
/// the pivot) and a size, all in layout units. <see cref="ScreenPosition"/> is the pivot in screen
/// pixels (origin bottom-left, y up): what the game calls a UI object's world position.
/// </summary>
public sealed class UIRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size in layout units, added to the stretch of the anchors.</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();
    public float Scale => Canvas?.ScaleFactor ?? 1f;

    private UIRect? ParentRect => GameObject.Transform.Parent?.GameObject.GetComponentInParent<UIRect>();

    /// <summary>The parent's rectangle in pixels (the whole view for a top-level element).</summary>
    private (Vector2 Min, Vector2 Max) ParentScreenRect
    {
        get
        {
            var parent = ParentRect;
            return parent is null ? (Vector2.Zero, Engine.Screen.Size) : parent.ScreenRect;
        }
    }

    /// <summary>This rectangle in screen pixels.</summary>
    public (Vector2 Min, Vector2 Max) ScreenRect
    {
        get
        {
            var (pmin, pmax) = ParentScreenRect;
            var psize = pmax - pmin;
            var scale = Scale;
            var amin = pmin + psize * AnchorMin;
            var amax = pmin + psize * AnchorMax;
            var size = (amax - amin) + Size * scale;
            var anchorRef = amin + (amax - amin) * Pivot;
            var pivotPos = anchorRef + AnchoredPosition * scale;
            var min = pivotPos - size * Pivot;
            return (min, min + size);
        }
    }

    /// <summary>The pivot in screen pixels; setting it moves the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var (min, max) = ScreenRect;
            return min + (max - min) * Pivot;
        }
        set
        {
            var delta = value - ScreenPosition;
            AnchoredPosition += delta / Scale;
        }
    }

    public Vector2 ScreenCenter
    {
        get { var (min, max) = ScreenRect; return (min + max) * 0.5f; }
    }

    public bool Contains(Vector2 screenPoint)
    {
        var (min, max) = ScreenRect;
        return screenPoint.X >= min.X && screenPoint.X <= max.X && screenPoint.Y >= min.Y && screenPoint.Y <= max.Y;
    }

    /// <summary>Converts a screen point into this rectangle's local space (layout units from its pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint) => (screenPoint - ScreenPosition) / Scale;
}
