using Knotfall.Game.Collector;
using Knotfall.Game.Flow;
using Knotfall.Game.Formation;
using static Knotfall.Game.Flow.Enums;

namespace Knotfall.Game.Tests.Collector;

public class ComboTests
{
    private sealed class Recorder : IDisposable
    {
        public readonly List<(string Tile, int Multiplier)> Collected = new();
        public readonly List<string[]> Combos = new();

        public Recorder()
        {
            NormalTile.OnCollected += OnCollected;
            BottomCollector.OnComboFound += OnCombo;
        }

        private void OnCollected(NormalTile t) => Collected.Add((t.Name, t.CollectMultiplier));
        private void OnCombo(IReadOnlyList<NormalTile> combo) => Combos.Add(combo.Select(t => t.Name).ToArray());

        public void Dispose()
        {
            NormalTile.OnCollected -= OnCollected;
            BottomCollector.OnComboFound -= OnCombo;
        }
    }

    [Fact]
    public void Combo_is_held_then_collected_left_to_right_and_the_tray_packs()
    {
        using var board = new BoardFixture();
        using var recorder = new Recorder();
        var tiles = board.Seat("R R B _ _");
        var arriving = board.NewTile(BoardFixture.Red, "R-new");
        board.Collector.ProcessTile(arriving);
        Assert.Equal("R R R B _", board.Layout());
        Assert.Equal([["R0", "R1", "R-new"]], recorder.Combos);

        var start = board.Now;
        var combo = new[] { tiles[0]!, tiles[1]!, arriving };
        var detachedAt = new float?[3];
        float? packedAt = null;
        for (var frame = 0; frame < 60; frame++)
        {
            board.Tick();
            for (var i = 0; i < 3; i++)
                if (detachedAt[i] is null && combo[i].Transform.Parent is null) detachedAt[i] = board.Now - start;
            if (packedAt is null && board.Collector.Slots[0].AttachedTile == tiles[2]) packedAt = board.Now - start;
        }

        float[] expected = [0.30f, 0.35f, 0.40f];
        for (var i = 0; i < 3; i++) Assert.InRange(detachedAt[i]!.Value, expected[i] - 0.001f, expected[i] + BoardFixture.FRAME + 0.001f);
        Assert.InRange(packedAt!.Value, 0.45f - 0.001f, 0.45f + BoardFixture.FRAME + 0.001f);
        board.Wait(1f);
        Assert.Equal([("R0", 1), ("R1", 2), ("R-new", 3)], recorder.Collected);
        Assert.All(combo, t => Assert.False(t.GameObject.Exists));
        Assert.Equal("B _ _ _ _", board.Layout());
    }

    [Fact]
    public void Packing_that_joins_two_runs_makes_overlapping_combos_that_pop_and_pay_each_tile_once()
    {
        // The blues pop between two pairs of reds; packing joins them into a run of four: combos of 3 and 4.
        using var board = new BoardFixture(slots: 7);
        using var recorder = new Recorder();
        board.Seat("R R B B R R _");
        board.Collector.ProcessTile(board.NewTile(BoardFixture.Blue, "B-new"));
        Assert.Equal("R R B B B R R", board.Layout());
        Assert.Equal([["B2", "B3", "B-new"]], recorder.Combos);

        board.Wait(0.5f);
        Assert.Equal([["R0", "R1", "R4"], ["R0", "R1", "R4", "R5"]], recorder.Combos.Skip(1));

        board.Wait(2f);
        Assert.Equal(7, recorder.Collected.Count);
        Assert.Equal(["B-new", "B2", "B3", "R0", "R1", "R4", "R5"], recorder.Collected.Select(c => c.Tile).Order());
        Assert.Equal("_ _ _ _ _ _ _", board.Layout());
    }

