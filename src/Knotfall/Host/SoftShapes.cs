using System.Numerics;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace Knotfall.Host;

/// <summary>
/// Flat shapes whose edges are smoothed by their own geometry rather than by multisampling: the
/// shape is drawn half a pixel inside its outline, and a band one pixel wide, from its colour to
/// nothing, lies across the outline. A pixel that the outline crosses so gets about the share of
/// the colour that the shape covers of it, as four samples a pixel would give it, without the cost
/// of four samples for every pixel of the window, which a software renderer pays in full. Panels and
/// other flat fills are quads of raylib's plain white texture, the cheapest to fill a large area
/// with; ropes and ribbons are quads of the atlas's white cell, so that they go to the graphics
/// driver in one batch with the sprites around them.
/// </summary>
public static class SoftShapes
{
    /// <summary>Half the width of the smoothing band, in pixels.</summary>
    public const float HALF_BAND = 0.5f;
    /// <summary>Points on each rounded corner: the arcs of raylib's rounded rectangles of 12 segments.</summary>
    public const int CORNER_SEGMENTS = 12;
    private const int MAX_POINTS = 4 * (CORNER_SEGMENTS + 1);
    /// <summary>Corners rounder than nothing but tighter than this are drawn square: the arc would fit inside one pixel.</summary>
    private const float MIN_RADIUS = 0.5f;
    /// <summary>Points closer than this (squared, in pixels) are one.</summary>
    private const float SAME_POINT = 1e-4f;

    private static uint s_atlas;
    private static Vector2 s_atlasUv;
    // The texture the pieces being drawn are cut from.
    private static uint s_texture;
    private static Vector2 s_uv;

    /// <summary>Whether the shapes have their textures (the window's atlas) and are drawn here, not by raylib.</summary>
    public static bool Ready => s_atlas != 0;

    /// <summary>The atlas and the texture coordinates of an opaque white texel in it.</summary>
    public static void Use(uint atlas, Vector2 whiteUv)
    {
        s_atlas = atlas;
        s_atlasUv = whiteUv;
    }

    /// <summary>Forgets the textures (the atlas is gone).</summary>
    public static void Forget() => s_atlas = 0;

    /// <summary>The pieces that follow come from the atlas's white cell, or from raylib's plain white texture.</summary>
    private static void CutFrom(bool atlas)
    {
        if (atlas) (s_texture, s_uv) = (s_atlas, s_atlasUv);
        else (s_texture, s_uv) = (Rlgl.GetTextureIdDefault(), new Vector2(0.5f, 0.5f));
    }

    /// <summary>A rectangle turned by <paramref name="rotation"/> degrees about <paramref name="origin"/> (raylib's DrawRectanglePro).</summary>
    public static void Rectangle(Rectangle rect, Vector2 origin, float rotation, RayColor color)
    {
        Span<Vector2> points = stackalloc Vector2[4];
        var (sin, cos) = MathF.SinCos(rotation * (MathF.PI / 180f));
        ReadOnlySpan<Vector2> corners = [new(0f, 0f), new(rect.Width, 0f), new(rect.Width, rect.Height), new(0f, rect.Height)];
        for (var i = 0; i < 4; i++)
        {
            var p = corners[i] - origin;
            points[i] = new Vector2(rect.X + p.X * cos - p.Y * sin, rect.Y + p.X * sin + p.Y * cos);
        }
        Fill(points, color, atlas: false);
    }

    /// <summary>raylib's rounded rectangle: corners of radius <paramref name="roundness"/> × half the short side.</summary>
    public static void Rounded(Rectangle rect, float roundness, RayColor color)
    {
        var radius = Radius(rect, roundness);
        if (radius < MIN_RADIUS)
        {
            Rectangle(rect, Vector2.Zero, 0f, color);
            return;
        }
        Span<Vector2> points = stackalloc Vector2[MAX_POINTS];
        if (color.A == 0) return;
        var outline = points[..Outline(rect, radius, points)];
        Span<RayColor> colors = stackalloc RayColor[outline.Length];
        colors.Fill(color);
        // A rounded rectangle is convex and of one colour: its slabs go two to a quad.
        Fill(outline, colors, atlas: false, pairSlabs: true);
    }

