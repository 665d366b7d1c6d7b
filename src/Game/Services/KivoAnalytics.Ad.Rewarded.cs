/*
 * Reports rewarded ads under the RewardedVideo type, through the same senders as the other ad
 * formats.
 */
using Engine;

namespace Kivo.Services;

public static partial class KivoAnalytics
{
    public static partial class Ad
    {
        public static class Rewarded
        {
            public static void Loaded(string placement) => Send(AdAction.Loaded, AdType.RewardedVideo, placement);
            public static void Showed(string placement) => Send(AdAction.Show, AdType.RewardedVideo, placement);
            /// <summary>
            /// Sent as FailedShow only if the network is reachable at the moment of the call.
            /// </summary>
            public static void Failed(string placement) => SendFailure(AdType.RewardedVideo, placement);
        }
    }
}
