/*
 * Runs whole editing sessions in an EditorRig, with key taps, clicks and drags from its driver,
 * and checks the results in the session, the active scene, the game's store and the files on disk.
 * Most tests start from the board TwoTiles builds, so tiles placed afterwards are numbered from
 * a3. The development-build test sets up its own engine instead, because it starts in the game's
 * main scene. Widgets are looked up by id in the current panel, so some steps need a frame to pass
 * before a click.
 */
using System.Numerics;
using Knotfall.Engine.Input;
using Knotfall.Editor;
using Knotfall.Game.Flow;

namespace Knotfall.Editor.Tests;

/// <summary>What an editing session does beyond building: play and come back, check, save, close.</summary>
public class EditorSessionTests
{
    /// <summary>A small sound board: one bar, two tiles hanging from it.</summary>
    private static EditorLevel TwoTiles()
    {
        var level = EditorLevel.Blank();
        EditorEdits.AddTile(level, 0, new Vector2(-2.4f, 4.5f), "red");
        EditorEdits.AddTile(level, 0, new Vector2(0f, 4.5f), "blue");
        // A rope names its tile by id, a1 for the first tile added and a2 for the second, so the
        // tiles have to be added first and in this order.
        EditorEdits.AddRope(level, 0, "a-p1", "a1", out _);
        EditorEdits.AddRope(level, 0, "a-p2", "a2", out _);
        return level;
    }

    [Fact]
    public void Playing_the_board_runs_the_game_on_a_store_of_its_own_and_escape_comes_back_to_the_same_board_and_history()
    {
        using var rig = new EditorRig(TwoTiles());
        var d = rig.Driver;
        // Placed through the editor and not in TwoTiles, so that the undo history holds exactly
        // one step.
        d.TapAt(Key.T, new Vector2(2.4f, 4.5f));
        var session = rig.Session;
        var text = session.Text;

        d.Tap(Key.F5);
        Assert.Equal(EditorScenes.PLAY, rig.Engine.Scenes.Active.Name);
        var game = GameManager.Instance!;
        Assert.Equal("draft", game.Level.Name);
        Assert.Equal(["a1", "a2", "a3"], game.Formation!.AllTiles.Select(t => t.Name).Order());
        // What the game saves while the board is played goes elsewhere.
        Assert.NotSame(rig.Prefs, GameData.Store);
        // These writes go to the store used while playing; the empty rig.Prefs after Escape shows
        // that neither value reached the editor's own.
        GameData.LevelsFinished = 9;
        GameData.TotalPlayerCurrency = 40;

        d.Tap(Key.Escape);
        Assert.Equal(EditorScenes.EDITOR, rig.Engine.Scenes.Active.Name);
        Assert.Same(session, d.Session);
        Assert.Equal(text, session.Text);
        Assert.Equal(1, session.History.UndoCount);
        Assert.Same(rig.Prefs, GameData.Store);
        Assert.Empty(rig.Prefs.All);
        // Undo after playing must still work on the same history: it takes a3 away and leaves the
        // two tiles of TwoTiles.
        d.Tap(Key.Z, Key.Control);
        Assert.Equal(2, rig.Phase.Tiles.Count);
    }

    [Fact]
    public void In_the_development_build_a_key_opens_the_level_being_played_and_goes_back_to_the_game()
    {
        using var folder = new ContentFolder();
        var content = folder.Load().Value!;
        var engine = new Knotfall.Engine.Core.GameEngine(new Knotfall.Engine.Core.EngineOptions { IsEditor = true, ScreenSize = new Vector2(1280, 800) });
        try
        {
            // Both the game's and the editor's scenes are registered before Start, so that F10 can
            // switch from the running level to the editor and back.
            KnotfallGame.Register(engine, content);
            EditorScenes.Register(engine, content).SaveContentDirectory = folder.Directory;
            engine.Start(MainLevelScene.NAME);
            var d = new EditorDriver(engine);
            d.Frame();

            d.Tap(Key.F10);
            Assert.Equal(EditorScenes.EDITOR, engine.Scenes.Active.Name);
            Assert.Equal("one", d.Session.Document.Name);
            Assert.False(d.Session.IsNew);
            Assert.Equal(["t1", "t2", "t3", "t4", "t5", "t6"], d.Session.Phase.Tiles.Select(t => t.Id));

            d.Tap(Key.F10);
            Assert.Equal(MainLevelScene.NAME, engine.Scenes.Active.Name);
        }
        finally
        {
            // The engine is made by hand here, with no rig to dispose it, so the finally block
            // takes it down even when an assert fails.
            KnotfallGame.TearDown(engine);
            engine.Shutdown();
        }
    }

