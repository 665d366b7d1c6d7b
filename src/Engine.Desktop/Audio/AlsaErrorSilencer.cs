using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// Without a sound card ALSA prints some thirty lines of its own to stderr while the device is looked for; the game
/// says once that it runs silent instead. Installs a handler that drops ALSA's messages (Linux only, when libasound is there).
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux()) return;
        _installed = true;
        try
        {
            if (!NativeLibrary.TryLoad("libasound.so.2", out var library)) return;
            if (!NativeLibrary.TryGetExport(library, "snd_lib_error_set_handler", out var export)) return;
            var setHandler = (delegate* unmanaged<delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void>, int>)export;
            setHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // no ALSA: nothing will print either
        }
    }

    // ALSA's handler is variadic; the fixed arguments come first in registers, the rest is never read.
    [UnmanagedCallersOnly]
    static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }
}
