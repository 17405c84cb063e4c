/*
 * Checks when a TopBar lowers its target height and when it moves, on a board that BoardFixture
 * steps frame by frame. A test places the tiles by hand, then either calls GetDesiredYPos directly
 * or destroys a rope and ticks the board, and reads DesiredYPos, LastTimeRopeCut and the bar's
 * real height. Target and height are separate: the target can drop at once while the bar is still
 * held back, and the bar stops at a floor near 6.5 even when the target lies lower.
 */
using System.Numerics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tests.Formation;

public class TopBarTests
{
    /// <summary>
    /// Distance the bar covers in one frame at full speed. It is also the largest overshoot allowed
    /// below the floor.
    /// </summary>
    private const float STEP = TopBar.SPEED * BoardFixture.FRAME;

    /// <summary>A bar at <paramref name="barY"/> with three tiles, each 2 below a point of its own.</summary>
    private static PhaseDefinition Bar(float barY) => new(
        [new BarDefinition("bar", barY, [new BarPointDefinition("p1", -2f, 0f), new BarPointDefinition("p2", 0f, 0f), new BarPointDefinition("p3", 2f, 0f)])],
        [
            new TileDefinition("t1", -2f, barY - 2f) { Color = "red" },
            new TileDefinition("t2", 0f, barY - 2f) { Color = "red" },
            new TileDefinition("t3", 2f, barY - 2f) { Color = "red" },
        ],
        [Rope("r1", "p1", "t1"), Rope("r2", "p2", "t2"), Rope("r3", "p3", "t3")]);

    /// <summary>
    /// Ends are given by id, so both names must match a bar point or tile of the same phase.
    /// </summary>
    private static RopeDefinition Rope(string id, string from, string to) => new(id, new RopeEndDefinition(from, null), new RopeEndDefinition(to, null));

    /// <summary>
    /// Finds the bar below the formation's object. The phases here define a single bar, so there is
    /// no choice to make between several.
    /// </summary>
    private static TopBar TheBar(BoardFixture board) => board.Formation.GameObject.GetComponentInChildren<TopBar>()!;

    private static float Height(TopBar bar) => bar.Transform.Position.Y;

    /// <summary>
    /// The drop equals the height of the lowest hanging tile, and only when that height is above 5.
    /// With the bar at 12 and t3 at 5.5 the target becomes 12 − 5.5 = 6.5; at 5.0 or 4.0 it stays
    /// where it was.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 0f)]     // exactly 5: no bring-down
    [InlineData(5.5f, 5.5f)]   // above 5: down by the tile's height, which would put it at 0
    [InlineData(4.0f, 0f)]
    public void The_lowest_hanging_tile_above_five_lowers_the_target_by_its_height(float lowestY, float expectedDrop)
    {
        using var board = new BoardFixture(Bar(12f));
        var bar = TheBar(board);
        var before = bar.DesiredYPos;
        // The other tiles are parked at 9, so t3 is the lowest in each case. If the code picked
        // another tile, the drop would be 9.
        foreach (var id in new[] { "t1", "t2", "t3" }) board.Tile(id).Transform.Position = new Vector3(0f, 9f, 0f);
        board.Tile("t3").Transform.Position = new Vector3(2f, lowestY, 0f);

        bar.GetDesiredYPos();

        Assert.Equal(before - expectedDrop, bar.DesiredYPos, 4);
    }

    /// <summary>
    /// Drops add up, because each recompute starts from the previous target and not from the bar's
    /// height. No tick runs between the two direct calls, so the tiles are still at 6 for the
    /// second one.
    /// </summary>
    [Fact]
    public void A_recompute_takes_its_drop_off_the_previous_target_and_nothing_hanging_changes_nothing()
    {
        using var board = new BoardFixture(Bar(12f));
        var bar = TheBar(board);
        foreach (var id in new[] { "t1", "t2", "t3" }) board.Tile(id).Transform.Position = new Vector3(0f, 6f, 0f);
        bar.GetDesiredYPos();
        bar.GetDesiredYPos();
        Assert.Equal(0f, bar.DesiredYPos, 4);   // 12 − 6 − 6

        // The last hanging tile's rope: at its destruction nothing hangs, however high the tiles are.
        foreach (var id in new[] { "r1", "r2" })
        {
            // At 2 the tiles are under the limit of 5, so these two cuts recompute without
            // lowering the target. They are put back before each cut because the ticks let them
            // move.
            foreach (var t in new[] { "t1", "t2", "t3" }) board.Tile(t).Transform.Position = new Vector3(0f, 2f, 0f);
            RopeHelper.DestroyRope(board.Rope(id));
            board.Tick();
        }
        // At 9 a tile that still counted as hanging would take the target to −9. It stays at 0
        // because r3 was the last rope.
        foreach (var t in new[] { "t1", "t2", "t3" }) board.Tile(t).Transform.Position = new Vector3(0f, 9f, 0f);
        RopeHelper.DestroyRope(board.Rope("r3"));
        board.Tick();
        Assert.Equal(0f, bar.DesiredYPos, 4);
        Assert.Equal(board.Now, bar.LastTimeRopeCut, 4);   // the cut time is still recorded
    }

