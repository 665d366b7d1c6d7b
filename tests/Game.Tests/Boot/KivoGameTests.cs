/*
 * Covers decisions KivoGame makes around boot: the order of loaded actions, the address of the
 * remote configuration, whether an ad place may open and whether a daily reminder is wanted. The
 * tests set the static configuration, profile and platform services that KivoGame reads, then call
 * one method and compare its result. GameFixture supplies the running game they act on.
 */
using Engine;
using Kivo.Boot;
using Kivo.Config;
using Kivo.Services;
using Platform.Testing;

namespace Game.Tests.Boot;

public sealed class KivoGameTests : GameFixture
{
    public KivoGameTests()
    {
        // Starts from an empty list, so the exact run order and error list asserted below come
        // only from actions a test adds.
        KivoGame.actions.Clear();
    }

    [Fact]
    public void LoadedActions_RunByAscendingPriority_AndOneThatThrowsIsLoggedWithoutStoppingTheRest()
    {
        var ran = new List<string>();
        var errors = new List<string>();
        Log.MessageLogged += (level, message, _) => { if (level == LogLevel.Error) errors.Add(message); };
        KivoGame.AddOnLoaded(5, () => ran.Add("five"));
        KivoGame.AddOnLoaded(-2, () => ran.Add("minus two"));
        KivoGame.AddOnLoaded(1, () => throw new InvalidOperationException("broken action"));
        KivoGame.AddOnLoaded(3, () => ran.Add("three"));
        // An entry with no delegate, sorted between -2 and 1. It must be passed over quietly,
        // because the error list below allows just the one message from the throwing action.
        KivoGame.actions.Add(new KivoGame.PriorityAction { priority = 0 });

        KivoGame.RunLoadedActions();

        Assert.Equal(["minus two", "three", "five"], ran);
        Assert.Equal(["broken action"], errors);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080/", 1, "http://127.0.0.1:5080/1/config.txt?")]
    [InlineData("https://cdn.example.org/kivo/", 12, "https://cdn.example.org/kivo/12/config.txt?")]
    public void ConfigAddress_IsBaseVersionAndTheTickCount(string address, int version, string expectedStart)
    {
        KivoConfig.Instance.address = address;
        KivoConfig.Instance.version = version;
        var now = new DateTime(2026, 12, 23, 9, 30, 0);

        // The time is passed in, so the tick count that ends the address can be compared exactly.
        Assert.Equal(expectedStart + now.Ticks, KivoGame.ConfigAddress(now));
    }

    [Theory]
    // type, player level, online, may open (interstitials and banners from level 4)
    [InlineData(AdPlace.Type.Rewarded, 1, false, true)]
    [InlineData(AdPlace.Type.Interstitial, 3, true, false)]
    [InlineData(AdPlace.Type.Interstitial, 4, true, true)]
    [InlineData(AdPlace.Type.Interstitial, 9, false, false)]
    [InlineData(AdPlace.Type.Banner, 3, true, false)]
    [InlineData(AdPlace.Type.Banner, 4, true, true)]
    public void AdGate_RewardedAlways_OthersFromTheMinimumLevelAndOnline(AdPlace.Type type, int level, bool online, bool expected)
    {
        // Fixes the threshold at 4 so the rows don't depend on shipped values: level 3 online
        // fails on level alone, level 9 offline on the network alone.
        KivoConfig.AdPlaces.interestitialMinLevel = 4;
        Kivo.Profiles.Profile.Level = level;
        PlatformServices.Network = new ScriptedNetworkReachability { IsReachable = online };

        Assert.Equal(expected, KivoGame.MayOpen(new AdPlace(type, "place", 1)));
    }

    [Theory]
    // variants, interval, reminder text, reminder handler added
    [InlineData(1, 86400, "Gift!|Come back", true)]
    [InlineData(1, 11, "Hello", true)]
    [InlineData(1, 10, "Gift!|Come back", false)]
    [InlineData(1, 86400, "Gift", false)]
    [InlineData(0, 86400, "Gift!|Come back", false)]
    public void DailyReminder_NeedsAVariant_AnIntervalAboveTenSeconds_AndFiveCharacters(int variants, int interval, string text, bool expected)
    {
        // The rows sit on both sides of each limit: an interval of 11 passes and 10 does not,
        // "Hello" has five characters and "Gift" four. Clearing first makes zero variants really
        // mean an empty list.
        var list = KivoConfig.DynamicData.dailyReward;
        list.Clear();
        for (var i = 0; i < variants; i++) list.Add(new DailyReward { interval = interval, notif = text });

        Assert.Equal(expected, KivoGame.WantsDailyReminder());
    }
}
