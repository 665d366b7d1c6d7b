/*
 * Checks when an interstitial may show: from a minimum level, after a cooldown, and up to a number
 * per level. The session test walks through a table of steps on a clock it sets by hand, asks
 * TryAllow at each step, and reports ads with AdOnScreen, which starts the cooldown. The retry
 * test calls only TryAllow, with the cooldown off, so the count per level has to come from
 * TryAllow itself.
 */
using Kivo.Config;
using Kivo.Services;

namespace Game.Tests.Services;

public sealed class InterstitialPolicyTests : GameFixture
{
    // Each step: real seconds passed since the last step, the level played, whether a full-screen ad of another kind
    // (a rewarded video) was on screen just before, and whether the interstitial may show.
    public static TheoryData<string, (double Seconds, int Level, bool RewardedBefore, bool Shows)[]> Sessions => new()
    {
        {
            "first levels: nothing before the minimum level, however long the wait",
            [(500, 1, false, false), (500, 3, false, false), (500, 5, false, false), (500, 6, false, true)]
        },
        {
            "ten retries of one level: one interstitial, then none while the level stays",
            [(500, 8, false, true), (200, 8, false, false), (200, 8, false, false), (200, 8, false, false), (200, 8, false, false),
             (200, 8, false, false), (200, 8, false, false), (200, 8, false, false), (200, 8, false, false), (200, 8, false, false)]
        },
        {
            "cooldown: a new level inside the cooldown waits, one past it shows",
            [(500, 8, false, true), (60, 9, false, false), (100, 10, false, true)]
        },
        {
            "a rewarded video starts the cooldown too",
            [(500, 8, true, false), (151, 8, false, true)]
        },
        {
            "back on a level after another counts afresh",
            [(500, 8, false, true), (200, 9, false, true), (200, 8, false, true)]
        },
    };

    [Theory]
    [MemberData(nameof(Sessions))]
    public void Interstitials_FollowTheLevelTheCooldownAndTheRetryLimit(string session, (double Seconds, int Level, bool RewardedBefore, bool Shows)[] steps)
    {
        // The table is built on these limits. Level 5 is refused and 6 allowed, so the minimum is
        // inclusive. In the cooldown session 60 s is too soon, while 60 + 100 = 160 s passes 150:
        // a refused request does not restart the wait.
        var policy = new AdPlaces { interestitialMinLevel = 6, interstitialCooldown = 150f, interstitialsPerLevel = 1 };
        double now = 1000;
        Host.SetRealtime(now);
        Host.Step();
        InterstitialPolicy.Reset();
        var shown = new List<bool>();
        foreach (var step in steps)
        {
            now += step.Seconds;
            Host.SetRealtime(now);
            Host.Step();
            // Reported before the request and at the same clock time, so no cooldown has passed
            // yet and the step is refused.
            if (step.RewardedBefore) InterstitialPolicy.AdOnScreen();
            bool shows = InterstitialPolicy.TryAllow(policy, step.Level);
            if (shows) InterstitialPolicy.AdOnScreen();
            shown.Add(shows);
        }

        Assert.True(steps.Select(s => s.Shows).SequenceEqual(shown), session + ": " + string.Join(", ", shown));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(2, 10)]
    [InlineData(3, 10)]
    public void RetriesOfOneLevel_ShowAtMostThePerLevelNumber_WithNoCooldown(int perLevel, int retries)
    {
        var policy = new AdPlaces { interestitialMinLevel = 1, interstitialCooldown = 0f, interstitialsPerLevel = perLevel };
        InterstitialPolicy.Reset();
        int shown = 0;
        // With a limit of 2, the first two of ten requests are allowed and eight refused; with 0
        // none is allowed.
        for (var i = 0; i < retries; i++)
            if (InterstitialPolicy.TryAllow(policy, 12)) shown++;

        Assert.Equal(perLevel, shown);
    }
}
