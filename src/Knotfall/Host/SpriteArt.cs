/*
 * Paints each named picture into one cell of an art canvas by filling signed distance functions,
 * where a point is inside a shape when its value is below zero. Paint picks the picture by name,
 * hands the level map's four icons to PaintMapIcon and draws the screen behind both shake icons
 * through PaintScreen. Coordinates have their origin at the cell's centre with y upwards, and
 * shapes stay within about 1 of it. Fills are laid down in order, so within a picture the broad or
 * dark shapes must come before the details that cover them.
 */
using System.Numerics;

namespace Knotfall.Host;

/// <summary>
/// The game's built-in pictures, painted once at start-up: the tutorial hand, the shard and bubble
/// and sparkle of the effects, the gem, the crate, the settings icons (sound, screen shake), the two links of a chain
/// (one seen face on, one edge on), and the level map's icons (the map, a lock, the arrows). Most are white (tinted by whoever draws them); the crate keeps
/// its wood colours.
/// </summary>
public static class SpriteArt
{
    /// <summary>
    /// Each name here needs a case in Paint (the map icons also one in PaintMapIcon): neither
    /// switch has a default, so an unmatched name paints nothing and raises no error.
    /// </summary>
    public static readonly string[] Names =
    [
        "hand", "shard", "bubble", "sparkle", "gem", "crate",
        "icon-sound-on", "icon-sound-off", "icon-shake-on", "icon-shake-off", "icon-settings",
        "icon-undo", "icon-hint",
        "chain-link", "chain-link-side",
        "icon-levels", "icon-lock", "icon-arrow-up", "icon-arrow-down",
    ];

    private static readonly Vector4 White = Vector4.One;
    private static readonly Vector4 Ink = new(0.16f, 0.13f, 0.22f, 1f);
    private static readonly Vector2[] ShardPoints = [new(-0.5f, -0.62f), new(0.1f, 0.78f), new(0.55f, -0.3f)];
    /// <summary>
    /// Shares its point count and angle with GemTable, so the small facet's corners line up with
    /// the outline's.
    /// </summary>
    private static readonly Vector2[] GemPoints = Sdf.Star(6, 0.8f, 0.8f, 90f);
    private static readonly Vector2[] GemTable = Sdf.Star(6, 0.42f, 0.42f, 90f);
    /// <summary>
    /// A triangle pointing down, its flat side centred on x = -0.32. The undo ring ends there:
    /// centre 0.1 less radius 0.42. Move the ring and these points must move too.
    /// </summary>
    private static readonly Vector2[] UndoHead = [new(-0.56f, 0.0f), new(-0.08f, 0.0f), new(-0.32f, -0.36f)];
    private static readonly Vector2[] Speaker = [new(-0.62f, 0.2f), new(-0.32f, 0.2f), new(0.02f, 0.52f), new(0.02f, -0.52f), new(-0.32f, -0.2f), new(-0.62f, -0.2f)];

