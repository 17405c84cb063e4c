/*
 * Drives a TrailRenderer with hand-picked times, so no clock or drawing is involved. Points are
 * read back oldest first, by index, after adding, expiring or breaking the trail.
 */
using System.Numerics;
using Knotfall.Engine.Rendering;

namespace Knotfall.Engine.Tests.Rendering;

public class TrailRendererTests
{
    private static Vector2[] Points(TrailRenderer trail) => Enumerable.Range(0, trail.PointCount).Select(trail.GetPoint).ToArray();

    [Fact]
    public void Points_fade_with_age_and_go_after_their_lifetime_oldest_first()
    {
        var trail = new TrailRenderer { Lifetime = 0.2f };
        trail.AddPoint(new(0f, 0f), 1.0f);
        trail.AddPoint(new(1f, 0f), 1.1f);
        trail.AddPoint(new(1f, 0f), 1.15f); // no move: the newest point's time is refreshed
        Assert.Equal([new(0f, 0f), new(1f, 0f)], Points(trail));

        // Fade is age divided by Lifetime: 0.1 / 0.2 gives 0.5. The second point's refreshed time,
        // 1.15, lies after 1.1, so its fade stops at 0 instead of going negative.
        trail.Expire(1.1f);
        Assert.Equal(0.5f, trail.GetFade(0), 4);
        Assert.Equal(0f, trail.GetFade(1));
        trail.Expire(1.2f);
        Assert.Equal([new(1f, 0f)], Points(trail));
        Assert.Equal(0.25f, trail.GetFade(0), 4);
        trail.Expire(1.35f);
        Assert.Equal(0, trail.PointCount);
    }

    [Fact]
    public void A_full_ring_makes_room_by_dropping_the_oldest_and_a_break_starts_a_new_piece()
    {
        var trail = new TrailRenderer { Lifetime = 10f };
        // X runs from 0 to CAPACITY + 2, so the points at 0, 1 and 2 are pushed out; Expire is not
        // called, which leaves capacity as the only reason to lose a point.
        for (var i = 0; i < TrailRenderer.CAPACITY + 3; i++) trail.AddPoint(new(i, 0f), i * 0.01f);
        Assert.Equal(TrailRenderer.CAPACITY, trail.PointCount);
        Assert.Equal((3f, TrailRenderer.CAPACITY + 2f), (trail.GetPoint(0).X, trail.GetPoint(trail.PointCount - 1).X));

        trail.Clear();
        trail.AddPoint(new(0f, 0f), 0f);
        trail.AddPoint(new(1f, 0f), 0f);
        trail.Break();
        trail.AddPoint(new(1f, 0f), 0f); // the same place, but a new stroke: a point of its own
        trail.AddPoint(new(2f, 0f), 0f);
        Assert.Equal([true, false, true, false], Enumerable.Range(0, trail.PointCount).Select(trail.StartsPiece));
    }
}
