using System.Collections;
using Engine;
using Vardek;

namespace Kivo.Services;

public static partial class KivoAd
{
    /// <summary>Starts the ad network before its first frame and runs the ad manager's delayed callbacks.</summary>
    public sealed class AdMono : Base
    {
        protected override void Start() => StartRoutine(StartNetwork());

        // No retries from here: reloading after a show or a failure is the network's own business.
        static IEnumerator StartNetwork()
        {
            var net = Network;
            if (net == null) yield break;
            net.SetLoadCallbacks(AdKind.Banner, _ => ZoneLoaded(bannerZone, "RequestBanner"), k => ZoneLoadFailed(bannerZone, "RequestBanner", k));
            net.SetLoadCallbacks(AdKind.Rewarded, _ => ZoneLoaded(rewaredZone, "RequestRewarded"), k => ZoneLoadFailed(rewaredZone, "RequestRewarded", k));
            net.SetLoadCallbacks(AdKind.Interstitial, _ => ZoneLoaded(interstitialZone, "RequestInterstitial"), k => ZoneLoadFailed(interstitialZone, "RequestInterstitial", k));
            net.Initialize(AdNetworkHost.FindOrCreate());
            yield return null;
        }
    }
}
