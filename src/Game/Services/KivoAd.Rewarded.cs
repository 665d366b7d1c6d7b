using Kivo.Config;

namespace Kivo.Services;

public static partial class KivoAd
{
    public static class Rewarded
    {
        /// <summary>Shows a rewarded video; the callback is true only when it was watched to its reward.</summary>
        public static void Show(AdPlace adPlace, Action<bool>? callback) => ShowFullScreen(adPlace, callback, rewaredZone);
    }
}
