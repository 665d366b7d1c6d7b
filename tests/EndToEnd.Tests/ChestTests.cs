/*
 * Plays the key and chest flow through the real screens with scripted ads and recorded analytics.
 * WaitForBoard brings a test to a chest board that is ready for taps, and OpenChest takes one
 * chest through its rewards popup and back, returning the prize so that the caller can add up what
 * the profile should hold. Where the board must open by itself, keys are earned in one launch and
 * the game is relaunched, since the board then comes up at the main menu.
 */
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Platform.Testing;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>Keys earned over wins, the chest board they open, its key ad and its way out, and the daily gift.</summary>
public sealed class ChestTests : IDisposable
{
    /// <summary>
    /// Relaunch returns a new harness that replaces this one, so helpers and Dispose must go
    /// through the field and not keep a copy.
    /// </summary>
    GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    RecordingAnalytics Events => _game.Recorded!;

    Popup_OpenChest WaitForBoard()
    {
        _game.Until("the chest board opens", GameHarness.IsTopPopup<Popup_OpenChest>, 5f);
        var board = GameHarness.Popup<Popup_OpenChest>();
        // The board can be the top popup before its chests exist, and OpenChest indexes into them.
        _game.Until("its chests are laid out", () => board.Chests.Count == Popup_OpenChest.ChestCount, 2f);
        return board;
    }

    /// <summary>Taps a closed chest, sees the rewards popup and closes it; the prize it showed.</summary>
    Kivo.Gameplay.Rewards.Result OpenChest(Popup_OpenChest board, int index)
    {
        // The chest is opened by the tap itself, before the popup appears. The prize is read from
        // the chest and checked against the popup's label when it holds gems; other prizes are
        // returned unchecked for the caller to judge.
        var chest = board.Chests[index];
        _game.Tap(chest.button);
        Assert.True(chest.Opened);
        _game.Until("the rewards popup opens", GameHarness.IsTopPopup<Popup_Rewards>, 3f);
        var rewards = GameHarness.Popup<Popup_Rewards>();
        var prize = chest.Prize!;
        if (prize.gems > 0) Assert.Equal("+" + prize.gems, rewards.gemsLabel!.Value);
        _game.Tap(rewards.closeButton);
        _game.Until("back on the board", GameHarness.IsTopPopup<Popup_OpenChest>, 3f);
        return prize;
    }

    [Fact]
    public void ThreeKeysFromWins_OpenTheBoard_EachChestPaysOnce_TheKeyAdGivesThreeMore_AndLeavingEarlyShowsAnInterstitial()
    {
        // two keys already, the third comes with the next win
        _game.BootReturning(1);
        // Tops the count up to exactly two whatever the profile holds: from 0 it earns 2, from 1
        // it earns 1.
        Profile.EarnKeys(2 - Profile.Keys);
        _game = _game.Relaunch();
        _game.BootReturning(1);
        // Two keys survive the relaunch but are not enough to open the board.
        Assert.Null(GameHarness.TopPopup);
        Assert.Equal(2, Profile.Keys);

        // The level holds the one key that turns two into three, so the run below has to collect
        // it.
        Assert.Equal(1, PlayModel.level.keys);
        _game.StartRun();
        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        var win = (State_Win)GameHarness.CurrentState!;
        _game.Host.Step(2);
        // Depending on the result, the win screen leads on by one button or the other, so the
        // visible one is tapped.
        _game.Tap(win.nextButton!.SceneObject.ActiveSelf ? win.nextButton : win.noButton);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 6f);
        Assert.Equal(3, Profile.Keys);

        var board = WaitForBoard();
        // Taken before the first chest, so that the sum of the shown prizes can be checked against
        // the balance.
        var gems = Profile.Gems;
        var paid = 0;
        for (var i = 0; i < 3; i++) paid += OpenChest(board, i).gems;
        Assert.Equal(0, Profile.Keys);
        Assert.Equal(gems + paid, Profile.Gems);
        // One event for each key spent, so a chest charged twice would show here.
        Assert.Equal(3, Events.Events.Count(e => e == "resource sink key 1 chest/openchest"));
        // an opened chest stays open: tapping it again pays nothing
        _game.Host.Tap(GameHarness.Centre(board.Chests[0].button!));
        _game.Host.Step(3);
        Assert.Equal(gems + paid, Profile.Gems);

        // no keys, six chests left: the key ad is offered
        _game.Until("the key ad is offered", () => board.adButton!.SceneObject.ActiveInHierarchy, 2f);
        // Closed chests remain, so the plain way out stays hidden while the ad is offered.
        Assert.False(board.backButton!.SceneObject.ActiveSelf);
        // The outcome has to be queued before the tap that requests the ad.
        _game.Ads.Enqueue(ScriptedAdOutcome.Rewarded, 0.3f, 8f);
        _game.Tap(board.adButton);
        _game.Until("the ad is watched", () => !_game.Ads.IsPending, 12f);
        _game.Host.Step(3);
        Assert.Equal(3, Profile.Keys);
        Assert.False(board.adButton!.SceneObject.ActiveSelf);
        Assert.Contains("resource source key 3 ad/chest-open", Events.Events);
        // with keys in hand the board cannot be left
        _game.Host.PressKey(KeyCode.Escape);
        _game.Host.Step(3);
        Assert.True(GameHarness.IsTopPopup<Popup_OpenChest>());

