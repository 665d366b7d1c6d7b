using Engine;

namespace Kivo.Services;

public static partial class KivoAnalytics
{
    /// <summary>Ad events, each with the ad network's name and a placement; cross-promotion as design events.</summary>
    public static partial class Ad
    {
        static void Send(AdAction action, AdType type, string placement) =>
            Service.AddAdEvent(action, type, AdNetworkName, placement ?? string.Empty);

        // Failures offline say nothing about the ads: only sent while the device can reach the internet.
        static void SendFailure(AdType type, string placement)
        {
            if (PlatformServices.Network.IsReachable) Send(AdAction.FailedShow, type, placement);
        }
    }
}
