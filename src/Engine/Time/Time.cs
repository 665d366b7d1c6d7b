namespace Engine;

/// <summary>
/// Frame time of the current runtime. Scaled values stop at <see cref="TimeScale"/> 0; unscaled and real time go on.
/// The host owns the clock: nothing here reads the wall clock.
/// </summary>
public static class Time
{
    static FrameClock Clock => EngineRuntime.Current.Clock;

    /// <summary>Scaled seconds of this frame (capped at <see cref="MaximumDeltaTime"/>); inside FixedUpdate, <see cref="FixedDeltaTime"/>.</summary>
    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static float ElapsedTime => (float)Clock.Elapsed;

    public static double ElapsedTimeAsDouble => Clock.Elapsed;

    /// <summary>Unscaled seconds since start (sum of frame times).</summary>
    public static float UnscaledTime => (float)Clock.UnscaledElapsed;

    /// <summary>The host's real clock; headless, the sum of unscaled frame times unless a test sets it.</summary>
    public static float RealtimeSinceStartup => (float)Clock.Realtime;

    public static double RealtimeSinceStartupAsDouble => Clock.Realtime;

    /// <summary>0 pauses scaled time; negative values read as 0.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value > 0f && !float.IsNaN(value) ? value : 0f;
    }

    public static int FrameCount => Clock.FrameCount;

    /// <summary>True while a frame runs (input read, updates, drawing); false between frames.</summary>
    public static bool InFrame => EngineRuntime.Current.Phase != FramePhase.Idle;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value > 0.0001f ? value : 0.0001f;
    }

    /// <summary>Longest frame the scaled clock takes in one go.</summary>
    public static float MaximumDeltaTime
    {
        get => Clock.MaximumDeltaTime;
        set => Clock.MaximumDeltaTime = value > 0f ? value : Clock.MaximumDeltaTime;
    }

    public static bool InFixedStep => Clock.InFixedStep;

    /// <summary>Scaled time waiting for the next fixed step; a replay restores it so its physics steps fall on the recorded frames.</summary>
    public static double FixedStepBacklog
    {
        get => Clock.FixedAccumulator;
        set => Clock.FixedAccumulator = value >= 0 && !double.IsNaN(value) ? value : 0;
    }
}
