using System.Runtime.InteropServices;

namespace Knotfall.Host;

/// <summary>
/// The processor time the calling thread has used so far, in milliseconds: beside a frame's time by
/// the clock it tells a frame that worked long from one the system set aside for other programs.
/// Zero where the system gives no such clock.
/// </summary>
internal static partial class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int LINUX_THREAD_CPUTIME = 3;
    private const int MAC_THREAD_CPUTIME = 16;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [LibraryImport("kernel32")]
    private static partial nint GetCurrentThread();

    [LibraryImport("kernel32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GetThreadTimes(nint thread, out long creation, out long exit, out long kernel, out long user);

    private static bool s_missing;

    public static double Milliseconds()
    {
        if (s_missing) return 0.0;
        try
        {
            if (OperatingSystem.IsWindows())
                return GetThreadTimes(GetCurrentThread(), out _, out _, out var kernel, out var user) ? (kernel + user) / 10_000.0 : 0.0;
            var clock = OperatingSystem.IsMacOS() ? MAC_THREAD_CPUTIME : LINUX_THREAD_CPUTIME;
            return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1_000_000.0 : 0.0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_missing = true;
            return 0.0;
        }
    }
}
