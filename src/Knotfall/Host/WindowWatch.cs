namespace Knotfall.Host;

/// <summary>
/// What the window host does about the window itself, each frame, apart from raylib: a lost focus
/// pauses the game (once per loss, and never in a run bounded by a frame count, where the window
/// may well be hidden), and the game's full-screen wish is applied when it changes.
/// </summary>
public sealed class WindowWatch
{
    private readonly bool _bounded;
    private bool _hadFocus; // a window that never had the focus (started behind another) has not lost it
    private bool _fullScreen;

    /// <param name="bounded">The run ends after a set number of frames.</param>
    /// <param name="fullScreen">The window opened full screen (it was kept so).</param>
    public WindowWatch(bool bounded, bool fullScreen = false) => (_bounded, _fullScreen) = (bounded, fullScreen);

    /// <summary>Whether the window is shown full screen now (as far as this watch has switched it).</summary>
    public bool FullScreen => _fullScreen;

    /// <summary>True on the first frame the window is without the focus after having had it.</summary>
    public bool FocusLost(bool focusedNow)
    {
        var lost = _hadFocus && !focusedNow;
        _hadFocus = focusedNow;
        return lost && !_bounded;
    }

    /// <summary>True when the window must switch between windowed and full screen to match <paramref name="wanted"/>.</summary>
    public bool MustToggle(bool wanted)
    {
        if (wanted == _fullScreen) return false;
        _fullScreen = wanted;
        return true;
    }
}
