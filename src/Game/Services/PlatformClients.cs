using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Services;

/// <summary>
/// One game's SDK clients, each made from the host's platform on first use. Tests and tools put doubles
/// (Platform.Testing) in place of any of them.
/// </summary>
public sealed class PlatformClients(IPlatform? platform)
{
    IAdNetwork? _adNetwork;
    IAnalyticsService? _analytics;
    IAttributionBridge? _attribution;
    INetworkReachability? _network;
    IVideoDecoder? _videoDecoder;

    /// <summary>The platform the clients come from.</summary>
    public IPlatform Platform => platform ?? throw new InvalidOperationException(
        "No platform: the host composes the game's services with one (GameServices.Compose) or hands one to PlatformServices.Use before the game starts");

    public bool HasPlatform => platform != null;

    public IAdNetwork AdNetwork
    {
        get => _adNetwork ??= Platform.CreateAdNetwork();
        set => _adNetwork = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The analytics service; the platform's reports to the game's configuration server unless its settings name another.</summary>
    public IAnalyticsService Analytics
    {
        get => _analytics ??= Platform.CreateAnalytics(KivoConfig.Instance.address);
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IAttributionBridge Attribution
    {
        get => _attribution ??= Platform.CreateAttribution();
        set => _attribution = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The framework's reminder scheduler (it knows only the engine's interface, so it keeps it).</summary>
    public ILocalNotificationScheduler Notifications
    {
        get => LocalNotification.Scheduler;
        set => LocalNotification.Scheduler = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Decodes the cross-promotion videos (on the desktop ffmpeg, none when it is not installed); the engine's video player plays with it.</summary>
    public IVideoDecoder VideoDecoder
    {
        get
        {
            var decoder = _videoDecoder ??= Platform.CreateVideoDecoder();
            if (!ReferenceEquals(VideoPlayer.Decoder, decoder)) VideoPlayer.Decoder = decoder;
            return decoder;
        }
        set
        {
            _videoDecoder = value ?? throw new ArgumentNullException(nameof(value));
            VideoPlayer.Decoder = value;
        }
    }

    public INetworkReachability Network
    {
        get => _network ??= Platform.CreateNetworkReachability();
        set => _network = value ?? throw new ArgumentNullException(nameof(value));
    }
}
