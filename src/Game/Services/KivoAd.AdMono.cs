using System.Collections;
using Engine;
using Vardek;

namespace Kivo.Services;

public static partial class KivoAd
{
    /// <summary>Starts the ad network before its first frame and runs the ad manager's delayed callbacks.</summary>
    public sealed class AdMono : Base
    {
        [Resolved] GameServices _services = null!;

        protected override void Start() => StartRoutine(StartNetwork(_services.Ads));

        // No retries from here: reloading after a show or a failure is the network's own business.
        static IEnumerator StartNetwork(AdState ads)
        {
            var net = ads.network;
            if (net == null) yield break;
            net.SetLoadCallbacks(AdKind.Banner, _ => ZoneLoaded(ads, ads.bannerZone, "RequestBanner"), k => ZoneLoadFailed(ads, ads.bannerZone, "RequestBanner", k));
            net.SetLoadCallbacks(AdKind.Rewarded, _ => ZoneLoaded(ads, ads.rewaredZone, "RequestRewarded"), k => ZoneLoadFailed(ads, ads.rewaredZone, "RequestRewarded", k));
            net.SetLoadCallbacks(AdKind.Interstitial, _ => ZoneLoaded(ads, ads.interstitialZone, "RequestInterstitial"), k => ZoneLoadFailed(ads, ads.interstitialZone, "RequestInterstitial", k));
            net.Initialize(AdNetworkHost.FindOrCreate());
            yield return null;
        }
    }
}
