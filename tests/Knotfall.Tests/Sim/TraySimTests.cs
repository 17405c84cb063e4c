using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>The tray's promises on the game's boards: three of a colour always go, and every tile that falls reaches the tray.</summary>
public sealed class TraySimTests : IDisposable
{
    private readonly SimRunner _sim = new();

    public void Dispose() => _sim.Dispose();

    [Fact]
    public void A_tile_that_finds_the_tray_full_while_three_yellows_pop_waits_and_the_run_goes_on()
    {
        // One swipe across a board of swings (Sim/boards): three yellows stand side by side, and the next tile finds every slot taken.
        var board = Path.Combine(AppContext.BaseDirectory, "Sim", "boards", "swings-yellows.json");
        var run = _sim.Run("""{"actions": [{"at": 1.5, "swipe": [[-4.5, 5.9], [4.5, 5.9]], "seconds": 0.25}]}""",
            "--level", board, "--seconds", "12");

        Assert.True(run.Exit == 0, run.Stderr);
        var combo = run.Events("ComboFound").First();
        Assert.Equal(["a4", "a10", "a5"], combo.GetProperty("tiles").EnumerateArray().Select(t => t.GetString()));
        var waiting = run.Events("TileWaiting");
        Assert.NotEmpty(waiting);
        Assert.All(waiting, w => Assert.True(w.GetProperty("frame").GetInt64() > combo.GetProperty("frame").GetInt64()));
        Assert.Empty(run.Events("GameLost"));
        // Every waiting tile is seated once the yellows have gone and the tray has packed (0.45 s, 27 frames, after the combo).
        var packed = combo.GetProperty("frame").GetInt64() + 27;
        foreach (var tile in waiting.Select(w => w.GetProperty("tile").GetString()))
            Assert.Contains(run.Events("TileLanded"), l => l.GetProperty("tile").GetString() == tile && l.GetProperty("frame").GetInt64() >= packed);
        Assert.NotEqual("lost", run.Outcome);
    }

    [Fact]
    public void Tiles_that_swing_out_past_the_tray_still_reach_it()
    {
        // Three short swipes across tangle: two of the five tiles they free swing out past the tray's ends.
        var run = _sim.Run("""
            {"actions": [
              {"at": 1.9161, "swipe": [[-1.45, 5.3], [-0.95, 5.3]], "seconds": 0.1},
              {"at": 3.8075, "swipe": [[0.95, 5.3], [1.45, 5.3]], "seconds": 0.1},
              {"at": 5.56, "swipe": [[2.5873, 4.1231], [3.0859, 4.0857]], "seconds": 0.1}]}
            """, "--level", "tangle", "--seconds", "60");

        Assert.True(run.Exit == 0, run.Stderr);
        Assert.Equal(3, run.Events("RopeCut").Count);
        Assert.Equal(5, run.Events("TileLanded").Count);
    }
}
