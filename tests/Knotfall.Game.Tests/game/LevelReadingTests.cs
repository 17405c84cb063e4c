/*
 * Checks how level and config JSON becomes definitions, and which messages broken content
 * produces. Each test writes files into a temporary `ContentFolder`, calls `Load`, and reads
 * either `Value` or `ErrorLines`. The tutorial and introduction tests share two template levels,
 * in which an upper-case placeholder is replaced by the JSON under test. Error lines are compared
 * whole and in order, so path, wording and sequence are all part of what is fixed here.
 */
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Flow;

public class LevelReadingTests
{
    [Fact]
    public void Ropes_without_an_id_are_named_through_the_level_skipping_names_in_use()
    {
        using var folder = new ContentFolder().Write("levels/one.json", """
            { "phases": [
                { "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "a", "x": -1 }, { "id": "b", "x": 1 } ] } ],
                  "tiles": [ { "id": "r2", "color": "red", "x": -1, "y": 4 }, { "id": "t2", "color": "red", "x": 1, "y": 4 } ],
                  "ropes": [ { "from": "a", "to": "r2" }, { "id": "r3", "from": "b", "to": "t2" }, { "from": "r2", "to": { "x": 0, "y": 2 } } ] },
                { "bars": [ { "id": "top2", "y": 7.0, "points": [ { "id": "d", "x": 0, "y": -0.5 } ] } ],
                  "tiles": [ { "id": "c", "color": "red", "x": 0, "y": 5 }, { "id": "t3", "color": "red", "x": 0, "y": 3 } ],
                  "ropes": [ { "from": { "id": "c", "x": 0.1, "y": 5.1 }, "to": "t3", "breakable": false, "stiffness": 0.8 }, { "from": "d", "to": "c" } ] }
            ] }
            """);
        var level = folder.Load().Value!.LevelsByName["one"];

        // Numbering runs on through the phases and avoids every id in use, not just those of
        // ropes. The first unnamed rope becomes r1; for the next, r2 is taken by a tile and r3 by
        // a rope, so it becomes r4.
        Assert.Equal(["r1", "r3", "r4"], level.Phases[0].Ropes.Select(r => r.Id));
        // The count is not restarted for the second phase, so ids stay unique in the whole level.
        Assert.Equal("r5", level.Phases[1].Ropes[0].Id);
        var held = level.Phases[1].Ropes[0];
        // A rope end may give an id together with a point; both are kept, and the point stays in
        // the coordinates written in the file.
        Assert.Equal(new RopeEndDefinition("c", new(0.1f, 5.1f)), held.From);
        Assert.False(held.Breakable);
        Assert.Equal(0.8f, held.Stiffness);
        // An end given only as a point has no id, so it is attached to nothing by name.
        Assert.Equal(new RopeEndDefinition(null, new(0f, 2f)), level.Phases[0].Ropes[2].To);
        Assert.Equal(-0.5f, level.Phases[1].Bars[0].Points[0].Y);
        // The first rope sets neither key, so these two values are the defaults.
        Assert.True(level.Phases[0].Ropes[0].Breakable);
        Assert.Equal(0.6f, level.Phases[0].Ropes[0].Stiffness);
    }

    [Fact]
    public void A_level_named_twice_is_one_shared_level()
    {
        using var folder = new ContentFolder().Write("levels.json", """{ "initialLevels": ["one", "one"], "mainRotation": ["one"] }""");
        var levels = folder.Load().Value!.Levels;
        // Repeated names resolve to the same object, within one list and across both, so the level
        // is read once and a change to it would be seen through each entry.
        Assert.Same(levels.initialLevels[0], levels.initialLevels[1]);
        Assert.Same(levels.initialLevels[0], levels.mainRotation[0]);
    }

    [Fact]
    public void Missing_config_keys_take_the_defaults()
    {
        using var folder = new ContentFolder().Write("config.json", """{ "CollectorSlotsAmount": 5 }""");
        var config = folder.Load().Value!.Config;
        // Only the slot count comes from the file (5). The others match the defaults of a fresh
        // `ConfigData`, so a partial config is valid.
        Assert.Equal((3, 5, 1.0f, 0.5f, 1u, 150u, 5u),
            (config.AmountForCombo, config.CollectorSlotsAmount, config.DelayAfterWin, config.DelayAfterLose,
             config.CurrencyForNormalTile, config.BuyExtraMovesPrice, config.BuyExtraMovesAmount));
    }

