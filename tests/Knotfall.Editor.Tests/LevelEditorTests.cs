/*
 * Runs the real editor without a window: each test makes an `EditorRig`, sends keys and pointer
 * moves through its driver frame by frame, and reads the outcome from the session, the board, the
 * controls, the marks or the written file. Steps depend on those before them. A chosen tool stays
 * chosen between gestures, so R is followed by V before selecting again, and ids are handed out in
 * order of placing (a1, a2, g1, r1), so an inserted step renames what later lines look for.
 * `using` matters because the rig's disposal clears static stores.
 */
using System.Numerics;
using Knotfall.Engine.Input;
using Knotfall.Editor;

namespace Knotfall.Editor.Tests;

/// <summary>Building a board with the editor's own input: keys, clicks and drags on the board and the panel.</summary>
public class LevelEditorTests
{
    [Fact]
    public void Keys_place_things_at_the_pointer_on_the_grid_and_a_rope_is_drawn_from_a_point_to_a_tile()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        // 2 chooses blue before anything is placed; the tile and the generator below both take it.
        // Positions then round to tenths: (-2.43, 4.08) becomes (-2.4, 4.1).
        d.TapAt(Key.D2, new Vector2(0f, 0f));
        d.TapAt(Key.T, new Vector2(-2.43f, 4.08f));
        d.TapAt(Key.G, new Vector2(1.0f, 2.0f));

        var tile = rig.Phase.FindTile("a1")!;
        Assert.Equal((-2.4f, 4.1f, "blue"), (tile.X, tile.Y, tile.Color));
        Assert.Equal(["blue", "blue", "blue"], rig.Phase.FindTile("g1")!.Generator);
        // Just left of the middle is the middle, written as 0.0 and not -0.0.
        d.TapAt(Key.T, new Vector2(-0.04f, 1.0f));
        Assert.Contains("{\"id\": \"a2\", \"color\": \"blue\", \"x\": 0.0, \"y\": 1.0}", LevelFileWriter.Write(rig.Session.Level));

        // The rope tool stays on for both drags. The first ends 0.05 off the tile's centre on each
        // axis and still attaches to it.
        d.Tap(Key.R);
        d.Drag(new Vector2(-2.4f, 6.5f), new Vector2(-2.35f, 4.05f));
        var rope = Assert.Single(rig.Phase.Ropes);
        Assert.Equal((EditorRopeEnd.To("a-p1"), EditorRopeEnd.To("a1")), (rope.From, rope.To));
        // A rope let go near a tile snaps onto it.
        d.Drag(new Vector2(0f, 6.5f), new Vector2(1.2f, 2.3f));
        Assert.Equal(EditorRopeEnd.To("g1"), rig.Phase.Ropes[1].To);
        // Five blues are one short of two combos, and a2 has no rope yet: that is all there is to say of the board.
        Assert.Equal(["a2: 5 blue tiles (a1, g1#1, g1#2, g1#3, a2), not a multiple of 3", "a2: hangs from nothing"],
            rig.Session.Faults.Where(f => f.Kind != FaultKind.Hint).Select(f => $"{f.ObjectId}: {f.Text.Split([':', ';'])[0]}").Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Dragging_moves_the_selection_by_the_grid_and_a_box_selects_what_it_covers()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        d.TapAt(Key.T, new Vector2(-1f, 3f));
        d.TapAt(Key.T, new Vector2(1f, 3f));
        d.TapAt(Key.T, new Vector2(1f, 0f));

        // The press lands on empty board, so it draws a box and not a move. It spans y 2 to 4,
        // which leaves out a3 at y 0.
        d.Drag(new Vector2(-2f, 4f), new Vector2(2f, 2f));
        Assert.Equal(["a1", "a2"], rig.Session.Selection.Order());

        // Pressing on a selected tile moves the whole selection. The pointer travels (0.54,
        // -1.67), rounded to (0.5, -1.7), so a1 goes from (-1, 3) to (-0.5, 1.3) and a2 keeps its
        // distance of 2.
        d.Drag(new Vector2(-1f, 3f), new Vector2(-0.46f, 1.33f));
        Assert.Equal((-0.5f, 1.3f), (rig.Phase.FindTile("a1")!.X, rig.Phase.FindTile("a1")!.Y));
        Assert.Equal((1.5f, 1.3f), (rig.Phase.FindTile("a2")!.X, rig.Phase.FindTile("a2")!.Y));
        Assert.Equal((1f, 0f), (rig.Phase.FindTile("a3")!.X, rig.Phase.FindTile("a3")!.Y));

        // One undo takes back the whole drag for both tiles, although the motion was spread over
        // several frames.
        d.Tap(Key.Z, Key.Control);
        Assert.Equal((-1f, 3f), (rig.Phase.FindTile("a1")!.X, rig.Phase.FindTile("a1")!.Y));
        d.Tap(Key.Y, Key.Control);
        Assert.Equal((-0.5f, 1.3f), (rig.Phase.FindTile("a1")!.X, rig.Phase.FindTile("a1")!.Y));
    }

