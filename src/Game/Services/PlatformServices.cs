using Engine;
using Kivo.Config;
using Platform;
using Vardek;

namespace Kivo;

/// <summary>
/// The SDK stand-ins the game talks to. Each defaults to its desktop implementation on first use; the app may
/// install its own at start and tests install doubles (Platform.Testing) before the game boots.
/// </summary>
public static class PlatformServices
{
    static IAdNetwork? _adNetwork;
    static IAnalyticsService? _analytics;
    static IAttributionBridge? _attribution;
    static INetworkReachability? _network;

    // The framework's reminders know only the engine's scheduler interface; the desktop one is put in here.
    static PlatformServices() => LocalNotification.Scheduler = new DesktopNotificationScheduler();

    public static IAdNetwork AdNetwork
    {
        get => _adNetwork ??= new DesktopAdNetwork();
        set => _adNetwork = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The analytics service; the desktop one reports to the game's configuration server unless its settings name another.</summary>
    public static IAnalyticsService Analytics
    {
        get => _analytics ??= CreateDesktopAnalytics();
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAttributionBridge Attribution
    {
        get => _attribution ??= new UnboundAttribution();
        set => _attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ILocalNotificationScheduler Notifications
    {
        get => LocalNotification.Scheduler;
        set => LocalNotification.Scheduler = value;
    }

    /// <summary>Decodes the cross-promotion videos: ffmpeg on the desktop (none when it is not installed).</summary>
    public static IVideoDecoder VideoDecoder
    {
        get => VideoPlayer.Decoder ??= new FfmpegVideoDecoder();
        set => VideoPlayer.Decoder = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static INetworkReachability Network
    {
        get => _network ??= new DesktopNetworkReachability();
        set => _network = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to the defaults, made again on next use.</summary>
    public static void ResetForTests()
    {
        _adNetwork = null;
        _analytics = null;
        _attribution = null;
        _network = null;
        VideoPlayer.Decoder = null;
        LocalNotification.ResetForTests();
    }

    static DesktopAnalytics CreateDesktopAnalytics()
    {
        var settings = DesktopAnalyticsSettings.Load();
        var address = string.IsNullOrWhiteSpace(settings.serverAddress) ? KivoConfig.Instance.address : settings.serverAddress;
        return new DesktopAnalytics(settings, address);
    }
}
