using Kivo.Services;

namespace Kivo.Config;

/// <summary>The ad network's zone of each ad kind.</summary>
[Serializable]
public sealed class AdZones
{
    public KivoAd.Zone banner = new();
    public KivoAd.Zone rewarded = new();
    public KivoAd.Zone interstitial = new();
}
