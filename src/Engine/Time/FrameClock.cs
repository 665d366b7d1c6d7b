namespace Engine;

/// <summary>The runtime's clock; advanced only by the host through <see cref="EngineRuntime.Frame"/>.</summary>
internal sealed class FrameClock
{
    public float DeltaTime, UnscaledDeltaTime;
    public double Elapsed, UnscaledElapsed, Realtime;
    public float TimeScale = 1f;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public double FixedAccumulator;
    public bool InFixedStep;
    public int FrameCount;

    public void Advance(float unscaledDelta, Func<double>? realtimeClock)
    {
        if (!(unscaledDelta >= 0f) || float.IsInfinity(unscaledDelta)) unscaledDelta = 0f;
        UnscaledDeltaTime = unscaledDelta;
        UnscaledElapsed += unscaledDelta;
        Realtime = realtimeClock != null ? realtimeClock() : Realtime + unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
        Elapsed += DeltaTime;
        FixedAccumulator += DeltaTime;
    }

    /// <summary>Takes one fixed step off the accumulator when it holds one (with a little slack for rounding).</summary>
    public bool TakeFixedStep()
    {
        if (FixedAccumulator + 1e-6 < FixedDeltaTime) return false;
        FixedAccumulator -= FixedDeltaTime;
        if (FixedAccumulator < 0) FixedAccumulator = 0;
        return true;
    }
}
