/*
 * Plays whole levels through the harness with scripted ads and counts the interstitial calls they
 * record. LoseOnce is the shared step: it takes one run from the start through a loss and back to
 * the main menu, so a test repeats it to imitate retries. The policy values are set after booting
 * and before the first run, and the counts are read once the menu is back. The win test also
 * listens for the ad opening, to compare the player's gems and the screen at that moment.
 */
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Kivo.Services;
using Platform.Testing;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>How often a player meets an interstitial, played through the screens: retries, wins, and their order.</summary>
public sealed class AdPolicyTests : IDisposable
{
    readonly GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    int Interstitials => _game.Ads.Calls.Count(c => c == "Show Interstitial");

    /// <summary>
    /// Expects the main menu at the start and leaves it open at the end, so calls can follow one
    /// another. The revive offer is declined, since the lose popup is reached through its no
    /// button.
    /// </summary>
    void LoseOnce()
    {
        _game.StartRun();
        Assert.Equal(Player.StateMode.Losing, _game.PlayRun(avoid: true));
        _game.Until("the revive offer opens", GameHarness.IsTopPopup<Popup_Prelose>, 3f);
        _game.Tap(GameHarness.Popup<Popup_Prelose>().noButton);
        _game.Until("the lose popup opens", GameHarness.IsTopPopup<Popup_Lose>, 3f);
        // an interstitial the policy lets through closes as a player closes it
        _game.Ads.Enqueue(ScriptedAdOutcome.Closed, 0.1f, 2f);
        // The ad outcome has to be queued before this tap, because leaving the popup is what may
        // bring up the interstitial.
        _game.Tap(GameHarness.Popup<Popup_Lose>().button);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 5f);
        _game.Host.Step(10);
    }

    [Theory]
    // cooldown in seconds (0: only the per-level limit holds), interstitials allowed per level, most seen in ten retries
    [InlineData(150f, 1, 1)]
    [InlineData(0f, 1, 1)]
    [InlineData(0f, 2, 2)]
    [InlineData(0f, 0, 0)]
    public void TenRetriesOfOneLevel_ShowNoMoreInterstitialsThanThePolicyAllows(float cooldown, int perLevel, int most)
    {
        _game.BootReturning(9);
        KivoConfig.AdPlaces.interstitialCooldown = cooldown;
        KivoConfig.AdPlaces.interstitialsPerLevel = perLevel;
        for (var i = 0; i < 10; i++) LoseOnce();

        // Losing must not advance the level, or the retries would not share one per-level limit.
        Assert.Equal(9, Profile.Level);
        Assert.Equal(most, Interstitials);
    }

    [Fact]
    public void FirstLevels_NeverShowAnInterstitial_WhateverTheyEndIn()
    {
        _game.BootReturning(2);
        // With no cooldown, waiting time cannot be the reason for the zero count.
        KivoConfig.AdPlaces.interstitialCooldown = 0f;
        LoseOnce();
        LoseOnce();
        Assert.Equal(0, Interstitials);
    }

    [Fact]
    public void WonLevel_TheInterstitialComesAfterTheCelebrationAndTheReward_NeverBefore()
    {
        _game.BootReturning(9);
        // -1 means no interstitial has opened yet; the wait near the end relies on it, as a player
        // may truly hold 0 gems.
        int gemsWhenAdOpened = -1;
        string? screenUnderAd = null;
        KivoAd.OnOpened += place =>
        {
            if (place.type != AdPlace.Type.Interstitial) return;
            gemsWhenAdOpened = Profile.Gems;
            screenUnderAd = GameHarness.CurrentState?.GetType().Name;
        };
        _game.StartRun();
        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        // the whole celebration plays with no ad over it
        _game.StepUntil(() => false, State_Win.EntranceWait + 1.5f);
        // The condition stepped on above is never true, so its full time has passed before this
        // count.
        Assert.Equal(0, Interstitials);

        var win = (State_Win)GameHarness.CurrentState!;
        var reward = PlayModel.result.reward.gems;
        var before = Profile.Gems;
        _game.Ads.Enqueue(ScriptedAdOutcome.Closed, 0.1f, 2f);
        _game.Tap(win.nextButton!.SceneObject.ActiveSelf ? win.nextButton : win.noButton);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 6f);
        _game.Until("the interstitial opens", () => gemsWhenAdOpened >= 0, 2f);

        Assert.Equal(1, Interstitials);
        // Gems were read before the tap, so a balance of 100 and a reward of 20 must already read
        // 120 when the ad opens.
        Assert.Equal(before + reward, gemsWhenAdOpened);
        Assert.NotEqual(nameof(State_Win), screenUnderAd);
    }
}
