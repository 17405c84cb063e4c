using Knotfall.Game.Flow;
using Knotfall.Game.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Knotfall.Host;

/// <summary>
/// Opening the game's window: asked for only once a display is known to answer, at its final size
/// from the start (portrait 9:16 at 85% of the screen's height; the editor's table landscape
/// 16:10), so that the window is not made twice, with the game's title, icon and smallest size.
/// A window whose place was kept (<see cref="WindowPlacement"/>) opens at that size and place,
/// fitted to the screens there are now. The window is shown only once it stands there, so that it
/// first appears where it belongs.
/// </summary>
public static class GameWindow
{
    private const int DEFAULT_WIDTH = 540, DEFAULT_HEIGHT = 960;
    private const float EDITOR_ASPECT = 1.6f;

    /// <summary>Opens the window, or returns false with the reason written: no display, or none that would open a window.</summary>
    public static bool Open(TextWriter stderr, bool landscape, WindowPlacement? kept = null)
    {
        int width, height;
        using (var display = DisplayCheck.Open(out var problem))
        {
            if (display is null)
            {
                stderr.WriteLine($"knotfall: {problem}");
                return false;
            }
            (width, height) = display.ScreenSize is var (sw, sh) ? Fit(sw, sh, landscape) : (DEFAULT_WIDTH, DEFAULT_HEIGHT);
            if (kept is not null) (width, height) = (kept.Width, kept.Height);
            SetTraceLogLevel(TraceLogLevel.Warning);
            // The game draws its own smooth edges (SoftShapes; sprites and text are smooth in their
            // pictures), so it asks for no multisampling, which a software renderer pays for on every
            // sample of every pixel: four times the memory and about twice the time of a frame. The
            // level editor's table draws its controls with raylib's plain shapes and keeps 4x.
            // The window is made hidden and shown once it stands where it belongs: made visible,
            // it would show at the screen's centre (where raylib puts a new window) and then jump.
            SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | (landscape ? ConfigFlags.Msaa4xHint : 0));
            InitWindow(width, height, GameVersion.NAME);
        }
        if (!IsWindowReady())
        {
            stderr.WriteLine($"knotfall: cannot open a window (no display?); {DisplayCheck.HINT}");
            return false;
        }
        GameIcon.ApplyToWindow();
        // The screens are laid out for no smaller a view (buttons 16 px apart at this size); the
        // editor's table for none in which its smallest text would be hard to read.
        var (minWidth, minHeight) = landscape ? (Knotfall.Editor.EditorLayout.MIN_WIDTH, Knotfall.Editor.EditorLayout.MIN_HEIGHT) : ((int)ScreenTemplates.SmallestView.X, (int)ScreenTemplates.SmallestView.Y);
        SetWindowMinSize(minWidth, minHeight);
        if (kept?.FitTo(Screens(), minWidth, minHeight) is { } place)
        {
            if (place.Width != GetScreenWidth() || place.Height != GetScreenHeight()) SetWindowSize(place.Width, place.Height);
            SetWindowPosition(place.X, place.Y);
        }
        else FitToMonitor(landscape);
        // A window kept full screen shows so from the start, on the screen it was kept on.
        if (kept is { FullScreen: true }) ToggleBorderlessWindowed();
        ClearWindowState(ConfigFlags.HiddenWindow);
        return true;
    }

    /// <summary>The screens there are now, each where it stands on the desktop.</summary>
    private static List<ScreenArea> Screens()
    {
        var screens = new List<ScreenArea>();
        for (var i = 0; i < GetMonitorCount(); i++)
        {
            var at = GetMonitorPosition(i);
            var (w, h) = (GetMonitorWidth(i), GetMonitorHeight(i));
            if (w > 0 && h > 0) screens.Add(new ScreenArea((int)at.X, (int)at.Y, w, h));
        }
        return screens;
    }

    /// <summary>The window's size on a <paramref name="screenWidth"/> × <paramref name="screenHeight"/> screen: 85% of its height, never wider than 95% of it.</summary>
    public static (int Width, int Height) Fit(int screenWidth, int screenHeight, bool landscape)
    {
        var aspect = landscape ? EDITOR_ASPECT : GameView.ASPECT;
        var height = (int)(screenHeight * 0.85f);
        var width = (int)(height * aspect);
        if (width > screenWidth * 0.95f) { width = (int)(screenWidth * 0.95f); height = (int)(width / aspect); }
        return (width, height);
    }

    /// <summary>Sizes the window to the monitor it opened on (where that differs from the screen it was sized for) and centres it there.</summary>
    private static void FitToMonitor(bool landscape)
    {
        var monitor = GetCurrentMonitor();
        var (mw, mh) = (GetMonitorWidth(monitor), GetMonitorHeight(monitor));
        if (mw <= 0 || mh <= 0) return;
        var (width, height) = Fit(mw, mh, landscape);
        if (width != GetScreenWidth() || height != GetScreenHeight()) SetWindowSize(width, height);
        SetWindowPosition((mw - width) / 2, (mh - height) / 2);
    }
}
