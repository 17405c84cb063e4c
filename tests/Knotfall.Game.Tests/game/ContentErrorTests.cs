/*
 * Pins the exact error and warning lines that loading a content folder gives for broken data. The
 * tests start from a ContentFolder whose default files load cleanly, replace or delete a file,
 * call Load and compare the lines, mostly as whole lists, so wording, order and number of lines
 * all matter. Two theories take one fault at a time, for files and for ropes. The remaining tests
 * cover several faults at once, missing files and folders, warnings that still let a level load,
 * and the text that Report writes.
 */
using Knotfall.Game.Flow;

namespace Knotfall.Game.Tests.Flow;

public class ContentErrorTests
{

    /// <summary>
    /// Rows give the file to replace, its new text and the one line expected. A row must break a
    /// single thing, because the whole error list is compared. In the first row the text is 22
    /// characters long, so the one-based position 23 is just past its end; the words after the
    /// position are those of System.Text.Json and change if the library's do. HintPrice 2147483648
    /// still reads as a whole number, since the reader takes up to 4294967295, and is then refused
    /// by the price range, while UndoPrice 2.5 already fails as a whole number.
    /// </summary>
    public static TheoryData<string, string, string> BrokenFiles => new()
    {
        { "config.json", """{ "AmountForCombo": 3 """, "config.json: invalid JSON at line 1, position 23: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed" },
        { "config.json", """{ "AmountForCombo": "3", "CollectorSlotsAmount": 7 }""", "config.json $.AmountForCombo: must be a whole number, not the string \"3\"" },
        { "config.json", """{ "AmountForCombo": 1, "CollectorSlotsAmount": 7 }""", "config.json $.AmountForCombo: must be at least 2 (found 1)" },
        { "config.json", """{ "CollectorSlotsAmount": 0 }""", "config.json $.CollectorSlotsAmount: must be from 1 to 12 (what fits across the view) (found 0)" },
        { "config.json", """{ "AmountForCombo": 3 }""", "config.json $.CollectorSlotsAmount: is required: the tray needs at least 1 slot" },
        { "config.json", """{ "CollectorSlotsAmount": 2147483647 }""", "config.json $.CollectorSlotsAmount: must be from 1 to 12 (what fits across the view) (found 2147483647)" },
        { "config.json", """{ "CollectorSlotsAmount": 7, "DelayAfterWin": -1 }""", "config.json $.DelayAfterWin: must be 0 or more (found -1)" },
        { "config.json", """{ "CollectorSlotsAmount": 7, "BuyExtraMovesPrice": -150 }""", "config.json $.BuyExtraMovesPrice: must be 0 or more (found -150)" },
        { "config.json", """{ "CollectorSlotsAmount": 7, "HintPrice": 2147483648 }""", "config.json $.HintPrice: must be a price from 0 to 2147483647 gems, which a total can hold (found 2147483648)" },
        { "config.json", """{ "CollectorSlotsAmount": 7, "UndoPrice": 2.5 }""", "config.json $.UndoPrice: must be a whole number from 0 to 4294967295, not 2.5" },
        { "config.json", """{ "CollectorSlotsAmount": 7, "ContinueSlots": 0 }""", "config.json $.ContinueSlots: must be from 1 to 2 (the slots a continue adds to the tray) (found 0)" },
        { "colors.json", """[ { "id": "red", "color": "#E5393", "symbol": "heart" } ]""", "colors.json $[0].color: \"#E5393\" is not a colour; write \"#RRGGBB\" or \"#RRGGBBAA\"" },
        { "colors.json", """[ { "id": "red", "color": "#E53935", "symbol": "heart" }, { "id": "red", "color": "#1E88E5", "symbol": "drop" } ]""", "colors.json $[1].id: duplicate colour \"red\" (also at $[0].id)" },
        { "colors.json", """[ { "id": "Red", "color": "#E53935", "symbol": "heart" } ]""", "colors.json $[0].id: id \"Red\" may only use a-z, 0-9, \"-\" and \"_\"" },
        { "levels.json", """{ "initialLevels": [] }""", "levels.json $.initialLevels: needs at least one level" },
        { "levels.json", """{ "initialLevels": ["one", "two"] }""", "levels.json $.initialLevels[1]: level file \"levels/two.json\" not found" },
        { "levels.json", """{ "initialLevels": ["one", "../config"] }""", "levels.json $.initialLevels[1]: level name \"../config\" would resolve outside levels/" },
        { "levels.json", """{ "initialLevels": ["one"], "mainRotation": ["/etc/passwd"] }""", "levels.json $.mainRotation[0]: level name \"/etc/passwd\" would resolve outside levels/" },
        { "levels.json", """{ "initialLevels": ["One"] }""", "levels.json $.initialLevels[0]: level name \"One\" may only use a-z, 0-9, \"-\" and \"_\"" },
        { "levels/one.json", """{ "phases": [] }""", "levels/one.json $.phases: a level needs at least one phase" },
        { "levels/one.json", """{ "par": 0, "phases": [ { "tiles": [ { "id": "t1", "color": "red", "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.par: must be 1 or more (found 0)" },
        { "levels/one.json", """{ "par": 4.5, "phases": [ { "tiles": [ { "id": "t1", "color": "red", "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.par: must be a whole number, not 4.5" },
        { "levels/one.json", """{ "phases": [ { "bars": [], "tiles": [] } ] }""", "levels/one.json $.phases[0].tiles: a phase needs at least one tile" },
        { "levels/one.json", """{ "phases": [ { "tiles": [ { "id": "t1", "color": "pink", "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.phases[0].tiles[0].color: unknown colour \"pink\"" },
        { "levels/one.json", """{ "phases": [ { "tiles": [ { "id": "t1", "color": "red", "x": "0", "y": 4 } ] } ] }""", "levels/one.json $.phases[0].tiles[0].x: must be a number, not the string \"0\"" },
        { "levels/one.json", """{ "phases": [ { "tiles": [ { "id": "t1", "color": "red", "generator": ["red"], "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.phases[0].tiles[0]: a tile has \"color\" or \"generator\", not both" },
        { "levels/one.json", """{ "phases": [ { "tiles": [ { "id": "t1", "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.phases[0].tiles[0]: a tile needs \"color\" (a colour tile), \"generator\" (a generator) or \"wild\" (a wild tile)" },
        { "levels/one.json", """{ "phases": [ { "tiles": [ { "id": "g1", "generator": ["red", "pink"], "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.phases[0].tiles[0].generator[1]: unknown colour \"pink\"" },
        { "levels/one.json", """{ "phases": [ { "tiles": [ { "id": "g1", "generator": ["red"], "ropeLength": 0, "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.phases[0].tiles[0].ropeLength: must be greater than 0 (found 0)" },
        { "levels/one.json", """{ "phases": [ { "tiles": [ { "id": "t1", "color": "red", "radius": -0.5, "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.phases[0].tiles[0].radius: must be greater than 0 (found -0.5)" },
        { "levels/one.json", """{ "phases": [ { "tiles": [ { "id": "t1", "color": "red", "mass": 0, "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.phases[0].tiles[0].mass: must be greater than 0 (found 0)" },
        { "levels/one.json", """{ "phases": [ { "tiles": [ { "id": "g1#1", "color": "red", "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.phases[0].tiles[0].id: id \"g1#1\" uses \"#\", which is kept for tiles and ropes made by generators" },
        // Lone UTF-16 surrogates: valid JSON, but no text.
        { "levels/one.json", """{ "phases": [ { "tiles": [ { "id": "t1", "color": "r\ud800", "x": 0, "y": 4 } ] } ] }""", "levels/one.json $.phases[0].tiles[0].color: is not valid text (\"r\\ud800\" holds a lone UTF-16 surrogate)" },
        { "colors.json", """[ { "id": "red", "color": "#E53935", "symbol": "heart", "\udc00": 1 } ]""", "colors.json $[0]['\\udc00']: is not valid text (\"\\udc00\" holds a lone UTF-16 surrogate)" },
    };

    /// <summary>
    /// The value must be null as soon as there is one error, so a caller cannot go on with
    /// half-read content. Comparing with a one-item list also fails a row when the fault sets off a
    /// second error.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_reported_with_its_file_path_and_reason(string file, string text, string expected)
    {
        // Only the named file is replaced; the others keep their default text, so the expected
        // line can come from nothing but this row's text.
        using var folder = new ContentFolder().Write(file, text);
        var result = folder.Load();
        Assert.Null(result.Value);
        Assert.Equal([expected], result.ErrorLines);
    }

    /// <summary>
    /// Rows are rope text for a phase whose only tile is t1, with the point a supplied by
    /// ContentFolder.Phase. A repeated rope is found by its pair of ends, not by its direction: a
    /// to t1 and then t1 to a is refused. Ends given as coordinates match by value, so in the last
    /// row ropes 0 and 2 both join (0, 6.5) and t1, while rope 1, from a, is a different pair. The
    /// order of the keys from and to inside the object makes no difference.
    /// </summary>
    public static TheoryData<string, string> BrokenRopes => new()
    {
        { """{ "from": "a", "to": "t9" }""", "$.phases[0].ropes[0].to: no bar point or tile \"t9\" in this phase" },
        { """{ "from": "t1", "to": "t1" }""", "$.phases[0].ropes[0]: both ends name \"t1\"; a rope joins two different things" },
        { """{ "from": { "id": "zz", "x": 0, "y": 1 }, "to": "t1" }""", "$.phases[0].ropes[0].from.id: no bar point or tile \"zz\" in this phase" },
        { """{ "from": { "x": 0 }, "to": "t1" }""", "$.phases[0].ropes[0].from.y: is required" },
        { """{ "from": 4, "to": "t1" }""", "$.phases[0].ropes[0].from: must be the id of a bar point or tile, or an object with \"x\" and \"y\", not the number 4" },
        { """{ "from": "a", "to": "t1", "stiffness": 1.5 }""", "$.phases[0].ropes[0].stiffness: must be from 0 to 1 (found 1.5)" },
        { """{ "id": "t1", "from": "a", "to": "t1" }""", "$.phases[0].ropes[0].id: duplicate id \"t1\" (also at $.phases[0].tiles[0].id)" },
        { """{ "from": "top", "to": "t1" }""", "$.phases[0].ropes[0].from: no bar point or tile \"top\" in this phase" },
        { """{ "from": "a", "to": "t1" }, { "from": "t1", "to": "a", "id": "again" }""", "$.phases[0].ropes[1]: a second rope between \"a\" and \"t1\" (the first is at $.phases[0].ropes[0])" },
        { """{ "from": { "x": 0, "y": 6.5 }, "to": "t1" }, { "from": "a", "to": "t1" }, { "to": "t1", "from": { "x": 0, "y": 6.5 } }""", "$.phases[0].ropes[2]: a second rope between \"t1\" and (0, 6.5) (the first is at $.phases[0].ropes[0])" },
    };

    /// <summary>
    /// Expected texts hold only the path inside the level, and the file name is put in front here.
    /// Warnings are not compared, so it does not matter that a single red tile cannot make a run.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenRopes))]
    public void A_broken_rope_is_reported(string rope, string expected)
    {
        using var folder = new ContentFolder().Phase("""{ "id": "t1", "color": "red", "x": -1.0, "y": 4.5 }""", rope);
        Assert.Equal(["levels/one.json " + expected], folder.Load().ErrorLines);
    }

    /// <summary>
    /// Reading goes on after a fault, both within a file and from one file to the next, so an
    /// author sees the whole list in one load.
    /// </summary>
    [Fact]
    public void Every_error_of_a_file_is_reported_at_once_and_every_broken_file_is_read()
    {
        using var folder = new ContentFolder()
            .Write("config.json", """{ "AmountForCombo": 1, "CollectorSlotsAmount": 0 }""")
            .Phase("""{ "id": "t1", "color": "pink", "x": 0, "y": 4 }, { "id": "t1", "color": "red", "x": 2, "y": 4 }""",
                   """{ "from": "a", "to": "nowhere" }""");
        // The order is part of the check: config.json before the level, and tiles before ropes
        // within it. The tile with the unknown colour still keeps its id t1, which is why the
        // second t1 is a duplicate. A combo of 1 is more than 0 slots, yet no line compares the
        // two, since both values are already refused by their own ranges.
        Assert.Equal(
        [
            "config.json $.AmountForCombo: must be at least 2 (found 1)",
            "config.json $.CollectorSlotsAmount: must be from 1 to 12 (what fits across the view) (found 0)",
            "levels/one.json $.phases[0].tiles[0].color: unknown colour \"pink\"",
            "levels/one.json $.phases[0].tiles[1].id: duplicate id \"t1\" (also at $.phases[0].tiles[0].id)",
            "levels/one.json $.phases[0].ropes[0].to: no bar point or tile \"nowhere\" in this phase",
        ], folder.Load().ErrorLines);
    }

    [Fact]
    public void Ids_are_unique_across_phases_and_a_rope_may_not_reach_into_another_phase()
    {
        // Both phases have a bar called top, and the second phase's rope starts at a, a point of
        // the first phase. The tile ids and the points a and b differ, so nothing else clashes.
        using var folder = new ContentFolder().Write("levels/one.json", """
            { "phases": [
                { "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "a", "x": 0 } ] } ], "tiles": [ { "id": "t1", "color": "red", "x": 0, "y": 4 } ], "ropes": [ { "from": "a", "to": "t1" } ] },
                { "bars": [ { "id": "top", "y": 6.5, "points": [ { "id": "b", "x": 0 } ] } ], "tiles": [ { "id": "t2", "color": "red", "x": 0, "y": 4 } ], "ropes": [ { "from": "a", "to": "t2" } ] }
            ] }
            """);
        // Ids are compared over the whole level, but a rope end is looked up in its own phase
        // only. That is why top is refused for existing elsewhere, and a is refused although it
        // exists elsewhere.
        Assert.Equal(
        [
            "levels/one.json $.phases[1].bars[0].id: duplicate id \"top\" (also at $.phases[0].bars[0].id)",
            "levels/one.json $.phases[1].ropes[0].from: no bar point or tile \"a\" in this phase",
        ], folder.Load().ErrorLines);
    }

    [Fact]
    public void Missing_data_files_and_folders_are_errors_not_crashes()
    {
        using var folder = new ContentFolder();
        // The folder starts complete, so the missing colours are its only fault and no line about
        // the levels may follow.
        File.Delete(Path.Combine(folder.Directory, "colors.json"));
        Assert.Equal(["colors.json: file not found"], folder.Load().ErrorLines);

        // A fault of the folder itself is reported under the full path that was passed in, as
        // there is no content file to name.
        var missing = Path.Combine(folder.Directory, "nope");
        Assert.Equal([$"{missing}: content folder not found"], ContentLoader.Load(missing).ErrorLines);
        // config.json is still there at this point, so the path exists and must be told apart from
        // one that is missing.
        var file = Path.Combine(folder.Directory, "config.json");
        Assert.Equal([$"{file}: is a file, not a content folder"], ContentLoader.Load(file).ErrorLines);
    }

    [Fact]
    public void A_level_of_the_play_order_without_a_par_is_a_warning_and_still_plays()
    {
        // Replace changes nothing if the text is not found, so LEVEL must keep this exact spelling
        // and spacing of par. If it drifts, par stays in the file and the null check below fails.
        using var folder = new ContentFolder().Write("levels/one.json", ContentFolder.LEVEL.Replace("\"par\": 2, ", ""));
        var result = folder.Load();
        Assert.Null(result.Value!.LevelsByName["one"].Par);
        // One warning and no more: the rest of the level has to be free of warnings. The two
        // checks after this pin the start of the line and the option it points to, and leave the
        // wording between them open.
        var warning = Assert.Single(result.WarningLines);
        Assert.StartsWith("levels/one.json: no \"par\"", warning);
        Assert.Contains("--write-par", warning);
        // The unchanged level is the control. It reads a par of 2, so the null above comes from
        // the removed key and not from a par that is never read.
        using var sound = new ContentFolder();
        Assert.Equal(2, sound.Load().Value!.LevelsByName["one"].Par);
    }

    [Fact]
    public void Unknown_keys_are_warnings_with_their_path()
    {
        // Three red tiles make one full run, so no warning about left-over tiles mixes with the
        // ones expected. The last argument lands at the root of the level, in front of other keys,
        // and so has to bring its own comma. The first tile has both colour and color: the
        // misspelt key is ignored and the right one still counts.
        using var folder = new ContentFolder()
            .Write("config.json", """{ "CollectorSlotsAmount": 7, "Slots": 5 }""")
            .Phase("""{ "id": "t1", "colour": "red", "color": "red", "x": -1.0, "y": 4.5 }, { "id": "t2", "color": "red", "x": 0, "y": 4.5 }, { "id": "t3", "color": "red", "x": 1.0, "y": 4.5 }""",
                """{ "from": "a", "to": "t1", "strength": 2 }, { "from": "a", "to": "t2" }, { "from": "b", "to": "t3" }""", """ "author": "me", """);
        var result = folder.Load();
        // Unknown keys are warnings only, so the value must still be handed out.
        Assert.NotNull(result.Value);
        // Compared in order: config.json comes first, then the tile, the rope and last the root of
        // the level. The author key is reported after the keys of the objects nested in that root.
        Assert.Equal(
        [
            "config.json $.Slots: unknown key (ignored)",
            "levels/one.json $.phases[0].tiles[0].colour: unknown key (ignored)",
            "levels/one.json $.phases[0].ropes[0].strength: unknown key (ignored)",
            "levels/one.json $.author: unknown key (ignored)",
        ], result.WarningLines);
    }

    [Fact]
    public void A_report_writes_every_warning_and_every_error_and_hands_out_nothing_broken()
    {
        // Two files are broken in different ways: config.json parses and yields both a warning and
        // an error, while colors.json fails as JSON.
        using var folder = new ContentFolder()
            .Write("config.json", """{ "CollectorSlotsAmount": 0, "Slots": 5 }""")
            .Write("colors.json", "[ oops");
        var stderr = new StringWriter();

        // Report does two jobs: it writes the lines to the given writer and returns the value,
        // which is null here because there are errors.
        Assert.Null(folder.Load().Report(stderr));

        // Warnings are written before errors, with the kind in front of the line. In "[ oops" the
        // letter o is the third character, hence position 3. Splitting drops empty entries because
        // the last line also ends in a line break and would leave an empty piece behind it.
        Assert.Equal(
        [
            "warning: config.json $.Slots: unknown key (ignored)",
            "error: config.json $.CollectorSlotsAmount: must be from 1 to 12 (what fits across the view) (found 0)",
            "error: colors.json: invalid JSON at line 1, position 3: 'o' is an invalid start of a value",
        ], stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }
}
