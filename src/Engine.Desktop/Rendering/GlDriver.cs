using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Desktop;

/// <summary>
/// The two GL calls raylib has no wrapper for, through the function pointers raylib loaded for its context:
/// the renderer's name and glFlush. Without those pointers (another raylib build) the name is empty and a flush
/// does nothing. Use after the window is open.
/// </summary>
public static unsafe class GlDriver
{
    const uint RendererName = 0x1F01; // GL_RENDERER

    static delegate* unmanaged<void> _flush;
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

    static void Load()
    {
        _renderer = "";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib)) return;
        // The symbols hold the pointers raylib's loader filled in when the context was made.
        if (NativeLibrary.TryGetExport(lib, "glad_glFlush", out var flush)) _flush = (delegate* unmanaged<void>)*(IntPtr*)flush;
        if (!NativeLibrary.TryGetExport(lib, "glad_glGetString", out var getString)) return;
        var get = (delegate* unmanaged<uint, byte*>)*(IntPtr*)getString;
        if (get == null) return;
        var name = get(RendererName);
        if (name != null) _renderer = Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(name));
    }
}
