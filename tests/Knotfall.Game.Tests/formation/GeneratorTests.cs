/*
 * Plays boards with one generator and checks when it releases tiles, in which order, and how each
 * new rope is let out. The Releases recorder listens to the static release event and notes the
 * tile, the count left and the time, while the tests step the board frame by frame. The first
 * release comes about 1.1 s after the start, so each test picks its settle time to begin before or
 * after that moment. A later release needs the rope of the last released tile to be cut.
 */
using Knotfall.Engine.Physics;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;

namespace Knotfall.Game.Tests.Formation;

public class GeneratorTests
{
    /// <summary>A generator under a bar point on an unbreakable rope, and a keeper tile on a rope of its own.</summary>
    private static PhaseDefinition OneGenerator(float ropeLength, params string[] queue) => new(
        [new BarDefinition("bar", 7f, [new BarPointDefinition("p1", 0f, 0f), new BarPointDefinition("p2", 2f, 0f)])],
        [
            new TileDefinition("g", 0f, 5f) { Generator = queue, RopeLength = ropeLength },
            new TileDefinition("keeper", 2f, 5f) { Color = "green" },
        ],
        [
            new RopeDefinition("r-g", new RopeEndDefinition("p1", null), new RopeEndDefinition("g", null), Breakable: false),
            new RopeDefinition("r-keeper", new RopeEndDefinition("p2", null), new RopeEndDefinition("keeper", null)),
        ]);

    /// <summary>
    /// Must be disposed with its test, because the event is static and would keep the recorder and
    /// its board attached. It hears only releases made after it was created.
    /// </summary>
    private sealed class Releases : IDisposable
    {
        public readonly List<(NormalTile Tile, int Remaining, float At)> List = new();
        private readonly BoardFixture _board;

        public Releases(BoardFixture board)
        {
            _board = board;
            GeneratorTile.OnTileReleased += Record;
        }

        /// <summary>
        /// The count is read at the moment of the event, since the generator's own number goes on
        /// falling with later releases.
        /// </summary>
        private void Record(GeneratorTile g, NormalTile tile) => List.Add((tile, g.RemainingTilesInsideCount, _board.Now));

        public void Dispose() => GeneratorTile.OnTileReleased -= Record;
    }

    private static GeneratorTile Generator(BoardFixture board) => (GeneratorTile)board.Tile("g");

    [Fact]
    public void Counts_down_three_two_one_zero_releasing_the_queue_in_order_one_cut_at_a_time()
    {
        // Settling for 1.05 s stops just short of the first release, so the full count of 3 can be
        // seen and the recorder is in place in time.
        using var board = new BoardFixture(OneGenerator(3f, "red", "blue", "green"), settle: 1.05f);
        using var releases = new Releases(board);
        var g = Generator(board);
        Assert.Equal(("3", 3), (g.label!.Text, g.RemainingTilesInsideCount));

        board.Wait(0.1f);   // past 1.1 s after the generator's first frame
        var first = Assert.Single(releases.List);
        Assert.InRange(first.At, 1.1f, 1.1f + 2 * BoardFixture.FRAME);
        Assert.Equal(("2", 2, "g#1"), (g.label.Text, first.Remaining, first.Tile.Name));

        // Each colour is paired with the label shown once that tile is out: red leaves 2, blue 1,
        // green 0.
        var expected = new[] { (BoardFixture.Red, "2"), (BoardFixture.Blue, "1"), (BoardFixture.Green, "0") };
        for (var i = 1; i <= 3; i++)
        {
            // A whole second passes with the newest rope uncut, which shows that waiting alone
            // brings no further tile.
            board.Wait(1f);
            Assert.Equal(i, releases.List.Count);
            Assert.Same(expected[i - 1].Item1, releases.List[i - 1].Tile.Color);
            Assert.Equal(expected[i - 1].Item2, g.label.Text);
            Assert.Same(g.AssociatedRope, board.Rope($"g#{i}"));
            RopeHelper.DestroyRope(g.AssociatedRope!);
            board.Tick(2);   // destroyed at the end of the cut's frame; the next release comes on the frame after
        }
        // The third rope has been cut too, but the queue is empty, so the count of releases stays
        // at three.
        board.Wait(1f);
        Assert.Equal(3, releases.List.Count);
        Assert.Equal(("0", 0), (g.label.Text, g.RemainingTilesInsideCount));
        Assert.Equal(3, releases.List.Select(r => r.Tile).Distinct().Count());
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(3.0f)]
    public void Lets_out_only_joint_a_at_ten_units_a_second_to_exactly_the_rope_length_with_the_collider_off(float ropeLength)
    {
        using var board = new BoardFixture(OneGenerator(ropeLength, "red"), settle: 1.05f);
        using var releases = new Releases(board);
        var g = Generator(board);
        var collider = g.GameObject.GetComponent<CircleCollider2D>()!;
        while (releases.List.Count == 0) board.Tick();
        var tile = releases.List[0].Tile;
        var tileBody = tile.GameObject.GetComponent<RigidBody2D>()!;
        // Two springs join the pair: joint A sits on the generator and is the one let out, joint B
        // sits on the tile and points back.
        var jointA = g.GameObject.GetComponents<SpringJoint2D>().Single(j => j.ConnectedBody == tileBody);
        var jointB = tile.GameObject.GetComponents<SpringJoint2D>().Single(j => j.ConnectedBody == g.Body);
        Assert.False(collider.Enabled);
        Assert.InRange(jointA.Distance, 0.05f, 0.05f + 10f * BoardFixture.FRAME + 1e-4f);   // first step taken in the release frame

        var released = board.Now;
        // The exact comparison is intended, as the length must end on the very value asked for.
        // The one second limit keeps a rope that never gets there from looping forever.
        while (jointA.Distance != ropeLength && board.Now < released + 1f)
        {
            // The last step may pass the length for one frame; the loop's end then sets it exactly.
            Assert.True(jointA.Distance < ropeLength + 10f * BoardFixture.FRAME);
            board.Tick();
        }
        Assert.Equal(ropeLength, jointA.Distance);
        // Letting out from 0.05 at 10 units a second takes 0.095 s for a length of 1 and 0.295 s
        // for 3, with two frames of leeway.
        Assert.InRange(board.Now - released, (ropeLength - 0.05f) / 10f, (ropeLength - 0.05f) / 10f + 2 * BoardFixture.FRAME);
        Assert.True(collider.Enabled);
        Assert.Equal(0.05f, jointB.Distance, 3);   // the tile's own spring keeps what it measured
    }

