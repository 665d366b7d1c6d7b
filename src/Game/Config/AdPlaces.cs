using Kivo.Services;

namespace Kivo.Config;

/// <summary>Every ad spot of the game with its numbers, and the cross-promotion videos.</summary>
[Serializable]
public sealed class AdPlaces
{
    /// <summary>A promoted video: where it is downloaded from and which store page a tap opens.</summary>
    [Serializable]
    public sealed class CrossVideo
    {
        public string name = string.Empty;
        public string url = string.Empty;
        public string link = string.Empty;
    }

    public int crossVideoMinLevel = 4;
    public List<CrossVideo> crossVideos = new();
    /// <summary>Largest cross video the cache accepts; a bigger body is dropped.</summary>
    public long crossVideoMaxBytes = 8L * 1024 * 1024;
    /// <summary>Seconds one cross video download may take before it is cut off (and continued on a later try).</summary>
    public float crossVideoTimeout = 60f;
    /// <summary>Not read by the game.</summary>
    public int rewardedMinLevel = 4;
    /// <summary>First level on which interstitials and banners may open.</summary>
    public int interestitialMinLevel = 4;
    /// <summary>Real seconds after the last full-screen ad of any kind (opened or closed) in which no interstitial shows.</summary>
    public float interstitialCooldown = 120f;
    /// <summary>Most interstitials while one level is played again and again; another level starts the count afresh.</summary>
    public int interstitialsPerLevel = 1;
    public KivoAd.AdPlace winRushRewarded = new(KivoAd.AdPlace.Type.Rewarded, "win-rush", 1);
    public KivoAd.AdPlace winLevelRewarded = new(KivoAd.AdPlace.Type.Rewarded, "win-level", 1);
    public KivoAd.AdPlace winInterest = new(KivoAd.AdPlace.Type.Interstitial, "win-interst", 3);
    /// <summary>The revive offer; its reward is the countdown in seconds.</summary>
    public KivoAd.AdPlace prelose = new(KivoAd.AdPlace.Type.Rewarded, "prelose", 1);
    public KivoAd.AdPlace loseInterest = new(KivoAd.AdPlace.Type.Interstitial, "lose-interst", 3);
    public KivoAd.AdPlace openChestRewared = new(KivoAd.AdPlace.Type.Rewarded, "chest-open", 1);
    public KivoAd.AdPlace openChestInterest = new(KivoAd.AdPlace.Type.Interstitial, "chest-interst", 3);
    public KivoAd.AdPlace mainBanner = new(KivoAd.AdPlace.Type.Banner, "main-banner", 1);
    public KivoAd.AdPlace playingBanner = new(KivoAd.AdPlace.Type.Banner, "playing-banner", 1);
    public KivoAd.AdPlace shopUnlockItem = new(KivoAd.AdPlace.Type.Rewarded, "shop-item", 1);
    /// <summary>The shop's free gems; its reward is the gem amount.</summary>
    public KivoAd.AdPlace shopGemReward = new(KivoAd.AdPlace.Type.Rewarded, "shop-gems", 1);

    /// <summary>Every place, in field order.</summary>
    public IEnumerable<KivoAd.AdPlace> Places()
    {
        yield return winRushRewarded;
        yield return winLevelRewarded;
        yield return winInterest;
        yield return prelose;
        yield return loseInterest;
        yield return openChestRewared;
        yield return openChestInterest;
        yield return mainBanner;
        yield return playingBanner;
        yield return shopUnlockItem;
        yield return shopGemReward;
    }
}
