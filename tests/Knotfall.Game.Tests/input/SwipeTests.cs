/*
 * Checks how a finger stroke over a board becomes cuts, refusals and misses, down to the marks it
 * leaves on screen. The first two tests call the geometric check directly. The others build a
 * small board of two ropes, drive it with one pointer position per frame, and read the outcome
 * from events, from the ropes left in the formation and from objects at the scene root. The events
 * are static, so a test subscribes before its stroke and unsubscribes in a finally block.
 */
using System.Numerics;
using Knotfall.Engine.Rendering;
using Knotfall.Game.Flow;
using Knotfall.Game.Input;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tests.Input;

public class SwipeTests
{
    /// <summary>
    /// The check compares the summed distances from the point to both ends with the rope's length,
    /// and separately keeps a clearance around each end. The first two rows vary the sum, the last
    /// two the distance to an end: x = -1.0 is 0.5 from the left end and fails, x = 0.85 is 0.65
    /// from the right end and passes.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f, true)]     // 0.1 to the side of the middle: sum exceeds the length by ~0.0067
    [InlineData(0f, 0.3f, false)]    // 0.3 to the side: ~0.06, over the tolerance
    [InlineData(-1.0f, 0f, false)]   // on the rope, 0.5 from an end: inside the end clearance
    [InlineData(0.85f, 0f, true)]    // on the rope, 0.65 from an end
    public void Crossing_test_on_a_three_unit_rope(float x, float y, bool expected)
        => Assert.Equal(expected, InputHandler.IsPointBetween(new(-1.5f, 0f), new(1.5f, 0f), new(x, y)));

    /// <summary>
    /// Even the middle of a 1.15 rope is only 0.575 from each end, within the end clearance. The
    /// grid also tries points up to 0.3 off the line, where the distance to the ends grows but the
    /// sum soon leaves the tolerance.
    /// </summary>
    [Fact]
    public void Rope_of_115_is_never_cut()
    {
        var a = new Vector2(-0.575f, 0f);
        var b = new Vector2(0.575f, 0f);
        for (var x = -1f; x <= 1f; x += 0.01f)
            for (var y = -0.3f; y <= 0.3f; y += 0.01f)
                Assert.False(InputHandler.IsPointBetween(a, b, new(x, y)));
    }

    /// <summary>Two vertical 3-unit ropes from bar points at x = ∓1 down to tiles.</summary>
    private static PhaseDefinition TwoRopes() => new(
        [new("bar", 6f, [new("pl", -1f, 0f), new("pr", 1f, 0f)])],
        [new("tl", -1f, 3f) { Color = "red" }, new("tr", 1f, 3f) { Color = "blue" }],
        [new("left", new("pl", null), new("tl", null)), new("right", new("pr", null), new("tr", null))]);

    /// <summary>
    /// The second row runs the same path backwards, which shows that the order follows the finger
    /// and not the order in which the ropes are defined.
    /// </summary>
    [Theory]
    [InlineData(-2.5f, 2.5f, new[] { "left", "right" })]
    [InlineData(2.5f, -2.5f, new[] { "right", "left" })]
    public void One_frame_cuts_every_crossed_rope_once_in_path_order(float fromX, float toX, string[] expected)
    {
        using var board = new BoardFixture(TwoRopes());
        var cuts = new List<string>();
        var plain = 0;
        var destroyed = new List<string>();
        void Detailed(FormationRope r) => cuts.Add(r.Name);
        void Plain() => plain++;
        void Cut(FormationRope r) => destroyed.Add(r.Name);
        InputHandler.OnRopeCutDetailed += Detailed;
        InputHandler.OnRopeCut += Plain;
        FormationRope.OnCut += Cut;
        try
        {
            // The bar is at y = 6 and the tiles at y = 3, so 4.5 is the middle of both ropes, 1.5
            // from either end. The first move crosses both in a single frame; the short third move
            // must not report them again.
            board.Stroke(new(fromX, 4.5f), new(toX, 4.5f), new(toX, 4.6f));
            Assert.Equal(expected, cuts);
            Assert.Equal(2, plain);
            Assert.Equal(expected, destroyed);
            Assert.Empty(board.Formation.AllRopes);
        }
        finally
        {
            // The events outlive the board, so handlers left attached would go on counting strokes
            // made by later tests.
            InputHandler.OnRopeCutDetailed -= Detailed;
            InputHandler.OnRopeCut -= Plain;
            FormationRope.OnCut -= Cut;
        }
    }

