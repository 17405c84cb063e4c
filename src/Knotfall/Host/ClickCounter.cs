using System.Runtime.InteropServices;

namespace Knotfall.Host;

/// <summary>
/// Counts the presses and releases of the left mouse button as the system delivers them, one by
/// one. Raylib only keeps the button's state at each frame, so a click whose press and release
/// both fall between two frames (a quick tap on a touchpad, a scripted click) leaves no trace
/// there; these counts still show it. On Linux (X11, also under XWayland) a second connection to
/// the display listens to the raw button events, which every client may hear; on Windows the
/// game's window procedure is wrapped. Elsewhere, or where that cannot be set up, it counts
/// nothing and the game reads the frame's state alone, as before.
/// </summary>
public sealed unsafe class ClickCounter : IDisposable
{
    private IntPtr _display;
    private int _xiOpcode;

    /// <summary>Whether clicks are counted on this system.</summary>
    public bool Works { get; }

    /// <param name="windowHandle">raylib's <c>GetWindowHandle()</c>: the HWND on Windows.</param>
    public ClickCounter(IntPtr windowHandle)
    {
        try
        {
            if (OperatingSystem.IsLinux()) Works = OpenX11();
            else if (OperatingSystem.IsWindows()) Works = WindowsWatch.Install(windowHandle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            Works = false;
        }
    }

    /// <summary>The presses and releases of the left button since the last call.</summary>
    public (int Presses, int Releases) Take()
    {
        if (!Works) return (0, 0);
        if (OperatingSystem.IsWindows()) return WindowsWatch.Take();
        var presses = 0;
        var releases = 0;
        var ev = stackalloc byte[X11.EVENT_SIZE];
        while (X11.XPending(_display) > 0)
        {
            X11.XNextEvent(_display, ev);
            var cookie = (X11.EventCookie*)ev;
            if (cookie->Type != X11.GENERIC_EVENT || cookie->Extension != _xiOpcode) continue;
            if (X11.XGetEventData(_display, cookie) == 0) continue;
            // detail: the button; 1 is the left one.
            var detail = *(int*)((byte*)cookie->Data + X11.RAW_EVENT_DETAIL_OFFSET);
            if (detail == 1)
            {
                if (cookie->EventType == X11.XI_RAW_BUTTON_PRESS) presses++;
                else if (cookie->EventType == X11.XI_RAW_BUTTON_RELEASE) releases++;
            }
            X11.XFreeEventData(_display, cookie);
        }
        return (presses, releases);
    }

    private bool OpenX11()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        _display = X11.XOpenDisplay(IntPtr.Zero);
        if (_display == IntPtr.Zero) return false;
        int major = 2, minor = 1;
        if (X11.XQueryExtension(_display, "XInputExtension", out _xiOpcode, out _, out _) == 0
            || X11.XIQueryVersion(_display, ref major, ref minor) != 0 || major < 2)
        {
            Close();
            return false;
        }
        // The raw press and release of the master pointer, heard on the root window.
        var bits = stackalloc byte[4];
        bits[X11.XI_RAW_BUTTON_PRESS >> 3] |= (byte)(1 << (X11.XI_RAW_BUTTON_PRESS & 7));
        bits[X11.XI_RAW_BUTTON_RELEASE >> 3] |= (byte)(1 << (X11.XI_RAW_BUTTON_RELEASE & 7));
        var mask = new X11.EventMask { DeviceId = X11.XI_ALL_MASTER_DEVICES, MaskLength = 4, Mask = bits };
        X11.XISelectEvents(_display, X11.XDefaultRootWindow(_display), &mask, 1);
        X11.XFlush(_display);
        return true;
    }

    private void Close()
    {
        if (_display == IntPtr.Zero) return;
        X11.XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    public void Dispose()
    {
        if (OperatingSystem.IsLinux()) Close();
    }

    private static class X11
    {
        public const int EVENT_SIZE = 192; // sizeof(XEvent): 24 longs
        public const int GENERIC_EVENT = 35;
        public const int XI_ALL_MASTER_DEVICES = 1;
        public const int XI_RAW_BUTTON_PRESS = 15;
        public const int XI_RAW_BUTTON_RELEASE = 16;
        // XIRawEvent: type, serial, send_event, display, extension, evtype, time, deviceid, sourceid, detail.
        public const int RAW_EVENT_DETAIL_OFFSET = 56;

        [StructLayout(LayoutKind.Sequential)]
        public struct EventCookie
        {
            public int Type;
            public nuint Serial;
            public int SendEvent;
            public IntPtr Display;
            public int Extension;
            public int EventType;
            public uint Cookie;
            public void* Data;
        }

        [StructLayout(LayoutKind.Sequential)]
        public struct EventMask
        {
            public int DeviceId;
            public int MaskLength;
            public byte* Mask;
        }

        private const string X = "libX11.so.6";
        private const string XI = "libXi.so.6";

        [DllImport(X)] public static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport(X)] public static extern int XCloseDisplay(IntPtr display);
        [DllImport(X)] public static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport(X)] public static extern int XFlush(IntPtr display);
        [DllImport(X)] public static extern int XPending(IntPtr display);
        [DllImport(X)] public static extern int XNextEvent(IntPtr display, byte* ev);
        [DllImport(X)] public static extern int XGetEventData(IntPtr display, EventCookie* cookie);
        [DllImport(X)] public static extern void XFreeEventData(IntPtr display, EventCookie* cookie);
        [DllImport(X)] public static extern int XQueryExtension(IntPtr display, [MarshalAs(UnmanagedType.LPStr)] string name, out int opcode, out int firstEvent, out int firstError);
        [DllImport(XI)] public static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
        [DllImport(XI)] public static extern int XISelectEvents(IntPtr display, IntPtr window, EventMask* masks, int count);
    }

    /// <summary>
    /// The game's window procedure wrapped: every left-button message is counted, then handed on to
    /// the procedure that was there (raylib's window library) unchanged.
    /// </summary>
    private static class WindowsWatch
    {
        private const int GWLP_WNDPROC = -4;
        private const uint WM_LBUTTONDOWN = 0x0201, WM_LBUTTONUP = 0x0202, WM_LBUTTONDBLCLK = 0x0203;
        private static IntPtr s_previous;
        private static int s_presses, s_releases;

        public static bool Install(IntPtr window)
        {
            if (window == IntPtr.Zero || s_previous != IntPtr.Zero) return false;
            delegate* unmanaged<IntPtr, uint, IntPtr, IntPtr, IntPtr> procedure = &Procedure;
            s_previous = SetWindowLongPtrW(window, GWLP_WNDPROC, (IntPtr)procedure);
            return s_previous != IntPtr.Zero;
        }

        public static (int, int) Take()
        {
            var taken = (s_presses, s_releases);
            s_presses = 0;
            s_releases = 0;
            return taken;
        }

        [UnmanagedCallersOnly]
        private static IntPtr Procedure(IntPtr window, uint message, IntPtr wParam, IntPtr lParam)
        {
            if (message is WM_LBUTTONDOWN or WM_LBUTTONDBLCLK) s_presses++;
            else if (message == WM_LBUTTONUP) s_releases++;
            return CallWindowProcW(s_previous, window, message, wParam, lParam);
        }

        [DllImport("user32.dll")] private static extern IntPtr SetWindowLongPtrW(IntPtr window, int index, IntPtr value);
        [DllImport("user32.dll")] private static extern IntPtr CallWindowProcW(IntPtr previous, IntPtr window, uint message, IntPtr wParam, IntPtr lParam);
    }
}
