/*
 * Checks the life of an autosave file: written once the board has been left alone for
 * QUIET_SECONDS, removed by a save or by undoing back to the saved board, and offered back when a
 * later editor opens the same level. Time passes only through frames, which Wait counts out. The
 * recovery test runs two rigs in turn over one content folder and one data directory, which is how
 * the second finds what the first left.
 */
using System.Numerics;
using Knotfall.Engine.Input;
using Knotfall.Testing;

namespace Knotfall.Editor.Tests.Files;

/// <summary>Unsaved changes outlive an editor that did not close: autosaved after a moment, offered back at the next start.</summary>
public class EditorAutosaveTests
{
    private static void Wait(EditorDriver d, double seconds)
    {
        // Counts 60 frames to the second: 0.5 seconds runs i from 0 to 29, which is 30 frames, and
        // a part of a frame is rounded up to a whole one.
        for (var i = 0; i < seconds * 60; i++) d.Frame();
    }

    [Fact]
    public void Changes_are_autosaved_a_moment_after_and_a_clean_save_removes_them()
    {
        using var data = new TempFolder("autosave");
        using var rig = new EditorRig(name: "kept", dataDirectory: data.Path);
        var d = rig.Driver;
        var file = rig.Session.Autosave!.PathFor(rig.Session.Document);

        d.TapAt(Key.T, new Vector2(0f, 3f));
        Wait(d, EditorAutosave.QUIET_SECONDS / 2);
        Assert.False(File.Exists(file));
        // Together with the half wait before it this makes one and a half times the quiet time
        // since the edit.
        Wait(d, EditorAutosave.QUIET_SECONDS);
        Assert.Equal(Path.Combine(data.Path, "editor", "autosave", "kept.json"), file);
        // The level is kept as a string inside JSON, so its line breaks and quotes are escaped
        // here before the search.
        Assert.Contains(rig.Session.Text.Replace("\n", "\\n").Replace("\"", "\\\""), File.ReadAllText(file));

        d.Tap(Key.S, Key.Control);
        Assert.False(File.Exists(file));
        // Undone back to the saved board: nothing to keep either.
        d.TapAt(Key.T, new Vector2(1f, 3f));
        Wait(d, EditorAutosave.QUIET_SECONDS + 0.1);
        Assert.True(File.Exists(file));
        d.Tap(Key.Z, Key.Control);
        d.Frame();
        Assert.False(File.Exists(file));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_editor_that_did_not_close_has_its_changes_offered_back_with_their_time(bool restore)
    {
        using var data = new TempFolder("autosave");
        using var folder = new ContentFolder();
        string changed;
        using (var first = new EditorRig(name: "kept", folder: folder, dataDirectory: data.Path))
        {
            // Saved before the edit, so that the second editor has a file to open and the tile
            // counts as an unsaved change to it.
            first.Driver.Tap(Key.S, Key.Control);
            first.Driver.TapAt(Key.T, new Vector2(0f, 3f));
            Wait(first.Driver, EditorAutosave.QUIET_SECONDS + 0.1);
            changed = first.Session.Text;
            // Gone without closing: no quit, no save.
        }

        var saved = File.ReadAllText(Path.Combine(folder.Directory, "levels", "kept.json"));
        var opened = EditorLevelImport.FromText(saved, "kept", "levels/kept.json", folder.Load().Value!, out _, out _)!;
        using var second = new EditorRig(opened, name: "kept", isNew: false, folder: folder, dataDirectory: data.Path);
        var d = second.Driver;
        d.Frame();
        Assert.NotNull(d.Editor.Recovery);
        Assert.Contains($"autosaved at {d.Editor.Recovery!.SavedAtUtc.ToLocalTime():yyyy-MM-dd HH:mm}", d.Widget("recovery.text").Text);
        // Nothing else is done until it is answered.
        d.TapAt(Key.T, new Vector2(2f, 3f));
        Assert.Equal(saved, second.Session.Text);

        d.Click(restore ? "recovery.restore" : "recovery.discard");
        Assert.Null(d.Editor.Recovery);
        Assert.Equal(restore ? changed : saved, second.Session.Text);
        // Restored changes count as unsaved, because the level file still holds the old board.
        Assert.Equal(restore, second.Session.HasUnsavedChanges);
        if (restore)
        {
            // Restoring is one step in the history, so a single undo returns to the saved text.
            d.Tap(Key.Z, Key.Control);
            Assert.Equal(saved, second.Session.Text);
        }
        else Assert.False(File.Exists(second.Session.Autosave!.PathFor(second.Session.Document)));
    }
}
