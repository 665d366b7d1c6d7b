using Engine;
using Kivo.Config;

namespace Kivo.Services;

/// <summary>
/// One game's ad manager: its zones, component, events and network, and the interstitials' memory. A new game
/// (or test) starts before <see cref="KivoAd.Initialize"/>, with the open gate, nobody listening and no ad seen.
/// </summary>
public sealed class AdState
{
    internal KivoAd.AdMono? admono;
    internal KivoAd.Zone? bannerZone, rewaredZone, interstitialZone;
    internal Func<AdPlace, bool>? onPreOpen = _ => true;
    internal Action<KivoAd.Zone>? onLoaded, onLoadFailed;
    internal Action<AdPlace>? onOpened, onOpenFailed;
    internal Action<AdPlace, bool>? onClosed;
    internal IAdNetwork? network;

    /// <summary>When the last full-screen ad opened or closed, in real seconds.</summary>
    internal double lastAdAt = double.NegativeInfinity;
    /// <summary>The level interstitials were last let through on, and how many.</summary>
    internal int streakLevel = -1, streakShown;
}
