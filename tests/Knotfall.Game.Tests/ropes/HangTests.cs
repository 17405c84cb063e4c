/*
 * Covers when a tile counts as hanging from a bar and what a cut does to joints and bodies. The
 * tests build the same Board in a BoardFixture and cut with RopeHelper.DestroyRope. Tests that
 * check hanging after a cut call Tick first, because the answer changes only at the end of the
 * frame, while the push from a cut is there at once.
 */
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tests.Ropes;

public class HangTests
{
    /// <summary>bar point p — a — b, a cluster c1–c2–c3–c1 with no bar, and two ropes between b and d.</summary>
    private static PhaseDefinition Board() => new(
        [new("bar", 7f, [new("p", 0f, 0f)])],
        [
            new("a", 0f, 5f) { Color = "red" }, new("b", 0f, 3f) { Color = "red" }, new("d", 1f, 1f) { Color = "blue" },
            new("c1", -2f, 3f) { Color = "green" }, new("c2", -3f, 2f) { Color = "green" }, new("c3", -2f, 1f) { Color = "green" },
        ],
        [
            new("pa", new("p", null), new("a", null)), new("ab", new("a", null), new("b", null)),
            new("bd1", new("b", null), new("d", null)), new("bd2", new("b", null), new("d", null)),
            new("c12", new("c1", null), new("c2", null)), new("c23", new("c2", null), new("c3", null)), new("c31", new("c3", null), new("c1", null)),
        ]);

    /// <summary>
    /// Answers come back in the order of the ids given.
    /// </summary>
    private static bool[] Hanging(BoardFixture board, params string[] ids) => ids.Select(id => board.Tile(id).HasConnectionToTopBar()).ToArray();

    [Fact]
    public void Chain_hangs_until_the_end_of_the_frame_of_the_cut()
    {
        using var board = new BoardFixture(Board());
        Assert.Equal([true, true, true], Hanging(board, "a", "b", "d"));
        RopeHelper.DestroyRope(board.Rope("pa"));
        // Still the frame of the cut, so the old answer holds. After Tick all three fall together,
        // as pa was their only way to the bar.
        Assert.Equal([true, true, true], Hanging(board, "a", "b", "d"));
        board.Tick();
        Assert.Equal([false, false, false], Hanging(board, "a", "b", "d"));
    }

    [Fact]
    public void Cluster_without_a_bar_never_hangs()
    {
        using var board = new BoardFixture(Board());
        // Each of these tiles is roped to the other two, so having ropes is not enough to hang,
        // and following them must come to an end on a ring.
        Assert.Equal([false, false, false], Hanging(board, "c1", "c2", "c3"));
    }

    [Fact]
    public void Two_ropes_between_two_tiles_one_cut_keeps_them_together()
    {
        using var board = new BoardFixture(Board());
        // bd2 remains, so d still reaches the bar through b and a.
        RopeHelper.DestroyRope(board.Rope("bd1"));
        board.Tick();
        Assert.True(board.Tile("d").HasConnectionToTopBar());
    }

    [Fact]
    public void Two_ropes_between_two_tiles_both_cut_in_one_frame_take_both_pairs_of_joints()
    {
        using var board = new BoardFixture(Board());
        RopeHelper.DestroyRope(board.Rope("bd1"));
        // No Tick lies between the cuts, so both fall into one frame. Each rope has its own joint
        // on d, and clearing just one pair would leave a joint behind.
        RopeHelper.DestroyRope(board.Rope("bd2"));
        board.Tick();
        Assert.False(board.Tile("d").HasConnectionToTopBar());
        Assert.Empty(board.Tile("d").GameObject.GetComponents<Knotfall.Engine.Physics.SpringJoint2D>());
    }

    [Fact]
    public void Prepared_rope_is_two_joints_with_the_ropes_damping_and_frequency_five()
    {
        using var board = new BoardFixture(Board());
        var a = board.Tile("a").GameObject.GetComponents<Knotfall.Engine.Physics.SpringJoint2D>();
        Assert.Equal(2, a.Count); // pa's joint B and ab's joint A
        Assert.All(a, j => { Assert.Equal(5f, j.Frequency); Assert.Equal(0.6f, j.DampingRatio); Assert.False(j.AutoConfigureDistance); });
        // Point1 belongs to the end named first in the definition, here a, and sits under that
        // tile in the hierarchy.
        Assert.Same(board.Tile("a").Transform, board.Rope("ab").Point1.Transform.Parent);
    }

    [Fact]
    public void A_cut_pushes_only_the_dynamic_ends_away_from_the_middle_and_ends_on_one_spot_not_at_all()
    {
        using var board = new BoardFixture(Board());
        var bar = board.Formation.GameObject.GetComponentsInChildren<TopBarPoint>().Single().GameObject.GetComponent<Knotfall.Engine.Physics.RigidBody2D>()!;
        var a = board.Tile("a").GameObject.GetComponent<Knotfall.Engine.Physics.RigidBody2D>()!;
        var barAt = bar.Transform.Position;
        // Worked out before the cut as the unit vector from the rope's middle to a, which is the
        // direction a should be pushed.
        var away = System.Numerics.Vector3.Normalize(a.Transform.Position - (barAt + a.Transform.Position) * 0.5f);
        var before = a.Velocity;
        RopeHelper.DestroyRope(board.Rope("pa"));
        // An impulse changes velocity by impulse divided by mass. There is no Tick after the cut,
        // so no physics step can add its own change to the difference.
        Assert.Equal(away.X * RopeHelper.CUT_IMPULSE / a.Mass, a.Velocity.X - before.X, 4);
        Assert.Equal(away.Y * RopeHelper.CUT_IMPULSE / a.Mass, a.Velocity.Y - before.Y, 4);
        // The bar's body is not dynamic, so the same cut leaves it unmoved.
        Assert.Equal(System.Numerics.Vector2.Zero, bar.Velocity);
        Assert.Equal(barAt, bar.Transform.Position);

        var c1 = board.Tile("c1");
        var c2 = board.Tile("c2");
        // With both ends on one spot, the vector from the middle has length zero and normalising
        // it would give NaN. The cut must therefore leave both velocities as they were.
        c2.Transform.Position = c1.Transform.Position;
        var v1 = c1.GameObject.GetComponent<Knotfall.Engine.Physics.RigidBody2D>()!;
        var v2 = c2.GameObject.GetComponent<Knotfall.Engine.Physics.RigidBody2D>()!;
        var (before1, before2) = (v1.Velocity, v2.Velocity);
        RopeHelper.DestroyRope(board.Rope("c12"));
        Assert.Equal((before1, before2), (v1.Velocity, v2.Velocity));
    }
}
