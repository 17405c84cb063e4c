/*
 * Plays the first level through scripted sim runs and checks the map and the stars both in the
 * trace and in the stored prefs.json. Each run gets the same data directory, so stars and the
 * finished count pass from one run to the next, and the runs within a test must keep their order.
 */
using System.Text.Json;
using Knotfall.Tests.Kit;
using Knotfall.Testing;

namespace Knotfall.Tests.Sim;

/// <summary>The level map and the stars, played through sim runs that share one data folder.</summary>
public sealed class LevelMapSimTests : IDisposable
{
    private readonly SimRunner _sim = new();
    /// <summary>
    /// Made anew for each test, as xUnit builds a new instance, so one test's stars and finished
    /// count never reach the other.
    /// </summary>
    private readonly TempFolder _data = new("map-data");

    public void Dispose()
    {
        _sim.Dispose();
        _data.Dispose();
    }

    /// <summary>
    /// Actions without the enclosing brackets, which Sim adds. Three cuts match the level's par of
    /// three and earn three stars.
    /// </summary>
    private const string WIN_FIRST_CUT = """{"at": 1.5, "cut": "r1"}, {"at": 2.5, "cut": "r2"}, {"at": 3.5, "cut": "r3"}""";

    private SimResult Sim(string actions, params string[] args) => _sim.Run("{\"actions\": [" + actions + "]}", [.. args, "--data-dir", _data.Path]);

    /// <summary>
    /// Reads the file afresh on each call, so it shows the state after the latest run; it throws if
    /// no run has written the file yet.
    /// </summary>
    private JsonElement Store() => JsonDocument.Parse(File.ReadAllText(Path.Combine(_data.Path, "prefs.json"))).RootElement;

    [Fact]
    public void A_won_level_played_again_from_the_map_wins_again_and_leaves_the_finished_count()
    {
        var first = Sim(WIN_FIRST_CUT, "--level", "first-cut");
        Assert.True(first.Exit == 0, first.Stderr);
        Assert.Equal("won", first.Outcome);
        var earned = Assert.Single(first.Events("StarsEarned"));
        Assert.Equal((1, "first-cut", 3, 3, 3), (earned.GetProperty("level").GetInt32(), earned.GetProperty("name").GetString(),
            earned.GetProperty("cuts").GetInt32(), earned.GetProperty("par").GetInt32(), earned.GetProperty("stars").GetInt32()));
        var names = first.Trace.Select(SimResult.EventOf).ToList();
        // IndexOf finds the first of each name: the stars are earned before any screen is shown. A
        // missing ScreenShown would give -1 and fail.
        Assert.True(names.IndexOf("StarsEarned") < names.IndexOf("ScreenShown"));
        Assert.Equal(1, Store().GetProperty("LevelsFinishedKey").GetInt32());

        // The second run opens the map, chooses level 1 and wins it again in the same run.
        var second = Sim("""{"at": 1.2, "button": "map"}, {"at": 1.6, "button": "map.level.1"}, {"at": 3.0, "cut": "r1"}, {"at": 4.0, "cut": "r2"}, {"at": 5.0, "cut": "r3"}""",
            "--level", "first-cut");
        Assert.True(second.Exit == 0, second.Stderr);
        var map = Assert.Single(second.Events("ScreenShown"), s => s.GetProperty("screen").GetString() == "LevelMap");
        // The first run's three stars are on it.
        Assert.Contains(map.GetProperty("labels").EnumerateArray(), l => l.GetString()!.StartsWith("3 of ", StringComparison.Ordinal) && l.GetString()!.EndsWith(" stars", StringComparison.Ordinal));
        // One start for the level named on the command line, one for the level chosen on the map.
        var starts = second.Events("GameStarted");
        Assert.Equal(2, starts.Count);
        Assert.Equal(1, starts[1].GetProperty("level").GetInt32());
        Assert.Equal("won", second.Outcome);
        Assert.Equal(3, Assert.Single(second.Events("StarsEarned")).GetProperty("best").GetInt32());

        var store = Store();
        // Still 1 after two wins: winning a finished level again does not count it twice.
        Assert.Equal(1, store.GetProperty("LevelsFinishedKey").GetInt32());
        Assert.Equal(3, store.GetProperty("levelstars.first-cut").GetInt32());
        Assert.Equal(1, second.Result.GetProperty("levelsFinished").GetInt32());
    }

    [Fact]
    public void A_locked_level_on_the_map_loads_nothing_and_back_returns_to_the_level_running_again()
    {
        var run = Sim("""{"at": 1.2, "button": "map"}, {"at": 1.5, "button": "map.level.7"}, {"at": 1.8, "button": "map.close"}""",
            "--level", "first-cut", "--seconds", "3");
        Assert.True(run.Exit == 0, run.Stderr);
        // A single start shows that pressing locked level 7 loaded nothing; no level has been
        // finished in this data directory.
        Assert.Single(run.Events("GameStarted"));
        // Opening the map stops time (0) and closing it sets time going again (1).
        Assert.Equal([0.0, 1.0], run.Events("TimeScale").Select(e => e.GetProperty("value").GetDouble()));
        // No rope is cut, so the run ends when its three seconds are up.
        Assert.Equal("timeout", run.Outcome);
    }
}
