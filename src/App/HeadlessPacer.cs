using System.Diagnostics;

namespace PotholeRush;

/// <summary>
/// Holds a headless loop to its frame rate: each <see cref="Wait"/> returns at the next frame's time (at once when a
/// frame ran late, without a burst of catching up). Waits on an event nobody sets, so a frame allocates nothing.
/// </summary>
public sealed class HeadlessPacer : IDisposable
{
    readonly ManualResetEventSlim _never = new(false);
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly double _interval;
    double _next;

    public HeadlessPacer(float frameSeconds)
    {
        _interval = Math.Max(frameSeconds, 0.001f);
        _next = _interval;
    }

    public void Wait()
    {
        var now = _clock.Elapsed.TotalSeconds;
        if (now < _next) _never.Wait(TimeSpan.FromSeconds(_next - now));
        _next = Math.Max(_next + _interval, _clock.Elapsed.TotalSeconds - _interval);
    }

    public void Dispose() => _never.Dispose();
}