    /// <summary>raylib's rounded outline: a ring <paramref name="thickness"/> wide outside <paramref name="rect"/> and its rounded corners.</summary>
    public static void RoundedRing(Rectangle rect, float roundness, float thickness, RayColor color)
    {
        var radius = Radius(rect, roundness);
        Span<Vector2> inner = stackalloc Vector2[MAX_POINTS];
        Span<Vector2> outer = stackalloc Vector2[MAX_POINTS];
        var around = new Rectangle(rect.X - thickness, rect.Y - thickness, rect.Width + 2f * thickness, rect.Height + 2f * thickness);
        // Square inside, square outside (raylib draws a plain frame then): the two outlines match point for point.
        var square = radius < MIN_RADIUS;
        var n = Outline(rect, square ? 0f : radius, inner);
        Outline(around, square ? 0f : radius + thickness, outer);
        CutFrom(atlas: false);
        Ring(outer[..n], inner[..n], color);
    }

    private static float Radius(Rectangle rect, float roundness)
        => MathF.Min(rect.Width, rect.Height) * MathF.Min(roundness, 1f) * 0.5f;

    /// <summary>
    /// The outline of a rectangle with corners of <paramref name="radius"/>, clockwise on screen
    /// from the top left corner's left end: <see cref="CORNER_SEGMENTS"/> + 1 points a corner
    /// (one point a corner when the radius is 0). Returns the number of points.
    /// </summary>
    private static int Outline(Rectangle r, float radius, Span<Vector2> into)
    {
        if (radius <= 0f)
        {
            into[0] = new(r.X, r.Y);
            into[1] = new(r.X + r.Width, r.Y);
            into[2] = new(r.X + r.Width, r.Y + r.Height);
            into[3] = new(r.X, r.Y + r.Height);
            return 4;
        }
        ReadOnlySpan<Vector2> centres = [new(r.X + radius, r.Y + radius), new(r.X + r.Width - radius, r.Y + radius), new(r.X + r.Width - radius, r.Y + r.Height - radius), new(r.X + radius, r.Y + r.Height - radius)];
        var k = 0;
        for (var c = 0; c < 4; c++)
        {
            // Top left from 180° to 270°, then each corner a quarter turn on (y down: clockwise on screen).
            var start = 180f + 90f * c;
            for (var s = 0; s <= CORNER_SEGMENTS; s++)
            {
                var (sin, cos) = MathF.SinCos((start + 90f * s / CORNER_SEGMENTS) * (MathF.PI / 180f));
                var point = centres[c] + new Vector2(cos, sin) * radius;
                // A side of no length (a circle, a pill's ends): its two ends are one point.
                if (k > 0 && Vector2.DistanceSquared(point, into[k - 1]) < SAME_POINT) continue;
                into[k++] = point;
            }
        }
        if (k > 1 && Vector2.DistanceSquared(into[k - 1], into[0]) < SAME_POINT) k--;
        return k;
    }

    /// <summary>A convex shape through <paramref name="points"/> (in either turn), its edges smoothed; of the atlas's white cell, or of the plain white texture.</summary>
    public static void Fill(ReadOnlySpan<Vector2> points, RayColor color, bool atlas)
    {
        if (color.A == 0) return;
        Span<RayColor> colors = stackalloc RayColor[points.Length];
        colors.Fill(color);
        Fill(points, colors, atlas);
    }

    /// <summary>A convex shape through <paramref name="points"/>, each with its colour (blended across the shape as raylib would), its edges smoothed.</summary>
    public static void Fill(ReadOnlySpan<Vector2> points, ReadOnlySpan<RayColor> colors, bool atlas) => Fill(points, colors, atlas, pairSlabs: false);