    /// <summary>
    /// Landing orders after which the tray must hold no run of three: each case seats a tray, drops
    /// tiles at the given times (colour@seconds), may lose the level at a moment, and names the
    /// combos found, in order, and the tray once everything has settled.
    /// </summary>
    [Theory]
    // The red lands in the slot of a blue being collected and joins the reds only when that blue leaves.
    [InlineData("R R B B _ _ _", "B@0 R@0.1", -1f, "BBB RRR", "_ _ _ _ _ _ _")]
    // Packing after the reds pop brings three blues together.
    [InlineData("B B R R B _ _", "R@0", -1f, "RRR BBB", "_ _ _ _ _ _ _")]
    // Two combos end close together; the first packing joins the greens while the blues are still held.
    [InlineData("G R R B B G G _ _", "R@0 B@0.05", -1f, "RRR BBB GGG", "_ _ _ _ _ _ _ _ _")]
    // A loss while the reds are being collected: the blues packing brings together stay.
    [InlineData("B B R R B _ _", "R@0", 0.32f, "RRR", "B B B _ _ _ _")]
    public void No_run_of_three_is_left_after_a_placement_or_a_packing(string tray, string drops, float loseAt, string combos, string settled)
    {
        using var board = new BoardFixture(slots: tray.Split(' ').Length);
        using var recorder = new Recorder();
        board.Seat(tray);
        var pending = drops.Split(' ').Select(d => d.Split('@')).Select(d => (Colour: d[0], At: float.Parse(d[1], System.Globalization.CultureInfo.InvariantCulture))).ToList();
        var start = board.Now;
        var lost = false;
        for (var frame = 0; frame < 70; frame++) // 1.17 s: every case has settled, a loss has not reloaded yet
        {
            var now = board.Now - start;
            foreach (var drop in pending.Where(d => d.At <= now + 0.0001f).ToList())
            {
                board.Collector.ProcessTile(board.NewTile(BoardFixture.ColourOf(drop.Colour), $"{drop.Colour}-new"));
                pending.Remove(drop);
            }
            if (!lost && loseAt >= 0f && now >= loseAt)
            {
                board.Manager.Lose();
                lost = true;
            }
            board.Tick();
        }

        Assert.Equal(combos, string.Join(" ", recorder.Combos.Select(c => string.Concat(c.Select(n => n[0])))));
        Assert.Equal(settled, board.Layout());
    }

    [Fact]
    public void Loss_during_the_hold_leaves_the_combo_in_the_tray()
    {
        using var board = new BoardFixture();
        using var recorder = new Recorder();
        board.Seat("R R _ _ _");
        board.Collector.ProcessTile(board.NewTile(BoardFixture.Red));
        board.Wait(0.2f);
        board.Manager.Lose();
        board.Wait(0.4f); // well past the hold, before the loss reloads the scene
        Assert.Empty(recorder.Collected);
        Assert.Equal("R R R _ _", board.Layout());
    }

    [Fact]
    public void The_formations_last_tile_completing_a_combo_wins_at_once_and_the_combo_is_still_collected()
    {
        using var board = new BoardFixture();
        using var recorder = new Recorder();
        board.Seat("G G _ _ _");
        board.Collector.ProcessTile((NormalTile)board.Tile("keeper"));

        Assert.Equal(GameState.Won, board.Manager.State);
        Assert.Empty(recorder.Collected);
        Assert.Equal("G G G _ _", board.Layout());

        board.Wait(1f);
        Assert.Equal(3, recorder.Collected.Count);
        Assert.Equal("_ _ _ _ _", board.Layout());
    }

    [Fact]
    public void The_formations_last_tile_filling_the_tray_without_a_combo_loses_and_does_not_win()
    {
        using var board = new BoardFixture(slots: 3);
        var won = 0;
        void Won() => won++;
        GameManager.OnGameWon += Won;
        try
        {
            board.Seat("R B _");
            board.Collector.ProcessTile((NormalTile)board.Tile("keeper"));
            Assert.Empty(board.Formation.BalloonTiles);
            Assert.Equal(GameState.Failed, board.Manager.State);
            Assert.Equal(["lost in 2", "lost in 3"], board.Logs);
            board.Tick();
            Assert.Equal(0, won);
        }
        finally { GameManager.OnGameWon -= Won; }
    }

    [Fact]
    public void Second_collect_overwrites_the_multiplier_but_pops_once()
    {
        using var board = new BoardFixture();
        using var recorder = new Recorder();
        var tile = board.Seat("R _ _ _ _")[0]!;
        tile.Collect(1);
        board.Tick();
        tile.Collect(4);
        board.Wait(1f);
        Assert.Equal([("R0", 4)], recorder.Collected);
        Assert.False(tile.GameObject.Exists);
    }
}
