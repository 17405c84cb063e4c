/*
 * Drives the level editor without a window and judges it largely by the files it leaves behind.
 * The constructor copies the shipped content into a temporary folder; OpenEditor starts a session
 * on that copy with recording audio and haptics, and EditorDriver feeds it keys, clicks and drags.
 * What was saved is then read back as text and handed to ValidateCommand, SimCommand or
 * ContentLoader. The refusal tests start no session: they call EditCommand.Run and look at its
 * exit code and messages. xUnit builds a new instance for each test case, so folders and writers
 * are not shared between cases.
 */
using System.Numerics;
using System.Text.Json;
using Knotfall.Cli;
using Knotfall.Commands;
using Knotfall.Engine.Audio;
using Knotfall.Engine.Haptics;
using Knotfall.Engine.Input;
using Knotfall.Editor;
using Knotfall.Game.Flow;
using Knotfall.Editor.Tests.Kit;
using Knotfall.Host;

namespace Knotfall.Tests.Commands;

/// <summary>
/// <c>knotfall edit</c>: a level built in the editor through its input, as the window drives it,
/// saved, and then checked by the tools a level has to pass: validation, and a scripted win in the sim.
/// </summary>
public sealed class EditCommandTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "knotfall-edit-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Passed on as --data-dir but not created here: it exists only once something writes to it,
    /// which is why Dispose looks before deleting.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "knotfall-edit-data-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new(), _err = new();

    public EditCommandTests()
    {
        // A copy of the shipped content, for the editor to save into.
        var shipped = ContentLoader.ShippedContentDirectory;
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(shipped, file));
            // File.Copy creates no folders, so the target's folder has to exist first;
            // CreateDirectory does nothing when it already does.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        Directory.Delete(_content, recursive: true);
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    /// <summary>The editor as <c>knotfall edit NAME --content DIR</c> sets it up, without the window.</summary>
    private GameSession OpenEditor(string level)
    {
        // A null from Open means it has written its reason to _err, so that text becomes the
        // exception's message and a test that cannot start says why.
        var opened = EditCommand.Open(_content, level, _err) ?? throw new InvalidOperationException(_err.ToString());
        var options = LaunchOptions.Parse(["--scene", EditorScenes.EDITOR, "--content", _content, "--data-dir", _data], out var problem)!;
        var session = GameSession.Prepare(options, new RecordingAudioBackend(), new RecordingHaptics(), _err, out _) ?? throw new InvalidOperationException(problem + _err);
        // The opened level goes in between Prepare and Begin: the session has to exist to receive
        // it, and must have it before it starts running.
        EditCommand.Prepare(session, opened);
        session.Begin();
        return session;
    }

    [Fact]
    public void A_two_phase_level_built_with_a_generator_and_a_hidden_tile_saves_passes_validation_and_wins_in_the_sim()
    {
        using (var session = OpenEditor("made-here"))
        {
            var d = new EditorDriver(session.Engine);
            d.Frame();
            // Phase 1: a generator of three reds on an uncuttable rope, and blue tiles, one hidden.
            d.Tap(Key.D1);
            d.TapAt(Key.G, new Vector2(0f, 4.6f));
            d.Tap(Key.D2);
            d.TapAt(Key.T, new Vector2(-2.4f, 4.4f));
            d.TapAt(Key.T, new Vector2(-2.4f, 2.8f));
            d.TapAt(Key.T, new Vector2(2.4f, 4.4f));
            d.Click("tool.rope");
            // Ropes are numbered in the order they are drawn, across both phases: r1 holds the
            // generator, r2 the upper left tile, r3 the hidden tile below it, r4 the right tile,
            // and r5 to r7 follow in phase 2. Cuts uses these names, so reordering the drags
            // changes which rope each cut hits.
            d.Drag(new Vector2(0f, 6.5f), new Vector2(0f, 4.6f));
            d.Drag(new Vector2(-2.4f, 6.5f), new Vector2(-2.4f, 4.4f));
            d.Drag(new Vector2(-2.4f, 4.4f), new Vector2(-2.4f, 2.8f));
            d.Drag(new Vector2(2.4f, 6.5f), new Vector2(2.4f, 4.4f));
            d.Click("tool.select");
            // Halfway along the generator's rope, (6.5 + 4.6) / 2 = 5.55, so the click selects the
            // rope and neither of its ends. The U that follows is what turns it uncuttable.
            d.ClickAt(new Vector2(0f, 5.55f));
            d.Tap(Key.U);
            d.ClickAt(new Vector2(-2.4f, 2.8f));
            d.Click("sel.hidden");

            // Phase 2: three yellows, each on its own rope.
            d.ClickScreen(d.Editor.Layout.Board.Centre);
            d.Click("phase.add");
            d.Tap(Key.D3);
            foreach (var x in new[] { -2.4f, 0f, 2.4f }) d.TapAt(Key.T, new Vector2(x, 4.4f));
            d.Tap(Key.R);
            foreach (var x in new[] { -2.4f, 0f, 2.4f }) d.Drag(new Vector2(x, 6.5f), new Vector2(x, 4.4f));
            d.Tap(Key.Escape);

            Assert.Empty(d.Session.Faults);
            d.Tap(Key.S, Key.Control);
            Assert.False(d.Session.HasUnsavedChanges);
            d.ClickScreen(d.Editor.Layout.Board.Centre);
            // No Ctrl+S follows this click, yet levels.json is expected to end with the new level
            // further down.
            d.Click("level.addOpening");

            // Play it now, in the game scene, from the first phase (phase 2 is on screen) to a win; Esc comes back to the same board.
            var text = d.Session.Text;
            d.Tap(Key.F5, Key.Shift);
            // r1 and r3 are missing from the cuts on purpose: r1 cannot be cut, and cutting r2
            // brings down both tiles that hang in a chain from it.
            PlayCuts(d, Cuts);
            Assert.Equal(Enums.GameState.Won, GameManager.Instance!.State);
            d.Tap(Key.Escape);
            Assert.Equal(text, d.Session.Text);
            Assert.False(d.Session.HasUnsavedChanges);
        }
        // The win went to a store of its own: the player's progress was never written.
        var prefs = Path.Combine(_data, Engine.Storage.PreferenceStore.FILE_NAME);
        // A missing file passes as well as one without the key; on failure the message shows the
        // file's whole text.
        Assert.False(File.Exists(prefs) && File.ReadAllText(prefs).Contains(GameData.LEVELS_FINISHED_KEY), File.Exists(prefs) ? File.ReadAllText(prefs) : "");

        var saved = File.ReadAllText(Path.Combine(_content, "levels", "made-here.json"));
        // Compared as literal text, so key order, spacing and "3.0" are pinned too. The ropeLength
        // matters for the win: by the rule validation states, (3.0 + 0.05) / 2 gives ropes about
        // 1.53 long, above the 1.15 a swipe needs.
        Assert.Contains("{\"id\": \"g1\", \"generator\": [\"red\", \"red\", \"red\"], \"ropeLength\": 3.0, \"x\": 0.0, \"y\": 4.6}", saved);
        Assert.Contains("{\"id\": \"a2\", \"color\": \"blue\", \"x\": -2.4, \"y\": 2.8, \"hidden\": true}", saved);
        Assert.Contains("{\"from\": \"a-p2\", \"to\": \"g1\", \"breakable\": false}", saved);
        // The closing bracket in the pattern requires the level to be the last entry of a list,
        // not merely mentioned.
        Assert.Matches("\"made-here\"\\s*\\]", File.ReadAllText(Path.Combine(_content, "levels.json")));

        Assert.Equal(0, ValidateCommand.Run(["--content", _content], _out, _err));

        var script = Path.Combine(_content, "made-here.script.json");
        // The property names of the anonymous type become the JSON keys, giving
        // {"actions":[{"at":2.6,"cut":"g1#1"}, ...]}. The sim therefore plays the same cuts at the
        // same times as the editor's play above.
        File.WriteAllText(script, JsonSerializer.Serialize(new { actions = Cuts.Select(c => new { at = c.At, cut = c.Rope }) }));
        var trace = Path.Combine(_content, "made-here.trace.jsonl");
        // 40 seconds leave room after the last cut at 16.0 for the tiles to land and the outcome
        // to be written as the trace's last line.
        Assert.Equal(0, SimCommand.Run(["--level", "made-here", "--content", _content, "--script", script, "--seconds", "40", "--trace", trace], _out, _err));
        var result = JsonDocument.Parse(File.ReadLines(trace).Last()).RootElement;
        Assert.Equal("won", result.GetProperty("outcome").GetString());
    }

    [Theory]
    [InlineData("broken", "knotfall edit: levels/broken.json cannot be opened: it is not JSON (")]
    [InlineData("Bad Name", "knotfall edit: level name \"Bad Name\" may only use a-z, 0-9, \"-\" and \"_\"")]
    [InlineData("/no/such/level.json", "knotfall edit: no level file '/no/such/level.json'")]
    public void A_level_that_cannot_be_opened_exits_1_before_a_window_opens_saying_why(string level, string message)
    {
        // The first 40 characters of a sound level leave its JSON unclosed. The file is written in
        // each case, though only "broken" opens it.
        File.WriteAllText(Path.Combine(_content, "levels", "broken.json"), File.ReadAllText(Path.Combine(_content, "levels", "first-cut.json"))[..40]);
        Assert.Equal(1, EditCommand.Run([level, "--content", _content], _out, _err));
        Assert.Contains(_err.ToString().Split(Environment.NewLine), l => l.StartsWith(message, StringComparison.Ordinal));
        Assert.Equal("", _out.ToString());
    }

    [Fact]
    public void A_level_with_errors_opens_with_them_shown_keeps_what_it_cannot_hold_and_saves_valid_once_fixed()
    {
        // Another level is broken too: it keeps nothing else from being edited.
        var chains = Path.Combine(_content, "levels", "chains.json");
        File.WriteAllText(chains, File.ReadAllText(chains).Replace("\"color\": \"blue\"", "\"color\": \"navy\""));
        var mine = Path.Combine(_content, "levels", "mine.json");
        // Three changes to a sound level: a colour that does not exist, a key the editor has no
        // place for, and a fourth tile without an x, which becomes tiles[3]. Replace leaves the
        // text alone when it finds no match, so these depend on the exact formatting of
        // first-cut.json; a mismatch shows up in the asserts below.
        File.WriteAllText(mine, File.ReadAllText(Path.Combine(_content, "levels", "first-cut.json"))
            .Replace("{\"id\": \"a2\", \"color\": \"red\"", "{\"id\": \"a2\", \"color\": \"pink2\"")
            .Replace("\"par\": 3,", "\"par\": 3,\n  \"author\": \"me\",")
            .Replace("{\"id\": \"a3\", \"color\": \"red\", \"x\": 1.5, \"y\": 4.4}", "{\"id\": \"a3\", \"color\": \"red\", \"x\": 1.5, \"y\": 4.4},\n        {\"id\": \"lost\", \"color\": \"red\", \"y\": 2}"));

        using (var session = OpenEditor("mine"))
        {
            var d = new EditorDriver(session.Engine);
            d.Frame();
            Assert.Contains(d.Session.Faults, f => f is { Kind: FaultKind.Error, ObjectId: "a2" } && f.Text == "unknown colour \"pink2\"");
            Assert.Contains(d.Session.Faults, f => f.Kind == FaultKind.Warning && f.Text.StartsWith("kept as written, not on the board: its \"x\"", StringComparison.Ordinal));
            // Nothing is lost by saving as it is.
            d.Tap(Key.S, Key.Control);
            var asSaved = File.ReadAllText(mine);
            Assert.Contains("\"author\": \"me\"", asSaved);
            Assert.Contains("{\"id\": \"lost\", \"color\": \"red\", \"y\": 2}", asSaved);

            // Fixed: the tile red again (the fault's link selects it), the unreadable one let go.
            d.Click("tab.faults");
            // Fault links are numbered by position in Session.Faults, so the number is looked up
            // instead of assumed.
            d.Click($"fault.{d.Session.Faults.ToList().FindIndex(f => f.ObjectId == "a2")}");
            // With a tile selected, the colour key recolours that tile.
            d.Tap(Key.D1);
            d.Tap(Key.Escape);
            d.Frame();
            // Each kept entry has a row "kept.…" and a button with the same id plus ".remove".
            // Cutting those 7 characters off gives the row, whose text tells the lost tile,
            // tiles[3], from anything else kept, such as the author key that must survive.
            d.Click(d.Editor.Ui.Widgets.First(w => w.Id.StartsWith("kept.", StringComparison.Ordinal) && w.Id.EndsWith(".remove", StringComparison.Ordinal) && d.Editor.Ui.Find(w.Id[..^7])!.Text.Contains("tiles[3]", StringComparison.Ordinal)).Id);
            d.Tap(Key.S, Key.Control);
        }
        var text = File.ReadAllText(mine);
        Assert.DoesNotContain("lost", text);
        Assert.Contains("\"author\": \"me\"", text);
        // The content has to come back although chains.json is still broken; CheckLevelText needs
        // it to judge this level on its own.
        ContentLoader.LoadForEditing(_content, out var content);
        var read = ContentLoader.CheckLevelText(text, "mine", "levels/mine.json", content!);
        Assert.Empty(read.Errors);
        Assert.Equal(["red", "red", "red"], read.Value!.Phases[0].Tiles.Select(t => t.Color));
    }

    [Theory]
    [InlineData("piped", "levels/piped.json: is not a regular file (a pipe, a socket or a device)")]
    [InlineData("huge", "levels/huge.json: is larger than the limit of 4 MB")]
    [InlineData("escaped", "levels/escaped.json: leads outside the content folder, to '")]
    public void A_level_file_that_validation_refuses_to_read_is_refused_by_the_editor_in_the_same_words(string level, string message)
    {
        var path = Path.Combine(_content, "levels", level + ".json");
        var outside = Path.Combine(_data, "outside.json");
        switch (level)
        {
            case "piped":
                // The pipe must exist before the command runs, hence the wait. Nothing ever writes
                // to it, so a plain read would block instead of failing.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path])) mkfifo.WaitForExit();
                break;
            case "huge":
                // Trailing spaces are legal JSON, so the size is the only thing left to refuse.
                File.WriteAllText(path, File.ReadAllText(Path.Combine(_content, "levels", "first-cut.json")) + new string(' ', (int)ContentLoader.MAX_FILE_BYTES));
                break;
            case "escaped":
                Directory.CreateDirectory(_data);
                File.Copy(Path.Combine(_content, "levels", "first-cut.json"), outside);
                // The link's target is a sound level, so only its place outside the content folder
                // can be the reason for refusing it.
                File.CreateSymbolicLink(path, outside);
                break;
        }

        Assert.Equal(1, EditCommand.Run([level, "--content", _content], _out, _err));
        var lines = _err.ToString().Split(Environment.NewLine);
        Assert.Contains(lines, l => l.StartsWith("error: " + message, StringComparison.Ordinal));
        Assert.Contains($"knotfall edit: cannot read levels/{level}.json", lines);
        // Validation says the same of the file.
        var validate = new StringWriter();
        // A writer of its own, so that the editor's lines already in _err cannot satisfy the
        // check.
        Assert.Equal(1, ValidateCommand.Run(["--content", _content], _out, validate));
        Assert.Contains(validate.ToString().Split(Environment.NewLine), l => l.StartsWith(message, StringComparison.Ordinal));
    }

    /// <summary>The winning cuts: the generator's three reds, the blues (one hidden) by their two ropes, then phase 2's yellows.</summary>
    private static readonly (double At, string Rope)[] Cuts =
    [
        (2.6, "g1#1"), (4.2, "g1#2"), (5.8, "g1#3"), (6.6, "r2"), (7.4, "r4"), (14.0, "r5"), (15.0, "r6"), (16.0, "r7"),
    ];

    /// <summary>
    /// Plays cuts in the game on screen as a player's strokes: each at its time from the start of
    /// the level, straight across the rope's middle (as the sim's cut does), then a few seconds more.
    /// </summary>
    private static void PlayCuts(EditorDriver d, (double At, string Rope)[] cuts)
    {
        // Frames played since the level started, at 60 a second; it carries on from cut to cut and
        // is not reset.
        var frame = 0;
        foreach (var (at, name) in cuts)
        {
            // The first cut, at 2.6, falls on frame 156. Rounding keeps a product that lands just
            // under a whole number from losing a frame.
            for (; frame < (int)Math.Round(at * 60); frame++) d.Frame();
            // Single throws when the rope is not there yet or already gone, so a cut that is badly
            // timed fails here by name.
            var rope = d.Engine.Scenes.Active.FindAll<Game.Ropes.FormationRope>().Single(r => r.Name == name && !r.GameObject.IsDestroyed);
            var a = new Vector2(rope.Point1.Transform.Position.X, rope.Point1.Transform.Position.Y);
            var b = new Vector2(rope.Point2.Transform.Position.X, rope.Point2.Transform.Position.Y);
            // A quarter turn of the rope's direction: a rope running straight down, (0, -2), gives
            // (2, 0), normalised to (1, 0). The stroke thus crosses the rope squarely even while
            // it swings.
            var across = Vector2.Normalize(new Vector2(-(b - a).Y, (b - a).X));
            var middle = (a + b) * 0.5f;
            foreach (var k in new[] { -1f, -1f / 3f, 1f / 3f, 1f }) d.PlayPointer(middle + across * k, held: true);
            d.PlayPointer(middle + across, held: false);
            // Four held positions and the release are counted as one frame each. After the first
            // cut at 156 the count stands at 161, and the loop waits from there to 252 for the cut
            // at 4.2.
            frame += 5;
        }
        d.Frame(180);
    }
}
