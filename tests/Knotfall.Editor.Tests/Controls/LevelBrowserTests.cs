/*
 * Drives the level browser through an EditorRig with simulated taps and clicks, over a content
 * folder that also holds a level with an unknown colour and a file of cut-off JSON, and checks the
 * listing, the save question and which document ends up open.
 */
using System.Numerics;
using Knotfall.Engine.Input;

namespace Knotfall.Editor.Tests.Controls;

/// <summary>The level browser: every level of the content with its state, and another opened in place, unsaved changes asked about first.</summary>
public class LevelBrowserTests
{
    [Fact]
    public void Ctrl_o_lists_every_level_with_its_state_and_opens_one_asking_about_unsaved_changes_first()
    {
        using var rig = new EditorRig(name: "one", isNew: false);
        // Replace hands the text back unchanged when nothing matches, so this level is only broken
        // while ContentFolder.LEVEL contains a blue colour written exactly like this.
        rig.Folder.Write("levels/broken.json", ContentFolder.LEVEL.Replace("\"color\": \"blue\"", "\"color\": \"navy\""));
        rig.Folder.Write("levels/loose.json", "{ \"phases\": [");
        var d = rig.Driver;
        // This tile, a1, is the unsaved change; without it there would be nothing to ask about.
        d.TapAt(Key.T, new Vector2(0f, 0f));

        d.Tap(Key.O, Key.Control);
        Assert.Equal(["one: opening 1, sound", "barrels: the barrel scene, sound", "broken: not listed, 3 errors", "loose: not listed, cannot be read"],
            d.Editor.Browser.Entries.Select(e => $"{e.Name}: {e.Where}, {(e.Unreadable is null ? e.State : "cannot be read")}"));
        Assert.Equal("one (editing, unsaved)", d.Widget("browser.level.one").Text);

        d.Click("browser.level.broken");
        Assert.Equal("Save the changes to levels/one.json before opening levels/broken.json?", d.Widget("open.text").Text);
        d.Click("open.save");
        Assert.Contains("\"id\": \"a1\"", File.ReadAllText(Path.Combine(rig.Folder.Directory, "levels", "one.json")));
        d.Frame();
        Assert.Equal("broken", rig.Session.Document.Name);
        Assert.False(d.Editor.Browser.IsOpen);
        Assert.Contains(rig.Session.Faults, f => f.Kind == FaultKind.Error && f.Text == "unknown colour \"navy\"");

        // A file that is not a level at all stays closed, and says why.
        d.Tap(Key.O, Key.Control);
        // No question comes up here, because nothing was edited since broken.json was opened.
        d.Click("browser.level.loose");
        Assert.Equal("broken", rig.Session.Document.Name);
        Assert.StartsWith("levels/loose.json cannot be opened: it is not JSON", rig.Session.Status?.Text);
    }
}
