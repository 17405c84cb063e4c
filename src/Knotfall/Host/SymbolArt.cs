/*
 * Turns a symbol's name into a signed distance function and paints it twice into a cell, first as
 * a blurred dark shadow and then in solid white. Shape chooses the function, and Paint uses that
 * one function for both passes, so shadow and symbol cannot differ in outline. The corner lists
 * are built once because the functions walk them for every point they are asked about.
 */
using System.Numerics;

namespace Knotfall.Host;

/// <summary>
/// The symbols on the tiles, white with a soft dark shadow baked in below and to the right, so that
/// a tile's symbol is one untinted quad over its orb. Simple, clearly different silhouettes.
/// </summary>
public static class SymbolArt
{
    public static readonly string[] Names = ["heart", "star", "diamond", "circle", "square", "triangle", "moon", "drop", "plus", "hexagon"];

    private static readonly Vector2 ShadowOffset = new(0.035f, -0.05f);
    /// <summary>
    /// The unequal radii make Star alternate them, giving ten corners with one tip pointing up.
    /// </summary>
    private static readonly Vector2[] StarPoints = Sdf.Star(5, 0.5f, 0.22f);
    private static readonly Vector2[] DiamondPoints = [new(0, 0.52f), new(0.36f, 0), new(0, -0.52f), new(-0.36f, 0)];
    /// <summary>
    /// Lowered by 0.06 because a triangle's corners lie unevenly about its centre: they end at y =
    /// 0.44 and -0.31 instead of 0.5 and -0.25.
    /// </summary>
    private static readonly Vector2[] TrianglePoints = Sdf.Star(3, 0.5f, 0.5f, 90f, new Vector2(0, -0.06f));
    private static readonly Vector2[] HexagonPoints = Sdf.Star(6, 0.46f, 0.46f, 90f);
    /// <summary>
    /// Fills in below the heart's two round lobes; the blend in Shape hides the joins.
    /// </summary>
    private static readonly Vector2[] HeartTip = [new(-0.43f, 0.1f), new(0f, -0.44f), new(0.43f, 0.1f), new(0f, 0.2f)];
    private static readonly Vector2[] DropTip = [new(-0.3f, -0.12f), new(0f, 0.5f), new(0.3f, -0.12f)];

    /// <summary>
    /// An unknown name gives a small disc of radius 0.3 instead of failing, smaller than the real
    /// circle's 0.4. The moon is a disc with a second one, shifted up and right, cut out of it.
    /// </summary>
    public static Func<Vector2, float> Shape(string name) => name switch
    {
        "heart" => p => Sdf.SmoothUnion(MathF.Min(Sdf.Circle(p, new Vector2(-0.21f, 0.14f), 0.23f), Sdf.Circle(p, new Vector2(0.21f, 0.14f), 0.23f)), Sdf.Polygon(p, HeartTip), 0.04f),
        "star" => p => Sdf.Polygon(p, StarPoints) - 0.02f,
        "diamond" => p => Sdf.Polygon(p, DiamondPoints) - 0.02f,
        "circle" => p => Sdf.Circle(p, Vector2.Zero, 0.4f),
        "square" => p => Sdf.Box(p, Vector2.Zero, new Vector2(0.36f), 0.07f),
        "triangle" => p => Sdf.Polygon(p, TrianglePoints) - 0.03f,
        "moon" => p => MathF.Max(Sdf.Circle(p, Vector2.Zero, 0.44f), -Sdf.Circle(p, new Vector2(0.2f, 0.14f), 0.36f)),
        "drop" => p => Sdf.SmoothUnion(Sdf.Circle(p, new Vector2(0f, -0.16f), 0.3f), Sdf.Polygon(p, DropTip), 0.08f),
        "plus" => p => MathF.Min(Sdf.Box(p, Vector2.Zero, new Vector2(0.42f, 0.14f), 0.05f), Sdf.Box(p, Vector2.Zero, new Vector2(0.14f, 0.42f), 0.05f)),
        "hexagon" => p => Sdf.Polygon(p, HexagonPoints) - 0.02f,
        _ => p => Sdf.Circle(p, Vector2.Zero, 0.3f),
    };

    public static void Paint(ArtCanvas canvas, int cell, string name)
    {
        var shape = Shape(name);
        // Subtracting the offset from the point moves the shape by plus the offset, so the shadow
        // lands right and down. It must come before the white fill, which would otherwise be
        // darkened.
        canvas.Fill(cell, p => shape(p - ShadowOffset), new Vector4(0.05f, 0.03f, 0.12f, 0.45f), softness: 0.09f);
        canvas.Fill(cell, shape, Vector4.One);
    }
}
