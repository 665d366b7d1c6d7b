using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>The game's own frame clock: frame time from a stopwatch, and the frame rate over a window of frames.</summary>
public sealed class FrameTimer
{
    readonly Stopwatch _clock = Stopwatch.StartNew();
    double _last;
    double _windowStart;
    int _windowFrames;

    /// <summary>Seconds since the timer started.</summary>
    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>Frames per second over the last finished window.</summary>
    public double Fps { get; private set; }

    /// <summary>Frames and seconds counted since <see cref="ResetAverage"/>.</summary>
    public int TotalFrames { get; private set; }
    public double TotalSeconds { get; private set; }

    public double AverageFps => TotalSeconds > 0 ? TotalFrames / TotalSeconds : 0;

    double _workStart, _workSeconds;

    /// <summary>Average seconds per frame spent before the buffer swap (engine frame and draw submission).</summary>
    public double AverageWorkSeconds => TotalFrames > 0 ? _workSeconds / TotalFrames : 0;

    public void BeginWork() => _workStart = Now;

    public void EndWork() => _workSeconds += Now - _workStart;

    /// <summary>Seconds since the previous call.</summary>
    public float Tick()
    {
        double now = Now;
        double delta = now - _last;
        _last = now;
        _windowFrames++;
        TotalFrames++;
        TotalSeconds += delta;
        if (now - _windowStart >= 1.0)
        {
            Fps = _windowFrames / (now - _windowStart);
            _windowStart = now;
            _windowFrames = 0;
        }
        return (float)delta;
    }

    /// <summary>Forgets the time spent away (after a pause), so the next frame is not one long step.</summary>
    public void Skip() => _last = Now;

    public void ResetAverage()
    {
        TotalFrames = 0;
        TotalSeconds = 0;
        _workSeconds = 0;
    }
}
