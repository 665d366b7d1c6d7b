using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Services;

/// <summary>
/// The SDK clients the game talks to. The host hands in its platform (<see cref="Use"/>) before the game boots;
/// each client is made by it on first use. Tests install doubles (Platform.Testing) in place of any of them.
/// </summary>
public static class PlatformServices
{
    static IPlatform? _platform;
    static IAdNetwork? _adNetwork;
    static IAnalyticsService? _analytics;
    static IAttributionBridge? _attribution;
    static INetworkReachability? _network;

    /// <summary>The platform the clients come from; its notification scheduler is put in at once.</summary>
    public static void Use(IPlatform platform)
    {
        _platform = platform ?? throw new ArgumentNullException(nameof(platform));
        // The framework's reminders know only the engine's scheduler interface.
        LocalNotification.Scheduler = platform.CreateNotificationScheduler();
    }

    public static bool HasPlatform => _platform != null;

    static IPlatform Platform => _platform
        ?? throw new InvalidOperationException("No platform: the host hands one to PlatformServices.Use before the game starts");

    public static IAdNetwork AdNetwork
    {
        get => _adNetwork ??= Platform.CreateAdNetwork();
        set => _adNetwork = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The analytics service; the platform's reports to the game's configuration server unless its settings name another.</summary>
    public static IAnalyticsService Analytics
    {
        get => _analytics ??= Platform.CreateAnalytics(KivoConfig.Instance.address);
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static IAttributionBridge Attribution
    {
        get => _attribution ??= Platform.CreateAttribution();
        set => _attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static ILocalNotificationScheduler Notifications
    {
        get => LocalNotification.Scheduler;
        set => LocalNotification.Scheduler = value;
    }

    /// <summary>Decodes the cross-promotion videos (on the desktop ffmpeg, none when it is not installed).</summary>
    public static IVideoDecoder VideoDecoder
    {
        get => VideoPlayer.Decoder ??= Platform.CreateVideoDecoder();
        set => VideoPlayer.Decoder = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static INetworkReachability Network
    {
        get => _network ??= Platform.CreateNetworkReachability();
        set => _network = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Back to the platform's clients, made again on next use.</summary>
    public static void ResetForTests()
    {
        _adNetwork = null;
        _analytics = null;
        _attribution = null;
        _network = null;
        VideoPlayer.Decoder = null;
        LocalNotification.ResetForTests();
    }
}
