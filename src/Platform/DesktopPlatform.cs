using Engine;

namespace Platform;

/// <summary>The desktop stand-ins for the phone's SDKs, as the host hands them to the game.</summary>
public sealed class DesktopPlatform : IPlatform
{
    public IAdNetwork CreateAdNetwork() => new DesktopAdNetwork();

    /// <summary>The desktop analytics; it reports to <paramref name="defaultServer"/> unless its settings name another server.</summary>
    public IAnalyticsService CreateAnalytics(string defaultServer)
    {
        var settings = DesktopAnalyticsSettings.Load();
        var address = string.IsNullOrWhiteSpace(settings.serverAddress) ? defaultServer : settings.serverAddress;
        return new DesktopAnalytics(settings, address);
    }

    public IAttributionBridge CreateAttribution() => new UnboundAttribution();

    public ILocalNotificationScheduler CreateNotificationScheduler() => new DesktopNotificationScheduler();

    public INetworkReachability CreateNetworkReachability() => new DesktopNetworkReachability();

    /// <summary>ffmpeg; when it is not installed the decoder says so and no video plays.</summary>
    public IVideoDecoder CreateVideoDecoder() => new FfmpegVideoDecoder();
}
