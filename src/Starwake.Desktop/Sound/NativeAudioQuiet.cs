using System.Runtime.InteropServices;

namespace Starwake.Desktop.Sound;

/// <summary>
/// Keeps the sound libraries from talking on the terminal. Without a sound card the ALSA library prints some forty
/// lines while the device is probed; the game says once, in its own log, that it stays silent.
/// </summary>
internal static unsafe partial class NativeAudioQuiet
{
    private static int s_installed;

    /// <summary>Routes ALSA's error messages to nowhere (once per process; a no-op where ALSA is absent).</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref s_installed, 1) == 1) return;
        try { _ = snd_lib_error_set_handler(&Ignore); }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }

    // The handler is variadic in C; the fixed arguments come first in registers, so a handler that reads none of the
    // extra ones may ignore them.
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
