/*
 * Tests how the collector's tray lays out its slots, seats arriving tiles, packs them and decides
 * a loss. A tray is written as one letter per slot with "_" for an empty one: Seat fills it,
 * ProcessTile sends a tile in, and Layout reads the result back in the same notation. Seating and
 * the loss checks happen inside ProcessTile and are asserted at once, while glides need board time
 * to pass first. Handlers on the static events are removed in finally blocks, so that they don't
 * hear later tests.
 */
using Knotfall.Game.Collector;
using Knotfall.Game.Formation;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Tests.Collector;

public class TrayTests
{
    /// <summary>
    /// With n slots, slot i stands at i - (n - 1) / 2: four slots run from -1.5 to 1.5.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { -3f, -2f, -1f, 0f, 1f, 2f, 3f })]
    [InlineData(4, new[] { -1.5f, -0.5f, 0.5f, 1.5f })]
    public void Slots_are_centred_on_zero_one_pitch_apart_left_to_right(int slots, float[] expected)
    {
        using var board = new BoardFixture(slots: slots);
        Assert.Equal(expected, board.Collector.Slots.Select(s => MathF.Round(s.Transform.Position.X, 4)));
        Assert.Equal(board.Collector.Slots, board.Collector.SlotsInTrayOrder());
    }

    [Fact]
    public void A_tray_of_more_slots_than_fit_narrows_them_and_the_tiles_seated_in_them()
    {
        using var board = new BoardFixture(slots: Knotfall.Game.Flow.ContentLimits.MAX_SLOTS);
        var pitch = BottomCollector.MAX_SLOTS_SPAN / Knotfall.Game.Flow.ContentLimits.MAX_SLOTS;
        var xs = board.Collector.Slots.Select(s => s.Transform.Position.X).ToList();
        // Pairs each slot with its right neighbour, so an uneven gap anywhere in the row fails.
        Assert.All(xs.Zip(xs.Skip(1)), p => Assert.Equal(pitch, p.Second - p.First, 4));
        Assert.Equal(BottomCollector.MAX_SLOTS_SPAN / 2 - pitch / 2, xs[^1], 4); // centred, all in the view
        var tile = board.NewTile(BoardFixture.Red);
        board.Collector.ProcessTile(tile);
        board.Wait(1f);
        // The world scale is read after the glide: a tile in a narrowed slot ends up as wide as
        // the pitch, so neighbours don't overlap.
        Assert.Equal(pitch, tile.Transform.LossyScale.X, 3);
    }

    /// <summary>
    /// The slot wanted is the one right of the rightmost match. In the second case that match is
    /// slot 1, so red takes slot 2 and blue moves to slot 3.
    /// </summary>
    [Theory]
    [InlineData("_ _ _ _ _", "R", 0, "R _ _ _ _")]
    [InlineData("R R B _ _", "R", 2, "R R R B _")]   // next to its colour, pushing blue right
    [InlineData("R B _ _ _", "G", 2, "R B G _ _")]   // no match: leftmost empty slot
    [InlineData("_ B B G R", "R", 0, "R B B G R")]   // its colour in the rightmost slot: leftmost empty slot
    [InlineData("R _ B _ _", "R", 1, "R R B _ _")]   // the slot right of the match may be empty
    public void Colour_rule_places_the_arriving_tile(string before, string arriving, int expectedSlot, string after)
    {
        using var board = new BoardFixture();
        board.Seat(before);
        var landed = new List<(NormalTile, int)>();
        BottomCollector.OnTileLanded += Record;
        try
        {
            var tile = board.NewTile(BoardFixture.ColourOf(arriving));
            board.Collector.ProcessTile(tile);
            Assert.Equal(after, board.Layout());
            Assert.Equal([(tile, expectedSlot)], landed);
            Assert.Same(board.Collector.Slots[expectedSlot].Transform, tile.Transform.Parent);
        }
        finally { BottomCollector.OnTileLanded -= Record; }

        void Record(NormalTile t, int slot) => landed.Add((t, slot));
    }

    /// <summary>
    /// The offset is local to the slot the tile is now parented to, and is reached only once the
    /// glide has ended, hence the wait.
    /// </summary>
    [Fact]
    public void Landed_tile_loses_its_physics_and_glides_to_its_resting_offset()
    {
        using var board = new BoardFixture();
        var tile = board.NewTile(BoardFixture.Red);
        board.Collector.ProcessTile(tile);
        board.Wait(1f);
        Assert.Null(tile.GetComponent<Knotfall.Engine.Physics.RigidBody2D>());
        Assert.Null(tile.GetComponent<Knotfall.Engine.Physics.CircleCollider2D>());
        Assert.True((tile.Transform.LocalPosition - BottomCollector.SLOT_REST_OFFSET).Length() < 0.001f);
        Assert.Contains(NormalTile.ATTACH, tile.TileAnimator!.TriggerLog);
    }

    [Fact]
    public void Packing_moves_every_tile_not_being_collected_to_the_left_in_order()
    {
        using var board = new BoardFixture(slots: 6);
        var tiles = board.Seat("_ R B _ G R");
        // The red in slot 5 is being collected, so it stays where it is while the other three
        // close up to slots 0 to 2.
        tiles[5]!.IsBeingCollected = true;
        board.Collector.ShiftTilesLeft();
        Assert.Equal("R B G _ _ R", board.Layout());
    }

