namespace Knotfall.Host;

/// <summary>
/// What the window host does about the window itself, each frame, apart from raylib: a lost focus
/// pauses the game (once per loss, and never in a run bounded by a frame count, where the window
/// may well be hidden), the game's full-screen wish is applied when it changes, and the window's
/// place and size are followed while it stands windowed, to be kept when the game closes.
/// </summary>
public sealed class WindowWatch
{
    private readonly bool _bounded;
    private bool _hadFocus; // a window that never had the focus (started behind another) has not lost it
    private bool _fullScreen;

    /// <param name="bounded">The run ends after a set number of frames.</param>
    public WindowWatch(bool bounded) => _bounded = bounded;

    /// <summary>Whether the window is shown full screen now (as far as this watch has switched it).</summary>
    public bool FullScreen => _fullScreen;

    /// <summary>True on the first frame the window is without the focus after having had it.</summary>
    public bool FocusLost(bool focusedNow)
    {
        var lost = _hadFocus && !focusedNow;
        _hadFocus = focusedNow;
        return lost && !_bounded;
    }

    /// <summary>The window's last place and size while windowed, with whether it is full screen now: what to keep at the close.</summary>
    public WindowPlacement? ToKeep => _windowed is { } w ? w with { FullScreen = _fullScreen } : null;
    private WindowPlacement? _windowed;

    /// <summary>The window stands at (<paramref name="x"/>, <paramref name="y"/>), so big; noted only while windowed and not minimised.</summary>
    public void Follow(int x, int y, int width, int height, bool minimized)
    {
        if (_fullScreen || minimized || width <= 0 || height <= 0) return;
        if (_windowed is { } w && w.X == x && w.Y == y && w.Width == width && w.Height == height) return;
        _windowed = new WindowPlacement(x, y, width, height, false);
    }

    /// <summary>True when the window must switch between windowed and full screen to match <paramref name="wanted"/>.</summary>
    public bool MustToggle(bool wanted)
    {
        if (wanted == _fullScreen) return false;
        _fullScreen = wanted;
        return true;
    }
}