    [Fact]
    public void Copy_paste_gives_new_ids_and_joins_the_copied_ropes_to_the_copies_and_mirror_flips()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        d.TapAt(Key.T, new Vector2(-2.4f, 4.5f));
        d.TapAt(Key.T, new Vector2(-2.4f, 3.0f));
        d.Tap(Key.R);
        d.Drag(new Vector2(-2.4f, 6.5f), new Vector2(-2.4f, 4.5f));
        d.Drag(new Vector2(-2.4f, 4.5f), new Vector2(-2.4f, 3.0f));
        d.Tap(Key.V);

        // The box takes only what lies wholly inside it: r2 runs between the two tiles, while r1
        // reaches up to the bar at y 6.5 and stays out.
        d.Drag(new Vector2(-3f, 5f), new Vector2(-1.5f, 2.5f));
        Assert.Equal(["a1", "a2", "r2"], rig.Session.Selection.Order());
        d.Tap(Key.C, Key.Control);
        // The copied tiles' middle is (-2.4, 3.75), so reaching the pointer takes a shift of (2.4,
        // -1.75). Rounded to the grid that is (2.4, -1.8), which puts a3 at y 4.5 - 1.8 = 2.7.
        d.PointAt(new Vector2(0f, 2f));
        d.Tap(Key.V, Key.Control);

        Assert.Equal(["a1", "a2", "a3", "a4"], rig.Phase.Tiles.Select(t => t.Id));
        // The copy's middle goes to the pointer, moved by whole grid steps so the copy stays on the grid.
        Assert.Equal((0f, 2.7f), (rig.Phase.FindTile("a3")!.X, rig.Phase.FindTile("a3")!.Y));
        var copy = rig.Phase.Ropes[^1];
        Assert.Equal((EditorRopeEnd.To("a3"), EditorRopeEnd.To("a4")), (copy.From, copy.To));
        // The paste moves the selection from the originals to the copies, so a following command
        // acts on the new objects.
        Assert.Equal(["a3", "a4", copy.Id], rig.Session.Selection.Order());

