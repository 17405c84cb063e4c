using System.Runtime.InteropServices;

namespace Knotfall.Host;

/// <summary>
/// On Windows the released game is a windowed program, so Windows opens no console beside it, and a
/// command prompt that starts it lends it none either. When its output goes nowhere (not to a file or a
/// pipe), it borrows the console of the command prompt or PowerShell it was started from, so that
/// <c>knotfall --help</c>, <c>knotfall sim …</c> and the error lines print there. Started from Explorer
/// there is no such console and nothing changes. Elsewhere this does nothing.
/// </summary>
internal static partial class ParentConsole
{
    private const uint ATTACH_PARENT_PROCESS = unchecked((uint)-1);
    private const int STD_OUTPUT_HANDLE = -11;
    private const int STD_ERROR_HANDLE = -12;
    private const uint GENERIC_READ = 0x80000000;
    private const uint GENERIC_WRITE = 0x40000000;
    private const uint FILE_SHARE_READ = 1;
    private const uint FILE_SHARE_WRITE = 2;
    private const uint OPEN_EXISTING = 3;
    private static readonly nint InvalidHandle = -1;

    /// <summary>Call before the first use of <see cref="Console"/>: its writers take the handles as they are then.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        var outMissing = Missing(GetStdHandle(STD_OUTPUT_HANDLE));
        var errMissing = Missing(GetStdHandle(STD_ERROR_HANDLE));
        if (!outMissing && !errMissing) return;
        if (!AttachConsole(ATTACH_PARENT_PROCESS)) return;
        var console = CreateFileW("CONOUT$", GENERIC_READ | GENERIC_WRITE, FILE_SHARE_READ | FILE_SHARE_WRITE, 0, OPEN_EXISTING, 0, 0);
        if (console == InvalidHandle) return;
        if (outMissing) SetStdHandle(STD_OUTPUT_HANDLE, console);
        if (errMissing) SetStdHandle(STD_ERROR_HANDLE, console);
    }

    private static bool Missing(nint handle) => handle == 0 || handle == InvalidHandle;

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
