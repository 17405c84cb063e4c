using System.Runtime.InteropServices;

namespace Knotfall.Host;

/// <summary>
/// Whether a window can be opened at all, asked before raylib tries: its window library crashes the
/// process when there is no display to connect to. The game's window speaks X11 (on a Wayland
/// desktop through XWayland), so on Linux the X display named by DISPLAY must answer.
/// </summary>
internal static unsafe class DisplayCheck
{
    public const string HINT = "on a machine without a desktop, run it as 'xvfb-run -a knotfall'";

    /// <summary>Null when a window can be tried, else the one line that says why not and what to do.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 }
                ? $"no X display to open the window on (DISPLAY is not set; the game needs X11 or XWayland); {HINT}"
                : $"no display to open the window on (DISPLAY is not set); {HINT}";
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)
            || !NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            return $"cannot open a window: the X11 library (libX11.so.6) is not installed; {HINT}";
        }
        // Null asks for the display in DISPLAY, as the window library will.
        var connection = ((delegate* unmanaged[Cdecl]<nint, nint>)open)(0);
        if (connection == 0) return $"cannot connect to the display '{display}'; {HINT}";
        ((delegate* unmanaged[Cdecl]<nint, int>)close)(connection);
        return null;
    }
}