    [Fact]
    public void A_bar_at_or_below_the_floor_never_recomputes_or_moves()
    {
        using var board = new BoardFixture(Bar(6.5f));
        var bar = TheBar(board);
        // The cut time is the witness here: it stays at 0, so this cut was ignored and not merely
        // recomputed to the same target.
        RopeHelper.DestroyRope(board.Rope("r1"));
        board.Tick();
        bar.GetDesiredYPos();   // a lowered target would not move it either
        board.Wait(1f);

        Assert.Equal(0f, bar.LastTimeRopeCut);
        Assert.Equal(6.5f, Height(bar), 4);
    }

    [Fact]
    public void Waits_out_the_first_second_and_a_tenth_then_slides_at_seven_and_stops_at_the_floor_within_one_step()
    {
        // Settling for only 0.5 s puts the cut well before 1.1 s, the moment the bar may first
        // move.
        using var board = new BoardFixture(Bar(12f), settle: 0.5f);
        var bar = TheBar(board);
        // A cut during the entry slide: the target can change, the bar stays.
        RopeHelper.DestroyRope(board.Rope("r1"));
        board.Tick();
        Assert.True(bar.DesiredYPos < 12f);
        // Stops one frame short of 1.1 s, the last moment at which the bar must still be at its
        // starting height.
        board.Wait(1.1f - board.Now - BoardFixture.FRAME);
        Assert.Equal(12f, Height(bar), 4);

        // Two frames cross the 1.1 s mark whichever side rounding puts it on. The next single tick
        // is then a full step.
        board.Wait(2 * BoardFixture.FRAME);
        Assert.True(Height(bar) < 12f);
        var before = Height(bar);
        board.Tick();
        Assert.Equal(STEP, before - Height(bar), 3);

        // The way from 12 to 6.5 is 5.5 units, under a second at speed seven, so two seconds are
        // ample.
        board.Wait(2f);
        Assert.InRange(Height(bar), 6.5f - STEP, 6.5f);
        var stopped = Height(bar);
        board.Wait(0.5f);
        Assert.Equal(stopped, Height(bar));
        Assert.Equal(new Vector3(0f, stopped, 0f), bar.Transform.Position);
    }

    [Fact]
    public void Each_recomputing_cut_holds_a_moving_bar_for_a_tenth_and_a_half()
    {
        // A settle of 1.5 s is past the opening wait, so the bar can move at once and only the cut
        // can hold it.
        using var board = new BoardFixture(Bar(14f), settle: 1.5f);
        var bar = TheBar(board);
        foreach (var id in new[] { "t1", "t2", "t3" }) board.Tile(id).Transform.Position = new Vector3(0f, 11f, 0f);
        bar.GetDesiredYPos();   // target 3: a long way to go
        board.Tick(3);
        Assert.True(Height(bar) < 14f);

        RopeHelper.DestroyRope(board.Rope("r1"));
        board.Tick();
        var held = Height(bar);
        var cutAt = bar.LastTimeRopeCut;
        // The small tolerance keeps rounding in the summed frame times from adding one more check
        // on the frame where the hold ends. The tick after the loop is the first that must move
        // the bar.
        while (board.Now < cutAt + TopBar.HOLD_AFTER_CUT - 1e-4f)
        {
            Assert.Equal(held, Height(bar));
            board.Tick();
        }
        board.Tick();
        Assert.True(Height(bar) < held);
    }

    /// <summary>
    /// Only a rope with an end on a bar point triggers a recompute. After "pa" is cut, c still
    /// hangs near 10, so a recompute on "ab" would lower the target by about 10 again and the
    /// comparison would fail.
    /// </summary>
    [Fact]
    public void A_rope_between_two_falling_tiles_changes_neither_the_target_nor_the_cut_time()
    {
        var phase = new PhaseDefinition(
            [new BarDefinition("bar", 12f, [new BarPointDefinition("p1", -2f, 0f), new BarPointDefinition("p2", 2f, 0f)])],
            [
                new TileDefinition("a", -2f, 10f) { Color = "red" },
                new TileDefinition("b", -2f, 8f) { Color = "red" },
                new TileDefinition("c", 2f, 10f) { Color = "red" },
            ],
            [Rope("pa", "p1", "a"), Rope("ab", "a", "b"), Rope("pc", "p2", "c")]);
        using var board = new BoardFixture(phase);
        var bar = TheBar(board);
        RopeHelper.DestroyRope(board.Rope("pa"));
        board.Tick();
        var (target, cutAt) = (bar.DesiredYPos, bar.LastTimeRopeCut);
        Assert.Equal(board.Now, cutAt, 4);   // one end was a bar point: recomputed

        board.Tick();
        RopeHelper.DestroyRope(board.Rope("ab"));   // a and b both fall already; c still hangs above 5
        board.Tick();
        Assert.Equal((target, cutAt), (bar.DesiredYPos, bar.LastTimeRopeCut));
    }
}
