/*
 * Tags ad events with the interstitial type before handing them to the senders shared by the ad
 * formats.
 */
using Engine;

namespace Kivo.Services;

public static partial class KivoAnalytics
{
    public static partial class Ad
    {
        public static class Interstitial
        {
            public static void Loaded(string placement) => Send(AdAction.Loaded, AdType.Interstitial, placement);
            public static void Showed(string placement) => Send(AdAction.Show, AdType.Interstitial, placement);
            /// <summary>
            /// Offline failures are not counted, as SendFailure checks reachability first.
            /// </summary>
            public static void Failed(string placement) => SendFailure(AdType.Interstitial, placement);
        }
    }
}
