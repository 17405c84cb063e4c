using System.Globalization;
using System.Numerics;
using Knotfall.Engine.Physics;
using Knotfall.Game.Collector;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using Knotfall.Game.Ropes;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Tests.Collector;

/// <summary>
/// A tile that finds no slot while three of a colour are being collected waits above the tray and
/// is seated once they have gone; and no tile that falls past the tray's ends is lost below the view.
/// </summary>
public class WaitingTileTests
{
    /// <summary>
    /// Each case seats "R R B G _" and drops a red at 0 s (the tray is then full, and three reds are
    /// being collected), then the given tiles 0.05 s apart ("K" is the formation's last tile, a
    /// green). It names how many tiles wait just after the drops, the tray and the state once
    /// everything has settled, and the debug-log lines.
    /// </summary>
    [Theory]
    // One tile waits and joins its colour when the reds have gone.
    [InlineData("B", 1, "B B G _ _", GameState.Playing, "")]
    // Two wait and are seated in the order they came.
    [InlineData("B G", 2, "B B G G _", GameState.Playing, "")]
    // Four wait for three freed slots: the third fills the tray with nothing to pop, and that loses.
    [InlineData("R B R G", 4, "B B G R R", GameState.Failed, "lost in 2,lost in 3")]
    // The formation's last tile waits: the level is won only once it is seated.
    [InlineData("K", 1, "B G G _ _", GameState.Won, "")]
    public void A_tile_with_no_slot_waits_while_a_combo_is_collected(string drops, int waiting, string settled, GameState state, string logs)
    {
        using var board = new BoardFixture();
        var won = new List<float>();
        void Won() => won.Add(board.Now);
        GameManager.OnGameWon += Won;
        try
        {
            board.Seat("R R B G _");
            board.Collector.ProcessTile(board.NewTile(BoardFixture.Red, "R-new"));
            Assert.Equal("R R R B G", board.Layout());
            var start = board.Now;
            foreach (var drop in drops.Split(' '))
            {
                board.Wait(0.05f);
                var tile = drop == "K" ? (NormalTile)board.Tile("keeper") : board.NewTile(BoardFixture.ColourOf(drop), $"{drop}-new");
                tile.Transform.Position = new Vector3(0f, -5f, 0f); // where it touches the tray
                board.Collector.ProcessTile(tile);
            }

            Assert.Equal(GameState.Playing, board.Manager.State);
            Assert.Equal(waiting, board.Collector.WaitingTiles.Count);
            Assert.Equal("R R R B G", board.Layout());
            var held = board.Collector.WaitingTiles[0];
            board.Wait(0.28f - (board.Now - start)); // the reds pop from 0.3 s and the tray packs at 0.45 s
            Assert.Null(held.GetComponent<RigidBody2D>());
            var slot = board.Collector.Slots[^1].Transform.Position;
            Assert.True(MathF.Abs(held.Transform.Position.Y - (slot.Y + 1.1f)) < 0.5f, "a waiting tile is held above the tray");
            Assert.True(MathF.Abs(held.Transform.Position.X - slot.X) < 0.5f, "the first waiting tile is over the rightmost slot");
            Assert.Empty(won);

            Assert.Equal("R R R B G", board.Layout());
            board.Wait(1f);
            Assert.Equal(settled, board.Layout());
            Assert.Equal(state, board.Manager.State);
            Assert.Equal(logs, string.Join(",", board.Logs));
            Assert.Equal(state == GameState.Won ? 1 : 0, won.Count);
            if (state != GameState.Failed) Assert.Empty(board.Collector.WaitingTiles);
        }
        finally { GameManager.OnGameWon -= Won; }
    }

    /// <summary>
    /// A tile cut loose from a bar point near one side while flung outwards (or upwards) falls past
    /// the tray's end and below the view; the catch there hands it to the tray, which seats it.
    /// </summary>
    [Theory]
    [InlineData(-4.4f, -12f, 0f)]
    [InlineData(4.4f, 12f, 0f)]
    [InlineData(-3.9f, -6f, 8f)]
    [InlineData(3.9f, 6f, 8f)]
    [InlineData(4.8f, 25f, 4f)]
    public void A_tile_that_falls_past_the_trays_end_is_caught_and_seated(float x, float vx, float vy)
    {
        using var board = new BoardFixture(new PhaseDefinition(
            [new BarDefinition("bar", 7f, [new BarPointDefinition("p", 0f, 0f), new BarPointDefinition("side", x, 0f)])],
            [new TileDefinition("keeper", 0f, 5f) { Color = "green" }, new TileDefinition("flung", x, 3f) { Color = "red" }],
            [new RopeDefinition("r-keeper", new RopeEndDefinition("p", null), new RopeEndDefinition("keeper", null)),
             new RopeDefinition("r-flung", new RopeEndDefinition("side", null), new RopeEndDefinition("flung", null))]));
        var tile = (NormalTile)board.Tile("flung");
        tile.GetComponent<RigidBody2D>()!.Velocity = new Vector2(vx, vy);
        RopeHelper.DestroyRope(board.Rope("r-flung"));

        var lowest = float.MaxValue;
        for (var frame = 0; frame < 8 * 60 && !board.Collector.NormalTiles.Contains(tile); frame++)
        {
            board.Tick();
            lowest = MathF.Min(lowest, tile.Transform.Position.Y);
        }

        Assert.Equal("R _ _ _ _", board.Layout());
        Assert.Same(tile, board.Collector.Slots[0].AttachedTile);
        Assert.True(lowest < -7f, string.Create(CultureInfo.InvariantCulture, $"the tile went past the tray (lowest {lowest})"));
    }
}