    /// <summary>
    /// None of the ropes has an id, so they are named r1 and r2 in the first phase and r3 in the
    /// second; the tutorial cases rely on those names. `Replace` is case-sensitive, which leaves
    /// the lower-case "tutorial" key alone.
    /// </summary>
    private const string TUTORIAL_LEVEL = """
        { "tutorial": TUTORIAL, "phases": [
            { "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "a", "x": -1 }, { "id": "b", "x": 1 } ] } ],
              "tiles": [ { "id": "t1", "color": "red", "x": -1, "y": 4 }, { "id": "t2", "color": "red", "x": 1, "y": 4 } ],
              "ropes": [ { "from": "a", "to": "t1" }, { "from": "b", "to": "t2" } ] },
            { "bars": [ { "id": "top2", "y": 6.5, "points": [ { "id": "c", "x": 0 } ] } ],
              "tiles": [ { "id": "t3", "color": "red", "x": 0, "y": 4 } ], "ropes": [ { "from": "c", "to": "t3" } ] }
        ] }
        """;

    /// <summary>
    /// Texts and positions need one entry per rope, but delays lie between cuts, so two ropes need
    /// one delay. One case may break several rules, and all its errors are expected together
    /// instead of only the first. The last case has a delay of 0, which is accepted: its only error
    /// is the repeated rope.
    /// </summary>
    public static TheoryData<string, string[]> BrokenTutorials => new()
    {
        { """{ "ropesToCutInOrder": ["r1", "r2"], "delays": [0.5, 0.5], "texts": ["a", "b"], "textsPositions": [1, 2] }""",
            ["$.tutorial.delays: needs 1 entry, one fewer than ropesToCutInOrder (found 2)"] },
        { """{ "ropesToCutInOrder": ["r1", "r2"], "delays": [0.5], "texts": ["a"], "textsPositions": [1, 2, 3] }""",
            ["$.tutorial.texts: needs 2 entries, one per rope to cut (found 1)", "$.tutorial.textsPositions: needs 2 entries, one per rope to cut (found 3)"] },
        { """{ "ropesToCutInOrder": ["r1", "r9", "r3"], "delays": [0.5, -1], "texts": ["a", "b", "c"], "textsPositions": [1, 2, 3] }""",
            ["$.tutorial.ropesToCutInOrder[1]: no rope \"r9\" in this level",
             "$.tutorial.ropesToCutInOrder[2]: rope \"r3\" is not in the first phase, where the lesson runs",
             "$.tutorial.delays[1]: must be 0 or more (found -1)"] },
        { """{ "ropesToCutInOrder": [] }""", ["$.tutorial.ropesToCutInOrder: the lesson needs at least one rope to cut"] },
        { """{ "ropesToCutInOrder": ["r1", "r1"], "delays": [0], "texts": ["a", "b"], "textsPositions": [1, 2] }""",
            ["$.tutorial.ropesToCutInOrder[1]: rope \"r1\" is listed twice"] },
    };

    [Theory]
    [MemberData(nameof(BrokenTutorials))]
    public void A_tutorial_whose_lists_do_not_fit_its_ropes_is_an_error(string tutorial, string[] expected)
    {
        using var folder = new ContentFolder().Write("levels/one.json", TUTORIAL_LEVEL.Replace("TUTORIAL", tutorial));
        // The file name is put in front here because it is the same for each case; the table holds
        // only the JSON path and message.
        Assert.Equal(expected.Select(e => "levels/one.json " + e), folder.Load().ErrorLines);
    }

    [Fact]
    public void A_sound_tutorial_is_read()
    {
        // The ropes are listed against their order in the level, so the check below shows that the
        // lesson keeps its own order.
        using var folder = new ContentFolder().Write("levels/one.json", TUTORIAL_LEVEL.Replace("TUTORIAL",
            """{ "ropesToCutInOrder": ["r2", "r1"], "delays": [0.5], "texts": ["Cut", "Again"], "textsPositions": [400, 420] }"""));
        var tutorial = folder.Load().Value!.LevelsByName["one"].Tutorial!;
        Assert.Equal(["r2", "r1"], tutorial.RopesToCutInOrder);
        Assert.Equal([0.5f], tutorial.Delays);
        Assert.Equal(["Cut", "Again"], tutorial.Texts);
        Assert.Equal([400f, 420f], tutorial.TextsPositions);
    }

