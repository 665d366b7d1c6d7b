using Engine;
using Kivo.Services;
using Platform.Testing;

namespace Game.Tests.Services;

/// <summary>The game's fixture with every SDK stand-in replaced by a double and the facades back to their start.</summary>
public abstract class ServicesFixture : GameFixture
{
    protected readonly ScriptedAdNetwork Ads = new();
    protected readonly RecordingAnalytics Analytics = new();
    protected readonly RecordingAttribution Attribution = new();
    protected readonly ScriptedNetworkReachability Network = new();
    protected readonly LogCapture Logs;

    protected ServicesFixture()
    {
        ResetFacades();
        PlatformServices.AdNetwork = Ads;
        PlatformServices.Analytics = Analytics;
        PlatformServices.Attribution = Attribution;
        PlatformServices.Notifications = new RecordingNotificationScheduler();
        PlatformServices.Network = Network;
        Logs = Log.Capture();
    }

    // The game's own facades start afresh with the fixture's new engine runtime; the installed stand-ins are process-wide.
    static void ResetFacades() => PlatformServices.ResetForTests();

    public override void Dispose()
    {
        Logs.Dispose();
        ResetFacades();
        base.Dispose();
    }
}
