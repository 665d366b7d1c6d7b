namespace Engine;

/// <summary>
/// All engine state: scenes, objects, clock, input, routines, pending destruction, and the services the host
/// composed (<see cref="Services"/>). <see cref="Current"/> is the instance the static facades (Time, Input, Screen,
/// Application, SceneManager, ...) forward to. It is current per flow of execution, not per process: a host makes
/// its runtime current on the thread (or async flow) that runs its frames, so two games, or two tests, can run side
/// by side in one process without seeing each other's state. Subsystems owned elsewhere add their state in their own partial file
/// (created lazily on first use) and hook into the frame through <see cref="PhysicsStepper"/> / <see cref="RenderCallback"/>.
/// </summary>
public sealed partial class EngineRuntime
{
    static readonly AsyncLocal<EngineRuntime?> FlowCurrent = new();

    int _nextInstanceId;
    internal readonly FrameClock Clock = new();
    internal readonly SceneRegistry Scenes = new();
    internal readonly RoutineRunner Routines;
    internal readonly InputState InputState = new();
    internal FramePhase Phase;

    /// <summary>A runtime with <paramref name="engine"/> as its engine services (fresh ones when null).</summary>
    public EngineRuntime(EngineServices? engine = null)
    {
        Engine = engine ?? new EngineServices();
        Routines = new RoutineRunner(this);
    }

    /// <summary>This flow's runtime (one is made on first use when no host made one).</summary>
    public static EngineRuntime Current => FlowCurrent.Value ?? new EngineRuntime().MakeCurrent();

    /// <summary>This flow's runtime, or null when no host made one yet.</summary>
    public static EngineRuntime? Existing => FlowCurrent.Value;

    /// <summary>Makes this runtime the one the static facades use on this flow (and the flows it starts).</summary>
    public EngineRuntime MakeCurrent()
    {
        // setting the same value again would still allocate a new execution context
        if (!ReferenceEquals(FlowCurrent.Value, this))
        {
            FlowCurrent.Value = this;
            // the flow's log listeners are shared with what this game starts from here on, even if added later
            Log.EnsureFlowListeners();
        }
        return this;
    }

    /// <summary>This game's random source, preferences, data folders, settings, clock, device and comfort settings.</summary>
    public EngineServices Engine { get; }

    /// <summary>The services the host composed for this game; components get them through <see cref="ResolvedAttribute"/> fields.</summary>
    public ServiceContainer Services { get; } = new();

    internal int NextInstanceId() => ++_nextInstanceId;

    /// <summary>Where the host puts this frame's input; it becomes current in the next <see cref="Frame"/>.</summary>
    public InputFeed InputFeed => InputState.Feed;

    /// <summary>The host's real clock in seconds; when null, real time is the sum of frame times.</summary>
    public Func<double>? RealtimeClock { get; set; }

    /// <summary>Sees and may replace each frame's time and input (replays).</summary>
    public IFrameTap? FrameTap { get; set; }

    /// <summary>Sets real time now (tests); later frames add their frame time to it unless <see cref="RealtimeClock"/> is set.</summary>
    public void SetRealtime(double seconds) => Clock.Realtime = seconds;

    /// <summary>Called once per fixed step after FixedUpdate with the step length; the physics world sets it.</summary>
    public Action<float>? PhysicsStepper { get; set; }

    /// <summary>Raised after <see cref="PhysicsStepper"/> each fixed step.</summary>
    public event Action<float>? FixedStepSimulate;

    /// <summary>Renders one camera, after the OnPreRender callbacks of its object; set by the window host.</summary>
    public Action<Camera>? RenderCallback { get; set; }

    /// <summary>Called after every camera rendered (the host draws the UI overlay here).</summary>
    public Action? AfterCamerasRendered { get; set; }

    /// <summary>Raised when the game asks to quit (<see cref="Application.Quit"/>); the host closes and calls <see cref="RaiseQuit"/>.</summary>
    public event Action? QuitRequested;

    public bool HasQuit { get; private set; }
    public bool IsPaused { get; private set; }

    // Screen and application state the host sets.
    internal int screenWidth = 1080, screenHeight = 1920;
    internal float screenDpi = 160f;
    internal bool isFocused = true;
    internal string platform = "Desktop";

    /// <summary>The host reports the drawable size in pixels and its density.</summary>
    public void SetScreen(int width, int height, float dpi = 160f)
    {
        var changed = width != screenWidth || height != screenHeight;
        screenWidth = Math.Max(1, width);
        screenHeight = Math.Max(1, height);
        screenDpi = dpi > 0 ? dpi : 160f;
        if (!changed) return;
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene.roots)
                if (root.transform is RectTransform) root.transform.MarkDirty();
        ScreenChanged?.Invoke();
    }

    /// <summary>Raised after the screen size changed.</summary>
    public event Action? ScreenChanged;

    public string Platform
    {
        get => platform;
        set => platform = value ?? "";
    }

    /// <summary>Callback exceptions are caught (the frame goes on) and logged as errors.</summary>
    internal void ReportException(Exception e, EngineObject? context)
    {
        Log.Exception(e, context == null ? null : $"{context}: ");
        ExceptionCaught?.Invoke(e);
    }

    /// <summary>Per-runtime notification of a caught callback exception (the headless host uses it to fail tests).</summary>
    internal event Action<Exception>? ExceptionCaught;

    /// <summary>Engine problems that are not exceptions (a routine on an inactive object, a scene without content).</summary>
    internal static void ReportProblem(string message) => Log.Warning(message);

    internal void RequestQuit() => QuitRequested?.Invoke();
}