    private static void Fill(ReadOnlySpan<Vector2> points, ReadOnlySpan<RayColor> colors, bool atlas, bool pairSlabs)
    {
        var n = points.Length;
        if (n < 3) return;
        CutFrom(atlas);
        Span<Vector2> inner = stackalloc Vector2[n];
        Span<Vector2> outer = stackalloc Vector2[n];
        Offset(points, HALF_BAND, inner, outer);
        FillInside(inner, colors, pairSlabs);
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Quad(inner[i], outer[i], outer[j], inner[j], colors[i], colors[i] with { A = 0 }, colors[j] with { A = 0 }, colors[j]);
        }
    }

    /// <summary>
    /// The inside of a convex outline, in slabs from left to right: triangles between the outline's
    /// upper and lower run of points, each no wider than the gap between two points. A fan from one
    /// corner would do with as many triangles, but they would reach right across the shape, and a
    /// software renderer sorts every triangle into every tile of the window its bounds touch.
    /// </summary>
    private static void FillInside(ReadOnlySpan<Vector2> points, ReadOnlySpan<RayColor> colors, bool pairSlabs)
    {
        var n = points.Length;
        int left = 0, right = 0;
        for (var i = 1; i < n; i++)
        {
            if (points[i].X < points[left].X) left = i;
            if (points[i].X > points[right].X) right = i;
        }
        // One run goes forward round the outline from the leftmost point to the rightmost, the other backward.
        var forward = (right - left + n) % n;
        var backward = (left - right + n) % n;
        int a = 0, b = 0;
        // With pairSlabs, a slab waits for the next one: the two share a side and, on a convex outline
        // of one colour, make one quad with the very same pixels (each pixel is still covered once).
        int p0 = -1, p1 = -1, p2 = -1;
        while (a < forward || b < backward)
        {
            var ia = (left + a) % n;
            var ib = (left - b + n) % n;
            var na = (left + a + 1) % n;
            var nb = (left - b - 1 + n) % n;
            int next;
            if (b == backward || (a < forward && points[na].X <= points[nb].X))
            {
                next = na;
                a++;
            }
            else
            {
                next = nb;
                b++;
            }
            if (!pairSlabs) Quad(points[ia], points[next], points[ib], points[ib], colors[ia], colors[next], colors[ib], colors[ib]);
            else if (p0 < 0) (p0, p1, p2) = (ia, next, ib);
            else
            {
                PairedSlabs(points, colors, left, p0, p1, p2, ia, next, ib);
                p0 = -1;
            }
        }
        if (p0 >= 0) Quad(points[p0], points[p1], points[p2], points[p2], colors[p0], colors[p1], colors[p2], colors[p2]);
    }

    /// <summary>Two slabs that share a side as one quad: their corners in order round the outline from <paramref name="left"/>.</summary>
    private static void PairedSlabs(ReadOnlySpan<Vector2> points, ReadOnlySpan<RayColor> colors, int left, int a0, int a1, int a2, int b0, int b1, int b2)
    {
        var n = points.Length;
        Span<int> corners = stackalloc int[6];
        var count = 0;
        foreach (var index in (ReadOnlySpan<int>)[a0, a1, a2, b0, b1, b2])
            if (!corners[..count].Contains(index)) corners[count++] = index;
        // In order round the outline: insertion sort by the distance on from the leftmost point.
        for (var i = 1; i < count; i++)
            for (var j = i; j > 0 && (corners[j] - left + n) % n < (corners[j - 1] - left + n) % n; j--)
                (corners[j], corners[j - 1]) = (corners[j - 1], corners[j]);
        var last = corners[count - 1];
        Quad(points[corners[0]], points[corners[1]], points[count > 2 ? corners[2] : last], points[count > 3 ? corners[3] : last],
            colors[corners[0]], colors[corners[1]], colors[count > 2 ? corners[2] : last], colors[count > 3 ? corners[3] : last]);
    }

    /// <summary>
    /// A strip between two rows of points (a ribbon's two sides, point for point, each pair with its
    /// colour), its two long sides smoothed; its ends are left as they are (a cap covers one). Of
    /// the atlas's white cell.
    /// </summary>
    public static void Strip(ReadOnlySpan<Vector2> left, ReadOnlySpan<Vector2> right, ReadOnlySpan<RayColor> colors)
    {
        var n = left.Length;
        CutFrom(atlas: true);
        Span<Vector2> leftIn = stackalloc Vector2[n];
        Span<Vector2> leftOut = stackalloc Vector2[n];
        Span<Vector2> rightIn = stackalloc Vector2[n];
        Span<Vector2> rightOut = stackalloc Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var across = left[i] - right[i];
            var width = across.Length();
            var unit = width > 1e-5f ? across / width : Vector2.Zero;
            // A side moves in by half a pixel, or to the middle of a strip thinner than a pixel.
            var inset = MathF.Min(HALF_BAND, width * 0.5f);
            leftIn[i] = left[i] - unit * inset;
            rightIn[i] = right[i] + unit * inset;
            leftOut[i] = left[i] + unit * HALF_BAND;
            rightOut[i] = right[i] - unit * HALF_BAND;
        }
        for (var i = 1; i < n; i++)
        {
            var (a, b) = (colors[i - 1], colors[i]);
            var (clearA, clearB) = (a with { A = 0 }, b with { A = 0 });
            Quad(leftIn[i - 1], leftIn[i], rightIn[i], rightIn[i - 1], a, b, b, a);
            Quad(leftOut[i - 1], leftOut[i], leftIn[i], leftIn[i - 1], clearA, clearB, b, a);
            Quad(rightIn[i - 1], rightIn[i], rightOut[i], rightOut[i - 1], a, b, clearB, clearA);
        }
    }

    /// <summary>The band between two outlines of as many points (the outer all round the inner), both edges smoothed.</summary>
    private static void Ring(ReadOnlySpan<Vector2> outer, ReadOnlySpan<Vector2> inner, RayColor color)
    {
        var n = outer.Length;
        if (color.A == 0) return;
        Span<Vector2> outIn = stackalloc Vector2[n];
        Span<Vector2> outOut = stackalloc Vector2[n];
        Span<Vector2> inIn = stackalloc Vector2[n];
        Span<Vector2> inOut = stackalloc Vector2[n];
        Offset(outer, HALF_BAND, outIn, outOut);
        Offset(inner, HALF_BAND, inIn, inOut);
        var clear = color with { A = 0 };
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            // The ring itself between the inner outline half a pixel out and the outer half a pixel in.
            Quad(inOut[i], outIn[i], outIn[j], inOut[j], color, color, color, color);
            Quad(outIn[i], outOut[i], outOut[j], outIn[j], color, clear, clear, color);
            Quad(inIn[i], inOut[i], inOut[j], inIn[j], clear, color, color, clear);
        }
    }

    /// <summary>
    /// Each point moved <paramref name="by"/> pixels into the shape and out of it, so that the moved
    /// edges run parallel to the old ones (a corner moves along its bisector, further the sharper it is).
    /// </summary>
    private static void Offset(ReadOnlySpan<Vector2> points, float by, Span<Vector2> inner, Span<Vector2> outer)
    {
        var n = points.Length;
        // Which way is in: the outline's turn on screen.
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        var inward = area > 0f ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var prev = EdgeNormal(points, (i + n - 1) % n, i, inward);
            var next = EdgeNormal(points, i, (i + 1) % n, inward);
            var bisector = prev + next;
            var length = bisector.Length();
            Vector2 move;
            if (length < 1e-4f) move = next;
            else
            {
                bisector /= length;
                // Parallel edges half a pixel away: the corner moves 1/cos(half its turn) as far.
                var cos = Vector2.Dot(bisector, next);
                move = bisector / MathF.Max(cos, 0.25f);
            }
            inner[i] = points[i] + move * by;
            outer[i] = points[i] - move * by;
        }
    }

    /// <summary>The unit normal of the edge from point <paramref name="i"/> to <paramref name="j"/>, pointing into the shape (zero for an edge of no length).</summary>
    private static Vector2 EdgeNormal(ReadOnlySpan<Vector2> points, int i, int j, float inward)
    {
        var d = points[j] - points[i];
        var length = d.Length();
        if (length < 1e-5f) return Vector2.Zero;
        return new Vector2(-d.Y, d.X) * (inward / length);
    }

    /// <summary>One piece, turned counter-clockwise on screen as raylib's culling wants whichever way it came.</summary>
    public static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RayColor ca, RayColor cb, RayColor cc, RayColor cd)
    {
        var turn = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y) + (c.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (c.Y - a.Y);
        if (turn > 0f)
        {
            (b, d) = (d, b);
            (cb, cd) = (cd, cb);
        }
        Paint.Quad(s_texture, new(a, ca, s_uv), new(b, cb, s_uv), new(c, cc, s_uv), new(d, cd, s_uv));
    }
}
