using Engine;
using Platform;

namespace PotholeRush;

/// <summary>
/// Shows the desktop network's ads over the scene for a look: <c>--show Ad:rewarded</c>, <c>Ad:interstitial</c> or
/// <c>Ad:banner</c>. The ad loads at once; let <c>--frames</c> run to see the countdown further on.
/// </summary>
public static class AdPreview
{
    public static void Open(string variant)
    {
        var settings = DesktopAdSettings.Load();
        settings.loadDelay = 0f;
        settings.rewardedFillRate = settings.interstitialFillRate = settings.bannerFillRate = 1f;
        var network = new DesktopAdNetwork(settings);
        network.Initialize(AdNetworkHost.FindOrCreate());
        var answers = new AdShowCallbacks
        {
            Opened = () => Log.Info("Ad preview: opened"),
            Closed = () => Log.Info("Ad preview: closed"),
            Rewarded = () => Log.Info("Ad preview: rewarded"),
            Error = () => Log.Info("Ad preview: error"),
        };
        switch (variant)
        {
            case "interstitial": network.Show(AdKind.Interstitial, answers); break;
            case "banner": network.ShowBanner("bottom"); break;
            case "rewarded" or "": network.Show(AdKind.Rewarded, answers); break;
            default: Log.Warning($"--show Ad:{variant}: use Ad:rewarded, Ad:interstitial or Ad:banner"); break;
        }
    }
}
