using System.Diagnostics;
using System.Runtime.ExceptionServices;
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
    FramePacer? _pacer;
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
    readonly FrameStatistics _statistics = new();
    int _benchFrames;
    long _allocatedAtBenchStart;

    public DesktopHost(DesktopHostOptions? options = null)
    {
        _options = options ?? new DesktopHostOptions();
        Runtime = new EngineRuntime(_options.Engine).MakeCurrent();
        Runtime.Platform = "Desktop";
        Runtime.RealtimeClock = () => _options.FixedFrameTime != null ? _fixedClock : _timer.Now;
        Runtime.QuitRequested += RequestQuit;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The frame timer's figures after <see cref="Run"/>.</summary>
    public FrameTimer Timer => _timer;

    /// <summary>Frame times of the run (with the frame report on) or of the measured stretch (<see cref="Measure"/>).</summary>
    public FrameStatistics Statistics => _statistics;

    /// <summary>
    /// Forgets the frame times so far and measures the next <paramref name="frames"/> frames, then reports them and
    /// ends the loop. A scene calls it once it stands as it is to be measured.
    /// </summary>
    public void Measure(int frames)
    {
        _statistics.Clear();
        _sceneTicks = _uiTicks = _culled = 0;
        _benchFrames = Math.Max(1, frames);
        _allocatedAtBenchStart = GC.GetAllocatedBytesForCurrentThread();
        _processorAtBenchStart = Environment.CpuUsage.TotalTime;
        _benchStarted = _timer.Now;
    }

    TimeSpan _processorAtBenchStart, _processorAtLoopEnd;
    double _benchStarted, _benchEnded;

    /// <summary>Ends the loop after the current frame; quit handlers then run. Safe from any thread.</summary>
    public void RequestQuit() => _quitRequested = true;

    /// <summary>Opens the window, calls <paramref name="start"/> (load the first scene there), runs until quit. 0 on a clean exit.</summary>
    public int Run(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (!OpenWindow(out var asideFailure)) return 1;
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
            Runtime.RenderCallback = RenderCounted;
            Runtime.AfterCamerasRendered = RenderUiCounted;
            if (_options.Sound) _audio.Open();
            UpdateScreen();
            asideFailure?.Throw();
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
        if (_benchFrames > 0) ReportMeasure();
        return exit;
    }

    static ExceptionDispatchInfo? WaitAside(Task? aside)
    {
        if (aside == null) return null;
        try { aside.Wait(); }
        catch (AggregateException e) { return ExceptionDispatchInfo.Capture(e.InnerException ?? e); }
        return null;
    }

    bool OpenWindow(out ExceptionDispatchInfo? asideFailure)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        // Whether GL will draw on the CPU is only certain once the window is open; until then, a good guess.
        bool multisample = _options.Antialias ?? !GlDriver.ExpectSoftware();
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        // Mesa also honours this: no waiting for the display at all when measuring.
        if (!_options.VSync) Environment.SetEnvironmentVariable("vblank_mode", "0");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        var aside = _options.WhileWindowOpens is { } work ? Task.Factory.StartNew(work, TaskCreationOptions.LongRunning) : null;
        Raylib.InitWindow(_options.Width, _options.Height, $"{Application.ProductName} {Application.Version}");
        asideFailure = WaitAside(aside);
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
        // Screenshots and measurements run on a fixed or flat-out clock; a played window keeps to the display.
        if (_options.VSync && _options.FixedFrameTime == null) _pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        Log.Info($"{Application.ProductName} {Application.Version} ({Application.Identifier}) in a {_options.Width}x{_options.Height} window");
        if (multisample && _options.Antialias == null && GlDriver.IsSoftware)
        {
            // Guessed wrong: the buffer is multisampled, but one sample per pixel spares the rasteriser most of it.
            GlDriver.SetMultisample(false);
            Log.Info("Edges drawn without multisampling: GL draws on the CPU here (--antialias turns it on)");
        }
        else if (!multisample && _options.Antialias == null)
            Log.Info(GlDriver.IsSoftware ? "Edges drawn without multisampling: GL draws on the CPU here (--antialias turns it on)"
                                         : $"Edges drawn without multisampling: no GPU device was seen before the window opened, yet \"{GlDriver.Renderer}\" draws (--antialias turns it on)");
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
        // A frame drawn and not yet shown. The game updates the next frame first: a rasteriser on the CPU draws the
        // submitted picture meanwhile, and the swap then waits for it less.
        bool drawn = false;
        while (!_quitRequested)
        {
            if (Raylib.WindowShouldClose()) break;
            UpdatePause();
            UpdateScreen();
            if (_benchFrames == 0) _pacer?.WaitForNextFrame();
            float delta = _timer.Tick();
            if (_options.FixedFrameTime is float fixedDelta) delta = fixedDelta;
            if (_paused)
            {
                if (drawn) { Present(); drawn = false; }
                // Nothing runs while paused; keep the window responsive without spinning.
                Raylib.BeginDrawing();
                Raylib.EndDrawing();
                Raylib.WaitTime(0.05);
                _timer.Skip();
                _pacer?.Skip();
                continue;
            }

            double workStart = _timer.Now;
            _timer.BeginWork();
            _input.Poll(Runtime.InputFeed);
            if (_input.TakeFullscreenToggle()) _window.ToggleFullscreen();
            Runtime.MakeCurrent();
            if (_options.FixedFrameTime != null) _fixedClock += delta;
            Runtime.FrameUpdate(delta);
            _timer.EndWork();

            double presentSeconds = 0;
            if (drawn) presentSeconds = Present();

            _timer.BeginWork();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            _scene!.BeginFrame();
            Runtime.FrameRender();
            // Everything of the frame goes to the rasteriser now, not at the swap.
            Rlgl.DrawRenderBatchActive();
            if (GlDriver.IsSoftware) GlDriver.Flush();
            _audio.Update();
            FramesRun++;
            drawn = true;
            _timer.EndWork();

            bool last = ReachedMaxFrames || ScreenshotReady;
            if (_options.ReportFps || _benchFrames > 0)
            {
                double end = _timer.Now;
                _statistics.Add((end - workStart - presentSeconds) * 1000.0, presentSeconds * 1000.0);
                if (_benchFrames > 0 && _statistics.Count >= _benchFrames) last = true;
            }
            if (_options.ReportFps && _timer.Now >= _nextReport) ReportFps(final: false);
            // Measure allocation over the second half: the first frames load, upload and compile everything.
            if (_options.ReportFps && _framesAtReportStart < 0 && FramesRun == Math.Max(120, _options.MaxFrames / 2))
            {
                _framesAtReportStart = FramesRun;
                _allocatedAtReportStart = GC.GetAllocatedBytesForCurrentThread();
            }
            if (last) break;
            // The first picture is shown at once: the start-up time counts to it.
            if (FramesRun == 1) { Present(); drawn = false; }
        }
        // Taken here, not at the report: shutting down (quit handlers, unloading) is not frame work.
        _allocatedAtLoopEnd = GC.GetAllocatedBytesForCurrentThread();
        _processorAtLoopEnd = Environment.CpuUsage.TotalTime;
        _benchEnded = _timer.Now;
        if (drawn)
        {
            if (_options.ScreenshotPath != null && (ReachedMaxFrames || ScreenshotReady))
            {
                if (!ScreenshotReady && _options.ScreenshotReady != null)
                {
                    Log.Warning($"The screen did not settle within {_options.MaxFrames} frames: the screenshot shows frame {FramesRun}");
                    ScreenshotUnsettled = true;
                }
                SaveScreenshot(_options.ScreenshotPath);
            }
            Present();
        }
    }

    bool ReachedMaxFrames => _options.MaxFrames > 0 && FramesRun >= _options.MaxFrames;

    bool ScreenshotReady => _options.ScreenshotPath != null && _options.ScreenshotReady != null && _options.ScreenshotReady();

    /// <summary>The screenshot was taken at the frame limit before <see cref="DesktopHostOptions.ScreenshotReady"/> held.</summary>
    public bool ScreenshotUnsettled { get; private set; }

    /// <summary>Shows the drawn frame (waiting for the rasteriser to finish it) and reads the window's events; its seconds.</summary>
    double Present()
    {
        double start = _timer.Now;
        Raylib.EndDrawing();
        return _timer.Now - start;
    }

    long _sceneBytes, _uiBytes;

    // With the frame report on, count what drawing allocates (measured from the report's second half).
    void RenderCounted(Camera camera)
    {
        if (!Measuring) { _scene!.Render(camera); return; }
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _scene!.Render(camera);
        _sceneTicks += Stopwatch.GetTimestamp() - start;
        _culled += _scene.Culled;
        if (_framesAtReportStart >= 0) _sceneBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    void RenderUiCounted()
    {
        if (!Measuring) { _ui!.Render(); return; }
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _ui!.Render();
        _uiTicks += Stopwatch.GetTimestamp() - start;
        if (_framesAtReportStart >= 0) _uiBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    bool Measuring => _options.ReportFps || _benchFrames > 0;
    long _sceneTicks, _uiTicks, _culled;

    /// <summary>Mean milliseconds per frame of submitting the 3D view and the UI, and renderers culled per frame.</summary>
    string DrawingShare(int frames) => frames <= 0 ? "" : string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"3D view {_sceneTicks * 1000.0 / Stopwatch.Frequency / frames:0.00} ms, UI {_uiTicks * 1000.0 / Stopwatch.Frequency / frames:0.00} ms of the CPU part; {_culled / (double)frames:0} renderers out of sight per frame");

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
            if (_benchFrames == 0) Log.Info($"Frame times: {_statistics.Describe()}");
            int frames = FramesRun - _framesAtReportStart;
            if (_framesAtReportStart >= 0 && frames > 0)
                Log.Info($"Allocated {(_allocatedAtLoopEnd - _allocatedAtReportStart) / (double)frames:0.#} bytes per frame after the first {_framesAtReportStart} frames " +
                         $"(3D view {_sceneBytes / (double)frames:0.#}, UI {_uiBytes / (double)frames:0.#}, the rest is the engine frame and these log lines)");
        }
        else Log.Info($"Frame rate: {_timer.Fps:0.0} fps");
    }

    void ReportMeasure()
    {
        int frames = _statistics.Count;
        if (frames < _benchFrames) Log.Warning($"Measured {frames} of the {_benchFrames} frames asked for: the scene ended first");
        Log.Info($"Frame times: {_statistics.Describe()}");
        Log.Info($"Drawing: {DrawingShare(frames)}");
        // Work, unlike time, does not grow when other programs share the cores: every thread's CPU time per frame.
        if (frames > 0)
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Work: {(_processorAtLoopEnd - _processorAtBenchStart).TotalMilliseconds / frames:0.00} ms of CPU per frame over all threads, {(_benchEnded - _benchStarted) / frames * 1000:0.00} ms per frame by the clock"));
        if (frames > 0)
            Log.Info($"Allocated {(_allocatedAtLoopEnd - _allocatedAtBenchStart) / (double)frames:0.#} bytes per measured frame");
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
