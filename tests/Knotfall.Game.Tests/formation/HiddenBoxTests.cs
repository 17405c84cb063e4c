/*
 * Checks when the box around a hidden tile breaks: on the cut of a breakable rope tied to its
 * tile, or on the tile's own destruction. The tests share one board of four hidden tiles and a
 * plain one, cut ropes by id and step the frames. The Breaks recorder lists the tile names from
 * the static break event, and shards are counted in the scene. A break happens at the end of the
 * cut's frame, the shards spread on the next, and the box goes when its animation is over.
 */
using Knotfall.Engine.Rendering;
using Knotfall.Game.Feedback;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tests.Formation;

public class HiddenBoxTests
{
    /// <summary>
    /// h1 (hidden) under p1 by r1, h2 (hidden) under h1 by r12; h3 (hidden) under p3 by two ropes,
    /// r3a and r3b; h4 (hidden) under p4 by an unbreakable rope; a plain tile under p5.
    /// </summary>
    private static PhaseDefinition Boxes() => new(
        [new BarDefinition("bar", 7f, [
            new BarPointDefinition("p1", -3f, 0f), new BarPointDefinition("p3", -0.5f, 0f), new BarPointDefinition("p3b", 0.5f, 0f),
            new BarPointDefinition("p4", 2f, 0f), new BarPointDefinition("p5", 3.5f, 0f)])],
        [
            new TileDefinition("h1", -3f, 5f) { Color = "red", Hidden = true },
            new TileDefinition("h2", -3f, 3f) { Color = "blue", Hidden = true },
            new TileDefinition("h3", 0f, 5f) { Color = "red", Hidden = true },
            new TileDefinition("h4", 2f, 5f) { Color = "green", Hidden = true },
            new TileDefinition("plain", 3.5f, 5f) { Color = "green" },
        ],
        [
            Rope("r1", "p1", "h1"), Rope("r12", "h1", "h2"),
            Rope("r3a", "p3", "h3"), Rope("r3b", "p3b", "h3"),
            new RopeDefinition("r4", new RopeEndDefinition("p4", null), new RopeEndDefinition("h4", null), Breakable: false),
            Rope("r5", "p5", "plain"),
        ]);

    private static RopeDefinition Rope(string id, string from, string to) => new(id, new RopeEndDefinition(from, null), new RopeEndDefinition(to, null));

    /// <summary>
    /// Dispose takes the handler off the static event, so breaks on one test's board do not reach
    /// the list of another. A box that breaks twice is listed twice.
    /// </summary>
    private sealed class Breaks : IDisposable
    {
        public readonly List<string> Tiles = new();
        public Breaks() => TileHiddenBox.OnBroken += Record;
        private void Record(TileHiddenBox box) => Tiles.Add(box.AssociatedTile!.Name);
        public void Dispose() => TileHiddenBox.OnBroken -= Record;
    }

    private static TileHiddenBox Box(BoardFixture board, string tile) => ((NormalTile)board.Tile(tile)).HiddenBox!;

    /// <summary>
    /// Shards are looked for among the scene's roots, as they do not hang under the box or the
    /// board.
    /// </summary>
    private static int Shards(BoardFixture board) => board.Engine.Scenes.Active.Roots.Count(r => r.Name == "Shard" && r.Exists);

