namespace PotholeRush;

/// <summary>Holds a headless loop to its frame rate: each <see cref="Wait"/> returns at the next tick (at once when a frame ran late).</summary>
public sealed class HeadlessPacer : IDisposable
{
    readonly PeriodicTimer _timer;

    public HeadlessPacer(float frameSeconds) => _timer = new PeriodicTimer(TimeSpan.FromSeconds(Math.Max(frameSeconds, 0.001f)));

    public void Wait() => _timer.WaitForNextTickAsync().AsTask().GetAwaiter().GetResult();

    public void Dispose() => _timer.Dispose();
}
