using System.Runtime.InteropServices;

namespace Knotfall.Host;

/// <summary>
/// Whether a window can be opened at all, asked before raylib tries: its window library crashes the
/// process when there is no display to connect to. The game's window speaks X11 (on a Wayland
/// desktop through XWayland), so on Linux the X display named by DISPLAY must answer. The check's
/// connection stays open until the window is up: a bare X server with no client left resets
/// itself, and would turn the window away while it does.
/// </summary>
internal sealed unsafe class DisplayCheck : IDisposable
{
    public const string HINT = "on a machine without a desktop, run it as 'xvfb-run -a knotfall'";

    private readonly nint _connection;
    private readonly nint _close;

    private DisplayCheck(nint connection, nint close, (int, int)? screenSize = null)
        => (_connection, _close, ScreenSize) = (connection, close, screenSize);

    /// <summary>The size of the X display's default screen in pixels, where it is known.</summary>
    public (int Width, int Height)? ScreenSize { get; }

    /// <summary>The open check, or null with <paramref name="problem"/> the one line that says why no window can open and what to do.</summary>
    public static DisplayCheck? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayCheck(0, 0);
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? $"no X display to open the window on (DISPLAY is not set; the game needs X11 or XWayland); {HINT}"
                : $"no display to open the window on (DISPLAY is not set); {HINT}";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XDisplayWidth", out var displayWidth)
            || !NativeLibrary.TryGetExport(x11, "XDisplayHeight", out var displayHeight))
        {
            problem = $"cannot open a window: the X11 library (libX11.so.6) is not installed; {HINT}";
            return null;
        }
        // Null asks for the display in DISPLAY, as the window library will.
        var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (connection == 0)
        {
            problem = $"cannot connect to the display '{display}'; {HINT}";
            return null;
        }
        var screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(connection);
        var size = (((delegate* unmanaged[Cdecl]<nint, int, int>)displayWidth)(connection, screen), ((delegate* unmanaged[Cdecl]<nint, int, int>)displayHeight)(connection, screen));
        return new DisplayCheck(connection, close, size);
    }

    public void Dispose()
    {
        if (_connection != 0) ((delegate* unmanaged[Cdecl]<nint, int>)_close)(_connection);
    }
}