    [Fact]
    public void A_rope_between_two_hidden_tiles_breaks_both_at_the_end_of_the_cuts_frame()
    {
        using var board = new BoardFixture(Boxes());
        using var breaks = new Breaks();
        var box1 = Box(board, "h1");
        var box2 = Box(board, "h2");
        // The rope r12 ties h1 to h2 and so belongs to both boxes, which is why one cut opens the
        // two.
        Assert.Equal(["r1", "r12"], box1.AssociatedRopes.Select(r => r.Name).Order());
        Assert.Equal(["r12"], box2.AssociatedRopes.Select(r => r.Name));

        RopeHelper.DestroyRope(board.Rope("r12"));
        Assert.Empty(breaks.Tiles);   // the rope goes at the end of the frame
        board.Tick();

        // Sorted because either box may break first.
        Assert.Equal(["h1", "h2"], breaks.Tiles.Order());
        board.Tick();   // the shards burst apart on their first frame
        Assert.True(Shards(board) >= 12);   // six to eight shards from each box
        // The single cut sets off the break animation just once on this box.
        Assert.Equal([EffectTemplates.BOX_BREAK_TRIGGER], box1.GameObject.GetComponent<Knotfall.Engine.Animation.Animator>()!.TriggerLog);
        board.Wait(EffectTemplates.BOX_BREAK_SECONDS + 0.05f);
        // Only the box's object is removed when the animation ends; the tile it covered stays on
        // the board.
        Assert.True(box1.GameObject.IsDestroyed && box2.GameObject.IsDestroyed);
        Assert.True(board.Tile("h1").GameObject.Exists);
        Assert.Same(BoardFixture.Red, ((NormalTile)board.Tile("h1")).Color);   // the colour was never touched
    }

    [Fact]
    public void A_second_associated_rope_breaks_it_again_unless_the_box_is_gone()
    {
        using var board = new BoardFixture(Boxes());
        using var breaks = new Breaks();

        RopeHelper.DestroyRope(board.Rope("r3a"));
        board.Tick();
        // This cut comes one frame after the first, while the box is still playing its break and
        // exists, so the event is raised a second time.
        RopeHelper.DestroyRope(board.Rope("r3b"));
        board.Tick();
        Assert.Equal(["h3", "h3"], breaks.Tiles);

        // Once the recipe has removed the box, the tile's end plays nothing.
        board.Wait(0.3f);
        // After 0.3 s the box is gone, so destroying the tile must leave the list at two entries.
        board.Tile("h3").GameObject.Destroy();
        board.Tick();
        Assert.Equal(["h3", "h3"], breaks.Tiles);
    }

    [Fact]
    public void A_box_with_only_unbreakable_ropes_stays_shut_until_its_tile_is_destroyed()
    {
        using var board = new BoardFixture(Boxes());
        using var breaks = new Breaks();
        var box = Box(board, "h4");
        // The rope r4 does hold h4, but it is unbreakable and therefore not among the ropes the
        // box listens to.
        Assert.Empty(box.AssociatedRopes);

        // These cuts do open the boxes of h1 and h3, so the check below looks for the absence of
        // h4 and not for an empty list.
        foreach (var id in new[] { "r1", "r3a", "r5" }) RopeHelper.DestroyRope(board.Rope(id));
        board.Wait(0.5f);
        Assert.DoesNotContain("h4", breaks.Tiles);
        Assert.True(box.GameObject.Exists);

        board.Tile("h4").GameObject.Destroy();
        // The tile goes at the end of the first frame, and the second gives the shards their first
        // frame.
        board.Tick(2);
        Assert.Contains("h4", breaks.Tiles);
        Assert.True(Shards(board) > 0);
    }

    [Fact]
    public void Only_hidden_tiles_keep_a_box_and_it_covers_the_tile_even_at_its_swell_before_the_pop()
    {
        using var board = new BoardFixture(Boxes());
        Assert.False(((NormalTile)board.Tile("plain")).HiddenBox!.GameObject.Exists);

        var tile = (NormalTile)board.Tile("h1");
        var box = tile.HiddenBox!.GameObject.GetComponent<MeshRenderer>()!;
        // The higher sorting order draws the box over the tile; with a lower one the colour would
        // show through.
        Assert.True(box.SortingOrder > tile.meshRenderer!.SortingOrder);
        // The collect animation swells the orb to 1.4 times its size before it bursts.
        Assert.True(box.Mesh.Size.X >= 1.4f * tile.meshRenderer.Mesh.Size.X);
        Assert.True(box.Mesh.Size.Y >= 1.4f * tile.meshRenderer.Mesh.Size.Y);
    }
}
