using Knotfall.Editor;
using Knotfall.Game.Flow;
using Knotfall.Testing;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Host;

/// <summary>
/// The level editor in a real window, killed with SIGKILL after an edit: started again on the
/// same level, it offers the autosaved changes back, and restoring them brings the edit back.
/// </summary>
[Collection(Apart.EDITOR_RECOVERY)]
public sealed class EditorRecoveryTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder _content = new("recovery-content");
    private readonly TempFolder _data = new("recovery-data");
    private readonly ITestOutputHelper _output;

    public EditorRecoveryTests(ITestOutputHelper output)
    {
        _output = output;
        var shipped = ContentLoader.ShippedContentDirectory;
        foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content.Path, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose()
    {
        _content.Dispose();
        _data.Dispose();
    }

    [Fact]
    public void An_edit_survives_a_kill_and_is_offered_back_at_the_next_start()
    {
        if (XvfbDisplay.Missing is { } why) Assert.Skip(why);
        string[] edit = ["edit", "first-cut", "--content", _content.Path, "--data-dir", _data.Path];
        var autosave = Path.Combine(_data.Path, "editor", "autosave", "first-cut.json");
        var level = Path.Combine(_content.Path, "levels", "first-cut.json");
        var log = _data[Knotfall.Engine.Diagnostics.LogFile.FILE_NAME];
        using var display = new XvfbDisplay();

        using (var killed = display.StartGame(edit))
        {
            var window = display.WindowOf(killed);
            Thread.Sleep(1500);
            // T with the pointer off the board: a tile in the middle of the screen.
            Key(display, window, "t");
            WaitFor(() => File.Exists(autosave), "the edit to be autosaved");
            killed.Process.Kill();
            killed.Process.WaitForExit();
        }
        Assert.True(File.Exists(autosave), "a kill leaves the autosave behind");
        Assert.DoesNotContain("\"a4\"", File.ReadAllText(level));

        using var again = display.StartGame(edit);
        var second = display.WindowOf(again);
        WaitFor(() => File.Exists(log) && ReadShared(log).Contains("editor: unsaved changes of levels/first-cut.json, autosaved at "), "the changes to be offered back");
        Thread.Sleep(500);
        Key(display, second, "Return");
        Thread.Sleep(500);
        // Ctrl+S let go at once, before the editor's next frame: the save still has its Ctrl (it is
        // not the bare S, which turns the grid off).
        Tap(display, second, "ctrl+s");
        WaitFor(() => ReadShared(level).Contains("\"a4\""), "the restored edit to be saved");
        Tap(display, second, "ctrl+q");
        var (code, stderr) = again.WaitForExit(Timeout);
        _output.WriteLine(stderr);
        Assert.Equal(0, code);
        Assert.False(File.Exists(autosave), "a clean save and close leaves no autosave");
    }

    /// <summary>A key held for 100 ms, as a person presses it: the game polls keys once a frame.</summary>
    private static void Key(XvfbDisplay display, string window, string key)
    {
        // To the display, not to the window: the key that closes the editor takes its window away before it is let go.
        display.Xdo("mousemove", "--window", window, "20", "20");
        display.Xdo("keydown", key);
        Thread.Sleep(100);
        display.Xdo("keyup", key);
    }

    /// <summary>A key pressed and let go at once, both between two frames.</summary>
    private static void Tap(XvfbDisplay display, string window, string key)
    {
        display.Xdo("mousemove", "--window", window, "20", "20");
        display.Xdo("key", "--delay", "0", key);
    }

    private static void WaitFor(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException($"waited 30 s for {what}");
            Thread.Sleep(100);
        }
    }

    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
