using Engine;
using Kivo.Config;

namespace Kivo.Services;

/// <summary>
/// Whether an interstitial may show now: never in the player's first levels, never within the cooldown after the
/// last full-screen ad of any kind, and no more than a set number while the player plays one level again and again
/// (the count starts afresh on another level). Rewarded videos are the player's own choice and are never held back,
/// but they start the cooldown like any other ad.
/// </summary>
public static class InterstitialPolicy
{
    // Held with the game's ads: a new game (or test) has seen no ad.
    static AdState Memory => GameServices.Current.Ads;

    /// <summary>Real seconds since the last full-screen ad opened or closed, infinite when none did.</summary>
    public static double SecondsSinceLastAd => Time.RealtimeSinceStartupAsDouble - Memory.lastAdAt;

    /// <summary>Interstitials let through while <paramref name="level"/> was the level being played.</summary>
    public static int ShownOnLevel(int level) => Memory.streakLevel == level ? Memory.streakShown : 0;

    /// <summary>True when an interstitial may show at <paramref name="level"/>; a yes counts it as shown.</summary>
    public static bool TryAllow(AdPlaces policy, int level)
    {
        var memory = Memory;
        if (level < policy.interestitialMinLevel) return false;
        if (SecondsSinceLastAd < policy.interstitialCooldown) return false;
        if (ShownOnLevel(level) >= policy.interstitialsPerLevel) return false;
        if (memory.streakLevel != level)
        {
            memory.streakLevel = level;
            memory.streakShown = 0;
        }
        memory.streakShown++;
        // the cooldown runs from the request too: an ad that never opens must not let the next one through
        memory.lastAdAt = Time.RealtimeSinceStartupAsDouble;
        return true;
    }

    /// <summary>A full-screen ad opened or closed: the cooldown runs from now.</summary>
    public static void AdOnScreen() => Memory.lastAdAt = Time.RealtimeSinceStartupAsDouble;

    /// <summary>Forgets every ad seen (a fresh session in tests).</summary>
    public static void Reset()
    {
        var memory = Memory;
        memory.lastAdAt = double.NegativeInfinity;
        memory.streakLevel = -1;
        memory.streakShown = 0;
    }
}
