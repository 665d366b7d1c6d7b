/*
 * Mirrors the stored form of the game's configuration as a tree of plain data classes, with
 * CheckedDocument as the root and one nested part per kind of section. A reader fills the public
 * fields by name, and whatever it doesn't set keeps its initialiser's value. Nothing here
 * validates: the ranges stand in DynamicDataCheck, which states them against DynamicData and its
 * section classes. A field's name, type or default changed there has to change here as well, or
 * the same text reads differently in the two trees.
 */
using System.Numerics;
using Engine;

namespace Kivo.Config;

/// <summary>
/// The dynamic configuration as the game reads it, for checking only: the same field names, types and
/// defaults as the game's own sections, so a text reads (or fails to read) here exactly as it does in the
/// game, without the game's code. The publisher server checks what it serves with it; the game checks its
/// own configuration through it too, so both apply one set of limits.
/// </summary>
[Serializable]
public sealed class CheckedDocument
{
    /// <summary>
    /// References are declared nullable because a text can say null where an object belongs, and
    /// the initialiser doesn't prevent that. Code that walks the tree must test each one before
    /// using it.
    /// </summary>
    public UpdatePart? update = new();
    public EmptyPart? socials = new();
    /// <summary>
    /// Variant sections start with one default entry, since DynamicDataCheck refuses an empty list
    /// ("has no variant") just as it refuses a null one, a null entry or more than 100 variants.
    /// </summary>
    public List<GameplayPart>? gameplay = new() { new GameplayPart() };
    public List<DifficultyPart>? difficulty = new() { new DifficultyPart() };
    public List<ComboPart>? combo = new() { new ComboPart() };
    public List<EmptyPart>? shop = new() { new EmptyPart() };
    public List<RewardsPart>? rewards = new() { new RewardsPart() };
    public List<AdPlacesPart>? advertises = new() { new AdPlacesPart() };
    public List<NotificationsPart>? notification = new() { new NotificationsPart() };
    public List<DailyRewardPart>? dailyReward = new() { new DailyRewardPart() };
    public List<ProfilePresetPart>? profilePreset = new() { new ProfilePresetPart() };

    /// <summary>
    /// Stands in for sections whose contents aren't examined: DynamicDataCheck tests socials only
    /// for null, and shop only for its variant count and null entries.
    /// </summary>
    [Serializable]
    public sealed class EmptyPart;

    [Serializable]
    public sealed class UpdatePart
    {
        public enum Mode { Null = 0, Soft = 1, Force = 2 }
        public Mode mode = Mode.Null;
    }

    [Serializable]
    public sealed class GameplayPart
    {
        public int gemRushInterval = 3;
        public float moveSpeed = 3f;
        public float holeMoveFactor = 2f;
        public float holeRadius = 3f;
        public float holeComboRadius = 6f;
        public Vector3 holeForce = new(300f, 100f, 100f);
        public Vector3 holeComboForce = new(600f, 100f, 100f);
        /// <summary>
        /// Both bounds hold a range, not a point: X is the minimum and Y the maximum, on either
        /// axis. DynamicDataCheck accepts 0.2 to 1.8 and would refuse (1.8, 0.2) as a minimum above
        /// its maximum.
        /// </summary>
        public Vector2 holeBoundX = new(0.2f, 1.8f);
        public Vector2 holeBoundY = new(0.2f, 1.8f);
        public Vector3 cameraPosition = new(1f, 4f, -10f);
        public Vector3 cameraRotation = Vector3.Zero;
    }

    [Serializable]
    public sealed class DifficultyPart
    {
        /// <summary>
        /// The numbers must match Difficulty.Mode, whose values AbLayer casts straight from an
        /// integer.
        /// </summary>
        public enum Mode { Manual = 0, Auto = 1 }
        public Mode levelMode = Mode.Manual;
        public int numberOfLevels = 20;
        /// <summary>
        /// The curves have no default, so a text that leaves one out leaves it null, which
        /// DynamicDataCheck reports as missing in the game's Difficulty.
        /// </summary>
        public AnimationCurve? curveAllLevels;
        public AnimationCurve? curveEachLevel;
        public AnimationCurve? levelLength;
    }

    [Serializable]
    public sealed class ComboPart
    {
        public int minLevel = 3;
        public int count = 100;
        public float decreaseSpeed = 1f;
        public float perSwallow;
        public int gemsPerCombo;
        public float duration = 5f;
        public float highLightDuration = 1f;
        public float highLightBlinkSpeed = 2f;
    }

    [Serializable]
    public sealed class RewardsPart
    {
        public RewardTable? sample = new();
        public RewardTable? levelEnds = new();
        public RewardTable? chests = new();
    }

