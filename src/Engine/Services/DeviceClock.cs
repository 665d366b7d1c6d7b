namespace Engine;

/// <summary>
/// The device's local calendar clock, for what must follow real dates (countdowns that survive a
/// restart, key scrambling). Frame timing never reads it. Tests replace the source (per game: it is held by the
/// current runtime's <see cref="EngineServices"/>).
/// </summary>
public static class DeviceClock
{
    static Func<DateTime>? Source => EngineRuntime.Current.Engine.Clock;

#pragma warning disable RS0030 // the one place that reads the system's wall clock
    /// <summary>The local date-time.</summary>
    public static DateTime Now => Source?.Invoke() ?? DateTime.Now;

    /// <summary>The same moment in UTC.</summary>
    public static DateTime UtcNow => Source is { } source ? source().ToUniversalTime() : DateTime.UtcNow;

    /// <summary>The system's local date-time, never replaced: for spans measured against the process's own start time.</summary>
    public static DateTime SystemNow => DateTime.Now;
#pragma warning restore RS0030

    /// <summary>The local time in 100-nanosecond ticks since the start of year 1.</summary>
    public static long Ticks => Now.Ticks;

    /// <summary>Makes <see cref="Now"/> read from <paramref name="clock"/>; null returns to the system clock.</summary>
    public static void Override(Func<DateTime>? clock) => EngineRuntime.Current.Engine.Clock = clock;
}