    [Fact]
    public void Shift_right_surplus_goes_to_the_leftmost_empty_slot()
    {
        // A combo has vacated slot 0 and not packed yet; red lands next to the red in slot 3.
        using var board = new BoardFixture();
        // Red wants slot 4, right of its match, but blue sits there with no slot further right.
        // Blue therefore goes round to slot 0, and the greens being collected don't move.
        var tiles = board.Seat("_ G G R B");
        tiles[1]!.IsBeingCollected = true;
        tiles[2]!.IsBeingCollected = true;
        board.Collector.ProcessTile(board.NewTile(BoardFixture.Red));
        Assert.Equal("B G G R R", board.Layout());
        // Tiles being collected still count here, unlike in NormalTilesExceptCollecting.
        Assert.Equal(5, board.Collector.NormalTiles.Count);
    }

    [Fact]
    public void Shared_slot_tile_counts_only_once_the_collected_tile_has_left()
    {
        using var board = new BoardFixture();
        var tiles = board.Seat("R B _ _ _");
        // Red matches slot 0 and so wants slot 1, whose blue is on its way out. The two share that
        // slot instead of blue being pushed along.
        tiles[1]!.IsBeingCollected = true;
        var arriving = board.NewTile(BoardFixture.Red);
        board.Collector.ProcessTile(arriving);

        var shared = board.Collector.Slots[1];
        Assert.Same(tiles[1], shared.AttachedTile);
        Assert.Same(shared.Transform, arriving.Transform.Parent);
        // The arriving red is already parented to the slot but is not listed until it becomes the
        // attached tile.
        Assert.Equal([tiles[0]!], board.Collector.NormalTilesExceptCollecting);

        // Detaching the blue hands the slot over to the waiting red, which then settles at the
        // usual resting offset.
        shared.DetachTile();
        Assert.Same(arriving, shared.AttachedTile);
        board.Wait(1f);
        Assert.True((arriving.Transform.LocalPosition - BottomCollector.SLOT_REST_OFFSET).Length() < 0.001f);
    }

    [Fact]
    public void Full_tray_with_no_combo_being_collected_loses_the_next_arrival()
    {
        // No slot is free and none is about to be, so the arrival itself loses the level. The tile
        // is neither seated nor put among the waiting ones.
        using var board = new BoardFixture(slots: 3);
        board.Seat("R R B");
        board.Collector.ProcessTile(board.NewTile(BoardFixture.Blue));
        Assert.Equal(GameState.Failed, board.Manager.State);
        Assert.Equal(["lost in 1"], board.Logs);
        Assert.Equal("R R B", board.Layout());
        Assert.Empty(board.Collector.WaitingTiles);
    }

    [Fact]
    public void Filling_the_last_slot_without_a_combo_loses_in_two_then_three()
    {
        using var board = new BoardFixture(slots: 3);
        board.Seat("R B _");
        board.Collector.ProcessTile(board.NewTile(BoardFixture.Green));
        Assert.Equal(GameState.Failed, board.Manager.State);
        // One landing logs both messages, in this order.
        Assert.Equal(["lost in 2", "lost in 3"], board.Logs);
    }

    [Fact]
    public void Filling_the_last_slot_with_a_combo_does_not_lose()
    {
        // The third red fills the tray too, but it completes a combo that will free the slots, so
        // play goes on.
        using var board = new BoardFixture(slots: 3);
        board.Seat("R R _");
        board.Collector.ProcessTile(board.NewTile(BoardFixture.Red));
        Assert.Equal(GameState.Playing, board.Manager.State);
        Assert.Empty(board.Logs);
    }

    [Fact]
    public void Tiles_arriving_after_the_level_ended_are_left_alone()
    {
        using var board = new BoardFixture();
        // The level must be over before the tile arrives. The tile then keeps its rigid body and
        // gets no slot as parent, and the empty log shows that no further loss is declared.
        board.Manager.Lose();
        var tile = board.NewTile(BoardFixture.Red);
        board.Collector.ProcessTile(tile);
        Assert.Null(tile.Transform.Parent);
        Assert.NotNull(tile.GetComponent<Knotfall.Engine.Physics.RigidBody2D>());
        Assert.Empty(board.Logs);
    }

    [Fact]
    public void Landing_tile_takes_its_ropes_along()
    {
        // Tile a hangs from the bar by r1 and carries b by r2, so taking it away must cut both
        // ropes and leave b unsupported. The keeper hangs on a rope of its own, so the formation
        // isn't emptied, which would win the level.
        using var board = new BoardFixture(new Knotfall.Game.Flow.PhaseDefinition(
            [new("bar", 7f, [new("p", 0f, 0f)])],
            [new("a", 0f, 5f) { Color = "red" }, new("b", 0f, 3f) { Color = "blue" }, new("keeper", 2f, 5f) { Color = "green" }],
            [new("r1", new("p", null), new("a", null)), new("r2", new("a", null), new("b", null)), new("rk", new("p", null), new("keeper", null))]));
        var cut = new List<string>();
        Knotfall.Game.Ropes.FormationRope.OnCut += Record;
        try
        {
            var a = (NormalTile)board.Tile("a");
            // Taken before the landing, while the ropes still span their old end points.
            var midpoints = new[] { board.Rope("r1"), board.Rope("r2") }
                .Select(r => (r.Point1.Transform.Position + r.Point2.Transform.Position) * 0.5f).ToList();
            board.Collector.ProcessTile(a);
            // The bursts are there as soon as ProcessTile returns, one at the middle of each rope.
            // The cut events are checked only after a tick.
            var bursts = board.Engine.Scenes.Active.Roots.Where(r => r.Name == "RopeBreakParticles").Select(r => r.Transform.Position).ToList();
            Assert.Equal(midpoints, bursts);
            board.Tick();
            Assert.Equal(["r1", "r2"], cut);
            Assert.False(board.Tile("b").HasConnectionToTopBar());
        }
        finally { Knotfall.Game.Ropes.FormationRope.OnCut -= Record; }

        void Record(Knotfall.Game.Ropes.FormationRope r) => cut.Add(r.Name);
    }
}
