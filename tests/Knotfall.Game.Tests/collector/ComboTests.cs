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
    public void ComboIsHeldThenCollectedLeftToRightAndTheTrayPacks()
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
    public void OverlappingCombosPopAndPayEachTileOnce()
    {
        // Packing runs no check, so four reds can stand together; a fifth makes combos of 3, 4 and 5.
        using var board = new BoardFixture(slots: 7);
        using var recorder = new Recorder();
        board.Seat("R R R R _ _ _");
        board.Collector.ProcessTile(board.NewTile(BoardFixture.Red, "R-new"));
        Assert.Equal([3, 4, 5], recorder.Combos.Select(c => c.Length));
        Assert.All(recorder.Combos, c => Assert.Equal("R0", c[0]));

        board.Wait(2f);
        Assert.Equal(5, recorder.Collected.Count);
        Assert.Equal(["R-new", "R0", "R1", "R2", "R3"], recorder.Collected.Select(c => c.Tile).Order());
        Assert.Equal("_ _ _ _ _ _ _", board.Layout());
    }

    [Fact]
    public void LossDuringTheHoldLeavesTheComboInTheTray()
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
    public void PackingBringsAColourTogetherWithoutAComboUntilTheNextPlacement()
    {
        using var board = new BoardFixture(slots: 6);
        using var recorder = new Recorder();
        board.Seat("B B R R B _");
        board.Collector.ProcessTile(board.NewTile(BoardFixture.Red, "R-new"));
        Assert.Equal("B B R R R B", board.Layout());
        board.Wait(1f);

        Assert.Equal("B B B _ _ _", board.Layout());
        Assert.Single(recorder.Combos);
        Assert.All(board.Collector.NormalTiles, t => Assert.False(t.IsBeingCollected));

        board.Collector.ProcessTile(board.NewTile(BoardFixture.Green, "G-new"));
        Assert.Equal(["B0", "B1", "B4"], recorder.Combos[^1]);
    }

    [Fact]
    public void TheFormationsLastTileCompletingAComboWinsAtOnceAndTheComboIsStillCollected()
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
    public void TheFormationsLastTileFillingTheTrayWithoutAComboLosesAndDoesNotWin()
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
    public void SecondCollectOverwritesTheMultiplierButPopsOnce()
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
