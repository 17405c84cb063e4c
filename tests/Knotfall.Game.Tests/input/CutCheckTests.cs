using System.Numerics;
using Knotfall.Engine.Physics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tests.Input;

public class CutCheckTests
{
    /// <summary>Tile a hangs from bar point p; tile b hangs from a, so a cut above a frees both; tile c hangs from q.</summary>
    private static PhaseDefinition Board() => new(
        [new("bar", 7f, [new("p", -1f, 0f), new("q", 1f, 0f)])],
        [new("a", -1f, 5f) { Color = "red" }, new("b", -1f, 3f) { Color = "blue" }, new("c", 1f, 5f) { Color = "green" }],
        [new("pa", new("p", null), new("a", null)), new("ab", new("a", null), new("b", null)), new("qc", new("q", null), new("c", null))]);

    private static NormalTile Tile(BoardFixture board, string id) => (NormalTile)board.Tile(id);

    // The order of a swipe cut: every tile starts its check, then the rope goes.
    private static void SwipeCut(BoardFixture board, FormationRope rope)
    {
        foreach (var tile in board.Formation.BalloonTiles) tile.TryCutEffect();
        RopeHelper.DestroyRope(rope);
    }

    [Fact]
    public void Only_tiles_that_no_longer_hang_are_marked_loose_at_the_end_of_the_cuts_frame()
    {
        using var board = new BoardFixture(Board());
        SwipeCut(board, board.Rope("pa"));
        Assert.False(Tile(board, "a").AlreadyCut);   // the joints are still there during the frame of the cut

        board.Tick();
        foreach (var id in new[] { "a", "b" })
        {
            var tile = Tile(board, id);
            Assert.True(tile.AlreadyCut);
            Assert.False(tile.GameObject.GetComponent<RigidBody2D>()!.FreezeRotation);
            Assert.True(tile.TileAnimator!.IsTriggerSet(NormalTile.CUT));
        }
        var hanging = Tile(board, "c");
        Assert.False(hanging.AlreadyCut);
        Assert.True(hanging.GameObject.GetComponent<RigidBody2D>()!.FreezeRotation);
        Assert.False(hanging.TileAnimator!.IsTriggerSet(NormalTile.CUT));
    }

    [Fact]
    public void A_loose_tile_out_of_view_is_marked_by_the_first_cut_that_finds_it_in_view()
    {
        using var board = new BoardFixture(Board());
        var c = Tile(board, "c");
        RopeHelper.DestroyRope(board.Rope("qc"));   // taken away without a swipe: no check runs
        board.Tick();
        c.GameObject.GetComponent<RigidBody2D>()!.GravityScale = 0f;
        c.Transform.Position = new Vector3(60f, 5f, 0f);

        SwipeCut(board, board.Rope("ab"));
        board.Tick();
        Assert.False(c.AlreadyCut);

        c.Transform.Position = new Vector3(1f, 3f, 0f);
        SwipeCut(board, board.Rope("pa"));
        board.Tick();
        Assert.True(c.AlreadyCut);
    }
}
