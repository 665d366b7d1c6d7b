using System.Diagnostics;
using Engine;

namespace Platform.Tests.Analytics;

/// <summary>
/// One start of the game on the same device: a fresh engine, the real desktop analytics talking to a server,
/// events recorded as a player's run makes them, and a quit at the end.
/// </summary>
public sealed class DeviceSession : IDisposable
{
    // the same device: the data folder of the game before it
    readonly HeadlessHost _host = new(new HeadlessHostOptions { DataFolder = DataFolders.Persistent });

    public DeviceSession(string serverAddress, DesktopAnalyticsSettings? settings = null, INetworkReachability? network = null)
    {
        Analytics = new DesktopAnalytics(settings ?? Settings(), serverAddress, network: network);
        Analytics.Initialize(new SceneObject("KivoAnalytics").AddComponent<AnalyticsPump>());
    }

    public static DesktopAnalyticsSettings Settings() => new() { flushSeconds = 0.5f, requestTimeout = 5f, quitWaitSeconds = 1.5f };

    public DesktopAnalytics Analytics { get; }

    /// <summary>A short run: start, a purchase, a win or a loss, with frames in between. Returns the recorded event ids.</summary>
    public List<string> PlayRun(string run)
    {
        var recorded = new List<string>();
        void Record(string what)
        {
            Analytics.AddDesignEvent(run + ":" + what, 1f);
            recorded.Add(run + ":" + what);
            Step(0.2);
        }
        Record("start");
        Record("gem");
        Record("swallow");
        Record(run.Length % 2 == 0 ? "win" : "lose");
        return recorded;
    }

    /// <summary>Frames for about <paramref name="realSeconds"/> of wall time (the requests need it).</summary>
    public void Step(double realSeconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < realSeconds)
        {
            _host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>Frames until nothing waits to be sent; false at the cap (a generous one: the machine may be loaded).</summary>
    public bool RunUntilSent(double capSeconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < capSeconds)
        {
            if (Analytics.UnsentCount == 0 && !Analytics.IsUploading) return true;
            _host.Step();
            Thread.Sleep(5);
        }
        return false;
    }

    /// <summary>Frames (of game time) with a short real pause each, so answers can arrive meanwhile.</summary>
    public void StepFrames(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>Frames until <paramref name="condition"/> holds; false at a generous real-time cap.</summary>
    public bool RunUntil(Func<bool> condition, double capSeconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < capSeconds)
        {
            if (condition()) return true;
            _host.Step();
            Thread.Sleep(5);
        }
        return condition();
    }

    public float FrameTime => _host.FrameTime;

    public void Quit() => _host.Quit();

    public void Dispose() => _host.Dispose();
}