    [Fact]
    public void Closing_the_game_while_the_board_is_played_gives_the_game_its_own_store_back()
    {
        // Not in a using statement, because the shutdown during play is itself the step under
        // test; Dispose then runs on an engine that has already been shut down.
        var rig = new EditorRig(TwoTiles());
        rig.Driver.Tap(Key.F5);
        Assert.NotSame(rig.Prefs, GameData.Store);
        rig.Engine.Shutdown();
        Assert.Same(rig.Prefs, GameData.Store);
        // PrivacyManager has a Store property of its own, so it is checked apart from the one in
        // GameData.
        Assert.Same(rig.Prefs, Knotfall.Game.Platform.PrivacyManager.Store);
        rig.Dispose();
    }

    [Fact]
    public void A_board_the_game_cannot_load_is_not_played_and_its_faults_sit_at_their_objects_in_validations_words()
    {
        var level = TwoTiles();
        // Three faults are planted, one of each kind the asserts look for: a lesson naming rope
        // r9, which does not exist, a rope to an unknown end, and a second phase with no tiles.
        level.Tutorial = new EditorLesson { RopesToCutInOrder = ["r1", "r9"], Delays = [0.5f], Texts = ["Cut!", "Again"], TextsPositions = [600f, 600f] };
        level.Phases[0].Ropes.Add(new EditorRope("r3", EditorRopeEnd.To("a-p3"), EditorRopeEnd.To("nowhere")));
        level.Phases.Add(new EditorPhase());
        using var rig = new EditorRig(level);
        var d = rig.Driver;

        // The same lines as validation prints for the saved file.
        var saved = ContentLoader.CheckLevelText(rig.Session.Text, "draft", "levels/draft.json", rig.Content);
        var errors = rig.Session.Faults.Where(f => f.Kind == FaultKind.Error).ToList();
        // Comparing the sequences checks order and number as well as wording, so the session has
        // to report errors just as CheckLevelText does.
        Assert.Equal(saved.Errors.Select(e => e.Text), errors.Select(f => f.Text));
        Assert.Contains(errors, f => f is { Phase: 0, ObjectId: "r3" } && f.Text == "no bar point or tile \"nowhere\" in this phase");
        Assert.Contains(errors, f => f is { Phase: 1, ObjectId: null } && f.Text == "a phase needs at least one tile");
        Assert.Contains(errors, f => f.IsLesson && f.Text == "no rope \"r9\" in this level");

        // On the board: a mark at the rope's middle with its words.
        var mark = Assert.Single(d.Editor.Marks, m => m.Style == MarkStyle.Error);
        Assert.Equal(new Vector2(2.4f, 6.5f), mark.A);
        Assert.Equal("no bar point or tile \"nowhere\" in this phase", mark.Text);

        // With errors present F5 stays in the editor, turns to the Faults tab and leaves a problem
        // in the status.
        d.Tap(Key.F5);
        Assert.Equal(EditorScenes.EDITOR, rig.Engine.Scenes.Active.Name);
        Assert.Equal(EditorPanelTab.Faults, d.Editor.Tab);
        Assert.True(rig.Session.Status!.Value.IsProblem);

        // A click on the fault in the list goes to its object.
        var row = d.Editor.Ui.Widgets.First(w => w.Id.StartsWith("fault.", StringComparison.Ordinal) && w.Text.Contains("r3"));
        d.Click(row.Id);
        Assert.Equal(["r3"], rig.Session.Selection);
        Assert.Equal(EditorPanelTab.Board, d.Editor.Tab);
    }

