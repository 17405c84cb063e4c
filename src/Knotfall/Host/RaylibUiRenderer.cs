using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.UI;
using Raylib_cs;

namespace Knotfall.Host;

/// <summary>
/// Draws the UI canvases over the world, in sorting order then creation order; inside a canvas,
/// every active element in hierarchy order: its image (a rounded rectangle with an outline, or a
/// picture), then its text. Buttons show their state: lighter while hovered, darker and 3% smaller
/// while pressed.
/// </summary>
public sealed class RaylibUiRenderer
{
    private static readonly Comparison<(Canvas Canvas, int Order)> ByOrder = static (a, b) =>
    {
        var c = a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    private readonly List<(Canvas Canvas, int Order)> _canvases = new(16);
    private readonly Atlas _atlas;
    private readonly FontSet _fonts;

    public RaylibUiRenderer(Atlas atlas, FontSet fonts)
    {
        _atlas = atlas;
        _fonts = fonts;
    }

    /// <summary>What the last <see cref="Draw"/> drew.</summary>
    public DrawCounts Counts;

    public void Draw(GameEngine engine, GameView view, Vector2 shake)
    {
        Counts = default;
        _canvases.Clear();
        var roots = engine.Scenes.Active.Roots;
        for (var i = 0; i < roots.Count; i++) CollectCanvases(roots[i]);
        _canvases.Sort(ByOrder);
        foreach (var (canvas, _) in _canvases) DrawElement(canvas.GameObject, view, shake, canvas.ScaleFactor, inheritedPress: 1f);
    }

    private void CollectCanvases(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (go.GetComponent<Canvas>() is { IsActiveAndEnabled: true } canvas) { _canvases.Add((canvas, _canvases.Count)); return; }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectCanvases(t.GetChild(i).GameObject);
    }

    private void DrawElement(GameObject go, GameView view, Vector2 shake, float scale, float inheritedPress)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var rect = go.GetComponent<UIRect>();
        var button = go.GetComponent<UIButton>();
        var shade = 0f;
        var shrink = inheritedPress;
        if (button is { IsActiveAndEnabled: true, Interactable: true })
        {
            if (button.IsPressed) { shade = -0.12f; shrink *= 0.97f; }
            else if (button.IsHovered) shade = 0.1f;
        }

        if (rect is not null)
        {
            var r = ToWindow(rect, view, shake, shrink);
            if (go.GetComponent<UIImage>() is { IsActiveAndEnabled: true } image)
            {
                Counts.Sprite(r.Width, r.Height);
                DrawImage(image, r, scale * shrink, shade);
            }
            if (go.GetComponent<UIText>() is { IsActiveAndEnabled: true } text && text.Text.Length > 0)
            {
                var outline = text.OutlineColor.A > 0 ? RaylibColors.ToRay(text.OutlineColor) : (Raylib_cs.Color?)null;
                var size = text.FontSize * scale * shrink;
                // A little room is left at the ends; the font set holds one font per size band, so a
                // smaller size may measure differently: check again.
                var room = r.Width * 0.92f;
                for (var i = 0; i < 3 && text.ShrinkToFit && _fonts.MeasureWidth(text.Text, size, bold: true) is var width && width > room; i++)
                    size *= room / width * 0.99f;
                Counts.Texts++;
                _fonts.DrawWrapped(text.Text, r, size, text.Align, RaylibColors.ToRay(text.Color), outline, bold: true);
            }
        }

        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) DrawElement(t.GetChild(i).GameObject, view, shake, scale, shrink);
    }

    /// <summary>The element's rectangle in window pixels, shrunk about its centre by <paramref name="shrink"/>.</summary>
    private static Rectangle ToWindow(UIRect rect, GameView view, Vector2 shake, float shrink)
    {
        var (min, max) = rect.ScreenRect;
        var topLeft = view.ViewToWindow(new Vector2(min.X, max.Y)) + shake;
        var size = max - min;
        if (shrink < 1f)
        {
            topLeft += size * (1f - shrink) * 0.5f;
            size *= shrink;
        }
        return new Rectangle(topLeft.X, topLeft.Y, size.X, size.Y);
    }

    private void DrawImage(UIImage image, Rectangle r, float scale, float shade)
    {
        var color = shade == 0f ? image.Color : RaylibColors.Shade(image.Color, shade);
        if (color.A <= 0f && image.OutlineColor.A <= 0f) return;
        if (image.Sprite is { } sprite)
        {
            _atlas.DrawSpriteRect(sprite, r, RaylibColors.ToRay(color));
            return;
        }
        var radius = image.CornerRadius * scale;
        var outline = image.OutlineWidth * scale;
        if (image.OutlineColor.A > 0f && outline > 0f)
        {
            var around = new Rectangle(r.X - outline, r.Y - outline, r.Width + 2 * outline, r.Height + 2 * outline);
            if (color.A >= 1f)
            {
                // An opaque fill covers the middle: a filled shape behind it makes the outline. On a
                // software renderer every pixel of that shape costs as much as a pixel of the fill,
                // so a big panel paints only the band under its outline, reaching half a pixel in
                // under the fill, which then covers the seam: the very same pixels (checked against
                // the filled shape on corners from 4 px round, with opaque outlines; below that, and
                // for see-through outlines, the band's own joins show, and the filled shape stays).
                if (!DrawOutlineBand(r, radius, outline, image.OutlineColor))
                    RaylibRenderer.DrawRoundedRect(around, radius + outline, RaylibColors.ToRay(image.OutlineColor));
            }
            else
            {
                // A see-through (or empty) middle needs a real ring, or the outline colour would fill it.
                var shortSide = MathF.Min(around.Width, around.Height);
                var roundness = shortSide <= 0f ? 0f : Math.Clamp(2f * (radius + outline) / shortSide, 0f, 1f);
                Paint.RoundedLines(around, roundness, 12, outline, RaylibColors.ToRay(image.OutlineColor));
            }
        }
        if (color.A > 0f) RaylibRenderer.DrawRoundedRect(r, radius, RaylibColors.ToRay(color));
    }

    private const float BAND_OVERLAP = 0.5f;
    private const float BAND_MIN_RADIUS = 4f;

    /// <summary>The outline of <paramref name="r"/> as a band (raylib draws a rounded ring outward from its rectangle); false when it would not match the filled shape.</summary>
    private static bool DrawOutlineBand(Rectangle r, float radius, float outline, Engine.Rendering.Color color)
    {
        var round = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (color.A < 1f || round < BAND_MIN_RADIUS) return false;
        var inner = new Rectangle(r.X + BAND_OVERLAP, r.Y + BAND_OVERLAP, r.Width - 2f * BAND_OVERLAP, r.Height - 2f * BAND_OVERLAP);
        var roundness = Math.Clamp(2f * (round - BAND_OVERLAP) / MathF.Min(inner.Width, inner.Height), 0f, 1f);
        Paint.RoundedLines(inner, roundness, 12, outline + BAND_OVERLAP, RaylibColors.ToRay(color));
        return true;
    }

}
