using System.Numerics;

namespace Knotfall.Host;

/// <summary>
/// The glossy orb every tile is drawn with, in two layers: the body (grey shading from a light
/// centre at the top left to a darker rim, tinted by the tile's colour when drawn) and the shine
/// (a soft white highlight and a thin dark outline, drawn untinted on top). Also the plain disc and
/// the solid white cell that other shapes and lines are drawn with.
/// </summary>
public static class TileArt
{
    /// <summary>The orb's radius in cell units: the rest of the cell is room for the outline's antialiasing.</summary>
    public const float RADIUS = 0.94f;

    private static readonly Vector2 Light = new(-0.32f, 0.36f);

    public static void PaintBody(ArtCanvas canvas, int cell)
    {
        canvas.Shade(cell, p => Sdf.Circle(p, Vector2.Zero, RADIUS), p =>
        {
            // 1 at the light centre, falling to 0.58 at the far rim, with a touch of darkening near the edge.
            var t = Math.Clamp(Vector2.Distance(p, Light) / (RADIUS + Light.Length()), 0f, 1f);
            var v = 1f - 0.42f * t * t;
            var rim = Math.Clamp((p.Length() - RADIUS * 0.8f) / (RADIUS * 0.2f), 0f, 1f);
            v *= 1f - 0.12f * rim * rim;
            return new Vector4(v, v, v, 1f);
        });
    }

    public static void PaintShine(ArtCanvas canvas, int cell)
    {
        // A soft highlight: an ellipse at the top left, brightest at its heart.
        canvas.Shade(cell, p => Ellipse(p, new Vector2(-0.34f, 0.44f), new Vector2(0.42f, 0.27f), -28f), p =>
        {
            var q = Rotate(p - new Vector2(-0.34f, 0.44f), 28f) / new Vector2(0.42f, 0.27f);
            var a = 0.78f * (1f - Math.Clamp(q.Length(), 0f, 1f));
            return new Vector4(1f, 1f, 1f, a);
        }, softness: 0.12f);
        // A small crisp glint in it.
        canvas.Fill(cell, p => Sdf.Circle(p, new Vector2(-0.46f, 0.5f), 0.09f), new Vector4(1f, 1f, 1f, 0.8f), softness: 0.05f);
        // Light bouncing back in at the bottom right.
        canvas.Fill(cell, p => MathF.Max(Sdf.Arc(p, Vector2.Zero, RADIUS * 0.84f, 0.045f, -80f, 0f), -0f), new Vector4(1f, 1f, 1f, 0.22f), softness: 0.06f);
        // The thin dark outline.
        canvas.Fill(cell, p => MathF.Abs(p.Length() - (RADIUS - 0.02f)) - 0.022f, new Vector4(0.05f, 0.04f, 0.1f, 0.55f));
    }

    public static void PaintDisc(ArtCanvas canvas, int cell)
        => canvas.Fill(cell, p => Sdf.Circle(p, Vector2.Zero, RADIUS), Vector4.One);

    public static void PaintWhite(ArtCanvas canvas, int cell)
        => canvas.Fill(cell, p => Sdf.Box(p, Vector2.Zero, new Vector2(0.6f)), Vector4.One); // transparent around it, so nothing bleeds into the neighbours

    private static float Ellipse(Vector2 p, Vector2 center, Vector2 radii, float degrees)
    {
        var q = Rotate(p - center, -degrees) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (s, c) = MathF.SinCos(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
