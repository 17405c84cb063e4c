using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>The wild tile in play: it lands where any tile would and pops with the colour beside it.</summary>
public sealed class WildTileSimTests
{
    // A red, a wild and a blue on ropes r1..r3, and a red and a blue on r4, r5.
    private const string LEVEL = """
        {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [{"id": "p1", "x": -2.4}, {"id": "p2", "x": -1.2}, {"id": "p3", "x": 0},
            {"id": "p4", "x": 1.2}, {"id": "p5", "x": 2.4}]}],
          "tiles": [{"id": "red1", "color": "red", "x": -2.4, "y": 4.5}, {"id": "wild", "wild": true, "x": -1.2, "y": 4.5},
            {"id": "blue1", "color": "blue", "x": 0, "y": 4.5}, {"id": "red2", "color": "red", "x": 1.2, "y": 4.5}, {"id": "blue2", "color": "blue", "x": 2.4, "y": 4.5}],
          "ropes": [{"id": "r1", "from": "p1", "to": "red1"}, {"id": "r2", "from": "p2", "to": "wild"}, {"id": "r3", "from": "p3", "to": "blue1"},
            {"id": "r4", "from": "p4", "to": "red2"}, {"id": "r5", "from": "p5", "to": "blue2"}]}]}
        """;

    [Fact]
    public void A_wild_between_a_red_and_a_blue_pops_with_the_red_pair_and_the_blues_wait()
    {
        using var runner = new SimRunner();
        File.WriteAllText(runner["wild.json"], LEVEL);

        // Red, wild, blue, then the second red: it lands right of the wild, and red-wild-red pops.
        var run = runner.Run("""{"actions": [{"at": 1.5, "cut": "r1"}, {"at": 2.5, "cut": "r2"}, {"at": 3.5, "cut": "r3"}, {"at": 4.5, "cut": "r4"}]}""",
            "--level", runner["wild.json"], "--seconds", "8");

        Assert.True(run.Exit == 0, run.Stderr);
        var landed = run.Events("TileLanded").Select(e => (e.GetProperty("tile").GetString(), e.GetProperty("color").GetString(), e.GetProperty("slot").GetInt32())).ToList();
        Assert.Equal([("red1", "red", 0), ("wild", "wild", 1), ("blue1", "blue", 2), ("red2", "red", 2)], landed);
        var popped = run.Events("ComboFound").Select(e => string.Join(' ', e.GetProperty("tiles").EnumerateArray().Select(t => t.GetString()))).ToList();
        Assert.Equal(["red1 wild red2"], popped);
        Assert.Equal(["blue", null, null, null, null, null, null], run.Result.GetProperty("tray").EnumerateArray().Select(c => c.GetString()).ToList());
    }
}
