/*
 * Runs ValidateCommand on a temporary copy of the shipped content and checks its exit codes and
 * the exact wording of its messages. The constructor makes the copy; a test then overwrites a file
 * or adds levels/fixture.json and runs the command on the folder. StructuralFaults supplies most
 * of the broken levels, nearly all of them made from the sound level REDS by text replacement. The
 * cases together pin three exit codes: 0 for sound content or warnings alone, 1 for errors in the
 * content, 2 for a bad command line.
 */
using Knotfall.Commands;
using Knotfall.Game.Flow;
using Knotfall.Testing;

namespace Knotfall.Tests.Commands;

public sealed class ValidateCommandTests : IDisposable
{
    private readonly TempFolder _folder = new("validate");
    /// <summary>
    /// Both collect the output of every run within a test; a second run adds to what the first one
    /// wrote.
    /// </summary>
    private readonly StringWriter _out = new(), _err = new();

    public ValidateCommandTests()
    {
        // A copy of the shipped content, so that a test can break it.
        var shipped = ContentLoader.ShippedContentDirectory;
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_folder.Path, Path.GetRelativePath(shipped, file));
            // Keeps the levels subfolder in the copy: error lines name files by their path
            // relative to the content folder.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Sound_content_exits_0()
    {
        Assert.Equal(0, ValidateCommand.Run(["--content", _folder.Path], _out, _err));
        Assert.StartsWith("content OK:", _out.ToString());
        // Without --content the command has to find content by itself. Only the exit code is
        // checked, since _out still starts with the first run's line.
        Assert.Equal(0, ValidateCommand.Run([], _out, _err));
    }

    [Fact]
    public void Broken_content_exits_1_and_prints_every_error_with_file_and_path()
    {
        // Each value lies just below its lower limit: 1 where 2 is the least, 0 where 1 is.
        File.WriteAllText(Path.Combine(_folder.Path, "config.json"), """{ "AmountForCombo": 1, "CollectorSlotsAmount": 0 }""");
        var level = Path.Combine(_folder.Path, "levels", "first-cut.json");
        // Replaces the colour of all three tiles in the level, so this one change accounts for
        // three errors.
        File.WriteAllText(level, File.ReadAllText(level).Replace("\"color\": \"red\"", "\"color\": \"pink2\""));

        Assert.Equal(1, ValidateCommand.Run(["--content", _folder.Path], _out, _err));
        var lines = _err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("config.json $.AmountForCombo: must be at least 2 (found 1)", lines);
        Assert.Contains("config.json $.CollectorSlotsAmount: must be from 1 to 12 (what fits across the view) (found 0)", lines);
        Assert.Contains("levels/first-cut.json $.phases[0].tiles[2].color: unknown colour \"pink2\"", lines);
        // Two errors from config.json and three from the tiles make 5, so the settings left out of
        // the config add none. Empty entries were dropped in the split; otherwise the last element
        // would be the empty text after the final line break.
        Assert.Equal("5 errors, 0 warnings", lines[^1]);
    }

    // Three red tiles, each on its own rope from a bar point 2 above it; a fixture changes one thing.
    private const string REDS = """
        {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [{"id": "p1", "x": -1.5}, {"id": "p2", "x": 0}, {"id": "p3", "x": 1.5}]}],
          "tiles": [{"id": "t1", "color": "red", "x": -1.5, "y": 4.5}, {"id": "t2", "color": "red", "x": 0, "y": 4.5}, {"id": "t3", "color": "red", "x": 1.5, "y": 4.5}],
          "ropes": [{"id": "r1", "from": "p1", "to": "t1"}, {"id": "r2", "from": "p2", "to": "t2"}, {"id": "r3", "from": "p3", "to": "t3"}]}]}
        """;

