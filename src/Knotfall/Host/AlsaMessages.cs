using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Knotfall.Host;

/// <summary>
/// ALSA writes its own complaints straight to the console: on a machine without a sound card the
/// sound library's search for a device leaves some thirty-five lines of them. The game says what
/// matters in one warning of its own, so ALSA's messages are sent nowhere (through its error-handler
/// hook) before the device is looked for. Elsewhere, or without ALSA, nothing happens.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static bool s_silenced;

    public static void Silence()
    {
        if (s_silenced || !OperatingSystem.IsLinux()) return;
        s_silenced = true;
        // Left loaded for the whole run: the handler lives in the library's globals.
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&Ignore);
    }

    // ALSA's handler is variadic; the fixed arguments come first and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }
}