    [Fact]
    public void Cutting_any_other_rope_releases_nothing()
    {
        // By 1.3 s the first tile is out, before the recorder listens, so one of the two is left
        // and its release waits for the rope g#1, which this test leaves uncut.
        using var board = new BoardFixture(OneGenerator(3f, "red", "blue"), settle: 1.3f);
        using var releases = new Releases(board);
        var g = Generator(board);
        Assert.Equal(1, g.RemainingTilesInsideCount);

        RopeHelper.DestroyRope(board.Rope("r-keeper"));
        RopeHelper.DestroyRope(board.Rope("r-g"));   // the generator's own rope
        board.Wait(1f);

        Assert.Empty(releases.List);
        Assert.Equal(("1", 1), (g.label!.Text, g.RemainingTilesInsideCount));
    }

    [Fact]
    public void An_empty_queue_shows_zero_and_never_releases()
    {
        using var board = new BoardFixture(OneGenerator(3f), settle: 0.5f);
        using var releases = new Releases(board);
        var g = Generator(board);
        Assert.Equal(("0", 0), (g.label!.Text, g.RemainingTilesInsideCount));

        board.Wait(2f);

        Assert.Empty(releases.List);
        Assert.Single(board.Formation.BalloonTiles);   // the keeper only
    }

    [Fact]
    public void A_released_tile_starts_with_the_generators_velocity()
    {
        using var board = new BoardFixture(OneGenerator(3f, "red"), settle: 1.05f);
        using var releases = new Releases(board);
        var g = Generator(board);
        var velocity = new System.Numerics.Vector2(1.5f, 0f);
        while (releases.List.Count == 0)
        {
            // Set again before each frame, because the springs and gravity change the velocity and
            // the frame of the release is not known beforehand.
            g.Body!.Velocity = velocity;
            board.Tick();
        }
        // Set before this frame's physics, read in the routines stage after it: close, not equal.
        var tileVelocity = releases.List[0].Tile.GameObject.GetComponent<RigidBody2D>()!.Velocity;
        Assert.InRange(tileVelocity.X, 1.0f, 1.6f);
    }

    [Fact]
    public void A_generator_with_tiles_inside_keeps_the_phase_open_while_tiles_in_the_tray_do_not()
    {
        var phase = new PhaseDefinition(
            [new BarDefinition("bar", 7f, [new BarPointDefinition("p1", 0f, 0f)])],
            [new TileDefinition("g", 0f, 5f) { Generator = ["red"] }],
            [new RopeDefinition("r-g", new RopeEndDefinition("p1", null), new RopeEndDefinition("g", null), Breakable: false)]);
        using var board = new BoardFixture(phase, settle: 0.5f);
        using var releases = new Releases(board);

        // Asked at 0.5 s, before the release, when only the tile inside the generator can keep the
        // phase from being won.
        board.Manager.CheckIfWon();   // no coloured tile on the board, one still inside
        board.Wait(1f);
        Assert.Equal(Enums.GameState.Playing, board.Manager.State);

        var released = Assert.Single(releases.List).Tile;
        // The generator is now empty and the only coloured tile goes to the tray, so nothing on
        // the board holds back the win.
        board.Collector.ProcessTile(released);   // lands, and the tray runs the win check
        Assert.Same(released, board.Collector.NormalTiles.Single());
        Assert.Equal(Enums.GameState.Won, board.Manager.State);
    }
}
