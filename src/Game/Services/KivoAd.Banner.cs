/*
 * Puts the banner up or takes it down through the network KivoAd holds, with no answer to the
 * caller.
 */
using Engine;
using Kivo.Config;

namespace Kivo.Services;

public static partial class KivoAd
{
    public static class Banner
    {
        /// <summary>Shows the banner at the bottom; a refusal of the gate removes a banner already up.</summary>
        public static void Show(AdPlace adPlace)
        {
            if (adPlace == null)
            {
                Log.Warning("KivoAd.Banner.Show: no ad place given");
                return;
            }
            if (!IsInitialized)
            {
                Log.Warning($"KivoAd.Banner.Show: \"{adPlace.name}\" asked for before KivoAd.Initialize");
                return;
            }
            // Only a refusal here hides the banner; the early returns above leave it as it is.
            if (!MayOpen(adPlace))
            {
                Hide();
                return;
            }
            // IsInitialized has already shown that Network is not null.
            Log.Info(Network!.Name + ".Banner.Show: " + bannerZone?.ZoneId);
            Network.ShowBanner(BannerPosition);
        }

        /// <summary>
        /// Before Initialize there is no network, so this only logs.
        /// </summary>
        public static void Hide()
        {
            Log.Info("KivoAd.Banner.Hide: " + bannerZone?.ZoneId);
            Network?.HideBanner();
        }
    }
}