    [Fact]
    public void What_drops_into_the_tray_before_the_player_moves_is_a_fault_and_a_tile_under_the_hud_a_hint()
    {
        using var rig = new EditorRig(TwoTiles());
        var d = rig.Driver;
        // The taps make a3, a4 and a5 in this order, and the height of each decides its fault: y 2
        // hangs free, 8.6 is under the HUD and -6.6 is in the tray.
        d.TapAt(Key.T, new Vector2(1.5f, 2f));
        d.TapAt(Key.T, new Vector2(-1.5f, 8.6f));
        d.TapAt(Key.T, new Vector2(0f, -6.6f));
        var said = rig.Session.Faults.Where(f => f.Kind != FaultKind.Error && f.ObjectId is not null).Select(f => (f.Kind, f.ObjectId, f.Text)).ToList();
        Assert.Contains((FaultKind.Warning, "a3", "hangs from nothing: it drops into the tray as the level starts, before the player moves"), said);
        Assert.Contains((FaultKind.Hint, "a4", "starts under the HUD"), said);
        // A tile in the tray is said to be there, not in the band above it.
        Assert.Contains((FaultKind.Warning, "a5", "starts inside the tray: it drops into a slot before the player moves"), said);
        Assert.DoesNotContain(said, h => h.Text.Contains("reward words", StringComparison.Ordinal));
        // The pattern takes in both ids before the && applies: a1 and a2 hang from ropes, so the
        // only thing that may be said of them is the count that is not a multiple of 3.
        Assert.DoesNotContain(said, h => h.ObjectId is "a1" or "a2" && !h.Text.Contains("not a multiple of 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Saving_writes_the_level_file_and_the_level_can_be_added_to_the_level_list()
    {
        using var rig = new EditorRig(TwoTiles(), name: "fresh");
        var d = rig.Driver;
        var path = Path.Combine(rig.Folder.Directory, "levels", "fresh.json");
        // The level has no file yet, so it cannot be put on the list; the save below has to come
        // first.
        Assert.False(d.Widget("level.addOpening").Enabled);

        d.Tap(Key.S, Key.Control);
        Assert.Equal(rig.Session.Text, File.ReadAllText(path));
        Assert.False(rig.Session.HasUnsavedChanges);
        // The pattern matches names that begin with a dot, so the save may leave no such file
        // beside the level.
        Assert.Empty(Directory.GetFiles(Path.Combine(rig.Folder.Directory, "levels"), ".*"));

        d.Click("level.addRotation");
        // The whole text is compared, so adding the level may change nothing but the mainRotation
        // list, layout included.
        Assert.Equal(ContentFolder.ORDER.Replace("\"mainRotation\": []", "\"mainRotation\": [\"fresh\"]"), File.ReadAllText(Path.Combine(rig.Folder.Directory, "levels.json")));
        Assert.Empty(ContentLoader.Validate(rig.Folder.Directory).Errors);
        // Widget throws for an id that is not on screen: once the level is listed, its button is
        // gone.
        Assert.Throws<InvalidOperationException>(() => d.Widget("level.addRotation"));
    }

    [Fact]
    public void A_level_list_that_is_a_pipe_is_refused_in_the_loaders_words_and_the_editor_does_not_wait_on_it()
    {
        using var rig = new EditorRig(TwoTiles(), name: "fresh");
        var d = rig.Driver;
        d.Tap(Key.S, Key.Control);
        var list = Path.Combine(rig.Folder.Directory, "levels.json");
        // The regular file has to go first, since mkfifo fails on a path that exists, and waiting
        // for the process makes sure the pipe is there before the next frame.
        File.Delete(list);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [list])) mkfifo.WaitForExit();

        // The panel asks where the level is listed on every rebuild: a pipe with no writer would block it.
        d.Frame();
        d.Click("level.addOpening");
        Assert.Equal(("levels.json unchanged: levels.json cannot be read (is not a regular file (a pipe, a socket or a device))", true),
            (rig.Session.Status?.Text, rig.Session.Status?.IsProblem ?? false));
    }

    [Fact]
    public void Closing_with_unsaved_changes_asks_first()
    {
        using var rig = new EditorRig(TwoTiles(), name: "asked");
        var d = rig.Driver;
        Assert.False(d.Editor.RequestQuit());
        // The question's buttons are clicked only after a frame has passed since the request.
        d.Frame();
        d.Click("quit.cancel");
        Assert.False(d.Editor.QuitConfirmed);

        // The key leads to the same question as RequestQuit; this time saving both writes the file
        // and confirms the quit.
        d.Tap(Key.Q, Key.Control);
        d.Click("quit.save");
        Assert.True(d.Editor.QuitConfirmed);
        Assert.True(File.Exists(Path.Combine(rig.Folder.Directory, "levels", "asked.json")));
    }

    [Fact]
    public void F5_plays_from_the_phase_on_screen_and_shift_f5_from_the_first()
    {
        using var rig = new EditorRig(TwoTiles());
        var d = rig.Driver;
        // Adding a phase also moves the editor to it, so the tile and rope below go into phase
        // index 1.
        d.Click("phase.add");
        Assert.Equal("Added phase 2, after phase 1", rig.Session.Status?.Text);
        d.TapAt(Key.T, new Vector2(0f, 4.5f));
        d.Tap(Key.R);
        // Draws a rope from the bar at y 6.5 down to the new tile.
        d.Drag(new Vector2(0f, 6.5f), new Vector2(0f, 4.5f));
        var stage = EditorScenes.StageOf(rig.Engine)!;

        d.Tap(Key.F5);
        Assert.Equal(EditorScenes.PLAY, rig.Engine.Scenes.Active.Name);
        // Played from phase 2, the level handed to the game holds that phase alone, with its one
        // tile b1.
        Assert.Equal(["b1"], Assert.Single(stage.PlayLevel!.Phases).Tiles.Select(t => t.Id));
        d.Tap(EditorScenes.BACK_KEY);
        Assert.Equal(1, rig.Session.PhaseIndex);

        // Shift plays from the first phase even though the second is on screen, so both phases are
        // in the level.
        d.Tap(Key.F5, Key.Shift);
        Assert.Equal(2, stage.PlayLevel!.Phases.Count);
    }
}
