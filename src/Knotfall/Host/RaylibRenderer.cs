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

    /// <summary>What the last <see cref="Draw"/> drew.</summary>
    public DrawCounts Counts;

    /// <summary>Draws the scene's renderers; <paramref name="shake"/> is a drawing-only offset in pixels.</summary>
    public void Draw(GameEngine engine, GameView view, Vector2 shake)
    {
        Counts = default;
        var camera = engine.MainCamera;
        if (camera is null) return;
        Collect(engine);
        _renderers.Sort(ByOrder);
        var ppu = camera.PixelsPerUnit;
        foreach (var r in _renderers)
        {
            var at = ToWindow(camera, view, r.Transform.Position) + shake;
            if (_liquid is not null && IsLiquidTile(r))
            {
                // Neighbouring tiles in the drawing order share one shader mode.
                _liquid.Begin();
                DrawLiquid((MeshRenderer)r, at, ppu);
                continue;
            }
            _liquid?.End();
            switch (r)
            {
                case MeshRenderer { Copies: { } copies } mesh:
                    foreach (var copy in copies)
                        DrawMesh(mesh, ToWindow(camera, view, mesh.Transform.TransformPoint(copy.LocalPosition)) + shake, ppu, copy.Scale);
                    break;
                case MeshRenderer mesh: DrawMesh(mesh, at, ppu); break;
                case LineRenderer line: DrawLine(line, camera, view, shake, ppu); break;
                case TrailRenderer trail: DrawTrail(trail, camera, view, shake, ppu); break;
                case SpriteRenderer sprite: DrawSprite(sprite, at, ppu); break;
                case TextRenderer text: DrawText(text, at, ppu); break;
            }
        }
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
        var w = MathF.Abs(mesh.Mesh.Size.X * scale.X) * ppu;
        var h = MathF.Abs(mesh.Mesh.Size.Y * scale.Y) * ppu;
        Counts.Sprite(w, h);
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
        Counts.Sprite(w, h);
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
                Paint.RectanglePro(new Rectangle(at.X, at.Y, w, h), new Vector2(w * 0.5f, h * 0.5f), -mesh.Transform.RotationZ, RaylibColors.ToRay(color));
                break;
            default:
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
        var wa = MathF.Max(1f, line.StartWidth * ppu);
        var wb = MathF.Max(1f, line.EndWidth * ppu);
        var ca = RaylibColors.ToRay(line.Color);
        Counts.Line(Vector2.Distance(a, b), MathF.Max(wa, wb));
        if (line.Pattern == FormationRope.CHAIN_PATTERN)
        {
            _atlas.DrawChain(a, b, MathF.Max(wa, wb), ca);
            return;
        }
        var cb = RaylibColors.ToRay(line.EndColor);
        _atlas.DrawTaperedLine(a, b, wa, wb, ca, cb);
        if (line.EndCollar > 0f) DrawCollars(a, b, line.EndCollar * ppu, wa, wb, line.Color, line.EndColor);
    }

    /// <summary>
    /// A collar over <paramref name="collar"/> pixels at each end of the line a–b, a darker, wider
    /// binding that ends in a knot, so the part a swipe cannot cut shows; a line too short for two
    /// collars is bound all along, and has no knot.
    /// </summary>
    private void DrawCollars(Vector2 a, Vector2 b, float collar, float wa, float wb, EngineColor colorA, EngineColor colorB)
    {
        var length = Vector2.Distance(a, b);
        if (length < 1f) return;
        var dir = (b - a) / length;
        var reach = MathF.Min(collar, length * 0.5f);
        var knots = collar < length * 0.5f;
        for (var end = 0; end < 2; end++)
        {
            var (from, towards, width, color) = end == 0 ? (a, dir, wa, colorA) : (b, -dir, wb, colorB);
            var to = from + towards * reach;
            var band = RaylibColors.ToRay(Shade(color, COLLAR_SHADE));
            _atlas.DrawTaperedLine(from, to, width * COLLAR_WIDTH, width * COLLAR_WIDTH, band, band, caps: false);
            if (!knots) continue;
            _atlas.DrawDisc(to, width * KNOT_WIDTH, Shade(color, KNOT_SHADE));
            var shine = Shade(color, KNOT_SHINE);
            _atlas.DrawDisc(to + new Vector2(-width * 0.22f, -width * 0.22f), width * KNOT_WIDTH * 0.32f, shine.WithAlpha(shine.A * 0.7f));
        }
    }

    private const float COLLAR_WIDTH = 1.3f, KNOT_WIDTH = 1.55f;
    private const float COLLAR_SHADE = 0.68f, KNOT_SHADE = 0.6f, KNOT_SHINE = 1.2f;

    /// <summary>The colour made darker (below 1) or lighter (above), its opacity kept.</summary>
    private static EngineColor Shade(EngineColor color, float k)
        => new(MathF.Min(1f, color.R * k), MathF.Min(1f, color.G * k), MathF.Min(1f, color.B * k), color.A);

    /// <summary>
    /// A trail as a ribbon through its points, with a faint glow under it: each point narrows and
    /// fades as it ages, so the newest end is a bright blade and the oldest is gone. Each piece of
    /// the trail (one per stroke) is one strip.
    /// </summary>
    private void DrawTrail(TrailRenderer trail, Camera camera, GameView view, Vector2 shake, float ppu)
    {
        var count = trail.PointCount;
        if (count < 2) return;
        var width = trail.Width * ppu;
        for (var pass = 0; pass < 2; pass++)
        {
            // The glow first, wider and fainter, then the blade on it.
            var (scale, tint) = pass == 0 ? (2.4f, TrailGlow) : (1f, trail.Color);
            var start = 0;
            for (var i = 0; i <= count; i++)
            {
                if (i < count && (i == start || !trail.StartsPiece(i))) continue;
                var n = i - start;
                for (var k = 0; k < n; k++)
                {
                    var life = 1f - trail.GetFade(start + k);
                    _trailPoints[k] = ToWindow(camera, view, Flat(trail.GetPoint(start + k))) + shake;
                    _trailWidths[k] = MathF.Max(0.5f, width * scale * life);
                    _trailColors[k] = RaylibColors.ToRay(tint.WithAlpha(tint.A * life));
                }
                _atlas.DrawRibbon(_trailPoints.AsSpan(0, n), _trailWidths.AsSpan(0, n), _trailColors.AsSpan(0, n));
                start = i;
            }
        }
    }

    private readonly Vector2[] _trailPoints = new Vector2[TrailRenderer.CAPACITY];
    private readonly float[] _trailWidths = new float[TrailRenderer.CAPACITY];
    private readonly Raylib_cs.Color[] _trailColors = new Raylib_cs.Color[TrailRenderer.CAPACITY];
    private static readonly EngineColor TrailGlow = new(0.42f, 0.62f, 1f, 0.32f);

    private static Vector3 Flat(Vector2 p) => new(p.X, p.Y, 0f);

    private void DrawSprite(SpriteRenderer sprite, Vector2 at, float ppu)
    {
        var scale = sprite.Transform.LossyScale;
        var size = new Vector2(MathF.Abs(sprite.Size.X * scale.X), MathF.Abs(sprite.Size.Y * scale.Y)) * ppu;
        Counts.Sprite(size.X, size.Y);
        _atlas.DrawSprite(sprite.Sprite, at, size, -sprite.Transform.RotationZ, RaylibColors.ToRay(sprite.Color));
    }

    private void DrawText(TextRenderer text, Vector2 at, float ppu)
    {
        if (text.Text.Length == 0) return;
        Counts.Texts++;
        var size = text.FontSize * MathF.Abs(text.Transform.LossyScale.Y) * ppu;
        _fonts.DrawLabel(text.Text, at, size, text.Align, RaylibColors.ToRay(text.Color), text.OutlineColor.A > 0 ? RaylibColors.ToRay(text.OutlineColor) : null, bold: true);
    }
}