    /// <summary>
    /// Holds one of each thing an introduction can point at: a bar, bar points, tiles, a generator
    /// and ropes. The unnamed ropes become r1 and r2, and t3 sits in the second phase to serve the
    /// case of a target that is out of reach.
    /// </summary>
    private const string INTRODUCED_LEVEL = """
        { "introduction": INTRODUCTION, "phases": [
            { "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "a", "x": -1 }, { "id": "b", "x": 1 } ] } ],
              "tiles": [ { "id": "t1", "color": "red", "x": -1, "y": 4 }, { "id": "g1", "generator": ["red"], "ropeLength": 3, "x": 1, "y": 4 } ],
              "ropes": [ { "from": "a", "to": "t1" }, { "from": "b", "to": "g1", "breakable": false } ] },
            { "tiles": [ { "id": "t3", "color": "red", "x": 0, "y": 4 } ] }
        ] }
        """;

    /// <summary>
    /// `pointAt` may be left out, a single string or a list, and is read as a list in each case:
    /// empty, one entry or several.
    /// </summary>
    [Theory]
    [InlineData("""{ "text": "Steel does not cut." }""", "Steel does not cut.", new string[0])]
    [InlineData("""{ "text": "This lets\nits tiles down.", "pointAt": "g1" }""", "This lets\nits tiles down.", new[] { "g1" })]
    [InlineData("""{ "text": "All kinds", "pointAt": ["top", "b", "t1", "r2"] }""", "All kinds", new[] { "top", "b", "t1", "r2" })]
    public void An_introduction_is_read_with_what_it_points_at(string introduction, string text, string[] pointAt)
    {
        using var folder = new ContentFolder().Write("levels/one.json", INTRODUCED_LEVEL.Replace("INTRODUCTION", introduction));
        var read = folder.Load().Value!.LevelsByName["one"].Introduction!;
        Assert.Equal(text, read.Text);
        Assert.Equal(pointAt, read.PointAt);
    }

    /// <summary>
    /// Separates a missing text from a blank one and from one of the wrong type, each with its own
    /// message. In the list case the wrong type at index 2 is reported before the misplaced tile at
    /// index 1, so the order of errors is not simply the order of entries.
    /// </summary>
    public static TheoryData<string, string[]> BrokenIntroductions => new()
    {
        { """{ "pointAt": "g1" }""", ["$.introduction.text: is required"] },
        { """{ "text": "  " }""", ["$.introduction.text: the message needs some text"] },
        { """{ "text": 4 }""", ["$.introduction.text: must be a string, not the number 4"] },
        { """{ "text": "Look", "pointAt": "g9" }""", ["$.introduction.pointAt: no tile, rope, bar or bar point \"g9\" in this level"] },
        { """{ "text": "Look", "pointAt": ["t1", "t3", 5] }""",
            ["$.introduction.pointAt[2]: must be a string, not the number 5", "$.introduction.pointAt[1]: \"t3\" is not in the first phase, where the introduction is shown"] },
        { "\"Look\"", ["$.introduction: must be an object, not the string \"Look\""] },
    };

    [Theory]
    [MemberData(nameof(BrokenIntroductions))]
    public void A_broken_introduction_is_an_error(string introduction, string[] expected)
    {
        using var folder = new ContentFolder().Write("levels/one.json", INTRODUCED_LEVEL.Replace("INTRODUCTION", introduction));
        Assert.Equal(expected.Select(e => "levels/one.json " + e), folder.Load().ErrorLines);
    }

    [Fact]
    public void A_level_has_a_lesson_or_an_introduction_not_both()
    {
        // The replacement closes the tutorial object and adds "introduction" as a sibling key,
        // which puts both in one level. The tutorial is valid by itself, since one rope needs no
        // delays, so the clash is the only error.
        using var folder = new ContentFolder().Write("levels/one.json", TUTORIAL_LEVEL.Replace("TUTORIAL",
            """{ "ropesToCutInOrder": ["r1"], "texts": ["Cut"], "textsPositions": [400] }, "introduction": { "text": "New!" }"""));
        Assert.Equal(["levels/one.json $.introduction: a level has a \"tutorial\" or an \"introduction\", not both"], folder.Load().ErrorLines);
    }
}
