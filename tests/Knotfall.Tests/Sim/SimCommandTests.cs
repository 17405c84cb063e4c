/*
 * Plays whole simulator runs inside the test process and checks what they leave behind: the exit
 * code, the traced events, the closing Result line and the error text. Sim hands a JSON script and
 * options to the SimRunner and returns a SimResult that is queried by event name; Cuts builds the
 * script where ropes are cut by name. Tests of refused options, paths and failing outputs call
 * SimCommand.Run directly with their own writers. Exit code 0 means the run played out, a loss or
 * a timeout included; 2 means a bad option, script or path; 1 means a broken level or an output
 * that failed while being written.
 */
using System.Text.Json;
using Knotfall.Commands;
using Knotfall.Sim;
using Knotfall.Testing;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Sim;

/// <summary>End-to-end runs of <c>knotfall sim</c> in this process, on the repository's content.</summary>
public sealed class SimCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case sees another's
    /// runner. Its indexer turns a file name into a path where a test may write its own files.
    /// </summary>
    private readonly SimRunner _sim = new();

    public void Dispose() => _sim.Dispose();

    private SimResult Sim(string? script, params string[] args) => _sim.Run(script, args);

    /// <summary>
    /// The member names of the anonymous objects become the JSON keys, so renaming them breaks the
    /// script format. Cuts((1.5, "r1")) gives {"actions":[{"at":1.5,"cut":"r1"}]}.
    /// </summary>
    private static string Cuts(params (double At, string Rope)[] cuts)
        => JsonSerializer.Serialize(new { actions = cuts.Select(c => new { at = c.At, cut = c.Rope }) });

    [Fact]
    public void Cutting_the_first_level_in_order_wins_it()
    {
        var run = Sim(Cuts((1.5, "r1"), (2.5, "r2"), (3.5, "r3")), "--level", "first-cut");

        Assert.Equal(0, run.Exit);
        var started = Assert.Single(run.Events("GameStarted"));
        // The level number is the finished count plus one: nothing is finished here, so it is 1,
        // while a run given --finished 4 reports 5.
        Assert.Equal((1, "first-cut"), (started.GetProperty("level").GetInt32(), started.GetProperty("name").GetString()));
        Assert.Equal(["r1", "r2", "r3"], run.Events("RopeCut").Select(e => e.GetProperty("rope").GetString()));
        // Only the first three are compared, so further ropes destroyed later in the run do not
        // matter.
        Assert.Equal(["r1", "r2", "r3"], run.Events("RopeDestroyed").Select(e => e.GetProperty("rope").GetString()).Take(3));
        Assert.Equal(3, run.Events("TileLanded").Count());
        Assert.Equal(3, Assert.Single(run.Events("ComboFound")).GetProperty("tiles").GetArrayLength());
        // The multiplier climbs with each tile of the combo but does not scale the currency: the
        // totals go 1, 2, 3, where multiplied gains would give 1, 3, 6.
        Assert.Equal([1, 2, 3], run.Events("TileCollected").Select(e => e.GetProperty("multiplier").GetInt32()));
        Assert.Equal([1, 2, 3], run.Events("CurrencyChanged").Select(e => e.GetProperty("total").GetInt32()));
        Assert.Single(run.Events("GameWon"));
        Assert.Empty(run.Events("PhaseAdvanced"));

        // The first cut is pressed in the first frame at or after 1.5 s.
        var firstCut = run.Events("RopeCut").First();
        // At 60 frames a second, 1.5 s is frame 90; the range leaves up to four frames for the
        // stroke to reach the rope.
        Assert.InRange(firstCut.GetProperty("frame").GetInt64(), 90, 94);
        // The traced time is derived from the frame number, so frame 90 must read 1.5 to six
        // decimals.
        Assert.Equal(firstCut.GetProperty("frame").GetInt64() / 60.0, firstCut.GetProperty("t").GetDouble(), 6);

        var result = run.Result;
        Assert.Equal("Result", result.GetProperty("event").GetString());
        // The win raises levelsFinished from 0 to 1, while level still names the one just played.
        Assert.Equal(("won", 1, "first-cut", 3, 1),
            (result.GetProperty("outcome").GetString(), result.GetProperty("level").GetInt32(), result.GetProperty("name").GetString(),
             result.GetProperty("currency").GetInt32(), result.GetProperty("levelsFinished").GetInt32()));
        Assert.Equal(7, result.GetProperty("tray").GetArrayLength());
        // A free slot is written as a JSON null, so the seven entries stay in place even when the
        // tray is empty.
        Assert.All(result.GetProperty("tray").EnumerateArray(), slot => Assert.Equal(JsonValueKind.Null, slot.ValueKind));
        // Standard output carries the Result line alone, with the same text as the last line of
        // the trace; Trim only drops the line break.
        Assert.Equal(run.Trace[^1].GetRawText(), run.Stdout.Trim());

        // One second of game time after the win screen: DelayAfterWin after the win, plus one.
        var wonAt = Assert.Single(run.Events("GameWon")).GetProperty("t").GetDouble();
        Assert.InRange(result.GetProperty("t").GetDouble() - wonAt, 1.95, 2.1);
    }

    [Fact]
    public void Eight_colours_in_a_tray_of_seven_lose_and_the_run_ends_a_second_into_the_fail_screen()
    {
        var colours = new[] { "red", "blue", "yellow", "green", "purple", "orange", "cyan", "pink" };
        // The trace takes the level's name from this file name without its extension, which is why
        // "eight-colours" is expected below.
        var level = _sim["eight-colours.json"];
        File.WriteAllText(level, JsonSerializer.Serialize(new
        {
            phases = new[]
            {
                new
                {
                    // The eight points lie 0.9 apart and centred on the board: i = 0 gives x =
                    // -3.15 and i = 7 gives 3.15. The tiles use the same formula, so each column
                    // hangs straight down.
                    bars = new[] { new { id = "bar", y = 6.5, points = colours.Select((_, i) => new { id = $"p{i}", x = -3.15 + 0.9 * i }).ToArray() } },
                    // A column of three tiles of each colour (a level that can be won), of which only the lowest is brought down.
                    tiles = colours.SelectMany((c, i) => new[] { 4.5, 3.0, 1.5 }.Select((y, k) => new { id = $"t{i}{k}", color = c, x = -3.15 + 0.9 * i, y })).ToArray(),
                    ropes = colours.SelectMany((_, i) => new[]
                    {
                        new { id = $"r{i}", from = $"p{i}", to = $"t{i}0" }, new { id = $"s{i}", from = $"t{i}0", to = $"t{i}1" }, new { id = $"w{i}", from = $"t{i}1", to = $"t{i}2" },
                    }).ToArray(),
                },
            },
        }));
        // Rope w{i} holds the lowest tile of column i, so each cut drops one tile of a new colour
        // and no three alike can meet in the tray. The cuts run from 1.0 s to 6.6 s, 0.8 s apart,
        // which keeps the landings in the order of the colours.
        var run = Sim(Cuts(colours.Select((_, i) => (1.0 + 0.8 * i, $"w{i}")).ToArray()), "--level", level, "--finished", "4");

        Assert.Equal(0, run.Exit);
        Assert.Single(run.Events("GameLost"));
        Assert.Equal("Tray full!", Assert.Single(run.Events("LoseMessage")).GetProperty("text").GetString());
        Assert.Contains(run.Events("Log"), e => e.GetProperty("text").GetString()!.StartsWith("lost in", StringComparison.Ordinal));
        var result = run.Result;
        // A loss leaves the finished count at the 4 it was given, and the level number stays one
        // above it.
        Assert.Equal(("lost", 5, "eight-colours", 4), (result.GetProperty("outcome").GetString(), result.GetProperty("level").GetInt32(),
            result.GetProperty("name").GetString(), result.GetProperty("levelsFinished").GetInt32()));
        // Sorting by position in colours makes this a check of which seven colours are held,
        // whatever slots they stand in; pink, the eighth, is not among them.
        Assert.Equal(colours[..7], result.GetProperty("tray").EnumerateArray().Select(s => s.GetString()).OrderBy(c => Array.IndexOf(colours, c)));
        var lostAt = Assert.Single(run.Events("GameLost")).GetProperty("t").GetDouble();
        var shown = Assert.Single(run.Events("ScreenShown"));
        Assert.Equal("FailScreen", shown.GetProperty("screen").GetString());
        // The fail screen comes half a second after the loss, with three frames of slack (0.05 s
        // at 60 frames a second).
        Assert.InRange(shown.GetProperty("t").GetDouble() - lostAt, 0.5, 0.55);
        Assert.InRange(result.GetProperty("t").GetDouble() - shown.GetProperty("t").GetDouble(), 0.98, 1.02);
    }

    [Fact]
    public void A_red_that_lands_where_a_collected_blue_stood_still_pops_with_its_reds()
    {
        // Red, blue, blue, red, blue land; the blues pop, and the last red lands in the slot of a
        // blue being collected. Once the tray packs, the three reds stand together and must pop.
        // The board is kept as it was dealt for this (Sim/boards), whatever the shipped two-phases becomes.
        var script = """{"actions": [{"at": 1.5, "swipe": [[-4.2, 5.9], [4.2, 5.9]], "seconds": 0.2}]}""";
        var board = Path.Combine(AppContext.BaseDirectory, "Sim", "boards", "two-phases-reds.json");
        // One swipe crosses the board's ropes, so the tiles come down close together; with cuts
        // spaced apart, the blues would be gone before the last red landed.
        var run = Sim(script, "--level", board, "--finished", "4", "--seconds", "6");

        var combos = run.Events("ComboFound").Select(e => e.GetProperty("tiles").EnumerateArray().Select(t => t.GetString()).ToArray()).ToList();
        Assert.Equal(2, combos.Count);
        // The second combo is the reds. The ids are sorted because only their membership counts,
        // not the order in which the event lists them.
        Assert.Equal(["a1", "a2", "a5"], combos[1].Order());
        var phaseAt = Assert.Single(run.Events("PhaseAdvanced")).GetProperty("t").GetDouble();
        var lastPop = run.Events("TileCollected").Last().GetProperty("t").GetDouble();
        Assert.InRange(lastPop, phaseAt, phaseAt + 0.2); // gone while the second board is still sliding in
        // A red left behind in the tray would show up here as a colour instead of null.
        Assert.All(run.Result.GetProperty("tray").EnumerateArray(), s => Assert.Equal(JsonValueKind.Null, s.ValueKind));
    }

    [Fact]
    public void A_swipe_that_cuts_nothing_is_traced_as_a_miss_with_the_ropes_it_crossed_next_to_their_ends()
    {
        // Just under the bar, across the first two ropes' knots; then across the open board.
        var script = """{"actions": [{"at": 1.5, "swipe": [[-3.5, 6.2], [-1.2, 6.2]], "seconds": 0.2}, {"at": 2.0, "swipe": [[-3.5, 0], [3.5, 0]], "seconds": 0.2}]}""";
        // The run must last beyond 2.2 s, when the second swipe ends, or its miss would not be
        // traced.
        var run = Sim(script, "--level", "two-colours", "--finished", "1", "--seconds", "2.5");

        var misses = run.Events("SwipeMissed").Select(e => e.GetProperty("ropes").EnumerateArray().Select(r => r.GetString()).ToArray()).ToList();
        // The first stroke lists both ropes although neither was cut; the second touched none and
        // still counts as a miss, with an empty list.
        Assert.Equal([["r1", "r2"], []], misses);
        Assert.Empty(run.Events("RopeCut"));
    }

    [Fact]
    public void A_swipe_across_the_generators_chain_clinks_once_per_stroke_and_cuts_nothing()
    {
        // The generator hangs from the bar by r1, authored unbreakable; two strokes cross it.
        var script = """{"actions": [{"at": 1.5, "swipe": [[-0.8, 5.8], [0.8, 5.8], [-0.8, 5.75]], "seconds": 0.3}, {"at": 2.2, "swipe": [[-0.8, 5.7], [0.8, 5.7]], "seconds": 0.2}]}""";
        var run = Sim(script, "--level", "generator", "--finished", "3", "--seconds", "3");

        // The first stroke crosses r1 twice, going right and coming back, yet is refused once.
        // With the second stroke that makes two refusals, not three.
        Assert.Equal(["r1", "r1"], run.Events("RopeRefused").Select(e => e.GetProperty("rope").GetString()));
        Assert.Empty(run.Events("RopeCut"));
        Assert.Empty(run.Events("RopeDestroyed"));
        var clinks = run.Events("Sound").Where(e => e.GetProperty("clip").GetString() == "clink").Select(e => e.GetProperty("frame").GetInt64());
        // Comparing the frame lists proves both that no clink is missing or extra and that each
        // one sounds in the very frame of its refusal.
        Assert.Equal(run.Events("RopeRefused").Select(e => e.GetProperty("frame").GetInt64()), clinks);
    }

    [Fact]
    public void Without_input_the_run_times_out_after_the_given_seconds()
    {
        var run = Sim(null, "--level", "first-cut", "--seconds", "2");
        Assert.Equal(0, run.Exit);
        Assert.Equal("timeout", run.Result.GetProperty("outcome").GetString());
        // Two seconds at 60 frames a second are 120 frames; the range allows the last frame's
        // number to fall up to two short.
        Assert.InRange(run.Result.GetProperty("frame").GetInt64(), 118, 120);
    }

    [Fact]
    public void Cutting_a_rope_that_is_not_there_only_logs_it()
    {
        // The script is well formed, so an unknown rope name can only be found out during play,
        // and it must not stop the run: the exit code stays 0.
        var run = Sim(Cuts((0.5, "nope")), "--level", "first-cut", "--seconds", "1");
        Assert.Equal(0, run.Exit);
        Assert.Contains(run.Events("Log"), e => e.GetProperty("text").GetString()!.Contains("\"nope\"", StringComparison.Ordinal));
        Assert.Empty(run.Events("RopeCut"));
    }

    [Fact]
    public void The_same_script_and_seed_give_the_same_trace()
    {
        var script = Cuts((1.0, "r2"), (1.6, "r1"));
        // The raw text of each line is compared, so a difference in a single digit fails. Both
        // runs share this process, which means state carried over from the first would show up as
        // well.
        var first = Sim(script, "--level", "first-cut", "--seconds", "4", "--seed", "7").Trace.Select(e => e.GetRawText()).ToList();
        var second = Sim(script, "--level", "first-cut", "--seconds", "4", "--seed", "7").Trace.Select(e => e.GetRawText()).ToList();
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Each string is split at spaces, so no argument can contain one. The first and last cases
    /// lack the option's value; 3600.5 lies just above the longest run accepted, 3600 seconds, and
    /// 1e308 is still a finite double, so it has to be caught by range.
    /// </summary>
    [Theory]
    [InlineData("--level")]
    [InlineData("--level first-cut --bogus")]
    [InlineData("--level first-cut --finished -1")]
    [InlineData("--level first-cut --seconds 0")]
    [InlineData("--level first-cut --seconds 3600.5")]
    [InlineData("--level first-cut --seconds 1e7")]
    [InlineData("--level first-cut --seconds 1e308")]
    [InlineData("--level first-cut --seed x")]
    [InlineData("--level first-cut --level two-colours")]
    [InlineData("--content")]
    public void A_bad_option_exits_2_and_says_what_is_wrong(string args)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, SimCommand.Run(args.Split(' '), new StringWriter(), stderr));
        // Exactly one line is allowed: the fault itself, ending in a pointer to --help instead of
        // the whole option list.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("knotfall sim: ", line, StringComparison.Ordinal);
        Assert.EndsWith("('knotfall sim --help' lists the options)", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"actions\": [ {\"at\": 1, \"cut\": 3} ]}", "$.actions[0].cut")]
    [InlineData("{\"actions\": [ {\"at\": -1, \"cut\": \"r1\"} ]}", "$.actions[0].at")]
    [InlineData("{\"actions\": [ {\"at\": 1}, {\"at\": 2, \"jump\": true} ]}", "$.actions[0]")]
    [InlineData("{\"actions\": [ {\"at\": 1, \"swipe\": [[0, 1]]} ]}", "$.actions[0].swipe")]
    [InlineData("{\"actions\": [ {\"at\": 1, \"press\": [0, 1], \"seconds\": 1} ]}", "$.actions[0].seconds")]
    [InlineData("{\"actions\": [ {\"at\": 1, ", "not valid JSON")]
    [InlineData("{\"actions\": [ {\"at\": 1, \"cut\": \"\\ud800\"} ]}", "$.actions[0].cut: is not valid text")]
    public void A_bad_script_exits_2_naming_the_file_and_the_fault(string script, string where)
    {
        var run = Sim(script, "--level", "first-cut");
        Assert.Equal(2, run.Exit);
        Assert.Contains("script.json", run.Stderr, StringComparison.Ordinal);
        Assert.Contains(where, run.Stderr, StringComparison.Ordinal);
        // No event at all may be traced, not even a Result: the script is refused before play
        // begins.
        Assert.Empty(run.Trace);
    }

    /// <summary>
    /// The limits are 1000 for a coordinate and 3600 for a duration, so 1000.5 and 3601 are just
    /// outside. The value must be quoted as it was written: 1e999 overflows a double, and a message
    /// built from the parsed number could not repeat it.
    /// </summary>
    [Theory]
    [InlineData("""{"actions": [ {"at": 1e999, "cut": "r1"} ]}""", "$.actions[0].at", "1e999")]
    [InlineData("""{"actions": [ {"at": 1, "swipe": [[-1e38, 5], [1e38, 5]]} ]}""", "$.actions[0].swipe[0]", "-1e38")]
    [InlineData("""{"actions": [ {"at": 1, "press": [0, 1e300]} ]}""", "$.actions[0].press", "1e300")]
    [InlineData("""{"actions": [ {"at": 1, "release": [1000.5, 0]} ]}""", "$.actions[0].release", "1000.5")]
    [InlineData("""{"actions": [ {"at": 1, "swipe": [[0, 1], [1, 1]], "seconds": 1e9} ]}""", "$.actions[0].seconds", "1e9")]
    [InlineData("""{"actions": [ {"at": 1, "swipe": [[0, 1], [1, 1]], "seconds": 3601} ]}""", "$.actions[0].seconds", "3601")]
    public void A_script_value_that_would_make_the_run_endless_exits_2_naming_it(string script, string where, string value)
    {
        var run = Sim(script, "--level", "first-cut");
        Assert.Equal(2, run.Exit);
        Assert.Contains($"{where}: expected", run.Stderr, StringComparison.Ordinal);
        Assert.Contains($"found {value}", run.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Actions_past_the_end_of_the_run_and_values_at_the_bounds_are_fine()
    {
        // The limits are inclusive: ±1000 and 3600 are accepted. The second swipe is cut off when
        // the run ends at 3 s and the cut at 1e300 is never reached; neither delays the timeout.
        var run = Sim("""
            {"actions": [ {"at": 0.5, "swipe": [[-1000, 5], [1000, 5]], "seconds": 0.25},
                          {"at": 2, "swipe": [[0, 1], [1, 1]], "seconds": 3600},
                          {"at": 1e300, "cut": "r1"} ]}
            """, "--level", "first-cut", "--seconds", "3");
        Assert.Equal(0, run.Exit);
        Assert.Equal("timeout", run.Outcome);
        // The longest run is only parsed, since playing it would mean 216,000 frames.
        Assert.NotNull(SimOptions.Parse(["--level", "first-cut", "--seconds", "3600"], out _));
    }

    [Fact]
    public void A_script_that_is_a_folder_a_pipe_an_endless_device_or_too_large_exits_2_naming_it()
    {
        var big = _sim["big.json"];
        // The text is a valid script followed by padding that JSON allows, so its size is the only
        // fault. The 15 characters of the script put it 15 bytes over the limit.
        File.WriteAllText(big, "{\"actions\": []}" + new string(' ', (int)SimScript.MAX_FILE_BYTES));
        var cases = new List<(string Path, string Says)> { (Path.GetDirectoryName(big)!, "is a folder"), (big, "is larger than the limit of 4 MB") };
        if (OperatingSystem.IsLinux())
        {
            // Opening a pipe that nobody writes to would block, so this case hangs instead of
            // failing if the file's kind is not checked first.
            var fifo = _sim["pipe.json"];
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])) mkfifo.WaitForExit();
            cases.Add((fifo, "is not a regular file"));
            // This device has no end and is expected to be refused with the size message, not the
            // one for pipes.
            cases.Add(("/dev/zero", "is larger than the limit of 4 MB"));
        }
        foreach (var (path, says) in cases)
        {
            var stderr = new StringWriter();
            // The path goes straight to --script, because Sim would take its argument as the text
            // of a script.
            Assert.Equal(2, SimCommand.Run(["--level", "first-cut", "--script", path], new StringWriter(), stderr));
            Assert.Contains($"{path}: {says}", stderr.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void An_output_that_is_a_folder_a_pipe_a_device_or_a_link_to_nothing_is_refused_before_the_run()
    {
        var dangling = _sim["dangling.jsonl"];
        // A symbolic link may be created without its target; here even the target's folder is
        // missing.
        File.CreateSymbolicLink(dangling, _sim["nowhere/trace.jsonl"]);
        // Each text is matched as the start of the message, so it may stop early, as the one for
        // --data-dir does.
        var cases = new List<(string Option, string Path, string Says)>
        {
            ("--trace", ".", "--trace: '.' is a folder, not a regular file"),
            ("--trace", dangling, $"--trace: '{dangling}' is a link to '{_sim["nowhere/trace.jsonl"]}', which does not exist"),
            ("--audio-out", _sim["no-folder/mix.wav"], $"--audio-out: cannot write '{_sim["no-folder/mix.wav"]}': the folder '{_sim["no-folder"]}' does not exist"),
            ("--data-dir", dangling, $"--data-dir: '{dangling}' is a link to"),
        };
        if (OperatingSystem.IsLinux())
        {
            var fifo = _sim["out.fifo"];
            using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [fifo])) mkfifo.WaitForExit();
            cases.Add(("--trace", fifo, $"--trace: '{fifo}' is a pipe, not a regular file"));
            cases.Add(("--audio-out", fifo, $"--audio-out: '{fifo}' is a pipe, not a regular file"));
            // /dev/full would accept being opened and fail on writing, so the refusal has to come
            // from its kind, before the run.
            cases.Add(("--trace", "/dev/full", "--trace: '/dev/full' is a device, not a regular file"));
        }
        foreach (var (option, path, says) in cases)
        {
            var stderr = new StringWriter();
            Assert.Equal(2, SimCommand.Run(["--level", "first-cut", option, path], new StringWriter(), stderr));
            Assert.StartsWith($"knotfall sim: {says}", stderr.ToString(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_trace_or_a_mix_that_a_full_disk_cuts_short_fails_the_run_with_one_line_each()
    {
        // Both outputs lie in the same full folder, so one run shows that a failed trace does not
        // hide a failed mix.
        using var full = FullFolder.Create("trace.jsonl", "mix.wav");
        var (trace, mix) = (Path.Combine(full.Path, "trace.jsonl"), Path.Combine(full.Path, "mix.wav"));
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        var exit = SimCommand.Run(["--level", "first-cut", "--seconds", "3", "--trace", trace, "--audio-out", mix], stdout, stderr);
        if (!full.IsMounted)
        {
            // Without a disk to fill, the links to /dev/full are refused as the devices they are.
            Assert.Equal(2, exit);
            return;
        }
        // The exit code is 1, not 2, because the options were fine and the failure came only while
        // writing.
        Assert.Equal(1, exit);
        Assert.Contains("\"event\":\"Result\"", stdout.ToString(), StringComparison.Ordinal); // the run itself took place
        var lines = stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Assert.Single with a predicate demands exactly one matching line, so a report repeated
        // for each failed write would fail here.
        Assert.Single(lines, l => l == $"knotfall sim: --trace: cannot write '{trace}': the disk is full");
        Assert.Single(lines, l => l == $"knotfall sim: --audio-out: cannot write '{mix}': the disk is full");
    }

    [Fact]
    public void A_broken_level_file_exits_1_with_the_file_and_the_path()
    {
        var level = _sim["broken.json"];
        // The colour is the fault looked for: "mauve" is not a known one, and the message must
        // lead to it by file name and JSON path.
        File.WriteAllText(level, """
            { "phases": [ { "bars": [ { "id": "bar", "y": 6, "points": [ { "id": "p", "x": 0 } ] } ],
                            "tiles": [ { "id": "t", "color": "mauve", "x": 0, "y": 4 } ],
                            "ropes": [ { "from": "p", "to": "t" } ] } ] }
            """);
        var run = Sim(null, "--level", level);
        // A fault in the level gives 1, where a fault in the script or the options gives 2.
        Assert.Equal(1, run.Exit);
        Assert.Contains("broken.json", run.Stderr, StringComparison.Ordinal);
        Assert.Contains("$.phases[0].tiles[0].color", run.Stderr, StringComparison.Ordinal);
        Assert.Empty(run.Stdout);
    }
}