    [Fact]
    public void Holding_still_on_a_rope_cuts_it_in_the_first_frame_only()
    {
        using var board = new BoardFixture(TwoRopes());
        var cuts = 0;
        void Count() => cuts++;
        InputHandler.OnRopeCut += Count;
        try
        {
            // The path has no length here, so this also shows that a press is tested at its own
            // point without any movement. The tile's rope is gone afterwards, and the repeated
            // point finds nothing more to cut.
            board.Stroke(new(-1f, 4.5f), new(-1f, 4.5f), new(-1f, 4.5f));
            Assert.Equal(1, cuts);
            Assert.Equal(["right"], board.Formation.AllRopes.Select(r => r.Name));
        }
        finally { InputHandler.OnRopeCut -= Count; }
    }

    [Fact]
    public void Crossing_between_the_frames_points_is_found_by_sampling()
    {
        // Neither frame's point is near the left rope; the samples between them cross it.
        using var board = new BoardFixture(TwoRopes());
        var cuts = 0;
        void Count() => cuts++;
        InputHandler.OnRopeCut += Count;
        try
        {
            // The end points lie 1.5 and 1.2 from the left rope at x = -1. The stroke stops 0.8
            // short of the right rope at x = 1, so exactly one cut is expected.
            board.Stroke(new(-2.5f, 4.5f), new(0.2f, 4.5f));
            Assert.Equal(1, cuts);
        }
        finally { InputHandler.OnRopeCut -= Count; }
    }

    /// <summary>
    /// Fails unless exactly one root carries the name, so a duplicated trail is caught as well.
    /// </summary>
    private static TrailRenderer Trail(BoardFixture board)
        => Assert.Single(board.Engine.Scenes.Active.Roots, r => r.Name == "InputTrail").GetComponent<TrailRenderer>()!;

    [Fact]
    public void A_cut_shows_one_burst_where_the_finger_crossed_and_the_trail_follows_the_finger_then_fades_in_a_fifth_of_a_second()
    {
        using var board = new BoardFixture(TwoRopes());
        var camera = board.Engine.MainCamera!;
        var trail = Trail(board);
        Assert.Equal(0, trail.PointCount);

        // The pointer is set by hand rather than through a stroke, because the newest trail point
        // has to be checked after each single frame.
        foreach (var x in new[] { -1.6f, -0.4f })
        {
            var s = camera.WorldToScreenPoint(new Vector3(x, 4.5f, 0f));
            board.Engine.Input.SetPointer(new Vector2(s.X, s.Y), held: true);
            board.Tick();
            Assert.Equal(x, trail.GetPoint(trail.PointCount - 1).X, 3);
        }
        Assert.Equal(2, trail.PointCount);
        // The 0.275 follows from the sum check: 2 * sqrt(1.5² + 0.275²) = 3.05, which is 0.05 more
        // than the rope's length.
        var burst = Assert.Single(board.Engine.Scenes.Active.Roots, r => r.Name == "RopeBreakParticles");
        // The samples run from -1.6 in steps of 0.05. The 3-unit rope at x = -1 cuts within 0.275
        // of its middle, so -1.30 misses and -1.25 is the first sample that cuts: the burst is there.
        Assert.Equal(-1.25f, burst.Transform.Position.X, 3);
        Assert.Equal(4.5f, burst.Transform.Position.Y, 3);
        Assert.Equal(["right"], board.Formation.AllRopes.Select(r => r.Name));

        // Lifted, the streak stays a moment, fading, and is gone 0.2 s after its newest point.
        board.Engine.Input.SetPointer(board.Engine.Input.PointerPosition, held: false);
        board.Tick();
        Assert.Equal(2, trail.PointCount);
        // Index 1 is the newer of the two points, the one that decides when the whole streak is
        // gone.
        Assert.InRange(trail.GetFade(1), 0.05f, 0.2f);
        board.Tick(11);
        Assert.Equal(0, trail.PointCount);
    }

