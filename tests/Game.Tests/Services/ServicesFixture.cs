using Engine;
using Kivo.Services;
using Platform.Testing;

namespace Game.Tests.Services;

/// <summary>The game's fixture with every SDK stand-in replaced by a double (the engine's new runtime has fresh game services).</summary>
public abstract class ServicesFixture : GameFixture
{
    protected readonly ScriptedAdNetwork Ads = new();
    protected readonly RecordingAnalytics Analytics = new();
    protected readonly RecordingAttribution Attribution = new();
    protected readonly ScriptedNetworkReachability Network = new();
    protected readonly LogCapture Logs;

    protected ServicesFixture()
    {
        PlatformServices.AdNetwork = Ads;
        PlatformServices.Analytics = Analytics;
        PlatformServices.Attribution = Attribution;
        PlatformServices.Notifications = new RecordingNotificationScheduler();
        PlatformServices.Network = Network;
        Logs = Log.Capture();
    }

    public override void Dispose()
    {
        Logs.Dispose();
        base.Dispose();
    }
}
