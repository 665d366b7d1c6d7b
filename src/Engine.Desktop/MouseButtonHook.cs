using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// raylib keeps only the mouse button's state at the end of each event poll, so a press and release that arrive in
/// one poll (a quick click, xdotool's click) never show as pressed. This puts a handler in front of raylib's own
/// mouse-button handler in its bundled GLFW and counts the presses; raylib's handler still runs after it.
/// GLFW's functions are not exported from raylib's library, so they are found in the library file's symbol
/// table; when that is not possible (a stripped library, another platform) quick clicks stay as raylib sees them.
/// </summary>
internal static unsafe class MouseButtonHook
{
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previous;
    static int _leftPresses;
    static bool _tried;

    /// <summary>True once the handler is in place.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Left-button presses since the last call.</summary>
    public static int TakeLeftPresses()
    {
        int n = _leftPresses;
        _leftPresses = 0;
        return n;
    }

    /// <summary>Installs the handler once; call on the window's thread after the window opened.</summary>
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
            var symbols = ElfSymbols.Read(file, "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (symbols.Count < 3) { Log.Info("Quick clicks: raylib's symbol table is not readable; clicks shorter than a frame may be lost"); return; }
            nint load = exported - (nint)symbols["GetWindowHandle"];
            var getContext = (delegate* unmanaged[Cdecl]<nint>)(load + (nint)symbols["glfwGetCurrentContext"]);
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(load + (nint)symbols["glfwSetMouseButtonCallback"]);
            nint window = getContext();
            if (window == 0) return;
            delegate* unmanaged[Cdecl]<nint, int, int, int, void> mine = &OnMouseButton;
            _previous = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, (nint)mine);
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
        if (_previous != null) _previous(window, button, action, mods);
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