    /// <param name="belowTop">How far below the ropes' upper ends the stroke runs.</param>
    /// <param name="missed">The ropes of the miss, or null when the swipe is no miss.</param>
    [Theory]
    [InlineData("across open space", 8f, 2.2f, 3.4f, false, new string[0])]
    [InlineData("across both ropes next to their bar", 0.3f, -2.5f, 2.5f, false, new[] { "left", "right" })]
    [InlineData("back across both, within the clearance", 0.55f, 2.5f, -2.5f, false, new[] { "right", "left" })]
    [InlineData("across both ropes in the middle", 1.5f, -2.5f, 2.5f, false, null)]
    [InlineData("across a chain", 1.5f, 0f, 2.5f, true, null)]
    [InlineData("a tap in open space", 8f, 3f, 3f, false, null)]
    public void A_swipe_that_cuts_nothing_and_meets_no_chain_ends_in_a_puff_naming_the_ropes_it_crossed_within_their_clearance(
        string label, float belowTop, float fromX, float toX, bool rightIsChain, string[]? missed)
    {
        var phase = TwoRopes();
        if (rightIsChain) phase = phase with { Ropes = [phase.Ropes[0], phase.Ropes[1] with { Breakable = false }] };
        using var board = new BoardFixture(phase);
        // Measured from the rope's real upper end at the bar, so the rows state distances that
        // compare directly with the end clearance. A value of 8 puts the stroke at y = -2, below
        // everything on the board.
        var y = board.Rope("left").Point1.Transform.Position.Y - belowTop;
        var misses = new List<string[]>();
        void Missed(IReadOnlyList<FormationRope> ropes) => misses.Add(ropes.Select(r => r.Name).ToArray());
        InputHandler.OnSwipeMissed += Missed;
        try
        {
            board.Stroke(new(fromX, y), new(toX, y), new(toX, y));
            // Null and an empty array differ: null expects neither event nor puff, while an empty
            // array expects one miss that names no rope.
            if (missed is null)
            {
                Assert.True(misses.Count == 0, label);
                Assert.DoesNotContain(board.Engine.Scenes.Active.Roots, r => r.Name == "SwipeMissPuff");
                return;
            }
            // Exactly one miss per stroke, with the ropes in the order they were crossed.
            Assert.Equal([missed], misses);
            // The puff is where the swipe first crossed a rope's end, or where it ended.
            var puff = Assert.Single(board.Engine.Scenes.Active.Roots, r => r.Name == "SwipeMissPuff");
            // Across open space the puff sits at the end of the stroke, x = 3.4. Otherwise the
            // first rope named decides: x = -1 for the left one, x = 1 for the right one.
            Assert.Equal(missed.Length == 0 ? toX : missed[0] == "left" ? -1f : 1f, puff.Transform.Position.X, 2);
            Assert.Equal(2, board.Formation.AllRopes.Count);
            // Feedback only: the stroke counts as the one press it was.
            Assert.Equal(1, board.Manager.InteractionsCounter!.UselessClicksAmount);
        }
        finally { InputHandler.OnSwipeMissed -= Missed; }
    }

    /// <summary>
    /// Both rows must still cut the left rope. Only the paused row goes on to check that the
    /// physics waits for the clock.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_swipe_cuts_after_the_level_is_lost_and_while_paused_the_tiles_fall_on_resume(bool paused)
    {
        using var board = new BoardFixture(TwoRopes());
        var tile = board.Tile("tl");
        if (paused) TimeManager.SetTimeScale(board.Engine.Time, 0f);
        else board.Manager.Lose();

        board.Stroke(new(-2.5f, 4.5f), new(0f, 4.5f));
        Assert.Equal(["right"], board.Formation.AllRopes.Select(r => r.Name));

        if (!paused) return;
        // Taken after the cut, so the unchanged height over the next 15 frames shows that the
        // released tile hangs still while time is stopped.
        var y = tile.Transform.Position.Y;
        board.Tick(15);
        Assert.Equal(y, tile.Transform.Position.Y);
        Assert.Equal(0, Trail(board).PointCount); // the trail fades on the real clock
        TimeManager.SetTimeScale(board.Engine.Time, 1f);
        board.Tick(10);
        Assert.True(tile.Transform.Position.Y < y - 0.1f);
    }

