namespace Engine.Desktop;

/// <summary>How the window opens and when the loop ends on its own.</summary>
public sealed class DesktopHostOptions
{
    /// <summary>The game's engine services: the data folder, the device services (fresh ones when null).</summary>
    public EngineServices? Engine { get; set; }

    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;

    /// <summary>Pace frames by the display; off runs as fast as the machine draws (for measuring).</summary>
    public bool VSync { get; set; } = true;

    /// <summary>
    /// Smooth edges (4× multisampling): true or false as asked; null (the default) smooths them unless GL draws on
    /// the CPU, where multisampling costs about half of every frame.
    /// </summary>
    public bool? Antialias { get; set; }

    /// <summary>Run every frame as this many seconds instead of the measured time (repeatable screenshots).</summary>
    public float? FixedFrameTime { get; set; }

    /// <summary>Stop after this many frames (0: run until closed).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Save the window as a PNG here after <see cref="MaxFrames"/> frames (or once <see cref="ScreenshotReady"/> holds), then stop.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>When set, the screenshot is taken at the first frame this holds; <see cref="MaxFrames"/> is then the upper bound.</summary>
    public Func<bool>? ScreenshotReady { get; set; }

    /// <summary>Log the frame rate the game's own frame timer measured, every few seconds and at the end.</summary>
    public bool ReportFps { get; set; }

    /// <summary>Open the sound device (the game runs silent when it cannot).</summary>
    public bool Sound { get; set; } = true;

    /// <summary>Open the window where and as large as it was when the game last closed, and remember it again at the end.</summary>
    public bool RememberWindow { get; set; }

    /// <summary>
    /// Start-up work that needs no window (reading saved data, the start-up hooks): run on a worker thread while the
    /// window opens, which keeps the main thread waiting on the display for a fifth of a second. The main thread
    /// touches no engine state meanwhile and waits for the work before it goes on; what the work throws comes out of
    /// <see cref="DesktopHost.Run"/>'s start as if it had run there.
    /// </summary>
    public Action? WhileWindowOpens { get; set; }

    /// <summary>Pause the game when the window loses focus (minimising always pauses; <see cref="Application.RunInBackground"/> turns this off while the game runs).</summary>
    public bool PauseWhenUnfocused { get; set; } = true;
}
