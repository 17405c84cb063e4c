using System.Numerics;
using Knotfall.Game.Input;

namespace Knotfall.Playtest;

/// <summary>
/// A short stroke that cuts one rope and no other, as a careful player makes it: across the rope
/// somewhere along its cuttable middle, checked against every other rope with the swipe's own
/// crossing test. Ropes too short to cut (a swipe never cuts within 0.6 of an end) get none, and
/// so does a rope whose cuttable part shows nowhere a stroke fits inside the view and off the HUD's
/// buttons: a player cannot touch what is not on screen.
/// </summary>
public static class StrokePlanner
{
    public const float HALF_LENGTH = 0.3f;
    public const float SECONDS = 0.05f;
    /// <summary>Finer than the swipe's own 0.05, so that a stroke judged clean is clean.</summary>
    public const float SAMPLE_STEP = 0.02f;
    private static readonly float[] Along = [0.5f, 0.4f, 0.6f, 0.3f, 0.7f, 0.2f, 0.8f];
    private static readonly float[] Turns = [0f, 0.5f, -0.5f];

    /// <summary>True when a swipe can cut the rope at all.</summary>
    public static bool CanCut(BoardRope rope) => rope.Length > 2 * InputHandler.END_CLEARANCE + 0.05f;

    /// <summary>The stroke for <paramref name="rope"/>, the cleanest found (first, one that crosses no other rope), or null when no stroke a player can make cuts it.</summary>
    public static (Vector2 From, Vector2 To)? For(BoardView board, BoardRope rope)
    {
        if (!CanCut(rope)) return null;
        var along = Vector2.Normalize(rope.B - rope.A);
        var across = new Vector2(-along.Y, along.X);
        (Vector2, Vector2)? best = null;
        var bestHits = int.MaxValue;
        foreach (var k in Places(rope))
        {
            var middle = Vector2.Lerp(rope.A, rope.B, k);
            if (Vector2.Distance(middle, rope.A) <= InputHandler.END_CLEARANCE + 0.05f || Vector2.Distance(middle, rope.B) <= InputHandler.END_CLEARANCE + 0.05f) continue;
            foreach (var turn in Turns)
            {
                var d = Vector2.Normalize(across + along * turn) * HALF_LENGTH;
                var (from, to) = (middle - d, middle + d);
                if (!PlayArea.Reachable(from, to, board.Buttons) || !Crosses(from, to, rope)) continue;
                var hits = board.Ropes.Count(r => r.Id != rope.Id && r.Breakable && Crosses(from, to, r));
                if (hits == 0) return (from, to);
                if (hits < bestHits)
                {
                    bestHits = hits;
                    best = (from, to);
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Where along the rope (0 at A, 1 at B) to try a stroke: the usual places, then, for a rope that
    /// runs out of the view, the same shares of the part of it that shows.
    /// </summary>
    private static IEnumerable<float> Places(BoardRope rope)
    {
        foreach (var k in Along) yield return k;
        var (min, max) = PlayArea.View;
        var margin = new Vector2(HALF_LENGTH);
        if (PlayArea.ClipSegment(rope.A, rope.B, min + margin, max - margin) is not var (k0, k1) || (k0 <= 0f && k1 >= 1f)) yield break;
        foreach (var k in Along) yield return k0 + (k1 - k0) * k;
        // A sliver showing at the edge: just inside it.
        yield return k0 + (k1 - k0) * 0.05f;
        yield return k0 + (k1 - k0) * 0.95f;
    }

    /// <summary>The breakable ropes a straight stroke crosses, by the swipe's own crossing test.</summary>
    public static List<string> CutBy(BoardView board, Vector2 from, Vector2 to)
        => board.Ropes.Where(r => r.Breakable && Crosses(from, to, r)).Select(r => r.Id).ToList();

    private static bool Crosses(Vector2 from, Vector2 to, BoardRope rope)
    {
        var length = Vector2.Distance(from, to);
        for (var s = 0f; s <= length + 1e-6f; s += SAMPLE_STEP)
            if (InputHandler.IsPointBetween(rope.A, rope.B, Vector2.Lerp(from, to, s / length))) return true;
        return false;
    }
}
