/*
 * Builds small boards from phase definitions and checks what the formation reports about them: its
 * sets, the cut event, where loose rope ends snap, the width of planks and the state after
 * initialization. Most tests share the Mixed board and look its parts up by name. Cuts take effect
 * at the end of a frame, so the tests tick the board between a cut and the check of its result. A
 * second class counts the ropes of the large benchmark board.
 */
using System.Numerics;
using Knotfall.Engine.Physics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tests.Formation;

public class FormationTests
{
    /// <summary>
    /// One bar at height 7 with p at x 0 and q at x 2, four coloured tiles and a generator holding
    /// three more. Only r2 is unbreakable and only t2 is hidden, so tests can tell each case by
    /// name. Changing the order of tiles or ropes here changes the lists the tests expect.
    /// </summary>
    private static PhaseDefinition Mixed() => new(
        [new("bar", 7f, [new("p", 0f, 0f), new("q", 2f, 0f)])],
        [
            new("t1", -2f, 5f) { Color = "red" }, new("t2", -1f, 5f) { Color = "red", Hidden = true },
            new("t3", 1f, 5f) { Color = "blue" }, new("t4", 2f, 5f) { Color = "green" },
            new("g", 0f, 4f) { Generator = ["red", "blue", "red"] },
        ],
        [
            new("r1", new("p", null), new("t1", null)), new("r2", new("p", null), new("t2", null), Breakable: false),
            new("r3", new("q", null), new("t3", null)), new("r4", new("q", null), new("t4", null)), new("r5", new("p", null), new("g", null)),
            // Equidistant (1.0) from point q at (2, 7) and tile t4 at (2, 5): the bar point wins.
            new("r6", new(null, new Vector2(2f, 6f)), new("t3", null)),
        ]);

    [Fact]
    public void Sets_list_what_the_board_holds_in_search_order()
    {
        using var board = new BoardFixture(Mixed());
        var f = board.Formation;
        Assert.Equal(["t1", "t2", "t3", "t4", "g"], f.AllTiles.Select(t => t.Name));
        Assert.Equal(["t1", "t2", "t3", "t4"], f.BalloonTiles.Select(t => t.Name));
        Assert.Equal(["g"], f.GeneratorTiles.Select(t => t.Name));
        // Four coloured tiles on the board plus the three still inside g make seven; the generator
        // itself is not counted.
        Assert.Equal(7, f.RemainingTilesCount);
        Assert.Equal(["r1", "r2", "r3", "r4", "r5", "r6"], f.AllRopes.Select(r => r.Name));
        Assert.DoesNotContain(f.BreakableRopes, r => r.Name == "r2");

        var breakableBefore = f.BreakableRopes;
        board.Rope("r2").ForceBreakableState(true);
        Assert.Contains(f.BreakableRopes, r => r.Name == "r2");
        var tilesBefore = f.AllTiles;
        // Switching the object off is enough to take the tile out of new sets; it need not be
        // destroyed.
        board.Tile("t4").GameObject.SetActive(false);
        Assert.DoesNotContain(f.AllTiles, t => t.Name == "t4");
        // A set taken earlier is a snapshot: it still says what the board held then.
        Assert.DoesNotContain(breakableBefore, r => r.Name == "r2");
        Assert.Contains(tilesBefore, t => t.Name == "t4");
    }

    [Fact]
    public void Rope_cut_this_frame_is_listed_until_the_end_of_the_frame_and_raises_on_cut_once()
    {
        using var board = new BoardFixture(Mixed());
        var cut = new List<string>();
        void Record(FormationRope r) => cut.Add(r.Name);
        // The event is static and outlives the board, so the handler must come off in the finally
        // block, or it would go on recording cuts from other boards.
        FormationRope.OnCut += Record;
        try
        {
            var rope = board.Rope("r1");
            RopeHelper.DestroyRope(rope);
            Assert.Contains(rope, board.Formation.BreakableRopes);
            board.Tick();
            Assert.DoesNotContain(rope, board.Formation.AllRopes);
            // A further frame shows that the event is not raised again once the rope is gone.
            board.Tick();
            Assert.Equal(["r1"], cut);
        }
        finally { FormationRope.OnCut -= Record; }
    }

    [Fact]
    public void Destroying_the_formation_raises_on_cut_for_every_rope_still_in_it()
    {
        using var board = new BoardFixture(Mixed());
        var cut = new List<string>();
        void Record(FormationRope r) => cut.Add(r.Name);
        FormationRope.OnCut += Record;
        try
        {
            RopeHelper.DestroyRope(board.Rope("r1"));
            board.Tick();
            // The names are taken while the ropes still exist, since the formation cannot be asked
            // after it is destroyed.
            var left = board.Formation.AllRopes.Select(r => r.Name).ToList();
            Assert.DoesNotContain("r1", left);
            board.Formation.GameObject.Destroy();
            board.Tick();
            // The rope r1 was cut earlier and must appear just once, beside those that went with
            // the formation. Both sides are sorted because the order of destruction is not part of
            // the rule.
            Assert.Equal(left.Prepend("r1").Order(), cut.Order());
        }
        finally { FormationRope.OnCut -= Record; }
    }

