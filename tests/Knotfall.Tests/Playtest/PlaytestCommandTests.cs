/*
 * Calls the program's entry point with `playtest` arguments and checks the exit code, both output
 * streams and the files left behind. A test saves a board's JSON with Level, hands the path it
 * gets back to Playtest, and then reads one level's entry of `report.json` through LevelIn, which
 * works only after a run that got as far as writing its report. Some tests carry on from there: a
 * solution is replayed by the simulator, and progress lines are fed to the editor's reader. The
 * par theory needs no run and calls the text edit directly. Files go into one temporary folder per
 * test instance.
 */
using System.Text.Json;
using Knotfall.Commands;
using Knotfall.Playtest;
using Knotfall.Testing;

namespace Knotfall.Tests.Playtest;

/// <summary>
/// The playtester on small boards built to show one thing each: eight colours over seven slots
/// cannot be won, three tiles on three ropes fall to one swipe, a tile hung under the HUD is a
/// layout fault. And the same options give the same report, in one process or in workers.
/// </summary>
public sealed class PlaytestCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so several tests can write a
    /// `three-reds.json` or an `out` folder without meeting each other's files.
    /// </summary>
    private readonly TempFolder _folder = new("playtest");

    /// <summary>
    /// xUnit calls this after each test case, passed or failed, so a test has to read its reports
    /// before it returns.
    /// </summary>
    public void Dispose() => _folder.Dispose();

    // Three reds, each with two strays of other colours hanging under it: to bring the third red
    // down, all six strays must come first, and six strays and three reds do not fit a tray of seven.
    private const string REDS_UNDER_STRAYS = """
        {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [{"id": "p1", "x": -2}, {"id": "p2", "x": 0}, {"id": "p3", "x": 2}]}],
          "tiles": [
            {"id": "r1", "color": "red", "x": -2, "y": 4.5}, {"id": "r2", "color": "red", "x": 0, "y": 4.5}, {"id": "r3", "color": "red", "x": 2, "y": 4.5},
            {"id": "s1", "color": "blue", "x": -2, "y": 3}, {"id": "s2", "color": "yellow", "x": 0, "y": 3}, {"id": "s3", "color": "green", "x": 2, "y": 3},
            {"id": "s4", "color": "purple", "x": -2, "y": 1.5}, {"id": "s5", "color": "orange", "x": 0, "y": 1.5}, {"id": "s6", "color": "cyan", "x": 2, "y": 1.5}],
          "ropes": [{"from": "p1", "to": "r1"}, {"from": "p2", "to": "r2"}, {"from": "p3", "to": "r3"},
            {"from": "r1", "to": "s1"}, {"from": "r2", "to": "s2"}, {"from": "r3", "to": "s3"},
            {"from": "s1", "to": "s4"}, {"from": "s2", "to": "s5"}, {"from": "s3", "to": "s6"}]}]}
        """;

    /// <summary>
    /// The three ropes hang side by side between y 4.5 and 6.5, so one level stroke crosses them
    /// all. The exact text matters as well as the board: UnderTheHud finds its heights by replacing
    /// `"y": 6.5` and `"y": 4.5`, and a change of spacing or number here would leave that board
    /// unmoved without an error.
    /// </summary>
    private const string THREE_REDS = """
        {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [{"id": "p1", "x": -1.2}, {"id": "p2", "x": 0}, {"id": "p3", "x": 1.2}]}],
          "tiles": [{"id": "t1", "color": "red", "x": -1.2, "y": 4.5}, {"id": "t2", "color": "red", "x": 0, "y": 4.5}, {"id": "t3", "color": "red", "x": 1.2, "y": 4.5}],
          "ropes": [{"from": "p1", "to": "t1"}, {"from": "p2", "to": "t2"}, {"from": "p3", "to": "t3"}]}]}
        """;

    // The same three tiles hung high: their tops reach into the band the level label covers.
    private static readonly string UnderTheHud = THREE_REDS.Replace("\"y\": 6.5", "\"y\": 8.6").Replace("\"y\": 4.5", "\"y\": 7.3");

    // Three reds under a high bar and three blues under a low one: no one swipe cuts both rows, two do.
    private const string TWO_ROWS = """
        {"phases": [{"bars": [
            {"id": "high", "y": 6.5, "points": [{"id": "h1", "x": -1.5}, {"id": "h2", "x": 0}, {"id": "h3", "x": 1.5}]},
            {"id": "low", "y": 4.0, "points": [{"id": "l1", "x": -2.5}, {"id": "l2", "x": 2.5}, {"id": "l3", "x": 3.5}]}],
          "tiles": [{"id": "r1", "color": "red", "x": -1.5, "y": 5.0}, {"id": "r2", "color": "red", "x": 0, "y": 5.0}, {"id": "r3", "color": "red", "x": 1.5, "y": 5.0},
            {"id": "b1", "color": "blue", "x": -2.5, "y": 2.4}, {"id": "b2", "color": "blue", "x": 2.5, "y": 2.4}, {"id": "b3", "color": "blue", "x": 3.5, "y": 2.4}],
          "ropes": [{"from": "h1", "to": "r1"}, {"from": "h2", "to": "r2"}, {"from": "h3", "to": "r3"}, {"from": "l1", "to": "b1"}, {"from": "l2", "to": "b2"}, {"from": "l3", "to": "b3"}]}]}
        """;

    /// <summary>
    /// The expected figures are worked out again from other fields of the same report entry, so the
    /// test holds whatever win rates the players reach; it pins the formulas, not the results.
    /// </summary>
    [Fact]
    public void A_board_two_swipes_win_is_flagged_and_its_difficulty_comes_from_the_careful_player_and_the_traps()
    {
        var outDir = Path.Combine(_folder.Path, "out");
        var (exit, stdout, stderr) = Playtest("--level", Level("two-rows", TWO_ROWS), "--players", "2", "--jobs", "4", "--out", outDir);

        Assert.True(exit == 0, stderr);
        var level = LevelIn(outDir, "two-rows");
        Assert.False(level.GetProperty("oneSwipe").GetBoolean());
        Assert.True(level.GetProperty("twoSwipe").GetBoolean());
        // The dot does not match a line break, so the name, the `yes` and the flag must stand on
        // one line of the printed table.
        Assert.Matches(@"two-rows\s+yes.*two-swipe", stdout);
        double Field(string name) => level.GetProperty(name).GetDouble();
        var careful = Field("carefulWinRate");
        // Traps count fully from four upwards. A careful win rate of 0.5 with two traps gives 0.7
        // * 0.5 + 0.3 * 0.5 = 0.5; with eight traps the second part stops at 0.3 and the result is
        // 0.65.
        Assert.Equal(Math.Round(0.7 * (1 - careful) + 0.3 * Math.Min(1, Field("traps") / 4), 3), Field("difficulty"));
        Assert.Equal(Math.Round(Field("plannerWinRate") - careful, 3), Field("skillGap"));
        // The comparison is strict: a planner that wins exactly half its plays does not make the
        // level a matter of luck.
        Assert.Equal(Field("plannerWinRate") < 0.5, level.GetProperty("luck").GetBoolean());
        // Length is a share of 40 cuts and stops at 1, so 10 cuts give 0.25 and 60 cuts give no
        // more than 40 do.
        var length = Math.Min(1, Field("solutionCuts") / 40);
        // The weights add up to 1, which keeps the figure between 0 and 1. With random players
        // winning half, greedy ones winning always and 10 cuts, it is 0.25 + 0 + 0.05 = 0.3.
        Assert.Equal(Math.Round(0.5 * (1 - Field("randomWinRate")) + 0.3 * (1 - Field("greedyWinRate")) + 0.2 * length, 3), Field("carelessDifficulty"));
    }

    // Five columns, five colours: a board on which a careful player's bottom-first cut, at one
    // state of the found win, leaves the tray no way out.
    private const string TRAPPED = """
        {"phases":[{"bars":[{"id":"a-bar","y":6.5,"points":[{"id":"a-p1","x":-3.6},{"id":"a-p2","x":-1.8},{"id":"a-p3","x":0.0},{"id":"a-p4","x":1.8},{"id":"a-p5","x":3.6}]}],
          "tiles":[{"id":"a1","color":"purple","x":-3.6,"y":4.3},{"id":"a2","color":"green","x":-3.6,"y":2.55},{"id":"a3","color":"purple","x":-3.6,"y":0.8},{"id":"a4","color":"blue","x":-3.6,"y":-0.95},
            {"id":"a5","color":"yellow","x":-1.8,"y":5.0},{"id":"a7","color":"green","x":0.0,"y":4.3},{"id":"a8","color":"blue","x":0.0,"y":2.55},{"id":"a9","color":"red","x":0.0,"y":0.8},{"id":"a10","color":"yellow","x":0.0,"y":-0.95},
            {"id":"a11","color":"yellow","x":1.8,"y":4.3},{"id":"a12","color":"blue","x":1.8,"y":2.55},{"id":"a13","color":"red","x":1.8,"y":0.8},{"id":"a14","color":"green","x":1.8,"y":-0.95},{"id":"a15","color":"red","x":1.8,"y":-2.7},{"id":"a16","color":"purple","x":3.6,"y":5.0}],
          "ropes":[{"from":"a-p1","to":"a1"},{"from":"a1","to":"a2"},{"from":"a2","to":"a3"},{"from":"a3","to":"a4"},{"from":"a-p2","to":"a5"},{"from":"a-p3","to":"a7"},{"from":"a7","to":"a8"},{"from":"a8","to":"a9"},{"from":"a9","to":"a10"},
            {"from":"a-p4","to":"a11"},{"from":"a11","to":"a12"},{"from":"a12","to":"a13"},{"from":"a13","to":"a14"},{"from":"a14","to":"a15"},{"from":"a-p5","to":"a16"}]}]}
        """;

    /// <summary>
    /// The test does not fix which cut is the trap or how many there are, only that the list, the
    /// count and the printed table agree, so a different winning solution may still pass.
    /// </summary>
    [Fact]
    public void A_state_of_the_win_where_the_careful_cut_loses_for_certain_is_counted_as_a_trap()
    {
        var outDir = Path.Combine(_folder.Path, "out");
        var (exit, stdout, stderr) = Playtest("--level", Level("trapped", TRAPPED), "--players", "2", "--jobs", "4", "--out", outDir);

        Assert.True(exit == 0, stderr);
        var level = LevelIn(outDir, "trapped");
        var cuts = level.GetProperty("trapCuts").EnumerateArray().Select(c => c.GetInt32()).ToList();
        Assert.NotEmpty(cuts);
        Assert.Equal(cuts.Count, level.GetProperty("traps").GetInt32());
        // Trap cuts are numbered from 1 along the found win, so 1 is its first cut and the largest
        // number allowed is the count of its cuts.
        Assert.All(cuts, c => Assert.InRange(c, 1, level.GetProperty("solutionCuts").GetInt32()));
        // After the `yes`, six columns are skipped and the seventh must start with a digit from 1
        // to 9. A trap count of 0 fails here, and so does a column added or removed before it.
        Assert.Matches(@"trapped\s+yes(\s+\S+){6}\s+[1-9]", stdout);
    }

    /// <summary>
    /// The file name without its extension is the name the report and the solution files use for
    /// the level, so the same name must be passed to LevelIn later. The path returned is what
    /// `--level` takes; a shipped level is given by its bare name instead.
    /// </summary>
    private string Level(string name, string json)
    {
        var path = Path.Combine(_folder.Path, name + ".json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// The output is captured in writers and not read from the console, so tests that run side by
    /// side do not mix their lines. As these tests see it, exit 0 is a run that proved its levels,
    /// 1 is an unproven board or a content error, and 2 is a refused command line.
    /// </summary>
    private (int Exit, string Stdout, string Stderr) Playtest(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        var exit = Program.Run(["playtest", .. args], stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Single throws unless exactly one entry has the name, so a level missing from the report or
    /// listed twice fails at this call. The element returned reads from its JsonDocument, so
    /// disposing the document here would make it unusable to the caller.
    /// </summary>
    private static JsonElement LevelIn(string outDir, string name)
        => JsonDocument.Parse(File.ReadAllText(Path.Combine(outDir, "report.json"))).RootElement.GetProperty("levels").EnumerateArray().Single(l => l.GetProperty("name").GetString() == name);

    /// <summary>
    /// One run plays all three boards, which also shows that a board without a win does not keep
    /// the others from being played and reported.
    /// </summary>
    [Fact]
    public void An_unwinnable_board_a_one_swipe_board_and_a_tile_under_the_hud_are_each_reported()
    {
        var outDir = Path.Combine(_folder.Path, "out");
        var strays = Level("reds-under-strays", REDS_UNDER_STRAYS);
        var reds = Level("three-reds", THREE_REDS);
        var high = Level("under-the-hud", UnderTheHud);

        var (exit, stdout, stderr) = Playtest("--level", strays, "--level", reds, "--level", high, "--players", "2", "--budget", "40", "--jobs", "4", "--out", outDir);

        // Exit 1 still leaves a full report: the checks below read it, along with the files of the
        // attempt and of the solution.
        Assert.True(exit == 1, stderr);
        var unwinnable = LevelIn(outDir, "reds-under-strays");
        Assert.False(unwinnable.GetProperty("proven").GetBoolean());
        // An unproven level gets the top difficulty of 1.
        Assert.Equal(1.0, unwinnable.GetProperty("difficulty").GetDouble());
        // The folder tells the two kinds of script apart: a win goes to `solutions`, the best
        // losing play to `attempts`, and a level must not leave a losing script where a win is
        // expected.
        Assert.True(File.Exists(Path.Combine(outDir, "attempts", "reds-under-strays.json")));
        Assert.False(File.Exists(Path.Combine(outDir, "solutions", "reds-under-strays.json")));
        // The failure explains itself: how the best attempt ended, what never fell, and what is wrong with the board.
        var attempt = unwinnable.GetProperty("bestAttempt");
        Assert.True(attempt.GetProperty("lost").GetBoolean());
        // Seven tiles are a full tray, which is what ended the attempt.
        Assert.Equal(7, attempt.GetProperty("tray").GetArrayLength());
        Assert.NotEmpty(attempt.GetProperty("neverFell").EnumerateArray());
        Assert.Contains(unwinnable.GetProperty("notes").EnumerateArray(), n => n.GetString()!.StartsWith("best attempt was lost: the tray filled with ", StringComparison.Ordinal)
            && n.GetString()!.Contains("; never fell: ", StringComparison.Ordinal));
        // The strays are blue, yellow, green, purple, orange and cyan, one of each. A colour needs
        // three tiles to pop, so each of the six brings a fault, while the three reds bring none.
        Assert.Equal(6, unwinnable.GetProperty("structuralFaults").EnumerateArray().Count(f => f.GetString()!.Contains("can never pop", StringComparison.Ordinal)));

        var oneSwipe = LevelIn(outDir, "three-reds");
        Assert.True(oneSwipe.GetProperty("oneSwipe").GetBoolean());
        Assert.True(oneSwipe.GetProperty("proven").GetBoolean());
        // The same tiles at their usual height have no layout fault, so the one found on
        // `under-the-hud` below comes from the height alone.
        Assert.Empty(oneSwipe.GetProperty("layoutFaults").EnumerateArray());
        Assert.Matches(@"three-reds\s+yes.*one-swipe", stdout);

        var hud = LevelIn(outDir, "under-the-hud");
        // A layout fault does not rule out a win: this board is proven and faulty at once.
        Assert.True(hud.GetProperty("proven").GetBoolean());
        Assert.Contains(hud.GetProperty("layoutFaults").EnumerateArray(), f => f.GetString()!.Contains("under the HUD", StringComparison.Ordinal));

        // A solution replays to a win with nothing but the level and the script.
        var trace = Path.Combine(_folder.Path, "replay.jsonl");
        // The replay goes through the `sim` command, which gets only the level file and the
        // script, so the win cannot lean on anything the search kept in memory.
        Assert.Equal(0, SimCommand.Run(["--level", reds, "--script", Path.Combine(outDir, "solutions", "three-reds.json"), "--trace", trace], new StringWriter(), new StringWriter()));
        Assert.Contains("\"outcome\":\"won\"", File.ReadLines(trace).Last());
    }

    /// <summary>
    /// Each colour has three tiles, so the board is not short of any; it is lost only because eight
    /// loose tiles of eight colours fall together, with no three alike, into seven slots.
    /// </summary>
    [Fact]
    public void A_board_that_is_lost_before_any_input_is_a_layout_fault()
    {
        // Two of each of eight colours hang from the bar; the third of each lies loose below and drops at once.
        var colours = new[] { "red", "blue", "yellow", "green", "purple", "orange", "cyan", "pink" };
        // In these `$$` raw strings a single brace is plain JSON and only a double brace inserts a
        // value.
        var points = string.Join(", ", colours.Select((_, i) => $$"""{"id": "p{{i}}", "x": {{X(i)}}}"""));
        // For colour number i, `h` hangs from point `p` with `k` below it, and `loose` shares
        // their x but is named in no rope, so nothing holds it up.
        var tiles = string.Join(", ", colours.SelectMany((c, i) => new[]
        {
            $$"""{"id": "h{{i}}", "color": "{{c}}", "x": {{X(i)}}, "y": 4.5}""", $$"""{"id": "k{{i}}", "color": "{{c}}", "x": {{X(i)}}, "y": 3}""",
            $$"""{"id": "loose{{i}}", "color": "{{c}}", "x": {{X(i)}}, "y": 0}""",
        }));
        var ropes = string.Join(", ", colours.SelectMany((_, i) => new[] { $$"""{"from": "p{{i}}", "to": "h{{i}}"}""", $$"""{"from": "h{{i}}", "to": "k{{i}}"}""" }));
        var level = Level("lost-at-once", $$"""{"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [{{points}}]}], "tiles": [{{tiles}}], "ropes": [{{ropes}}]}]}""");
        var outDir = Path.Combine(_folder.Path, "out");

        var (exit, _, stderr) = Playtest("--level", level, "--players", "1", "--budget", "5", "--jobs", "4", "--out", outDir);

        Assert.True(exit == 1, stderr);
        var faults = LevelIn(outDir, "lost-at-once").GetProperty("layoutFaults").EnumerateArray().Select(f => f.GetString()!).ToList();
        // Both matches stop just before the value that follows "at", so the test does not depend
        // on the exact moment of the fall.
        Assert.Contains(faults, f => f.StartsWith("tiles loose", StringComparison.Ordinal) && f.Contains(" more drop into the tray before any input (the first at ", StringComparison.Ordinal));
        Assert.Contains(faults, f => f.StartsWith("the board is lost before any input: the tray is full at ", StringComparison.Ordinal));

        // Eight columns 0.9 apart run evenly from -3.15 to 3.15. The invariant culture keeps the
        // decimal point; a culture that writes a comma would break the JSON.
        static string X(int i) => (-3.15 + 0.9 * i).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Three runs over one level file, in an order that matters: the first must leave the file
    /// alone, the second writes the par, and the third reads the file the second one changed. Each
    /// has its own output folder, so no report is read twice.
    /// </summary>
    [Fact]
    public void Write_par_writes_the_solutions_cuts_into_the_level_file_and_a_second_run_finds_it_there()
    {
        var reds = Level("three-reds", THREE_REDS);
        string[] args = ["--level", reds, "--players", "2", "--budget", "40", "--jobs", "4"];

        var first = Playtest([.. args, "--out", Path.Combine(_folder.Path, "a")]);
        Assert.True(first.Exit == 0, first.Stderr);
        var found = LevelIn(Path.Combine(_folder.Path, "a"), "three-reds");
        var par = found.GetProperty("par").GetInt32();
        Assert.Equal(found.GetProperty("solutionCuts").GetInt32(), par);
        // The note appears only while the file has no par; the third run expects it gone.
        Assert.Contains(found.GetProperty("notes").EnumerateArray(), n => n.GetString()!.StartsWith("par: the level file has none", StringComparison.Ordinal));
        Assert.Equal(THREE_REDS, File.ReadAllText(reds)); // without --write-par the file is left alone

        var written = Playtest([.. args, "--write-par", "--out", Path.Combine(_folder.Path, "b")]);
        Assert.True(written.Exit == 0, written.Stderr);
        Assert.Equal(par, JsonDocument.Parse(File.ReadAllText(reds)).RootElement.GetProperty("par").GetInt32());
        // Taking out the inserted line, with the line breaks on both sides of it, must give back
        // the starting text character for character. Parsing and writing the JSON anew would lose
        // the level's layout and fail here.
        Assert.Equal(THREE_REDS, File.ReadAllText(reds).Replace($"\n  \"par\": {par},\n", "")); // and nothing else

        var again = Playtest([.. args, "--out", Path.Combine(_folder.Path, "c")]);
        Assert.Empty(LevelIn(Path.Combine(_folder.Path, "c"), "three-reds").GetProperty("notes").EnumerateArray());
    }

    /// <summary>
    /// The cases in turn: a new par goes right after the opening brace; an existing one is replaced
    /// in place while the `par` inside a phase stays; one that stands last on a single line is
    /// found too; Windows line breaks are kept; and an empty object gets no comma after the par,
    /// which would make it invalid JSON.
    /// </summary>
    [Theory]
    [InlineData("{\n  \"phases\": []\n}\n", 7, "{\n  \"par\": 7,\n  \"phases\": []\n}\n")]
    [InlineData("{\n  \"par\": 12,\n  \"phases\": [{\"par\": 1}]\n}\n", 9, "{\n  \"par\": 9,\n  \"phases\": [{\"par\": 1}]\n}\n")]
    [InlineData("{\"phases\": [], \"par\": 3}", 30, "{\"phases\": [], \"par\": 30}")]
    [InlineData("{\r\n  \"phases\": []\r\n}\r\n", 4, "{\r\n  \"par\": 4,\r\n  \"phases\": []\r\n}\r\n")]
    [InlineData("{}", 2, "{\n  \"par\": 2\n}")]
    public void The_par_goes_first_into_a_level_file_or_replaces_the_one_there_and_nothing_else_changes(string before, int par, string after)
        => Assert.Equal(after, Knotfall.Playtest.Par.WithPar(before, par));

    /// <summary>
    /// One job plays in this process and six go to worker processes, so results may come back in
    /// another order, yet the report must not show it.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_report_in_one_process_and_in_worker_processes()
    {
        string[] common = ["--level", "chains", "--level", "hidden", "--players", "3", "--seed", "5"];
        var inProcess = Playtest([.. common, "--jobs", "1", "--out", Path.Combine(_folder.Path, "a")]);
        var workers = Playtest([.. common, "--jobs", "6", "--out", Path.Combine(_folder.Path, "b")]);

        Assert.True(inProcess.Exit == 0, inProcess.Stderr);
        Assert.True(workers.Exit == 0, workers.Stderr);
        // The two runs differ in `--jobs` and `--out`, so standard output may hold neither of
        // them, nor any measured time. The same goes for the files compared byte by byte below.
        Assert.Equal(inProcess.Stdout, workers.Stdout);
        foreach (var file in new[] { "report.json", "report.md", Path.Combine("solutions", "chains.json") })
            Assert.Equal(File.ReadAllBytes(Path.Combine(_folder.Path, "a", file)), File.ReadAllBytes(Path.Combine(_folder.Path, "b", file)));
    }

    /// <summary>
    /// The lines are checked twice: as plain JSON events, and then through the reader the editor
    /// uses, so a change to their form must suit both.
    /// </summary>
    [Fact]
    public void The_progress_as_json_lines_counts_every_play_and_is_what_the_editor_reads()
    {
        var reds = Level("three-reds", THREE_REDS);
        var (exit, _, stderr) = Playtest("--level", reds, "--players", "2", "--jobs", "4", "--progress", "json", "--out", Path.Combine(_folder.Path, "out"));
        Assert.True(exit == 0, stderr);

        var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Standard error may carry ordinary text as well; only lines that open with a brace are
        // taken as events.
        var events = lines.Where(l => l.StartsWith('{')).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal("start", events[0].GetProperty("event").GetString());
        Assert.Equal("finish", events[^1].GetProperty("event").GetString());
        // The total grows once the win is found: its trap jobs follow.
        var total = events[^1].GetProperty("total").GetInt32();
        Assert.True(events[0].GetProperty("total").GetInt32() < total);
        var steps = events.Where(e => e.GetProperty("event").GetString() == "progress").ToList();
        // The `done` values must be exactly 1, 2, 3 and so on up to the final total, in that
        // order, though four jobs may finish at any time. A gap, a repeat or two lines swapped
        // fails.
        Assert.Equal(Enumerable.Range(1, total), steps.Select(e => e.GetProperty("done").GetInt32()));
        Assert.All(steps, e => Assert.Equal("three-reds", e.GetProperty("level").GetString()));
        Assert.DoesNotContain("[#", stderr);

        // The editor's prover turns the same lines into its job's progress, and nothing into a problem.
        var job = new Knotfall.Editor.ProofJob();
        var problems = new System.Text.StringBuilder();
        // Every line is passed on, those that are not JSON included, and none may end up among the
        // problems. With a final total of 12 the job ends at 1.0 and "12 of 12 plays and
        // searches".
        foreach (var line in lines) Knotfall.Host.PlaytestProver.Take(line, job, problems);
        Assert.Equal(1.0, job.Progress);
        Assert.Equal($"{total} of {total} plays and searches", job.ProgressText);
        Assert.Equal("", problems.ToString());
    }

    // The shared rules of the command line (unknown options, repeats, missing values) are checked
    // over every command elsewhere; these are the playtest's own.
    [Theory]
    [InlineData(new string[0], "name the levels to play with --level, or --all")]
    [InlineData(new[] { "--all", "--players", "many" }, "--players needs a whole number above 0, got 'many'")]
    [InlineData(new[] { "--all", "--players", "0" }, "--players needs a whole number above 0, got '0'")]
    [InlineData(new[] { "--all", "--budget", "0" }, "--budget needs a number of seconds above 0, got '0'")]
    [InlineData(new[] { "--all", "--jobs", "0" }, "--jobs needs a whole number above 0, got '0'")]
    [InlineData(new[] { "--all", "--seed", "-1" }, "--seed needs a whole number, 0 or more, got '-1'")]
    [InlineData(new[] { "--all", "--progress", "dots" }, "--progress needs 'bar' or 'json', got 'dots'")]
    public void Bad_arguments_exit_2_and_say_what_is_wrong(string[] args, string message)
    {
        var (exit, _, stderr) = Playtest(args);
        Assert.Equal(2, exit);
        // The whole of standard error is compared, apart from line breaks at its end, so a second
        // message or a stray line fails too.
        Assert.Equal(PlaytestOptions.Table.Problem(message), stderr.TrimEnd('\n'));
    }

    /// <summary>
    /// Exit 2 and an empty standard output show that the folder is checked with the arguments,
    /// before time is spent on playing.
    /// </summary>
    [Fact]
    public void An_out_folder_that_cannot_be_made_is_refused_before_any_play()
    {
        var file = Path.Combine(_folder.Path, "a-file");
        File.WriteAllText(file, "");
        var dangling = Path.Combine(_folder.Path, "dangling");
        File.CreateSymbolicLink(dangling, Path.Combine(_folder.Path, "nowhere"));
        // Two ways a folder cannot be made: its parent is an ordinary file, or its own path is a
        // link whose target does not exist. The first message names the file in the way, not the
        // folder asked for.
        foreach (var (outDir, says) in new[] { (Path.Combine(file, "out"), $"--out: '{file}' is a file, not a folder"), (dangling, $"--out: '{dangling}' is a link to") })
        {
            var (exit, stdout, stderr) = Playtest("--level", "chains", "--out", outDir);
            Assert.Equal(2, exit);
            Assert.StartsWith($"knotfall playtest: {says}", stderr, StringComparison.Ordinal);
            Assert.Equal("", stdout);
        }
    }

    /// <summary>
    /// The expected count comes from the machine that runs the test: with 8 cores, 1000 jobs become
    /// 8 workers, and both the warning and the later line must say 8.
    /// </summary>
    [Fact]
    public void More_jobs_than_cores_are_clamped_with_one_warning_and_a_worker_takes_only_the_content()
    {
        var reds = Path.Combine(_folder.Path, "reds.json");
        File.WriteAllText(reds, THREE_REDS);
        var (exit, _, stderr) = Playtest("--level", reds, "--players", "1", "--budget", "20", "--jobs", "1000", "--out", Path.Combine(_folder.Path, "out"));
        Assert.True(exit == 0, stderr);
        var cores = Environment.ProcessorCount;
        // Single fails on a second copy of the warning as well as on none.
        Assert.Single(stderr.Split('\n'), l => l == $"knotfall playtest: warning: --jobs 1000 is more than the {cores} cores of this machine; {cores} workers play");
        Assert.Contains($"with {cores} jobs", stderr, StringComparison.Ordinal);

        // `--jobs` is an ordinary option of the command, yet beside the worker option it is
        // refused, with a message that explains what that option is for.
        var worker = Playtest(PlaytestOptions.WORKER, "--jobs", "2");
        Assert.Equal(2, worker.Exit);
        Assert.Contains("--worker is how a playtest starts its own worker processes", worker.Stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// The options themselves are well formed, so this exits 1 and not 2. The output folder must
    /// not exist afterwards, which means the levels are looked up before the folder is made.
    /// </summary>
    [Fact]
    public void An_unknown_level_is_a_content_error()
    {
        var (exit, _, stderr) = Playtest("--level", "no-such-level", "--out", Path.Combine(_folder.Path, "x"));
        Assert.Equal(1, exit);
        Assert.Contains("no-such-level", stderr);
        Assert.False(Directory.Exists(Path.Combine(_folder.Path, "x")));
    }
}
