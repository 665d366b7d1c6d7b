namespace Engine;

/// <summary>
/// The platform the game runs on, as the game sees it: it makes the clients of the platform's SDKs (ads, analytics,
/// attribution, notifications, network state, video decoding). The host picks one and hands it to the game at start;
/// the game asks for each client when it first needs it.
/// </summary>
public interface IPlatform
{
    IAdNetwork CreateAdNetwork();

    /// <param name="defaultServer">The publisher server the game's configuration comes from; the analytics reports there unless set otherwise.</param>
    IAnalyticsService CreateAnalytics(string defaultServer);

    IAttributionBridge CreateAttribution();

    ILocalNotificationScheduler CreateNotificationScheduler();

    INetworkReachability CreateNetworkReachability();

    IVideoDecoder CreateVideoDecoder();
}
