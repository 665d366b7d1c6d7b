using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// raylib keeps only the state at the end of each event poll, so what starts and ends inside one poll is lost: a
/// quick click (xdotool's presses and releases 12 ms apart), or a window minimised and restored while the frame
/// stood still (a hidden window's buffer swap may wait until it is shown again). This puts handlers in front of
/// raylib's own in its bundled GLFW that count those events; raylib's handlers still run after them. GLFW's
/// functions are not exported from raylib's library, so they are found in the library file's symbol table; when that
/// is not possible (a stripped library, another platform) the game sees only what raylib sees.
/// </summary>
internal static unsafe class GlfwEvents
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previousMouse;
    static delegate* unmanaged[Cdecl]<nint, int, void> _previousFocus;
    static delegate* unmanaged[Cdecl]<nint, int, void> _previousIconify;
    static int _leftPresses;
    static bool _focusLost, _iconified;
    static bool _tried;

    /// <summary>True once the handlers are in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Left-button presses since the last call.</summary>
    public static int TakeLeftPresses()
    {
        int n = _leftPresses;
        _leftPresses = 0;
        return n;
    }

    /// <summary>Whether the window lost focus, and whether it was minimised, since the last call (even if it is back now).</summary>
    public static (bool FocusLost, bool Iconified) TakeAway()
    {
        var away = (_focusLost, _iconified);
        _focusLost = _iconified = false;
        return away;
    }

    /// <summary>Installs the handlers once; call on the window's thread after the window opened.</summary>
    public static void TryInstall()
    {
        if (_tried) return;
        _tried = true;
        try
        {
            if (!OperatingSystem.IsLinux()) return;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
            if (!NativeLibrary.TryGetExport(library, "GetWindowHandle", out var exported)) return;
            var file = LibraryFile("libraylib");
            if (file == null) return;
            var symbols = ElfSymbols.Read(file, "GetWindowHandle", "glfwGetCurrentContext", "glfwSetMouseButtonCallback",
                "glfwSetWindowFocusCallback", "glfwSetWindowIconifyCallback");
            if (symbols.Count < 5) { Log.Info("Quick clicks: raylib's symbol table is not readable; clicks shorter than a frame may be lost"); return; }
            nint load = exported - (nint)symbols["GetWindowHandle"];
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(load + (nint)symbols["glfwGetCurrentContext"]);
            nint window = getContext();
            if (window == 0) return;
            var setMouse = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(load + (nint)symbols["glfwSetMouseButtonCallback"]);
            var setFocus = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(load + (nint)symbols["glfwSetWindowFocusCallback"]);
            var setIconify = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(load + (nint)symbols["glfwSetWindowIconifyCallback"]);
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> mouse = &OnMouseButton;
            delegate* unmanaged[Cdecl]<nint, int, void> focus = &OnFocus;
            delegate* unmanaged[Cdecl]<nint, int, void> iconify = &OnIconify;
            _previousMouse = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setMouse(window, (nint)mouse);
            _previousFocus = (delegate* unmanaged[Cdecl]<nint, int, void>)setFocus(window, (nint)focus);
            _previousIconify = (delegate* unmanaged[Cdecl]<nint, int, void>)setIconify(window, (nint)iconify);
            Installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("Quick clicks: " + e.Message);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one, action 1 a press
        if (button == 0 && action == 1) _leftPresses++;
        if (_previousMouse != null) _previousMouse(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnFocus(nint window, int focused)
    {
        if (focused == 0) _focusLost = true;
        if (_previousFocus != null) _previousFocus(window, focused);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnIconify(nint window, int iconified)
    {
        if (iconified != 0) _iconified = true;
        if (_previousIconify != null) _previousIconify(window, iconified);
    }

    /// <summary>The path of the loaded library whose file name starts with <paramref name="stem"/>.</summary>
    static string? LibraryFile(string stem)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(stem, StringComparison.Ordinal)) return path;
        }
        return null;
    }
}