    [Fact]
    public void Untargeted_end_snaps_to_the_bar_point_on_a_tie()
    {
        using var board = new BoardFixture(Mixed());
        var point = board.Rope("r6").Point1;
        Assert.Equal("q", point.AttachedTo!.Name);
        // The end moves onto the point itself at (2, 7) and does not stay at the (2, 6) given in
        // the definition.
        Assert.Equal(point.AttachedTo.Position, point.Transform.Position);
    }

    [Fact]
    public void A_shelf_off_to_one_side_is_drawn_over_its_pegs_only()
    {
        // The shelf's pegs sit at 1.4 and 2.8, well to the right of the centre, so a plank centred
        // on the board or as wide as the top bar would fail.
        var shelf = new PhaseDefinition(
            [new("top", 6.5f, [new("p", -2f, 0f)]), new("shelf", 1f, [new("s1", 1.4f, 0f), new("s2", 2.8f, 0f)])],
            [new("t1", -2f, 5f) { Color = "red" }, new("t2", 1.4f, -0.6f) { Color = "red" }, new("t3", 2.8f, -0.6f) { Color = "red" }],
            [new("r1", new("p", null), new("t1", null)), new("r2", new("s1", null), new("t2", null)), new("r3", new("s2", null), new("t3", null))]);
        using var board = new BoardFixture(shelf);
        var plank = board.Formation.GameObject.GetComponentsInChildren<TopBar>().Single(b => b.Name == "shelf")
            .GameObject.GetComponentsInChildren<Knotfall.Engine.Rendering.MeshRenderer>().Single(r => r.Name == "Plank");
        // The plank's edges are its centre minus and plus half the mesh width.
        var (left, right) = (plank.Transform.Position.X - plank.Mesh.Size.X / 2, plank.Transform.Position.X + plank.Mesh.Size.X / 2);
        Assert.Equal(1.4f - PhaseTemplateBuilder.PLANK_OVERHANG, left, 3);
        Assert.Equal(2.8f + PhaseTemplateBuilder.PLANK_OVERHANG, right, 3);
    }

    [Fact]
    public void Initialize_prepares_bars_anchors_and_hidden_boxes()
    {
        using var board = new BoardFixture(Mixed());
        var bar = board.Formation.GameObject.GetComponentInChildren<TopBar>()!;
        Assert.Equal(7f, bar.DesiredYPos, 3); // recorded before the entry slide lifted it
        Assert.All(board.Formation.GameObject.GetComponentsInChildren<TopBarPoint>(),
            p => Assert.Equal(BodyKind.Kinematic, p.GameObject.GetComponent<RigidBody2D>()!.Kind));
        var hidden = (NormalTile)board.Tile("t2");
        Assert.True(hidden.HiddenBox!.GameObject.Exists);
        // A plain tile still holds its reference to a box, but the box's object no longer exists,
        // so callers must test Exists and not only null.
        Assert.False(((NormalTile)board.Tile("t1")).HiddenBox!.GameObject.Exists);
        Assert.Equal("heart", ((NormalTile)board.Tile("t1")).meshRenderer!.Overlay);
        // Markers are for the editor only.
        Assert.Empty(board.Formation.GameObject.GetComponentsInChildren<Knotfall.Engine.Rendering.SpriteRenderer>());
    }
}

public class BoardBenchTests
{
    [Fact]
    public void Big_board_holds_its_tiles_and_ropes_and_a_half_width_swipe_crosses_about_twenty()
    {
        var content = BoardFixture.MakeContent(new ConfigData { CollectorSlotsAmount = 7 });
        var template = BoardBench.BigBoard(content);
        // The default board only supplies a running engine and a manager; the big one is
        // instantiated beside it and has to be initialized by hand before its sets are read.
        using var board = new BoardFixture();
        var big = board.Engine.Instantiate(template, Vector3.Zero, System.Numerics.Quaternion.Identity);
        big.Initialize(board.Manager);
        Assert.Equal(150, big.AllTiles.Count);
        Assert.Equal(200, big.AllRopes.Count);
        // Stands for a level swipe at height 2.1 over the left half: a rope counts when one end is
        // below that height, the other above it, and both are left of x 0.
        var crossed = big.BreakableRopes.Count(r =>
        {
            var a = r.Point1.Transform.Position;
            var b = r.Point2.Transform.Position;
            return Math.Min(a.Y, b.Y) < 2.1f && Math.Max(a.Y, b.Y) > 2.1f && a.X < 0f && b.X < 0f;
        });
        Assert.InRange(crossed, 18, 22);
    }
}