    public static void Paint(ArtCanvas canvas, int cell, string name)
    {
        switch (name)
        {
            case "hand":
                // Palm, raised finger and thumb are blended into one distance, so the joints are
                // rounded and the outline below can follow the whole hand instead of each part.
                Func<Vector2, float> hand = p => Sdf.SmoothUnion(
                    Sdf.SmoothUnion(Sdf.Box(p, new Vector2(0.05f, -0.38f), new Vector2(0.36f, 0.36f), 0.22f), Sdf.Segment(p, new Vector2(-0.12f, -0.1f), new Vector2(-0.12f, 0.7f), 0.13f), 0.08f),
                    Sdf.Segment(p, new Vector2(-0.3f, -0.35f), new Vector2(-0.55f, -0.05f), 0.11f), 0.08f);
                // Subtracting 0.06 grows the shape by that much all round. Painted before the
                // white hand, it stays visible only as a dark border.
                canvas.Fill(cell, p => hand(p) - 0.06f, Ink);
                canvas.Fill(cell, hand, White);
                canvas.Fill(cell, p => Sdf.Segment(p, new Vector2(0.1f, -0.18f), new Vector2(0.1f, -0.02f), 0.025f), new Vector4(0.75f, 0.75f, 0.8f, 1f));
                canvas.Fill(cell, p => Sdf.Segment(p, new Vector2(0.26f, -0.18f), new Vector2(0.26f, -0.04f), 0.025f), new Vector4(0.75f, 0.75f, 0.8f, 1f));
                break;
            case "shard":
                canvas.Fill(cell, p => Sdf.Polygon(p, ShardPoints), White);
                canvas.Fill(cell, p => MathF.Max(Sdf.Polygon(p, ShardPoints), p.X - 0.05f - p.Y * 0.2f), new Vector4(1f, 1f, 1f, 0.55f));
                break;
            case "bubble":
                // The faint disc's edge at 0.82 falls within the rim painted next, which spans
                // 0.74 to 0.86, so no second edge shows.
                canvas.Fill(cell, p => Sdf.Circle(p, Vector2.Zero, 0.82f), new Vector4(1f, 1f, 1f, 0.18f));
                canvas.Fill(cell, p => MathF.Abs(p.Length() - 0.8f) - 0.06f, new Vector4(1f, 1f, 1f, 0.9f));
                canvas.Fill(cell, p => Sdf.Arc(p, Vector2.Zero, 0.56f, 0.07f, 100f, 160f), White);
                break;
            case "sparkle":
                // Four points with hollow sides: along an axis the edge is at 0.85² = 0.72, but on
                // the diagonal only at x = y = 0.425² = 0.18. The value is not a true distance;
                // only its zero line is exact, and the factor 0.5 just makes it change more gently
                // across the edge.
                Func<Vector2, float> sparkle = p => (MathF.Sqrt(MathF.Abs(p.X)) + MathF.Sqrt(MathF.Abs(p.Y)) - 0.85f) * 0.5f;
                canvas.Fill(cell, p => Sdf.Circle(p, Vector2.Zero, 0.3f), new Vector4(1f, 1f, 1f, 0.35f), softness: 0.4f);
                canvas.Fill(cell, sparkle, White);
                break;
            case "gem":
                canvas.Fill(cell, p => Sdf.Polygon(p, GemPoints), new Vector4(0.78f, 0.78f, 0.82f, 1f));
                // The maximum of two distances is their overlap: -p.Y is negative above the
                // middle, so only the gem's upper half turns white and the lower half keeps the
                // grey.
                canvas.Fill(cell, p => MathF.Max(Sdf.Polygon(p, GemPoints), -p.Y), White);
                canvas.Fill(cell, p => Sdf.Polygon(p, GemTable), new Vector4(0.92f, 0.92f, 0.96f, 1f));
                canvas.Fill(cell, p => MathF.Abs(Sdf.Polygon(p, GemPoints)) - 0.03f, new Vector4(0.2f, 0.2f, 0.3f, 0.5f));
                canvas.Fill(cell, p => Sdf.Circle(p, new Vector2(-0.18f, 0.22f), 0.08f), White, softness: 0.08f);
                break;
            case "crate":
                var wood = new Vector4(0.78f, 0.55f, 0.32f, 1f);
                var dark = new Vector4(0.45f, 0.28f, 0.14f, 1f);
                canvas.Fill(cell, p => Sdf.Box(p, Vector2.Zero, new Vector2(0.82f), 0.1f), dark);
                // Smaller than the dark box by 0.12 on each side, which leaves that much showing
                // as the frame.
                canvas.Fill(cell, p => Sdf.Box(p, Vector2.Zero, new Vector2(0.7f), 0.04f), wood);
                canvas.Fill(cell, p => MathF.Min(Sdf.Segment(p, new Vector2(-0.62f, -0.62f), new Vector2(0.62f, 0.62f), 0.09f), Sdf.Segment(p, new Vector2(-0.62f, 0.62f), new Vector2(0.62f, -0.62f), 0.09f)), dark);
                // The same braces as the dark ones but thinner, so a dark edge remains along both
                // sides of each.
                canvas.Fill(cell, p => MathF.Min(Sdf.Segment(p, new Vector2(-0.62f, -0.62f), new Vector2(0.62f, 0.62f), 0.05f), Sdf.Segment(p, new Vector2(-0.62f, 0.62f), new Vector2(0.62f, -0.62f), 0.05f)), new Vector4(0.86f, 0.64f, 0.4f, 1f));
                break;
            case "icon-sound-on":
                canvas.Fill(cell, p => Sdf.Polygon(p, Speaker) - 0.04f, White);
                // Both waves are centred on the speaker's mouth at x = 0.02, so they spread from
                // it.
                canvas.Fill(cell, p => MathF.Min(Sdf.Arc(p, new Vector2(0.02f, 0), 0.3f, 0.06f, -45f, 45f), Sdf.Arc(p, new Vector2(0.02f, 0), 0.58f, 0.06f, -50f, 50f)), White);
                break;
            case "icon-sound-off":
                canvas.Fill(cell, p => Sdf.Polygon(p, Speaker) - 0.04f, White);
                canvas.Fill(cell, p => MathF.Min(Sdf.Segment(p, new Vector2(0.22f, -0.24f), new Vector2(0.66f, 0.24f), 0.065f), Sdf.Segment(p, new Vector2(0.22f, 0.24f), new Vector2(0.66f, -0.24f), 0.065f)), White);
                break;
            case "icon-shake-on":
                PaintScreen(canvas, cell);
                foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    var s = side;
                    // A three-stroke zigzag; s mirrors it to the left or right. It starts at x =
                    // 0.5, clear of the screen's outer edge at 0.39.
                    canvas.Fill(cell, p => MathF.Min(
                        Sdf.Segment(p, new Vector2(s * 0.5f, 0.3f), new Vector2(s * 0.62f, 0.1f), 0.05f),
                        MathF.Min(Sdf.Segment(p, new Vector2(s * 0.62f, 0.1f), new Vector2(s * 0.5f, -0.1f), 0.05f),
                                  Sdf.Segment(p, new Vector2(s * 0.5f, -0.1f), new Vector2(s * 0.62f, -0.3f), 0.05f))), White);
                }
                break;
            case "icon-shake-off":
                PaintScreen(canvas, cell);
                canvas.Fill(cell, p => Sdf.Segment(p, new Vector2(-0.6f, -0.6f), new Vector2(0.6f, 0.6f), 0.12f), new Vector4(0, 0, 0, 0.0f));
                canvas.Fill(cell, p => Sdf.Segment(p, new Vector2(-0.6f, -0.6f), new Vector2(0.6f, 0.6f), 0.065f), White);
                break;
            // A link lies along x, twice as long as it is high, so that it is drawn into a square
            // without stretching. The lighter middle of the wire makes it read as round steel.
            case "chain-link":
                // With a corner radius equal to its half height the box has fully round ends. The
                // absolute value turns its edge into a wire reaching 0.13 to either side, so the
                // link extends to 0.93 in x.
                canvas.Fill(cell, p => MathF.Abs(Sdf.Box(p, Vector2.Zero, new Vector2(0.8f, 0.38f), 0.38f)) - 0.13f, new Vector4(0.62f, 0.64f, 0.7f, 1f));
                canvas.Fill(cell, p => MathF.Abs(Sdf.Box(p, Vector2.Zero, new Vector2(0.8f, 0.38f), 0.38f)) - 0.05f, White);
                break;
            case "chain-link-side":
                canvas.Fill(cell, p => Sdf.Segment(p, new Vector2(-0.8f, 0f), new Vector2(0.8f, 0f), 0.15f), new Vector4(0.55f, 0.57f, 0.64f, 1f));
                canvas.Fill(cell, p => Sdf.Segment(p, new Vector2(-0.74f, 0f), new Vector2(0.74f, 0f), 0.06f), White);
                break;
            case "icon-levels" or "icon-lock" or "icon-arrow-up" or "icon-arrow-down":
                PaintMapIcon(canvas, cell, name);
                break;
            // A hook arrow turning back to the left: three quarters of a ring and an arrowhead.
            case "icon-undo":
                canvas.Fill(cell, p => Sdf.Arc(p, new Vector2(0.1f, -0.04f), 0.42f, 0.085f, -70f, 176f), White);
                canvas.Fill(cell, p => Sdf.Polygon(p, UndoHead), White);
                break;
            // A bulb: the glass, its collar and two threads of the base.
            case "icon-hint":
                // The blend of 0.12 draws the round glass smoothly into the collar.
                canvas.Fill(cell, p => Sdf.SmoothUnion(Sdf.Circle(p, new Vector2(0f, 0.18f), 0.4f), Sdf.Box(p, new Vector2(0f, -0.22f), new Vector2(0.2f, 0.12f), 0.04f), 0.12f), White);
                canvas.Fill(cell, p => Sdf.Box(p, new Vector2(0f, -0.43f), new Vector2(0.19f, 0.045f), 0.04f), White);
                canvas.Fill(cell, p => Sdf.Box(p, new Vector2(0f, -0.56f), new Vector2(0.14f, 0.045f), 0.04f), White);
                break;
            case "icon-settings":
                canvas.Fill(cell, p =>
                {
                    var angle = MathF.Atan2(p.Y, p.X);
                    // cos(8 × angle) peaks eight times a turn, giving eight teeth. Multiplying by
                    // 2.2 and clamping flattens the wave, so the radius rests at 0.74 on a tooth
                    // and 0.5 in a gap, with short slopes between.
                    var teeth = 0.62f + 0.12f * Math.Clamp(MathF.Cos(angle * 8f) * 2.2f, -1f, 1f);
                    // Taking the maximum with the negated circle cuts the hole out of the middle.
                    return MathF.Max((p.Length() - teeth) * 0.8f, -Sdf.Circle(p, Vector2.Zero, 0.24f));
                }, White);
                break;
        }
    }

    private static readonly Vector2[] ArrowUp = [new(0f, 0.55f), new(0.62f, -0.2f), new(0.26f, -0.2f), new(0.26f, -0.58f), new(-0.26f, -0.58f), new(-0.26f, -0.2f), new(-0.62f, -0.2f)];

    // The level map's icons, white like the settings icons: four level cells, a padlock, two arrows.
    private static void PaintMapIcon(ArtCanvas canvas, int cell, string name)
    {
        switch (name)
        {
            case "icon-levels":
                // The minimum joins the four boxes. Centres at 0.3 and half sizes of 0.22 leave a
                // gap of 0.16 between neighbours.
                canvas.Fill(cell, p => MathF.Min(
                    MathF.Min(Sdf.Box(p, new Vector2(-0.3f, 0.3f), new Vector2(0.22f), 0.08f), Sdf.Box(p, new Vector2(0.3f, 0.3f), new Vector2(0.22f), 0.08f)),
                    MathF.Min(Sdf.Box(p, new Vector2(-0.3f, -0.3f), new Vector2(0.22f), 0.08f), Sdf.Box(p, new Vector2(0.3f, -0.3f), new Vector2(0.22f), 0.08f))), White);
                break;
            case "icon-lock":
                // The keyhole is cut from the body before the shackle is joined on. The shackle's
                // centre, y = 0.16, is the body's top edge (-0.22 + 0.38), so the half ring's ends
                // meet it; keep the two in step.
                canvas.Fill(cell, p => MathF.Min(
                    MathF.Max(Sdf.Box(p, new Vector2(0f, -0.22f), new Vector2(0.48f, 0.38f), 0.1f), -Sdf.Segment(p, new Vector2(0f, -0.14f), new Vector2(0f, -0.3f), 0.07f)),
                    Sdf.Arc(p, new Vector2(0f, 0.16f), 0.3f, 0.09f, 0f, 180f)), White);
                break;
            case "icon-arrow-up":
                canvas.Fill(cell, p => Sdf.Polygon(p, ArrowUp) - 0.04f, White);
                break;
            case "icon-arrow-down":
                // Flipping the sampled point's y turns the picture upside down, so both arrows
                // share one list of points.
                canvas.Fill(cell, p => Sdf.Polygon(new Vector2(p.X, -p.Y), ArrowUp) - 0.04f, White);
                break;
        }
    }

    /// <summary>A screen on its foot, for the screen-shake switch (the shake lines are drawn beside it).</summary>
    private static void PaintScreen(ArtCanvas canvas, int cell)
    {
        canvas.Fill(cell, p => MathF.Abs(Sdf.Box(p, new Vector2(0f, 0.08f), new Vector2(0.34f, 0.25f), 0.07f)) - 0.05f, White);
        // The post starts at y = -0.2, inside the frame's lower edge (-0.12 to -0.22), so that no
        // gap shows between screen and foot.
        canvas.Fill(cell, p => MathF.Min(Sdf.Segment(p, new Vector2(0f, -0.2f), new Vector2(0f, -0.32f), 0.045f),
            Sdf.Segment(p, new Vector2(-0.16f, -0.34f), new Vector2(0.16f, -0.34f), 0.045f)), White);
    }
}
