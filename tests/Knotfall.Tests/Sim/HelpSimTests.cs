using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>
/// Help on a small board that one bad first cut dooms. A hint is a proof: after that cut the search
/// tries every way on, finds each one lost, says so and takes nothing; before it, it shows the rope
/// to cut, for its price. A continue bought when the tray is full plays the level on to a win, for
/// exactly its price, and is not offered to a player without the gems.
/// </summary>
public sealed class HelpSimTests : IDisposable
{
    /// <summary>
    /// A tray of three slots, three reds and three blues. Cut the blues first (the middle red's
    /// blue last, by the rope under the red) and the reds after, and the level is won; cut the
    /// middle red's rope first, and a red and a blue land together: every later tile fills the
    /// tray with no three of a colour, so the level is lost whatever comes next.
    /// </summary>
    private const string DOOMED = """
        { "par": 6, "phases": [ {
            "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "p1", "x": -2.4 }, { "id": "p2", "x": -1.2 }, { "id": "p3", "x": 0 }, { "id": "p4", "x": 1.2 }, { "id": "p5", "x": 2.4 } ] } ],
            "tiles": [ { "id": "b2", "color": "blue", "x": -2.4, "y": 4.0 }, { "id": "b3", "color": "blue", "x": -1.2, "y": 4.0 },
                       { "id": "r1", "color": "red", "x": 0, "y": 4.0 }, { "id": "b1", "color": "blue", "x": 0, "y": 2.4 },
                       { "id": "r2", "color": "red", "x": 1.2, "y": 4.0 }, { "id": "r3", "color": "red", "x": 2.4, "y": 4.0 } ],
            "ropes": [ { "id": "rb2", "from": "p1", "to": "b2" }, { "id": "rb3", "from": "p2", "to": "b3" },
                       { "id": "r0", "from": "p3", "to": "r1" }, { "id": "link", "from": "r1", "to": "b1" },
                       { "id": "rr2", "from": "p4", "to": "r2" }, { "id": "rr3", "from": "p5", "to": "r3" } ]
        } ] }
        """;

    private readonly SimRunner _sim = new();

    public void Dispose() => _sim.Dispose();

    private string Content()
    {
        var dir = _sim["content"];
        Directory.CreateDirectory(Path.Combine(dir, "levels"));
        File.WriteAllText(Path.Combine(dir, "config.json"), """{ "AmountForCombo": 3, "CollectorSlotsAmount": 3 }""");
        File.WriteAllText(Path.Combine(dir, "colors.json"), """[ { "id": "red", "color": "#E53935", "symbol": "heart" }, { "id": "blue", "color": "#1E88E5", "symbol": "drop" } ]""");
        File.WriteAllText(Path.Combine(dir, "levels.json"), """{ "initialLevels": ["doomed"], "mainRotation": [] }""");
        File.WriteAllText(Path.Combine(dir, "levels", "doomed.json"), DOOMED);
        File.WriteAllText(Path.Combine(dir, "levels", "barrels.json"), DOOMED);
        return dir;
    }

    private SimResult Run(string content, string actions, string store, int gems = 100, int seconds = 5)
    {
        var data = _sim[store];
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $$"""{"totalplayercurrency": {{gems}}}""");
        var run = _sim.Run($$"""{"actions": {{actions}}}""", "--content", content, "--level", "doomed", "--data-dir", data, "--finished", "0", "--seconds", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(run.Exit == 0, run.Stderr);
        return run;
    }

