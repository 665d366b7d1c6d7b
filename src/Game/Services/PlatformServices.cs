using Engine;

namespace Kivo.Services;

/// <summary>
/// The current game's SDK clients (<see cref="GameServices.Clients"/>), by the names the game calls them. The
/// process's host may hand in its platform (<see cref="Use"/>) for runtimes it does not compose itself (a test's
/// bare engine); a game composed by its host uses the platform it was composed with.
/// </summary>
public static class PlatformServices
{
    // Written once at start by the host: a stateless factory of clients, not the clients themselves.
    static IPlatform? _hostPlatform;

    /// <summary>The platform runtimes that were not composed get their services from.</summary>
    public static void Use(IPlatform platform) => _hostPlatform = platform ?? throw new ArgumentNullException(nameof(platform));

    /// <summary>The platform handed to <see cref="Use"/>, or null.</summary>
    public static IPlatform? HostPlatform => _hostPlatform;

    public static bool HasPlatform => _hostPlatform != null;

    static PlatformClients Clients => GameServices.Current.Clients;

    public static IAdNetwork AdNetwork { get => Clients.AdNetwork; set => Clients.AdNetwork = value; }

    /// <summary>The analytics service; the platform's reports to the game's configuration server unless its settings name another.</summary>
    public static IAnalyticsService Analytics { get => Clients.Analytics; set => Clients.Analytics = value; }

    public static IAttributionBridge Attribution { get => Clients.Attribution; set => Clients.Attribution = value; }

    public static ILocalNotificationScheduler Notifications { get => Clients.Notifications; set => Clients.Notifications = value; }

    /// <summary>Decodes the cross-promotion videos (on the desktop ffmpeg, none when it is not installed).</summary>
    public static IVideoDecoder VideoDecoder { get => Clients.VideoDecoder; set => Clients.VideoDecoder = value; }

    public static INetworkReachability Network { get => Clients.Network; set => Clients.Network = value; }
}