    /// <summary>
    /// Each row holds a case name, a level, the expected exit code and the start of the expected
    /// line. Chained replacements run in order, and in "colours" the third looks for text the
    /// second has just produced. "short" raises a tile to 5.5 under a bar at 6.5, leaving 1.00 of
    /// rope, less than the 1.15 needed. "short bridge" moves p3 and t3 to x 1, so t2 and t3 are
    /// 1.00 apart while both still hang from ropes 2 long: a warning only.
    /// </summary>
    public static TheoryData<string, string, int, string> StructuralFaults() => new()
    {
        // A tile on a steel chain alone never comes down, so its phase never clears.
        { "steel", REDS.Replace("""{"id": "r1", "from": "p1", "to": "t1"}""", """{"id": "r1", "from": "p1", "to": "t1", "breakable": false}"""), 1,
            "levels/fixture.json $.phases[0].tiles[0]: tile t1 can never fall: it hangs from bar point p1 by a rope that no swipe can cut (r1 is a steel chain)" },
        // A rope 1.0 long: no point of it lies 0.6 clear of both ends.
        { "short", REDS.Replace("""{"id": "t2", "color": "red", "x": 0, "y": 4.5}""", """{"id": "t2", "color": "red", "x": 0, "y": 5.5}"""), 1,
            "levels/fixture.json $.phases[0].tiles[1]: tile t2 can never fall: it hangs from bar point p2 by a rope that no swipe can cut (r2 is 1.00 long; a swipe cuts only ropes longer than 1.15)" },
        // The same short rope between two tiles that hang by long ones: a rope that looks cuttable and is not.
        { "short bridge", REDS.Replace("""{"id": "p3", "x": 1.5}""", """{"id": "p3", "x": 1}""").Replace("""{"id": "t3", "color": "red", "x": 1.5, "y": 4.5}""", """{"id": "t3", "color": "red", "x": 1, "y": 4.5}""")
                .Replace("""{"id": "r3", "from": "p3", "to": "t3"}""", """{"id": "r3", "from": "p3", "to": "t3"}, {"id": "r4", "from": "t2", "to": "t3"}"""), 0,
            "warning: levels/fixture.json $.phases[0].ropes[3]: rope r4 is 1.00 long, too short for a swipe to cut (a swipe cuts only ropes longer than 1.15): the player sees a rope that will not cut" },
        // Four blues and two reds: one blue and both reds stay in the tray.
        { "colours", REDS.Replace("\"t1\", \"color\": \"red\"", "\"t1\", \"color\": \"blue\"").Replace("\"t3\", \"color\": \"red\"", "\"t3\", \"color\": \"blue\"")
                .Replace("""{"id": "t3", "color": "blue", "x": 1.5, "y": 4.5}""", """{"id": "t3", "color": "blue", "x": 1.5, "y": 4.5}, {"id": "t4", "color": "blue", "x": 1.5, "y": 3.5}, {"id": "t5", "color": "blue", "x": -1.5, "y": 3.5}, {"id": "t6", "color": "red", "x": 0, "y": 3.5}""")
                .Replace("""{"id": "r3", "from": "p3", "to": "t3"}""", """{"id": "r3", "from": "p3", "to": "t3"}, {"from": "t3", "to": "t4"}, {"from": "t1", "to": "t5"}, {"from": "t2", "to": "t6"}"""), 0,
            "warning: levels/fixture.json $.phases[0].tiles[4].color: 4 blue tiles (t1, t3, t4, t5), not a multiple of 3: one of them can never pop and stays in the tray to the end, keeping 1 slot of 7" },
        // Eight tiles of four colours, two each: all eight would stay, and the tray holds seven.
        { "tray", """
            {"phases": [{"bars": [{"id": "bar", "y": 6.5, "points": [{"id": "p1", "x": -3}, {"id": "p2", "x": -1}, {"id": "p3", "x": 1}, {"id": "p4", "x": 3}]}],
              "tiles": [{"id": "a", "color": "red", "x": -3, "y": 4.5}, {"id": "b", "color": "blue", "x": -1, "y": 4.5}, {"id": "c", "color": "yellow", "x": 1, "y": 4.5}, {"id": "d", "color": "green", "x": 3, "y": 4.5},
                        {"id": "e", "color": "red", "x": -3, "y": 3}, {"id": "f", "color": "blue", "x": -1, "y": 3}, {"id": "g", "color": "yellow", "x": 1, "y": 3}, {"id": "h", "color": "green", "x": 3, "y": 3}],
              "ropes": [{"from": "p1", "to": "a"}, {"from": "p2", "to": "b"}, {"from": "p3", "to": "c"}, {"from": "p4", "to": "d"},
                        {"from": "a", "to": "e"}, {"from": "b", "to": "f"}, {"from": "c", "to": "g"}, {"from": "d", "to": "h"}]}]}
            """, 1,
            "levels/fixture.json $.phases: the tiles that can never pop (2 red, 2 blue, 2 yellow, 2 green) would fill all 7 slots of the tray: the level can never be won" },
        // A generator without a ropeLength lets its tiles down on ropes of about half a unit.
        { "generator", REDS.Replace("""{"id": "t2", "color": "red", "x": 0, "y": 4.5}""", """{"id": "g1", "generator": ["red"], "x": 0, "y": 4.5}""").Replace("\"to\": \"t2\"", "\"to\": \"g1\""), 1,
            "levels/fixture.json $.phases[0].tiles[1].ropeLength: generator g1 lets its tiles down on ropes about 0.53 long (ropeLength 1 settles at (ropeLength + 0.05) / 2), too short for a swipe to cut: they can never fall; a ropeLength above 2.25 lets them" },
        // A point beside the screen and a tile under it.
        { "off the view", REDS.Replace("""{"id": "p3", "x": 1.5}""", """{"id": "p3", "x": 5.5}""").Replace("""{"id": "t3", "color": "red", "x": 1.5, "y": 4.5}""", """{"id": "t3", "color": "red", "x": 5.5, "y": 4.5}"""), 0,
            "warning: levels/fixture.json $.phases[0].bars[0].points[2]: bar point p3 lies outside the player's view (at 5.50, 6.50; the view is x -4.89 to 4.89, y -8.00 to 9.40)" },
    };

