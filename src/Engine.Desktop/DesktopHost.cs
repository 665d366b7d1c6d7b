using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The game's window: opens it, runs the engine's frame loop at the display's rate, feeds input, draws every camera
/// and the UI, streams sound, and maps window events to the application's pause, resume and quit.
/// Minimised or unfocused pauses; restored resumes; closing the window, Ctrl+C, SIGTERM, SIGHUP or a lost display
/// connection quit through the quit handlers.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly DesktopHostOptions _options;
    readonly DesktopInput _input = new();
    readonly FrameTimer _timer = new();
    readonly DesktopAudio _audio = new();
    readonly WindowPlacement _window = new();
    SceneRenderer? _scene;
    UiRenderer? _ui;
    volatile bool _quitRequested;
    bool _paused;
    PosixSignalRegistration? _sigterm, _sighup;
    double _nextReport;
    long _allocatedAtReportStart, _allocatedAtLoopEnd;
    // With a fixed frame time (screenshots) real time advances by the same steps, so real-time waits such as the
    // boot's are as repeatable as the frames.
    double _fixedClock;
    int _framesAtReportStart = -1;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        _options = options ?? new DesktopHostOptions();
        Runtime = new EngineRuntime().MakeCurrent();
        Runtime.Platform = "Desktop";
        Runtime.RealtimeClock = () => _options.FixedFrameTime != null ? _fixedClock : _timer.Now;
        Runtime.QuitRequested += RequestQuit;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The frame timer's figures after <see cref="Run"/>.</summary>
    public FrameTimer Timer => _timer;

    /// <summary>Ends the loop after the current frame; quit handlers then run. Safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Opens the window, calls <paramref name="start"/> (load the first scene there), runs until quit. 0 on a clean exit.</summary>
    public int Run(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (!OpenWindow()) return 1;
        Console.CancelKeyPress += OnCancelKey;
        if (!OperatingSystem.IsWindows())
        {
            _sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSigterm);
            _sighup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSigterm); // the terminal went away
            DisplayConnection.OnLost(() => Runtime.RaiseQuit());
        }
        int exit = 0;
        try
        {
            _scene = new SceneRenderer();
            _ui = new UiRenderer(_scene.Textures);
            Runtime.RenderCallback = _options.ReportFps ? RenderCounted : _scene.Render;
            Runtime.AfterCamerasRendered = _options.ReportFps ? RenderUiCounted : _ui.Render;
            if (_options.Sound) _audio.Open();
            UpdateScreen();
            start();
            _timer.Skip();
            Loop();
        }
        catch (Exception e)
        {
            Log.Error($"The window loop stopped: {e}");
            exit = 1;
        }
        finally
        {
            if (_options.RememberWindow) _window.Remember();
            Runtime.RaiseQuit();
            Runtime.RenderCallback = null;
            Runtime.AfterCamerasRendered = null;
            _audio.Close();
            _ui?.Dispose();
            _scene?.Dispose();
            Raylib.CloseWindow();
            Console.CancelKeyPress -= OnCancelKey;
            _sigterm?.Dispose();
            _sighup?.Dispose();
        }
        if (_options.ReportFps) ReportFps(final: true);
        return exit;
    }

    bool OpenWindow()
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        if (_options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        // Mesa also honours this: no waiting for the display at all when measuring.
        if (!_options.VSync) Environment.SetEnvironmentVariable("vblank_mode", "0");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, $"{Application.ProductName} {Application.Version}");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?)");
            return false;
        }
        // Escape is the back key, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(270, 480);
        SetIcon();
        GlfwEvents.TryInstall();
        if (_options.RememberWindow) _window.Restore();
        Log.Info($"{Application.ProductName} {Application.Version} ({Application.Identifier}) in a {_options.Width}x{_options.Height} window");
        return true;
    }

    static void SetIcon()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Icon.png");
        if (!File.Exists(path)) { Log.Warning($"No window icon at {path}"); return; }
        var icon = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(icon)) { Log.Warning($"The window icon {path} could not be read"); return; }
        Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(icon);
        Raylib.UnloadImage(icon);
    }

    void Loop()
    {
        while (!_quitRequested)
        {
            if (Raylib.WindowShouldClose()) break;
            UpdatePause();
            UpdateScreen();
            float delta = _timer.Tick();
            if (_options.FixedFrameTime is float fixedDelta) delta = fixedDelta;
            if (_paused)
            {
                // Nothing runs while paused; keep the window responsive without spinning.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                Raylib.WaitTime(0.05);
                _timer.Skip();
                continue;
            }

            _timer.BeginWork();
            _input.Poll(Runtime.InputFeed);
            if (_input.TakeFullscreenToggle()) _window.ToggleFullscreen();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _scene!.BeginFrame();
            if (EngineRuntime.Current != Runtime) Runtime.MakeCurrent();
            if (_options.FixedFrameTime != null) _fixedClock += delta;
            Runtime.Frame(delta);
            _audio.Update();
            FramesRun++;
            _timer.EndWork();

            bool last = _options.MaxFrames > 0 && FramesRun >= _options.MaxFrames;
            if (last && _options.ScreenshotPath != null) SaveScreenshot(_options.ScreenshotPath);
            Raylib.EndDrawing();
            if (_options.ReportFps && _timer.Now >= _nextReport) ReportFps(final: false);
            // Measure allocation over the second half: the first frames load, upload and compile everything.
            if (_options.ReportFps && _framesAtReportStart < 0 && FramesRun == Math.Max(120, _options.MaxFrames / 2))
            {
                _framesAtReportStart = FramesRun;
                _allocatedAtReportStart = GC.GetAllocatedBytesForCurrentThread();
            }
            if (last) break;
        }
        // Taken here, not at the report: shutting down (quit handlers, unloading) is not frame work.
        _allocatedAtLoopEnd = GC.GetAllocatedBytesForCurrentThread();
    }

    long _sceneBytes, _uiBytes;

    // With the frame report on, count what drawing allocates (measured from the report's second half).
    void RenderCounted(Camera camera)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _scene!.Render(camera);
        if (_framesAtReportStart >= 0) _sceneBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    void RenderUiCounted()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ui!.Render();
        if (_framesAtReportStart >= 0) _uiBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    void UpdatePause()
    {
        bool pauseOnFocus = _options.PauseWhenUnfocused && !Application.RunInBackground && FramesRun > 0;
        bool paused = Raylib.IsWindowMinimized() || (pauseOnFocus && !Raylib.IsWindowFocused());
        var (focusLost, iconified) = GlfwEvents.TakeAway();
        // Away and back while the loop stood still (a hidden window may hold up the frame): still a pause and a resume.
        if (!paused && !_paused && (iconified || (focusLost && pauseOnFocus)))
        {
            SetPaused(true);
            SetPaused(false);
            return;
        }
        if (paused != _paused) SetPaused(paused);
    }

    void SetPaused(bool paused)
    {
        _paused = paused;
        Log.Info(paused ? "Window minimised or unfocused: the game pauses" : "Window back: the game resumes");
        Runtime.RaisePause(paused);
        if (!paused) _timer.Skip();
    }

    void UpdateScreen()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var scale = Raylib.GetWindowScaleDPI();
        Runtime.SetScreen(w, h, 96f * MathF.Max(1f, scale.X));
    }

    static void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        if (Raylib.ExportImage(image, path)) Log.Info($"Screenshot saved to {path}");
        else Log.Error($"Screenshot could not be saved to {path}");
        Raylib.UnloadImage(image);
    }

    void ReportFps(bool final)
    {
        _nextReport = _timer.Now + 2.0;
        if (final)
        {
            Log.Info($"Frame rate: {_timer.AverageFps:0.0} fps average over {_timer.TotalFrames} frames ({_timer.TotalSeconds:0.00} s); " +
                     $"{_timer.AverageWorkSeconds * 1000:0.00} ms of each frame before the swap");
            int frames = FramesRun - _framesAtReportStart;
            if (_framesAtReportStart >= 0 && frames > 0)
                Log.Info($"Allocated {(_allocatedAtLoopEnd - _allocatedAtReportStart) / (double)frames:0.#} bytes per frame after the first {_framesAtReportStart} frames " +
                         $"(3D view {_sceneBytes / (double)frames:0.#}, UI {_uiBytes / (double)frames:0.#}, the rest is the engine frame and these log lines)");
        }
        else Log.Info($"Frame rate: {_timer.Fps:0.0} fps");
    }

    void OnCancelKey(object? sender, ConsoleCancelEventArgs e)
    {
        e.Cancel = true;
        RequestQuit();
    }

    void OnSigterm(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestQuit();
    }

    public void Dispose()
    {
        Runtime.QuitRequested -= RequestQuit;
    }
}
