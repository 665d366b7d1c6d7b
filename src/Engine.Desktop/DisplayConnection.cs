using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// The X display going away (the X server stopped, the remote session dropped) ends the process inside Xlib with no
/// way back into the frame loop. The handler installed here runs the quit handlers first, so saved data is written
/// as on a closed window; Xlib then ends the process with a failure code.
/// </summary>
internal static class DisplayConnection
{
    delegate int IoErrorHandler(IntPtr display);

    // Kept alive for the life of the process: Xlib holds only the native pointer.
    static IoErrorHandler? _handler;
    static Action? _onLost;
    static int _lost;

    [DllImport("libX11.so.6", EntryPoint = "XSetIOErrorHandler")]
    static extern IntPtr SetIoErrorHandler(IoErrorHandler? handler);

    public static void OnLost(Action quit)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        _onLost = quit;
        _handler ??= Lost;
        try { SetIoErrorHandler(_handler); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // no Xlib: the window runs on another display system, which reports its own loss
        }
    }

    static int Lost(IntPtr display)
    {
        if (Interlocked.Exchange(ref _lost, 1) == 0)
        {
            Log.Error("The display connection was lost; saving and quitting");
            try { _onLost?.Invoke(); }
            catch (Exception e) { Log.Error("Quitting after the display was lost failed: " + e.Message); }
        }
        Console.Error.Flush();
        return 0;
    }
}
