using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;

namespace Knotfall.Game.Tutorials;

/// <summary>
/// The highlight of a tutorial canvas: a <see cref="frame"/> around the spot to look at and four
/// dark cover panels around it. All five rectangles are anchored at this object's centre, and each
/// panel's pivot sits on its edge that faces the frame, so moving a panel by half the frame's size
/// makes it start exactly at the frame's edge. A huge size pushes every panel off the screen.
/// </summary>
public sealed class TutorialHighlighter : Behaviour
{
    // Set in the template.
    internal UIRect top = null!;
    internal UIRect bottom = null!;
    internal UIRect left = null!;
    internal UIRect right = null!;
    internal UIRect frame = null!;

    /// <summary>Centres a frame of <paramref name="size"/> layout units on the UI world position <paramref name="pos"/> (screen px).</summary>
    public void Initialize(Vector2 pos, Vector2 size)
    {
        var w = size.X;
        var h = size.Y;
        var rect = GetComponent<UIRect>()
            ?? throw new InvalidOperationException($"The highlighter '{Name}' has no UIRect.");
        rect.ScreenPosition = pos;

        top.AnchoredPosition = Vector2.Zero;
        bottom.AnchoredPosition = Vector2.Zero;
        left.AnchoredPosition = Vector2.Zero;
        right.AnchoredPosition = Vector2.Zero;

        frame.Size = new Vector2(w, h);

        top.AnchoredPosition += new Vector2(0f, h / 2f);
        bottom.AnchoredPosition += new Vector2(0f, -h / 2f);
        left.AnchoredPosition += new Vector2(-w / 2f, 0f);
        right.AnchoredPosition += new Vector2(w / 2f, 0f);

        // The side panels span the frame's height only; top and bottom cover the corners.
        left.Size = left.Size with { Y = h };
        right.Size = right.Size with { Y = h };
    }
}