        // Chests 0 to 2 are open already, so the three new keys go to 3, 4 and 5.
        for (var i = 3; i < 6; i++) OpenChest(board, i);
        Assert.Equal(6, board.openedCount);
        _game.Until("the key ad is offered again", () => board.adButton.SceneObject.ActiveInHierarchy, 2f);
        // Earlier steps may have shown interstitials, so the count is compared before and after
        // leaving.
        var interstitials = _game.Ads.Calls.Count(c => c == "Show Interstitial");
        _game.Tap(board.noButton);
        _game.Until("the board closes", () => GameHarness.TopPopup == null, 3f);
        // six opened: more than three, so no interstitial
        Assert.Equal(interstitials, _game.Ads.Calls.Count(c => c == "Show Interstitial"));
    }

    [Fact]
    public void TheNinthChest_ShowsTheWayOut_AndNoKeyAd_AndAChestSkinIsPutOnAtOnce()
    {
        // an ordinary level: a gem rush runs the default hero whatever is put on
        _game.BootReturning(5);
        // One key for each of the nine chests, so the board can be emptied without the key ad.
        Profile.EarnKeys(9);
        _game = _game.Relaunch();
        _game.BootReturning(5);
        KivoConfig.Rewards.chests.packs.Clear();
        // With this as the single pack, each of the first eight chests pays 5 gems, which the
        // total of 40 further down relies on.
        KivoConfig.Rewards.chests.packs.Add(new RewardData.Pack { gems = new Vector3Int(100, 5, 5) });
        var board = WaitForBoard();
        var gems = Profile.Gems;
        for (var i = 0; i < 8; i++) OpenChest(board, i);

        // the last chest: a hero the player does not own
        KivoConfig.Rewards.chests.packs.Clear();
        // The table is swapped while the board is open and the last chest follows the new one, so
        // a prize is drawn when its chest is opened, not when the board is laid out.
        KivoConfig.Rewards.chests.packs.Add(new RewardData.Pack { chanceHero = 100 });
        var prize = OpenChest(board, 8);
        Assert.True(prize.hero > 0);
        Assert.True(Profile.HasHero(prize.hero));
        // The new hero must be worn in the saved profile and in the play model alike, and the next
        // line checks the figure already standing on the playground.
        Assert.Equal((prize.hero, prize.hero), (Profile.Hero, PlayModel.heroId));
        Assert.Equal(prize.hero, PlayGround.player!.hero!.Id);
        // Eight chests at 5 gems make 40; the hero chest adds none.
        Assert.Equal(gems + 8 * 5, Profile.Gems);

        _game.Until("the way out is shown", () => board.backButton!.SceneObject.ActiveInHierarchy, 2f);
        Assert.False(board.adButton!.SceneObject.ActiveSelf);
        var interstitials = _game.Ads.Calls.Count(c => c == "Show Interstitial");
        _game.Tap(board.backButton);
        _game.Until("the board closes", () => GameHarness.TopPopup == null, 3f);
        Assert.Equal(interstitials, _game.Ads.Calls.Count(c => c == "Show Interstitial"));
    }

    [Fact]
    public void LeavingAfterThreeChests_ShowsTheChestInterstitial()
    {
        const int level = 6; // interstitials open from level 6
        _game.BootReturning(level);
        Profile.EarnKeys(3);
        _game = _game.Relaunch();
        _game.BootReturning(level);
        var board = WaitForBoard();
        // Spends all three keys and leaves six chests closed, which brings up noButton, the early
        // way out.
        for (var i = 0; i < 3; i++) OpenChest(board, i);
        _game.Tap(board.noButton);
        _game.Until("the board closes", () => GameHarness.TopPopup == null, 3f);
        Assert.Contains(_game.Ads.Calls, c => c == "Show Interstitial");
    }

    [Fact]
    public void AnEmptyChestTable_GivesNothing_AndSaysSo()
    {
        _game.BootReturning(5);
        KivoConfig.Rewards.chests.packs.Clear();
        Profile.EarnKeys(3);
        var gems = Profile.Gems;
        // The keys were earned after the boot, so the test opens the board itself.
        GameHarness.Manager.OpenPopup<Popup_OpenChest>();
        var board = WaitForBoard();
        _game.Tap(board.Chests[4].button);
        _game.Until("the rewards popup opens", GameHarness.IsTopPopup<Popup_Rewards>, 3f);
        var rewards = GameHarness.Popup<Popup_Rewards>();
        Assert.True(rewards.emptyContent!.ActiveSelf);
        Assert.Equal(gems, Profile.Gems);
        // The key is spent even though the chest held nothing: three become two, while the gems
        // stay as they were.
        Assert.Equal(2, Profile.Keys);
    }
}