    [Fact]
    public void A_hint_on_a_board_lost_after_a_bad_first_cut_says_so_and_costs_nothing()
    {
        var content = Content();

        // A short stroke across the middle red's rope, and the hint asked once both tiles have landed.
        var lost = Run(content, """[{"at": 1.0, "swipe": [[-0.3, 5.25], [0.3, 5.25]], "seconds": 0.05}, {"at": 3.0, "hint": "wait"}]""", "lost");
        Assert.Equal("no win", Assert.Single(lost.Events("HintNone")).GetProperty("reason").GetString());
        Assert.Empty(lost.Events("HintShown"));
        var panel = Assert.Single(lost.Events("ScreenShown"), s => s.GetProperty("screen").GetString() == "NoWayOut");
        Assert.Contains("No way out from here: try again?", panel.GetProperty("labels").EnumerateArray().Select(l => l.GetString()));
        Assert.Equal(["r0"], lost.Events("RopeCut").Select(c => c.GetProperty("rope").GetString()));
        Assert.Empty(lost.Events("CurrencyChanged"));

        var fresh = Run(content, """[{"at": 1.0, "hint": "wait"}]""", "fresh");
        var shown = Assert.Single(fresh.Events("HintShown"));
        Assert.NotEqual("r0", shown.GetProperty("rope").GetString());
        Assert.Equal(75, Assert.Single(fresh.Events("CurrencyChanged")).GetProperty("total").GetInt32());
    }

    /// <summary>
    /// The bad cut, then a blue: the tray of three is full with nothing to pop (lost). A continue
    /// for one slot more (and an undo tried, which the continue rules out), then the other blue
    /// makes three, and the two reds left make three with the one in the tray.
    /// </summary>
    private const string LOSE_BUY_WIN = """
        [{"at": 1.0, "swipe": [[-0.3, 5.25], [0.3, 5.25]], "seconds": 0.05},
         {"at": 3.0, "swipe": [[-1.5, 5.25], [-0.9, 5.25]], "seconds": 0.05},
         {"at": 6.0, "button": "fail.buy"},
         {"at": 6.5, "button": "undo"},
         {"at": 7.0, "swipe": [[-2.7, 5.25], [-2.1, 5.25]], "seconds": 0.05},
         {"at": 9.0, "swipe": [[0.9, 5.25], [1.5, 5.25]], "seconds": 0.05},
         {"at": 11.0, "swipe": [[2.1, 5.25], [2.7, 5.25]], "seconds": 0.05}]
        """;

    [Fact]
    public void A_lost_level_continued_for_its_price_plays_on_to_a_win()
    {
        var run = Run(Content(), LOSE_BUY_WIN, "continue", gems: 200, seconds: 30);

        var events = run.Trace.Select(SimResult.EventOf).Where(e => e is "GameLost" or "ScreenShown" or "Continued" or "GameWon").ToList();
        Assert.Equal(["GameLost", "ScreenShown", "Continued", "GameWon", "ScreenShown"], events);
        var offer = run.Events("ScreenShown")[0];
        Assert.Equal("FailScreen", offer.GetProperty("screen").GetString());
        Assert.Contains("+1 slot", offer.GetProperty("labels").EnumerateArray().Select(l => l.GetString()));
        var continued = Assert.Single(run.Events("Continued"));
        Assert.Equal((150, 1), (continued.GetProperty("price").GetInt32(), continued.GetProperty("slots").GetInt32()));
        // Undoing the cut that lost the level would undo the continue bought for it: refused.
        Assert.Equal("continued", Assert.Single(run.Events("UndoRefused")).GetProperty("reason").GetString());
        Assert.Equal("won", run.Outcome);
        Assert.Equal(4, run.Result.GetProperty("tray").GetArrayLength());
        // The total fell by the price once, and rose by a gem a tile.
        Assert.Equal(200 - 150 + run.Events("TileCollected").Count, run.Result.GetProperty("currency").GetInt32());
    }

    [Fact]
    public void Without_the_gems_for_a_continue_the_fail_screen_offers_none_and_the_level_stays_lost()
    {
        var run = Run(Content(), LOSE_BUY_WIN, "poor", gems: 149, seconds: 30);

        Assert.Empty(run.Events("Continued"));
        Assert.Contains(run.Events("Log"), l => l.GetProperty("text").GetString() == "sim: button \"fail.buy\": not on screen");
        Assert.Equal("lost", run.Outcome);
        Assert.Equal(149, run.Result.GetProperty("currency").GetInt32());
    }
}
