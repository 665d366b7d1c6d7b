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
    public AdPlace winRushRewarded = new(AdPlace.Type.Rewarded, "win-rush", 1);
    public AdPlace winLevelRewarded = new(AdPlace.Type.Rewarded, "win-level", 1);
    public AdPlace winInterest = new(AdPlace.Type.Interstitial, "win-interst", 3);
    /// <summary>The revive offer; its reward is the countdown in seconds.</summary>
    public AdPlace prelose = new(AdPlace.Type.Rewarded, "prelose", 1);
    public AdPlace loseInterest = new(AdPlace.Type.Interstitial, "lose-interst", 3);
    public AdPlace openChestRewared = new(AdPlace.Type.Rewarded, "chest-open", 1);
    public AdPlace openChestInterest = new(AdPlace.Type.Interstitial, "chest-interst", 3);
    public AdPlace mainBanner = new(AdPlace.Type.Banner, "main-banner", 1);
    public AdPlace playingBanner = new(AdPlace.Type.Banner, "playing-banner", 1);
    public AdPlace shopUnlockItem = new(AdPlace.Type.Rewarded, "shop-item", 1);
    /// <summary>The shop's free gems; its reward is the gem amount.</summary>
    public AdPlace shopGemReward = new(AdPlace.Type.Rewarded, "shop-gems", 1);

    /// <summary>Every place with the name of the field that holds it, in field order; a refusal says which.</summary>
    public IEnumerable<(string Field, AdPlace Place)> NamedPlaces()
    {
        yield return (nameof(winRushRewarded), winRushRewarded);
        yield return (nameof(winLevelRewarded), winLevelRewarded);
        yield return (nameof(winInterest), winInterest);
        yield return (nameof(prelose), prelose);
        yield return (nameof(loseInterest), loseInterest);
        yield return (nameof(openChestRewared), openChestRewared);
        yield return (nameof(openChestInterest), openChestInterest);
        yield return (nameof(mainBanner), mainBanner);
        yield return (nameof(playingBanner), playingBanner);
        yield return (nameof(shopUnlockItem), shopUnlockItem);
        yield return (nameof(shopGemReward), shopGemReward);
    }

    /// <summary>Every place, in field order.</summary>
    public IEnumerable<AdPlace> Places() => NamedPlaces().Select(named => named.Place);
}
