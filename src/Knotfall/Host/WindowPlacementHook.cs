using static Raylib_cs.Raylib;

namespace Knotfall.Host;

/// <summary>
/// Keeps the window's place for the next start: it follows where the window stands while it is
/// windowed (not full screen, not minimised), and when the game closes writes that, with whether it
/// was full screen, to <c>window.json</c> in the data folder (<see cref="WindowPlacement"/>). A
/// window that was kept full screen comes back full screen from the first frame.
/// </summary>
public sealed class WindowPlacementHook(string dataDirectory, WindowPlacement? kept) : IFrameHook
{
    private WindowPlacement? _windowed = kept is null ? null : kept with { FullScreen = false };

    public void Opened(HostFrame frame)
    {
        if (kept is { FullScreen: true }) frame.Engine.Screen.FullScreen = true;
    }

    public void AfterFrame(HostFrame frame)
    {
        if (frame.Engine.Screen.FullScreen || IsWindowMinimized()) return;
        var at = GetWindowPosition();
        var (x, y, width, height) = ((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
        if (width <= 0 || height <= 0) return;
        if (_windowed is { } w && w.X == x && w.Y == y && w.Width == width && w.Height == height) return;
        _windowed = new WindowPlacement(x, y, width, height, false);
    }

    public void Closing(HostFrame frame)
    {
        if (_windowed is not { } place) return;
        if (!(place with { FullScreen = frame.Engine.Screen.FullScreen }).Save(dataDirectory, out var problem))
            frame.Engine.Log.Warning(problem!);
    }
}
