using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The window's size and place across launches (kept in the preference store), and fullscreen as a borderless
/// window over the whole monitor: F11 and Alt+Enter toggle it, and the windowed size comes back afterwards.
/// </summary>
internal sealed class WindowPlacement
{
    public const string XKey = "Window.X", YKey = "Window.Y", WidthKey = "Window.Width", HeightKey = "Window.Height";
    const int MinWidth = 270, MinHeight = 480;

    /// <summary>Puts the window back where it was last time, kept on its monitor; nothing stored leaves it as opened.</summary>
    public void Restore()
    {
        int w = PreferenceStore.GetInt(WidthKey, 0), h = PreferenceStore.GetInt(HeightKey, 0);
        if (w < MinWidth || h < MinHeight) return;
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Math.Max(MinWidth, Raylib.GetMonitorWidth(monitor)), mh = Math.Max(MinHeight, Raylib.GetMonitorHeight(monitor));
        w = Math.Min(w, mw);
        h = Math.Min(h, mh);
        var origin = Raylib.GetMonitorPosition(monitor);
        int x = Math.Clamp(PreferenceStore.GetInt(XKey, 0), (int)origin.X, (int)origin.X + mw - w);
        int y = Math.Clamp(PreferenceStore.GetInt(YKey, 0), (int)origin.Y, (int)origin.Y + mh - h);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(x, y);
        Log.Info($"Window placed as last time: {w}x{h} at {x},{y}");
    }

    /// <summary>Stores the windowed size and place (not the fullscreen one) for the next launch.</summary>
    public void Remember()
    {
        if (Raylib.IsWindowMinimized() || IsFullscreen) return;
        var at = Raylib.GetWindowPosition();
        PreferenceStore.SetInt(XKey, (int)at.X);
        PreferenceStore.SetInt(YKey, (int)at.Y);
        PreferenceStore.SetInt(WidthKey, Raylib.GetScreenWidth());
        PreferenceStore.SetInt(HeightKey, Raylib.GetScreenHeight());
        PreferenceStore.Save();
    }

    static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    public void ToggleFullscreen()
    {
        // Borderless over the monitor rather than a video mode change: instant, and window managers keep it on top.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
        Log.Info(IsFullscreen ? $"Fullscreen on: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}" : $"Fullscreen off: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
    }
}
