using System.Globalization;
using System.Text.Json;
using Knotfall.Host;
using Knotfall.Testing;
using Knotfall.Tests.Kit;

namespace Knotfall.Tests.Host;

/// <summary>
/// The game's window on a display of the test's own, handled as a player would with xdotool: moved
/// and resized, the settings panel opened with a tap of Esc and the game closed with a click on
/// Quit, both with no hold at all (their press and release fall within one frame); started again,
/// the window first shows where it was left, or full screen when it was left so.
/// </summary>
[Collection(Apart.WINDOW_STATE)]
public sealed class WindowStateTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly TempFolder _data = new("window-state");
    private readonly ITestOutputHelper _output;

    public WindowStateTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _data.Dispose();

    [Fact]
    public void The_window_opens_again_where_it_was_moved_and_resized_after_escape_and_a_click_on_quit()
    {
        if (XvfbDisplay.Missing is { } why) Assert.Skip(why);
        // Consent was settled on an earlier run: the game goes straight to its level.
        File.WriteAllText(_data["prefs.json"], """{"AnalyticsConsent": 0, "AdConsent": 0}""");
        var (qx, qy) = ButtonPlace.OnSettingsPanel("quit");
        using var display = new XvfbDisplay();

        using (var game = display.StartGame("--data-dir", _data.Path, "--scene", "MainLevel"))
        {
            var window = display.WindowOf(game);
            // Once its pictures are up (the log says so) the game is ready for the player.
            var log = _data[Knotfall.Engine.Diagnostics.LogFile.FILE_NAME];
            WaitFor(() => File.Exists(log) && ReadShared(log).Contains("art: "), "the game to finish opening its window");
            display.Xdo("windowmove", window, "150", "60");
            display.Xdo("windowsize", window, "450", "800");
            WaitFor(() => display.Geometry(window) == (150, 60, 450, 800), "the window to move and take its new size");
            // The board has come in; the panel opens on a key tapped with no hold.
            Thread.Sleep(1500);
            display.Xdo("key", "Escape");
            Thread.Sleep(800);
            var view = GameView.Fit(450, 800);
            var (x, y) = ((int)(view.X + qx * view.Width), (int)(view.Y + qy * view.Height));
            _output.WriteLine($"window {window}: clicking Quit at {x},{y}");
            display.Xdo("mousemove", "--window", window, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            display.Xdo("click", "1");
            var (code, stderr) = game.WaitForExit(Timeout);
            _output.WriteLine(stderr);
            Assert.Equal(0, code);
        }

        using (var saved = JsonDocument.Parse(File.ReadAllText(_data[WindowPlacement.FILE_NAME])))
        {
            var root = saved.RootElement;
            Assert.Equal((150, 60, 450, 800, false), (root.GetProperty("x").GetInt32(), root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(), root.GetProperty("height").GetInt32(), root.GetProperty("fullScreen").GetBoolean()));
        }

        // Started again, the window first shows where it was left (never at the screen's centre
        // for a moment, then moved); kept full screen, it first shows full screen.
        using (var again = display.StartGame("--data-dir", _data.Path, "--scene", "MainLevel", "--frames", "120"))
        {
            Assert.Equal((150, 60, 450, 800), display.FirstShown(again, Timeout).Geometry);
            Assert.Equal(0, again.WaitForExit(Timeout).ExitCode);
        }
        File.WriteAllText(_data[WindowPlacement.FILE_NAME], """{"x": 150, "y": 60, "width": 450, "height": 800, "fullScreen": true}""");
        using (var full = display.StartGame("--data-dir", _data.Path, "--scene", "MainLevel", "--frames", "60"))
        {
            Assert.Equal((0, 0, 1280, 1024), display.FirstShown(full, Timeout).Geometry);
            Assert.Equal(0, full.WaitForExit(Timeout).ExitCode);
        }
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

    /// <summary>A file the game still has open for writing.</summary>
    private static string ReadShared(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        return new StreamReader(stream).ReadToEnd();
    }
}
