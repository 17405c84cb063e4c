using System.Numerics;

namespace Knotfall.Host;

/// <summary>
/// Signed distances to the simple shapes the game's pictures are made of (negative inside), in the
/// unit square of a picture cell (-1..1, y up). Combined with min (union) and max (cut), they give
/// smooth, resolution-independent edges when the pictures are rendered at start-up.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 center, float radius) => Vector2.Distance(p, center) - radius;

    public static float Box(Vector2 p, Vector2 center, Vector2 half, float corner = 0f)
    {
        var q = Vector2.Abs(p - center) - half + new Vector2(corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }

    /// <summary>A capsule: the segment a–b thickened by <paramref name="radius"/>.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>Any simple polygon, convex or not.</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A regular polygon or star: <paramref name="points"/> outer corners at <paramref name="outer"/>, inner ones at <paramref name="inner"/> (equal for a plain polygon).</summary>
    public static Vector2[] Star(int points, float outer, float inner, float rotationDegrees = 90f, Vector2 center = default)
    {
        var star = inner != outer;
        var n = star ? points * 2 : points;
        var result = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var angle = (rotationDegrees + i * 360f / n) * MathF.PI / 180f;
            var r = star && i % 2 == 1 ? inner : outer;
            result[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return result;
    }

    public static float SmoothUnion(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    /// <summary>A ring (annulus) between two radii, cut to the angles [from, to] in degrees when given.</summary>
    public static float Arc(Vector2 p, Vector2 center, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        var q = p - center;
        var angle = MathF.Atan2(q.Y, q.X) * 180f / MathF.PI;
        if (angle >= fromDegrees && angle <= toDegrees) return MathF.Abs(q.Length() - radius) - thickness;
        var a0 = Polar(center, radius, fromDegrees);
        var a1 = Polar(center, radius, toDegrees);
        return MathF.Min(Vector2.Distance(p, a0), Vector2.Distance(p, a1)) - thickness;
    }

    public static Vector2 Polar(Vector2 center, float radius, float degrees)
        => center + new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f)) * radius;
}
