/*
 * Plays whole sim runs from small JSON action scripts and checks what they leave behind: the
 * trace, the exit code, stderr and the files in the data directory. The tests look up trace lines
 * by event name, and take the last line as the run's result, with its outcome and level. Where a
 * test runs the sim more than once on one data directory, the order of the runs matters, because a
 * later run starts from what an earlier one stored.
 */
using System.Text.Json;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>End-to-end runs of <c>knotfall sim</c> for the lessons, the analytics log and the barrel scene.</summary>
public sealed class LessonSimTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a runner.
    /// </summary>
    private readonly SimRunner _sim = new();

    public void Dispose() => _sim.Dispose();

    private SimResult Sim(string script, params string[] args) => _sim.Run(script, args);

    /// <summary>
    /// Looks at every trace line, the closing result included, so each needs an "event" property:
    /// GetProperty throws without one. The filter is lazy and runs again each time the sequence is
    /// enumerated.
    /// </summary>
    private static IEnumerable<JsonElement> Events(List<JsonElement> trace, string name) => trace.Where(e => e.GetProperty("event").GetString() == name);

    /// <summary>
    /// Five strokes for three ropes. The r2 strokes at 0.5 and 1.5 come before r2 is offered and
    /// cut nothing; r1 goes at 1.6, and only then do r2 at 2.6 and r3 at 3.6 count.
    /// </summary>
    private const string FIRST_LEVEL_CUTS = """{"actions": [{"at": 0.5, "cut": "r2"}, {"at": 1.5, "cut": "r2"}, {"at": 1.6, "cut": "r1"}, {"at": 2.6, "cut": "r2"}, {"at": 3.6, "cut": "r3"}]}""";

    [Fact]
    public void First_level_traces_each_lesson_step_and_its_message()
    {
        var (exit, _, trace) = Sim(FIRST_LEVEL_CUTS, "--level", "first-cut");
        Assert.Equal(0, exit);
        Assert.Equal(["r1", "r2", "r3"], Events(trace, "TutorialStep").Select(e => e.GetProperty("rope").GetString()));
        // Each message says which rope: the one the hand points at (the rest are chains by then).
        var messages = Events(trace, "TutorialShown").Select(e => e.GetProperty("text").GetString()!).ToList();
        Assert.Equal(3, messages.Count);
        Assert.All(messages, m => Assert.Contains("hand", m));
        // The early strokes at r2 cut nothing; then each rope goes when it is offered.
        Assert.Equal(["r1", "r2", "r3"], Events(trace, "RopeCut").Select(e => e.GetProperty("rope").GetString()));
        var firstStep = Events(trace, "TutorialStep").First().GetProperty("t").GetDouble();
        var started = Events(trace, "GameStarted").Single().GetProperty("t").GetDouble();
        // The first step comes one second after the level starts. Both numbers are rounded to two
        // decimals before they are compared, so a gap of 1.02 would fail.
        Assert.Equal(1.0, firstStep - started, 2);
        Assert.Equal("won", trace[^1].GetProperty("outcome").GetString());
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_is_reported_on_the_runs_own_stderr()
    {
        var data = _sim["data"];
        Directory.CreateDirectory(Path.Combine(data, "analytics.jsonl")); // a folder where the file should be

        var (exit, stderr, trace) = Sim(FIRST_LEVEL_CUTS, "--level", "first-cut", "--data-dir", data);

        // A log that cannot be written must not end the run or change its result: the level is
        // still won with exit code 0, and only stderr tells of the failure.
        Assert.Equal(0, exit);
        Assert.Equal("won", trace[^1].GetProperty("outcome").GetString());
        Assert.Contains("knotfall sim: Analytics: cannot write", stderr);
    }

    /// <summary>
    /// The number is the count of lines expected in the log file: one for each of the four calls
    /// with consent, none without. The four calls in the trace are the same in both cases.
    /// </summary>
    [Theory]
    [InlineData("1", 4)]
    [InlineData("0", 0)]
    public void Analytics_log_follows_consent_while_the_trace_shows_every_call(string consent, int lines)
    {
        var data = _sim["data"];
        var (exit, _, trace) = Sim(FIRST_LEVEL_CUTS, "--level", "first-cut", "--data-dir", data, "--consent", consent);
        Assert.Equal(0, exit);

        var calls = Events(trace, "Analytics").ToList();
        Assert.Equal(["OnGameStarted", "OnGameFinished", "TrackCustomEvent", "TrackCustomEvent"], calls.Select(c => c.GetProperty("call").GetString()));
        Assert.Equal("1", calls[0].GetProperty("args").GetProperty("levelName").GetString());
        Assert.True(calls[1].GetProperty("args").GetProperty("levelComplete").GetBoolean());

        var log = Path.Combine(data, "analytics.jsonl");
        // Without consent the file may not exist at all; a missing file counts as zero lines, as
        // an empty one does.
        var written = File.Exists(log) ? File.ReadAllLines(log) : [];
        Assert.Equal(lines, written.Length);
        // Guarded by the count, since written[^1] throws on an empty array. With consent the last
        // line is the second of the two custom events.
        if (lines > 0) Assert.Equal("Win_Screen_Appeared", JsonDocument.Parse(written[^1]).RootElement.GetProperty("args").GetProperty("eventName").GetString());
    }

    [Fact]
    public void Barrel_scene_runs_without_a_level_and_its_tiles_go_into_the_barrels()
    {
        var (exit, stderr, trace) = Sim("""{"actions": [{"at": 1.5, "cut": "red-long"}, {"at": 2.5, "cut": "red-short"}]}""", "--scene", "barrels", "--seconds", "6");
        Assert.True(exit == 0, stderr);
        Assert.Equal("barrels", Events(trace, "GameStarted").Single().GetProperty("name").GetString());
        Assert.Equal(2, Events(trace, "RopeCut").Count());
        Assert.Empty(Events(trace, "TileLanded"));
        Assert.Empty(Events(trace, "GameLost"));
        // Nothing wins or loses here, so the six seconds run out. Ending by timeout is still exit
        // code 0.
        Assert.Equal("timeout", trace[^1].GetProperty("outcome").GetString());
    }

    [Theory]
    [InlineData("--scene", "castle", "--scene needs 'barrels', got 'castle'")]
    [InlineData("--consent", "yes", "--consent needs '0' or '1', got 'yes'")]
    public void Bad_lesson_options_are_named(string option, string value, string message)
    {
        // The level is a valid one, which leaves the option under test as the only cause for exit
        // code 2.
        var (exit, stderr, _) = Sim("""{"actions": []}""", "--level", "first-cut", option, value);
        Assert.Equal(2, exit);
        Assert.Contains(message, stderr);
    }

    [Fact]
    public void Level_is_still_required_outside_the_barrel_scene()
    {
        var (exit, stderr, _) = Sim("""{"actions": []}""", "--consent", "1");
        Assert.Equal(2, exit);
        Assert.Contains("--level is required", stderr);
    }

    /// <summary>
    /// The tile g1 is both the generator and what the introduction points at, and it hangs from a
    /// rope marked unbreakable. The runs that use this level have no actions, so nothing is cut and
    /// --seconds ends them.
    /// </summary>
    private const string INTRODUCED_LEVEL = """
        { "introduction": { "text": "Steel chains cannot be cut.", "pointAt": "g1" }, "phases": [ {
            "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "a", "x": -1.5 }, { "id": "b", "x": 1.5 } ] } ],
            "tiles": [ { "id": "t1", "color": "red", "x": -1.5, "y": 4.5 }, { "id": "g1", "generator": ["red"], "ropeLength": 3, "x": 1.5, "y": 4.5 } ],
            "ropes": [ { "from": "a", "to": "t1" }, { "from": "b", "to": "g1", "breakable": false } ]
        } ] }
        """;

    [Fact]
    public void An_introduction_is_shown_on_the_first_run_with_a_data_directory_and_not_on_the_next()
    {
        var level = _sim["steel.json"];
        File.WriteAllText(level, INTRODUCED_LEVEL);
        var data = _sim["data"];
        // Each call is a full run, with the extra options put after the fixed ones; it returns the
        // texts of the messages shown, in trace order.
        string[] Shown(params string[] args) =>
            Events(Sim("""{"actions": []}""", ["--level", level, "--seconds", "3", .. args]).Trace, "TutorialShown").Select(e => e.GetProperty("text").GetString()!).ToArray();

        // This run must come first: it stores in the data directory that the introduction was
        // seen, and the next one reads that.
        Assert.Equal(["Steel chains cannot be cut."], Shown("--data-dir", data));
        Assert.Empty(Shown("--data-dir", data));
        // Without a data directory every run starts on a fresh store.
        Assert.Equal(["Steel chains cannot be cut."], Shown());
        Assert.Equal(["Steel chains cannot be cut."], Shown());
    }

    [Fact]
    public void A_data_directory_keeps_the_count_and_the_consent_unless_the_options_name_them()
    {
        var level = _sim["steel.json"];
        File.WriteAllText(level, INTRODUCED_LEVEL);
        var data = _sim["data"];
        JsonElement Run(params string[] args)
        {
            var (exit, stderr, trace) = Sim("""{"actions": []}""", ["--level", level, "--seconds", "2", "--data-dir", data, .. args]);
            Assert.True(exit == 0, stderr);
            return trace[^1];
        }

        // The level number is the finished count plus one: 5 gives 6, the run without options
        // keeps the stored 5 and gives 6 again, and --finished 2 replaces it and gives 3.
        Assert.Equal(6, Run("--finished", "5", "--consent", "0").GetProperty("level").GetInt32());
        Assert.Equal(6, Run().GetProperty("level").GetInt32());
        Assert.Equal(3, Run("--finished", "2").GetProperty("level").GetInt32());
        // The refusal stored by the first run still holds: no analytics line was ever written.
        Assert.False(File.Exists(Path.Combine(data, "analytics.jsonl")) && File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Length > 0);
        // Has to follow the check above, because a run with consent writes to the same log. The
        // option overrides the stored refusal.
        Run("--consent", "1");
        Assert.NotEmpty(File.ReadAllLines(Path.Combine(data, "analytics.jsonl")));
    }

    public static TheoryData<string> IntroducedLevels()
    {
        // The cases come from the loaded content, so a level given an introduction is tested
        // without a change here. Sorting by name keeps their order steady.
        var content = Knotfall.Game.Flow.ContentLoader.Load(null).Value!;
        return new TheoryData<string>(content.LevelsByName.Values.Where(l => l.Introduction is not null).Select(l => l.Name).Order());
    }

    [Theory]
    [MemberData(nameof(IntroducedLevels))]
    public void Each_shipped_introduction_shows_its_text_once_per_data_directory(string level)
    {
        var text = Knotfall.Game.Flow.ContentLoader.Load(null).Value!.LevelsByName[level].Introduction!.Text;
        // A directory for each level name, so the first run finds no introduction marked as seen.
        var data = _sim["data-" + level];
        string[] Shown() => Events(Sim("""{"actions": []}""", "--level", level, "--seconds", "2", "--data-dir", data).Trace, "TutorialShown")
            .Select(e => e.GetProperty("text").GetString()!).ToArray();

        Assert.Equal([text], Shown());
        Assert.Empty(Shown());
    }
}
