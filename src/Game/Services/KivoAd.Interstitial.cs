using Kivo.Config;

namespace Kivo.Services;

public static partial class KivoAd
{
    public static class Interstitial
    {
        /// <summary>Shows an interstitial; its callback is always false.</summary>
        public static void Show(AdPlace adPlace, Action<bool>? callback) => ShowFullScreen(adPlace, callback, interstitialZone);
    }
}
