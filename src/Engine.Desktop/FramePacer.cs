using System.Diagnostics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Holds the loop to the display's rate where the driver ignores the swap interval (Xvfb, some software GL): without
/// it such a window draws hundreds of frames a second and keeps a core busy. Where the swap does wait for the display,
/// each frame already takes a whole interval and the pacer never sleeps.
/// </summary>
public sealed class FramePacer
{
    // A little short of the interval, so a real vertical sync is never made to miss its slot.
    const double Slack = 0.94;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly double _interval;
    double _last;

    public FramePacer(int refreshRate)
    {
        // A monitor that reports nothing (or nonsense) is taken as the common 60 Hz.
        if (refreshRate < 24 || refreshRate > 500) refreshRate = 60;
        _interval = Slack / refreshRate;
        RefreshRate = refreshRate;
    }

    public int RefreshRate { get; }

    /// <summary>Sleeps until one interval has passed since the previous call; the first call returns at once.</summary>
    public void WaitForNextFrame()
    {
        double now = _clock.Elapsed.TotalSeconds;
        double wait = _last + _interval - now;
        if (wait > 0.0005)
        {
            Raylib.WaitTime(wait);
            now = _clock.Elapsed.TotalSeconds;
        }
        _last = now;
    }

    /// <summary>Forgets the previous frame (after a pause), so the next one does not wait.</summary>
    public void Skip() => _last = double.NegativeInfinity;
}
