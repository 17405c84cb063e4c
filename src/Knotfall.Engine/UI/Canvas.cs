using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;

namespace Knotfall.Engine.UI;

/// <summary>
/// The root of a screen-space UI. Its rectangle is the whole game view; layout units are those of
/// <see cref="ReferenceResolution"/> (a portrait 1080 × 1920 view), and <see cref="ScaleFactor"/>
/// turns them into pixels of the current view. Canvases draw over the world, in
/// <see cref="SortingOrder"/> (then creation order).
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    public int SortingOrder { get; set; }
    public Camera? RenderCamera { get; set; }

    /// <summary>
    /// A modal screen (a panel over a dimmed view): while it is enabled, the buttons of canvases with
    /// a lower <see cref="SortingOrder"/> take no pointer, as if its backdrop covered them.
    /// </summary>
    public bool BlocksPointer { get; set; }

    protected internal override void OnEnable() => Engine.UI.Register(this);
    protected internal override void OnDisable() => Engine.UI.Unregister(this);

    /// <summary>Pixels per layout unit: the view's height over the reference height (the view is always 9:16).</summary>
    public float ScaleFactor => Engine.Screen.Height / ReferenceResolution.Y;
}