    [Serializable]
    public sealed class RewardTable
    {
        [Serializable]
        public sealed class Pack
        {
            /// <summary>
            /// Read as chance, minimum, maximum in x, y, z. By DynamicDataCheck's rules (10, 1, 3)
            /// passes, while (10, 5, 3) is refused because 5 is above 3.
            /// </summary>
            public Vector3Int gems;
            public Vector3Int keys;
            public int chanceHole;
            public int chanceHero;
        }

        /// <summary>
        /// An empty list is acceptable, as the check's loop over packs then has nothing to refuse;
        /// a null list counts as a missing table.
        /// </summary>
        public List<Pack?>? packs = new();
    }

    [Serializable]
    public sealed class AdPlacesPart
    {
        [Serializable]
        public sealed class CrossVideo
        {
            public string name = string.Empty;
            public string url = string.Empty;
            public string link = string.Empty;
        }

        public int crossVideoMinLevel = 4;
        public List<CrossVideo?>? crossVideos = new();
        /// <summary>
        /// 8,388,608 bytes, under the 67,108,864 that DynamicDataCheck allows.
        /// </summary>
        public long crossVideoMaxBytes = 8L * 1024 * 1024;
        public float crossVideoTimeout = 60f;
        public int rewardedMinLevel = 4;
        public int interestitialMinLevel = 4;
        public float interstitialCooldown = 120f;
        public int interstitialsPerLevel = 1;
        public AdPlace? winRushRewarded = new(AdPlace.Type.Rewarded, "win-rush", 1);
        public AdPlace? winLevelRewarded = new(AdPlace.Type.Rewarded, "win-level", 1);
        public AdPlace? winInterest = new(AdPlace.Type.Interstitial, "win-interst", 3);
        public AdPlace? prelose = new(AdPlace.Type.Rewarded, "prelose", 1);
        public AdPlace? loseInterest = new(AdPlace.Type.Interstitial, "lose-interst", 3);
        public AdPlace? openChestRewared = new(AdPlace.Type.Rewarded, "chest-open", 1);
        public AdPlace? openChestInterest = new(AdPlace.Type.Interstitial, "chest-interst", 3);
        public AdPlace? mainBanner = new(AdPlace.Type.Banner, "main-banner", 1);
        public AdPlace? playingBanner = new(AdPlace.Type.Banner, "playing-banner", 1);
        public AdPlace? shopUnlockItem = new(AdPlace.Type.Rewarded, "shop-item", 1);
        public AdPlace? shopGemReward = new(AdPlace.Type.Rewarded, "shop-gems", 1);

        /// <summary>Each ad place with the name of the field that holds it, for a refusal that says which.</summary>
        public IEnumerable<(string Field, AdPlace? Place)> NamedPlaces()
        {
            // nameof ties the reported name to the field's exact spelling, which is also the name
            // looked up in the text. A new ad place needs a line here and in Places, or callers
            // that enumerate them pass over it.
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

        /// <summary>
        /// Keeps the order of NamedPlaces and passes null places on, so the caller has to test each
        /// item.
        /// </summary>
        public IEnumerable<AdPlace?> Places()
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

    /// <summary>
    /// The game's AdPlace also has an Index, marked NonSerialized; it is run-time state and has no
    /// counterpart here.
    /// </summary>
    [Serializable]
    public sealed class AdPlace
    {
        public enum Type { Rewarded = 0, Interstitial = 1, Banner = 2 }

        public Type type;
        public string? name = string.Empty;
        public int reward;
        public List<bool>? active = new();

        public AdPlace(Type adType, string placeName, int activeSize)
        {
            type = adType;
            name = placeName;
            // The field initialiser has already run, so active is a list here despite its nullable
            // type. An activeSize of 3 gives three true entries; zero or less leaves it empty.
            for (int i = 0; i < activeSize; i++) active.Add(true);
        }

        // For the reader: the stored fields fill it in.
        AdPlace() { }
    }

    [Serializable]
    public sealed class NotificationsPart
    {
        [Serializable]
        public sealed class Item
        {
            /// <summary>
            /// One day in seconds (24 × 3600); DynamicDataCheck accepts 0 up to 366 days.
            /// </summary>
            public int delay = 86400;
            public List<string?>? texts = new();
        }

        public List<Item?>? items = new();
    }

    [Serializable]
    public sealed class DailyRewardPart
    {
        public int timerId = 1;
        public int interval = 86400;
        /// <summary>
        /// An empty text passes DynamicDataCheck, but null is refused as missing.
        /// </summary>
        public string? notif = string.Empty;
        public RewardTable? reward = new();
    }

    [Serializable]
    public sealed class ProfilePresetPart
    {
        public int gems;
        public int keys;
        public int heroId = 1;
        public int holeId = 1;
        public int themeId = 1;
    }
}