    /// <summary>
    /// Whether leftovers are an error depends on the tray's 7 slots. In "colours", 4 blues leave 1
    /// and 2 reds leave 2, which makes 3 and a warning; in "tray", four colours leave 2 each, which
    /// makes 8 and an error. For "generator", (1 + 0.05) / 2 is about 0.53, and reaching 1.15 takes
    /// a ropeLength of 2.25.
    /// </summary>
    [Theory]
    [MemberData(nameof(StructuralFaults))]
    public void A_level_that_cannot_be_played_through_is_reported_at_its_place(string fixture, string level, int exit, string line)
    {
        // The fixture joins the sound levels of the copy, so the exit code reflects the fixture
        // alone.
        File.WriteAllText(Path.Combine(_folder.Path, "levels", "fixture.json"), level);
        // Assert.True is used for its message: a failure names the case and shows everything the
        // command printed.
        Assert.True(exit == ValidateCommand.Run(["--content", _folder.Path], _out, _err), $"{fixture}: {_err}");
        var lines = _err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        // Only the start of the line has to match, so a message may go on after the expected text.
        Assert.True(lines.Any(l => l.StartsWith(line, StringComparison.Ordinal)), $"{fixture}: no line starting \"{line}\" in:\n{_err}");
    }

    /// <summary>
    /// An unknown option, an option without its value, and an option given twice.
    /// </summary>
    [Theory]
    [InlineData("--contents")]
    [InlineData("--content")]
    [InlineData("--content", "a", "--content", "b")]
    public void A_bad_option_exits_2_with_the_usage(params string[] args)
    {
        Assert.Equal(2, ValidateCommand.Run(args, _out, _err));
        // Exactly one line is allowed: it names the command and ends by pointing to --help, and
        // the options themselves are not listed.
        var line = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("knotfall validate: ", line);
        Assert.EndsWith("('knotfall validate --help' lists the options)", line);
    }
}
