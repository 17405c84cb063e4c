/*
 * Turns the scene's renderers into draw calls on the atlas, the fonts and Paint. Draw gathers them
 * from the object tree into one reused list, sorts it, then converts each position from world to
 * window pixels and picks a drawing method by renderer type. World sizes become pixels through the
 * camera's PixelsPerUnit. Liquid tiles take a separate path inside a shader mode, which has to be
 * closed before anything else is drawn.
 */
using System.Numerics;
using Knotfall.Engine.Core;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Ropes;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Knotfall.Engine.Rendering.Color;

namespace Knotfall.Host;

/// <summary>
/// Draws the world: every active, enabled renderer of the scene, in sorting order then creation
/// order, through the main camera into the letterboxed view. The lists are kept between frames and
/// sorted in place, so an unchanged scene draws without allocating.
/// </summary>
public sealed class RaylibRenderer
{
    /// <summary>
    /// List.Sort is not stable, so the serial settles ties; without it, overlapping renderers of
    /// equal order could swap places between frames. With order 5 twice and serials 12 and 40, 12
    /// is drawn first and 40 covers it.
    /// </summary>
    private static readonly Comparison<Renderer> ByOrder = static (a, b) =>
    {
        var c = a.SortingOrder.CompareTo(b.SortingOrder);
        return c != 0 ? c : a.Serial.CompareTo(b.Serial);
    };

    private readonly List<Renderer> _renderers = new(512);
    private readonly Atlas _atlas;
    private readonly FontSet _fonts;
    private readonly LiquidShader? _liquid;

    /// <param name="liquid">The tiles' liquid shader; without it tiles are drawn as plain glossy orbs.</param>
    public RaylibRenderer(Atlas atlas, FontSet fonts, LiquidShader? liquid = null)
    {
        _atlas = atlas;
        _fonts = fonts;
        _liquid = liquid;
    }

    /// <summary>Draws the scene's renderers; <paramref name="shake"/> is a drawing-only offset in pixels.</summary>
    public void Draw(GameEngine engine, GameView view, Vector2 shake)
    {
        var camera = engine.MainCamera;
        if (camera is null) return;
        Collect(engine);
        _renderers.Sort(ByOrder);
        var ppu = camera.PixelsPerUnit;
        foreach (var r in _renderers)
        {
            // The shake is added after the conversion, so it is in window pixels and does not grow
            // with the camera's zoom.
            var at = ToWindow(camera, view, r.Transform.Position) + shake;
            if (_liquid is not null && IsLiquidTile(r))
            {
                // Neighbouring tiles in the drawing order share one shader mode.
                _liquid.Begin();
                DrawLiquid((MeshRenderer)r, at, ppu);
                continue;
            }
            // Leaves the shader mode before any other kind of renderer is drawn. Begin and End
            // both run repeatedly in a row here, so each must tolerate a call when the mode is
            // already as it wants.
            _liquid?.End();
            switch (r)
            {
                // This case has to stand before the plain mesh one, which would match too. The
                // copies replace the mesh's own picture: each local position goes through the
                // mesh's transform, and an empty list draws nothing.
                case MeshRenderer { Copies: { } copies } mesh:
                    foreach (var copy in copies)
                        DrawMesh(mesh, ToWindow(camera, view, mesh.Transform.TransformPoint(copy.LocalPosition)) + shake, ppu, copy.Scale);
                    break;
                case MeshRenderer mesh: DrawMesh(mesh, at, ppu); break;
                case LineRenderer line: DrawLine(line, camera, view, shake, ppu); break;
                case SpriteRenderer sprite: DrawSprite(sprite, at, ppu); break;
                case TextRenderer text: DrawText(text, at, ppu); break;
            }
        }
        // If the last renderer was a liquid tile, the mode is still on and would reach whatever is
        // drawn next.
        _liquid?.End();
    }

    /// <summary>
    /// A liquid mesh with copies fails this test and goes through DrawMesh, which draws its circles
    /// as atlas tiles.
    /// </summary>
    private static bool IsLiquidTile(Renderer r)
        => r is MeshRenderer { Mesh.Shape: MeshShape.Circle, Material.Shader: "liquid", Copies: null };

    private void DrawLiquid(MeshRenderer mesh, Vector2 at, float ppu)
    {
        var scale = mesh.Transform.LossyScale;
        // Abs keeps the size positive under a mirrored scale: size 1 at scale -0.5 and 80 pixels
        // per unit gives 40. The larger side then becomes the diameter, so an uneven scale still
        // draws a round tile.
        var w = MathF.Abs(mesh.Mesh.Size.X * scale.X) * ppu;
        var h = MathF.Abs(mesh.Mesh.Size.Y * scale.Y) * ppu;
        _liquid!.DrawTile(at, MathF.Max(w, h), TintOf(mesh), mesh.Overlay, mesh.Material);
    }

    /// <summary>
    /// The two colours are never multiplied. The material's colour wins unless it is exactly white,
    /// when the mesh's own is used: white material and red mesh give red, blue material and red
    /// mesh give blue.
    /// </summary>
    private static EngineColor TintOf(MeshRenderer mesh)
    {
        var color = mesh.Material.Color;
        return color == EngineColor.White && mesh.Color != EngineColor.White ? mesh.Color : color;
    }

