using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// The GL calls raylib has no wrapper for, through the function pointers raylib loaded for its context:
/// the renderer's name, glFlush and switching multisampling. Without those pointers (another raylib build) the name is empty and a flush
/// does nothing. Use after the window is open.
/// </summary>
public static unsafe class GlDriver
{
    const uint RendererName = 0x1F01; // GL_RENDERER

    const uint Multisample = 0x809D; // GL_MULTISAMPLE

    static delegate* unmanaged<void> _flush;
    static delegate* unmanaged<uint, void> _enable, _disable;
    static string? _renderer;

    /// <summary>What GL calls its renderer, e.g. "llvmpipe (LLVM 15.0.6, 256 bits)".</summary>
    public static string Renderer
    {
        get
        {
            if (_renderer == null) Load();
            return _renderer!;
        }
    }

    /// <summary>
    /// Mesa's CPU rasterisers: they bin a frame on the calling thread and only start drawing on a flush, so
    /// sending work on early lets their threads draw while the rest is still being submitted.
    /// </summary>
    public static bool IsSoftware => Renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                                     || Renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);

    /// <summary>glFlush: sends the draws so far on without waiting for them.</summary>
    public static void Flush()
    {
        if (_renderer == null) Load();
        if (_flush != null) _flush();
    }

    /// <summary>Turns multisampled rasterising on or off for what is drawn next (no effect without a multisampled buffer).</summary>
    public static void SetMultisample(bool on)
    {
        if (_renderer == null) Load();
        var call = on ? _enable : _disable;
        if (call != null) call(Multisample);
    }

    /// <summary>
    /// Before any window exists: whether GL is going to draw on the CPU. True when Mesa is told to
    /// (LIBGL_ALWAYS_SOFTWARE, GALLIUM_DRIVER=llvmpipe/softpipe) or, on Linux, when there is no GPU device to draw
    /// with (no /dev/dri, no /dev/nvidia0). Confirm with <see cref="IsSoftware"/> once the window is open.
    /// </summary>
    public static bool ExpectSoftware()
    {
        var forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (!string.IsNullOrEmpty(forced) && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase)) return true;
        var gallium = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (gallium is "llvmpipe" or "softpipe") return true;
        if (!OperatingSystem.IsLinux()) return false;
        bool gpu = File.Exists("/dev/nvidia0")
                   || (Directory.Exists("/dev/dri") && Directory.EnumerateFileSystemEntries("/dev/dri").Any());
        return !gpu;
    }

    static void Load()
    {
        _renderer = "";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
        // The symbols hold the pointers raylib's loader filled in when the context was made.
        if (NativeLibrary.TryGetExport(lib, "glad_glFlush", out var flush)) _flush = (delegate* unmanaged<void>)*(IntPtr*)flush;
        if (NativeLibrary.TryGetExport(lib, "glad_glEnable", out var enable)) _enable = (delegate* unmanaged<uint, void>)*(IntPtr*)enable;
        if (NativeLibrary.TryGetExport(lib, "glad_glDisable", out var disable)) _disable = (delegate* unmanaged<uint, void>)*(IntPtr*)disable;
        if (!NativeLibrary.TryGetExport(lib, "glad_glGetString", out var getString)) return;
        var get = (delegate* unmanaged<uint, byte*>)*(IntPtr*)getString;
        if (get == null) return;
        var name = get(RendererName);
        if (name != null) _renderer = Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(name));
    }
}