        // A mirrored copy across the middle: the left column appears on the right.
        d.Drag(new Vector2(-3f, 5f), new Vector2(-1.5f, 2.5f));
        // Tiles 0 to 3 are the originals and the pasted pair, so the mirrored ones start at index
        // 4. Reflection across x 0 turns -2.4 into 2.4.
        d.Tap(Key.M, Key.Shift);
        Assert.Equal([(2.4f, 4.5f), (2.4f, 3.0f)], rig.Phase.Tiles.Skip(4).Select(t => (t.X, t.Y)));
        // M without Shift adds no tiles and must leave this column in place. Both tiles stand at x
        // 2.4, so a flip about their own middle moves neither, while one across x 0 would send
        // them to -2.4.
        d.Tap(Key.M);
        Assert.Equal([(2.4f, 4.5f), (2.4f, 3.0f)], rig.Phase.Tiles.Skip(4).Select(t => (t.X, t.Y)));
    }

    [Fact]
    public void Deleting_takes_the_ropes_along_and_every_step_undoes_back_to_the_start()
    {
        var start = EditorLevelImport.FromLevel(Shipped.Content.LevelsByName["two-phases"]);
        using var rig = new EditorRig(start.Clone(), isNew: false);
        var d = rig.Driver;
        // The level's text before any edit is the yardstick for the final undo.
        var before = rig.Session.Text;
        d.ClickAt(new Vector2(0f, 4.8f));
        d.Tap(Key.Delete);
        Assert.Null(rig.Phase.FindTile("a3"));
        Assert.DoesNotContain(rig.Phase.Ropes, r => r.Touches("a3"));
        Assert.True(rig.Session.HasUnsavedChanges);

        // More steps than most editors keep: a hundred and twenty nudges, then all the way back.
        d.ClickAt(new Vector2(-2.4f, 4.8f));
        // Sixty steps right and sixty up, each 0.1, add 6 to both coordinates: (-2.4, 4.8) becomes
        // (3.6, 10.8).
        for (var i = 0; i < 120; i++) d.Tap(i % 2 == 0 ? Key.Right : Key.Up);
        Assert.Equal((3.6f, 10.8f), (rig.Phase.FindTile("a1")!.X, rig.Phase.FindTile("a1")!.Y));
        // 121 undoes are the 120 nudges plus the deletion. Nudges must therefore not be merged
        // into one step, and a tile must go together with its ropes in a single step.
        for (var i = 0; i < 121; i++) d.Tap(Key.Z, Key.Control);
        Assert.Equal(before, rig.Session.Text);
        Assert.False(rig.Session.HasUnsavedChanges);
    }

    [Fact]
    public void Fields_set_the_introduction_and_rename_an_object_with_what_names_it_and_refuse_a_name_in_use()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        d.TapAt(Key.T, new Vector2(0f, 4.5f));
        d.Tap(Key.R);
        d.Drag(new Vector2(0f, 6.5f), new Vector2(0f, 4.5f));
        d.Tap(Key.V);
        // With nothing selected the panel shows the level's own fields, which the introduction
        // controls belong to.
        d.Tap(Key.Escape);
        d.Click("introduction.on");
        // The field is a single line, so a line break is typed as a backslash and an n, and stored
        // as a real newline.
        d.Fill("introduction.text", "Look\\nhere");
        d.Fill("introduction.pointAt", "a1, r1");
        Assert.Equal("Look\nhere", rig.Session.Level.Introduction!.Text);
        Assert.Equal(["a1", "r1"], rig.Session.Level.Introduction.PointAt);
        // A level has either an introduction or a lesson, so turning one on disables the switch
        // for the other.
        Assert.False(d.Widget("lesson.on").Enabled);
        d.ClickAt(new Vector2(0f, 4.5f));

        // a-p1 is a point on the bar, not a tile: ids must be unique across kinds of object. The
        // refused text stays in the field until Escape drops it, and the tile remains selected for
        // the next attempt.
        d.Fill("sel.id", "a-p1");
        Assert.Equal("\"a-p1\" is already used in this level", d.Editor.Ui.FieldError);
        d.Tap(Key.Escape);
        d.Fill("sel.id", "top-tile");
        Assert.Null(d.Editor.Ui.FocusedField);
        // A rename has to reach whatever refers to the object by id: the rope's end, the
        // introduction's targets and the selection.
        Assert.Equal(EditorRopeEnd.To("top-tile"), rig.Phase.Ropes[0].To);
        Assert.Equal(["top-tile", "r1"], rig.Session.Level.Introduction.PointAt);
        Assert.Equal(["top-tile"], rig.Session.Selection);

        d.Fill("sel.x", "1.25");
        Assert.Equal(1.25f, rig.Phase.FindTile("top-tile")!.X);
        d.Fill("sel.y", "high");
        Assert.Equal("\"high\" is not a number", d.Editor.Ui.FieldError);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(2560, 1440)]
    [InlineData(700, 1000)]
    [InlineData(1920, 600)]
    public void At_every_window_size_the_controls_fit_apart_and_the_players_screen_fits_the_board(int width, int height)
    {
        using var rig = new EditorRig(screen: new Vector2(width, height));
        var d = rig.Driver;
        var editor = d.Editor;
        d.TapAt(Key.G, new Vector2(0f, 3f));
        d.Frame();
        var screen = new UiRect(0f, 0f, width, height);
        foreach (var widget in editor.Ui.Widgets)
            Assert.True(Inside(widget.Rect, screen), $"{widget.Id} at {widget.Rect} leaves the {width} x {height} window");
        // Screen y grows upwards, so the toolbar's buttons are those at or above its lower edge.
        // The count is exact and must change with the set of tools; sorted by x, each must start
        // where the one before has ended or later.
        var tools = editor.Ui.Widgets.Where(w => w.Rect.Y >= editor.Layout.Toolbar.Y && w.Kind == EditorWidgetKind.Button).OrderBy(w => w.Rect.X).ToList();
        Assert.Equal(15, tools.Count);
        for (var i = 1; i < tools.Count; i++) Assert.True(tools[i].Rect.X >= tools[i - 1].Rect.Right, $"{tools[i].Id} overlaps {tools[i - 1].Id}");
        foreach (var widget in editor.Ui.Widgets.Where(w => w.Rect.X >= editor.Layout.Panel.X && w.Rect.Y < editor.Layout.Panel.Top && w.Id != "panel"))
            Assert.True(Inside(widget.Rect, editor.Layout.Panel), $"{widget.Id} at {widget.Rect} leaves the panel {editor.Layout.Panel}");

        // The level's panel with a three-rope lesson is longer than a small window: it scrolls, and nothing leaves it.
        rig.Session.Change("a lesson", level => level.Tutorial = new EditorLesson { RopesToCutInOrder = ["r1", "r2", "r3"] });
        d.Tap(Key.Escape);
        // A control scrolled out of view is not found at all, so the wheel turns down one notch at
        // a time over the panel until the note appears. The limit of 40 lets a missing note fail
        // the assertion below and not loop forever.
        for (var turn = 0; turn < 40 && editor.Ui.Find("lesson.note") is null; turn++)
        {
            d.Engine.Input.SetExtras(false, 0f, "");
            d.PointAtScreen(editor.Layout.Panel.Centre);
            d.Engine.Input.SetExtras(false, -1f, "");
            d.Frame();
        }
        Assert.NotNull(editor.Ui.Find("lesson.note"));
        foreach (var widget in editor.Ui.Widgets.Where(w => w.Rect.X >= editor.Layout.Panel.X && w.Rect.Y < editor.Layout.Panel.Top && w.Id != "panel"))
            Assert.True(Inside(widget.Rect, editor.Layout.Panel), $"{widget.Id} at {widget.Rect} leaves the panel {editor.Layout.Panel}");

        // The corners of the player's view are converted from world units to pixels. The view must
        // fit inside the board area yet fill more than four fifths of its height.
        var min = editor.ToScreen(EditorFrame.Min);
        var max = editor.ToScreen(EditorFrame.Max);
        Assert.True(Inside(new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y), editor.Layout.Board), "the player's screen leaves the board area");
        Assert.True(max.Y - min.Y > editor.Layout.Board.Height * 0.8f, "the player's screen is drawn too small");
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding: with an edge at 0, -0.4 passes and -0.6
    /// does not.
    /// </summary>
    private static bool Inside(UiRect r, UiRect area)
        => r.X >= area.X - 0.5f && r.Y >= area.Y - 0.5f && r.Right <= area.Right + 0.5f && r.Top <= area.Top + 0.5f;

    [Fact]
    public void Esc_on_another_tab_lets_go_of_the_selection_so_a_colour_key_recolours_nothing()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        d.TapAt(Key.T, new Vector2(0f, 3f));
        d.ClickAt(new Vector2(0f, 3f));
        Assert.Equal(["a1"], rig.Session.Selection);
        d.Click("tab.faults");
        d.Tap(Key.Escape);
        Assert.Empty(rig.Session.Selection);
        Assert.Equal(EditorPanelTab.Board, d.Editor.Tab);
        // The colour key is pressed only once the selection is empty; with a1 still selected it
        // could have changed the tile.
        d.Tap(Key.D3);
        Assert.Equal("red", rig.Phase.FindTile("a1")!.Color);
    }

    [Fact]
    public void The_pointer_just_left_of_the_middle_reads_as_the_middle()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        // Two decimals would print -0.001 as -0.00, so the reading has to drop the sign.
        d.PointAt(new Vector2(-0.001f, 2f));
        d.Frame();
        Assert.StartsWith("x 0.00  y 2.00", d.Widget("status.where").Text);
    }

    [Fact]
    public void A_click_on_a_field_selects_its_text_so_typing_replaces_it_and_ctrl_a_selects_it_again()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        d.TapAt(Key.T, new Vector2(2.4f, 3f));
        d.ClickAt(new Vector2(2.4f, 3f));
        d.Click("sel.x");
        d.Type("1.5");
        d.Tap(Key.Enter);
        Assert.Equal(1.5f, rig.Phase.FindTile("a1")!.X);

        d.Click("sel.y");
        // End does not undo the selection made by the click: 7 replaces the old 3 and does not
        // give 37. After that typing the text is no longer replaced as a whole, so Ctrl+A is
        // needed before 2.5.
        d.Tap(Key.End);
        d.Type("7");
        Assert.Equal("7", d.Editor.Ui.Buffer);
        d.Tap(Key.A, Key.Control);
        Assert.True(d.Editor.Ui.AllSelected);
        d.Type("2.5");
        d.Tap(Key.Enter);
        Assert.Equal(2.5f, rig.Phase.FindTile("a1")!.Y);
    }

    [Fact]
    public void On_a_crowded_board_only_the_object_pointed_at_or_selected_shows_its_faults_words()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        // Six loose tiles: each hangs from nothing, each a fault at its object.
        for (var i = 0; i < 6; i++) d.TapAt(Key.T, new Vector2(-2.5f + i, 2f));
        d.Tap(Key.Escape);
        // The corner is away from all six tiles, so none is pointed at, and Escape has left none
        // selected: six badges, no words.
        d.PointAtScreen(new Vector2(2f, 2f));
        d.Frame();
        var badges = d.Editor.Marks.Where(m => m.Style == MarkStyle.Warning).ToList();
        Assert.Equal(6, badges.Count);
        Assert.All(badges, m => Assert.Null(m.Text));

        // x -0.5 is the third tile placed, a3. The pointer then leaves again, so the words that
        // show come from the selection and not from pointing.
        d.ClickAt(new Vector2(-0.5f, 2f));
        d.PointAtScreen(new Vector2(2f, 2f));
        d.Frame();
        var worded = Assert.Single(d.Editor.Marks, m => m.Style == MarkStyle.Warning && m.Text is not null);
        Assert.Equal(rig.Phase.FindTile("a3")!.Position, worded.A);
    }

    [Fact]
    public void A_rope_that_cannot_be_drawn_is_refused_where_it_was_meant_to_go()
    {
        using var rig = new EditorRig();
        var d = rig.Driver;
        d.TapAt(Key.T, new Vector2(-2.4f, 4.5f));
        d.Tap(Key.R);
        d.Drag(new Vector2(-2.4f, 6.5f), new Vector2(-2.4f, 4.5f));
        // The same drag again asks for a second rope between the same two ends. The refusal is
        // shown halfway along it: y (6.5 + 4.5) / 2 = 5.5.
        d.Drag(new Vector2(-2.4f, 6.5f), new Vector2(-2.4f, 4.5f));
        var refusal = Assert.Single(d.Editor.Marks, m => m.Text?.StartsWith("No rope:", StringComparison.Ordinal) == true);
        Assert.Equal("No rope: a-p1 and a1 are already joined", refusal.Text);
        Assert.Equal(new Vector2(-2.4f, 5.5f), refusal.A);
    }
}