    private void Collect(GameEngine engine)
    {
        _renderers.Clear();
        var roots = engine.Scenes.Active.Roots;
        for (var i = 0; i < roots.Count; i++) CollectFrom(roots[i]);
    }

    private void CollectFrom(GameObject go)
    {
        // Returning here skips the whole subtree, so children of an inactive or destroyed object
        // are not visited.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Renderer { IsActiveAndEnabled: true } r) _renderers.Add(r);
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectFrom(t.GetChild(i).GameObject);
    }

    private static Vector2 ToWindow(Camera camera, GameView view, Vector3 world)
    {
        // The camera's point is in view pixels, which ViewToWindow then places in the letterboxed
        // window. Z is dropped, so depth plays no part in what covers what.
        var s = camera.WorldToScreenPoint(world);
        return view.ViewToWindow(new Vector2(s.X, s.Y));
    }

    private void DrawMesh(MeshRenderer mesh, Vector2 at, float ppu, float copyScale = 1f)
    {
        var scale = mesh.Transform.LossyScale * copyScale;
        var w = MathF.Abs(mesh.Mesh.Size.X * scale.X) * ppu;
        var h = MathF.Abs(mesh.Mesh.Size.Y * scale.Y) * ppu;
        var color = TintOf(mesh);
        switch (mesh.Mesh.Shape)
        {
            case MeshShape.Circle when mesh.Material.Shader is "liquid" or "glossy":
                _atlas.DrawTile(at, MathF.Max(w, h), color, mesh.Overlay);
                break;
            case MeshShape.Circle:
                _atlas.DrawDisc(at, MathF.Max(w, h), color);
                break;
            case MeshShape.Rectangle:
                // The origin of half the size puts the rectangle's centre at the given point and
                // makes it turn about that centre. Raylib turns clockwise for positive angles,
                // hence the minus sign.
                Paint.RectanglePro(new Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), -mesh.Transform.RotationZ, RaylibColors.ToRay(color));
                break;
            default:
                // The radius scales with the width only and is capped at half the short side: a
                // 100 by 40 box with a radius of 30 gets 20, which makes its short ends half
                // circles.
                var radius = MathF.Min(mesh.Mesh.CornerRadius * MathF.Abs(scale.X) * ppu, MathF.Min(w, h) * 0.5f);
                DrawRoundedRect(new Rectangle(at.X - w * 0.5f, at.Y - h * 0.5f, w, h), radius, RaylibColors.ToRay(color));
                break;
        }
    }

    /// <summary>A rectangle with corners of <paramref name="radius"/> pixels (raylib takes a fraction of the short side).</summary>
    public static void DrawRoundedRect(Rectangle rect, float radius, Raylib_cs.Color color)
    {
        var shortSide = MathF.Min(rect.Width, rect.Height);
        // Corners of half a pixel or less would not show, and the short side must be above zero
        // because the next line divides by it.
        if (radius <= 0.5f || shortSide <= 0) { Paint.Rectangle(rect, color); return; }
        // A radius of 10 on an 80 by 40 rectangle gives 20 / 40 = 0.5; a radius of 30 would give
        // 1.5 and is clamped to 1, fully round.
        Paint.Rounded(rect, Math.Clamp(2f * radius / shortSide, 0f, 1f), 12, color);
    }

    private void DrawLine(LineRenderer line, Camera camera, GameView view, Vector2 shake, float ppu)
    {
        var a = ToWindow(camera, view, line.GetPosition(0)) + shake;
        var b = ToWindow(camera, view, line.GetPosition(1)) + shake;
        // At least one pixel wide, so a thin line stays visible when zoomed out: 0.01 units at 60
        // pixels per unit would be 0.6.
        var wa = MathF.Max(1f, line.StartWidth * ppu);
        var wb = MathF.Max(1f, line.EndWidth * ppu);
        var ca = RaylibColors.ToRay(line.Color);
        // A chain does not taper or blend: it takes the wider end's width and the start colour.
        if (line.Pattern == FormationRope.CHAIN_PATTERN)
        {
            _atlas.DrawChain(a, b, MathF.Max(wa, wb), ca);
            return;
        }
        var cb = RaylibColors.ToRay(line.EndColor);
        _atlas.DrawTaperedLine(a, b, wa, wb, ca, cb);
    }

    private void DrawSprite(SpriteRenderer sprite, Vector2 at, float ppu)
    {
        var scale = sprite.Transform.LossyScale;
        var size = new Vector2(MathF.Abs(sprite.Size.X * scale.X), MathF.Abs(sprite.Size.Y * scale.Y)) * ppu;
        _atlas.DrawSprite(sprite.Sprite, at, size, -sprite.Transform.RotationZ, RaylibColors.ToRay(sprite.Color));
    }

    private void DrawText(TextRenderer text, Vector2 at, float ppu)
    {
        if (text.Text.Length == 0) return;
        // Only the vertical scale sets the font size, so stretching a text sideways does not
        // change it.
        var size = text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * ppu;
        // An outline colour with zero alpha becomes null, meaning no outline.
        _fonts.DrawLabel(text.Text, at, size, text.Align, RaylibColors.ToRay(text.Color), text.OutlineColor.A > 0 ? RaylibColors.ToRay(text.OutlineColor) : null, bold: true);
    }
}
