/*
 * Reports banner ad events by fixing the ad type; the shared Send adds the network name and turns
 * a null placement into an empty string.
 */
using Engine;

namespace Kivo.Services;

public static partial class KivoAnalytics
{
    public static partial class Ad
    {
        public static class Banner
        {
            public static void Loaded(string placement) => Send(AdAction.Loaded, AdType.Banner, placement);
            public static void Showed(string placement) => Send(AdAction.Show, AdType.Banner, placement);
            /// <summary>
            /// Goes out as FailedShow, and is dropped while the network is unreachable.
            /// </summary>
            public static void Failed(string placement) => SendFailure(AdType.Banner, placement);
        }
    }
}