    [Fact]
    public void A_rope_that_cannot_be_cut_is_a_chain_until_it_can_and_answers_each_stroke_once_with_a_spark()
    {
        var phase = TwoRopes();
        phase = phase with { Ropes = [phase.Ropes[0], phase.Ropes[1] with { Breakable = false }] };
        using var board = new BoardFixture(phase);
        var chain = board.Rope("right");
        // Compared as one tuple because pattern, colour and collar together make the look of a
        // chain; its collar is 0 since no part of it can be cut.
        Assert.Equal((FormationRope.CHAIN_PATTERN, FormationRope.ChainColor, 0f), (chain.lineRenderer!.Pattern, chain.lineRenderer.Color, chain.lineRenderer.EndCollar));
        // A rope that can be cut shows its end clearance as a collar at each end.
        Assert.Equal(((string?)null, InputHandler.END_CLEARANCE), (board.Rope("left").lineRenderer!.Pattern, board.Rope("left").lineRenderer!.EndCollar));

        var cuts = new List<string>();
        var refused = new List<string>();
        var plainCuts = 0;
        void Cut(FormationRope r) => cuts.Add(r.Name);
        void Refused(FormationRope r) => refused.Add(r.Name);
        void Plain() => plainCuts++;
        InputHandler.OnRopeCutDetailed += Cut;
        InputHandler.OnRopeRefused += Refused;
        InputHandler.OnRopeCut += Plain;
        try
        {
            // Across both ropes and back across the chain in one stroke, then a second stroke.
            board.Stroke(new(-2.5f, 4.5f), new(2.5f, 4.5f), new(0f, 4.5f));
            Assert.Equal(["left"], cuts);
            Assert.Equal(["right"], refused);
            var spark = Assert.Single(board.Engine.Scenes.Active.Roots, r => r.Name == "RopeRefusedSpark");
            // The chain at x = 1 is met from 0.275 away, at 0.725. Steps of 0.05 starting at -2.5
            // reach 0.70, which misses, and then 0.75.
            Assert.InRange(spark.Transform.Position.X, 0.72f, 0.8f); // the first sample that crosses the chain
            Assert.Equal(4.5f, spark.Transform.Position.Y, 3);

            // A new stroke may be refused again by the same chain, so the limit of one answer
            // holds per stroke and not per chain. The plain cut count stays at 1 because a refusal
            // raises no cut event.
            board.Stroke(new(2.5f, 4.4f), new(0f, 4.4f));
            Assert.Equal(["right", "right"], refused);
            Assert.Equal(1, plainCuts);
            Assert.Equal(["right"], board.Formation.AllRopes.Select(r => r.Name));
            // Two strokes are two presses, and the cut made during the first does not lower the
            // count.
            Assert.Equal(2, board.Manager.InteractionsCounter!.UselessClicksAmount);
        }
        finally
        {
            InputHandler.OnRopeCutDetailed -= Cut;
            InputHandler.OnRopeRefused -= Refused;
            InputHandler.OnRopeCut -= Plain;
        }

        // Setting the flag restyles the rope at once, without a frame in between, and the stroke
        // that was refused before now cuts it.
        chain.IsBreakable = true;
        Assert.Equal((null, Knotfall.Game.Formation.BoardTemplates.RopeColor, InputHandler.END_CLEARANCE), (chain.lineRenderer.Pattern, chain.lineRenderer.Color, chain.lineRenderer.EndCollar));
        board.Stroke(new(2.5f, 4.4f), new(0f, 4.4f));
        Assert.Empty(board.Formation.AllRopes);
    }

    [Fact]
    public void Every_press_counts_as_useless()
    {
        using var board = new BoardFixture(TwoRopes());
        board.Stroke(new(3f, -2f), new(3f, -1f), new(3f, 0f));
        board.Stroke(new Vector2(3f, -2f));
        // The two strokes above count 2, however many frames each lasts. A good click takes one
        // back, which leaves 2 - 1 = 1.
        board.Manager.InteractionsCounter!.RegisterGoodClick();
        Assert.Equal(1, board.Manager.InteractionsCounter.UselessClicksAmount);
    }
}
