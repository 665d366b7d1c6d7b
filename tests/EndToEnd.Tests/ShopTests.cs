/*
 * Drives the skin shop through a GameHarness: each test boots a returning player, sets the gem
 * balance or queues an ad outcome where it needs one, opens the shop from the main menu and looks
 * at or taps its cells. Results are then checked in several places, such as Profile, the cell's
 * text and icons, and the recorded analytics events. Where a result takes time to show, the tests
 * step frames or wait with a limit. Tests about saved progress relaunch the game and boot again.
 */
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Kivo.Services;
using Platform.Testing;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>The skin shop as a player uses it: buying with gems, refusals, skins for an ad, level-reached skins and the badge.</summary>
public sealed class ShopTests : IDisposable
{
    /// <summary>
    /// Reassigned by tests that relaunch, so Dispose ends the harness in use last.
    /// </summary>
    GameHarness _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Reads through _game on every access, so after a relaunch it gives the new harness's events.
    /// </summary>
    RecordingAnalytics Events => _game.Recorded!;

    Popup_Shop OpenShop(State_Main main)
    {
        _game.Tap(main.herosButton);
        _game.Until("the shop opens", GameHarness.IsTopPopup<Popup_Shop>, 3f);
        var shop = GameHarness.Popup<Popup_Shop>();
        _game.Host.Step(2);
        return shop;
    }

    /// <summary>
    /// Items holds the cells of the tab on show, and heroes and holes both count ids from 1, so the
    /// same id finds a different cell after SwitchToHoles. Single throws if the id is missing or
    /// doubled.
    /// </summary>
    static UiShopItem Cell(Popup_Shop shop, int id) => shop.Items.Single(i => i.ItemId == id);

    void TapCell(Popup_Shop shop, int id) => _game.Tap(Cell(shop, id).button);

    void SwitchToHoles(Popup_Shop shop)
    {
        _game.Tap(shop.holeTab.notFocusedMode);
        Assert.Equal(UiShopItem.ShopItemType.Hole, shop.CurrentKind);
    }

    /// <summary>
    /// Takes the lowest id with a positive gem price, so the tests follow the catalog instead of
    /// fixed ids. Id 0 is skipped, as the shop lists no cell for it; count is exclusive.
    /// </summary>
    static int Priced(Func<int, Purchasable?> get, int count)
    {
        for (var id = 1; id < count; id++)
            if (get(id) is { type: Purchasable.Type.Gem } skin && skin.gemPrice > 0) return id;
        throw new InvalidOperationException("the catalog sells nothing for gems");
    }

    [Fact]
    public void BuyingAHeroWithExactlyItsPrice_SelectsIt_TheRunWearsIt_AndTheNextLaunchKeepsIt()
    {
        var main = _game.BootReturning(2);
        var id = Priced(KivoFactory.Heros.Get, KivoFactory.Heros.All.Count);
        var price = KivoFactory.Heros.Get(id)!.gemPrice;
        // Tops the balance up by the difference: with a price of 100 and 30 gems in hand it earns
        // 70. The purchase then starts with exactly the price, so 0 must remain.
        Profile.EarnGems(price - Profile.Gems);
        Assert.Equal(price, Profile.Gems);

        var shop = OpenShop(main);
        // every hero but id 0, in order
        Assert.Equal(Enumerable.Range(1, KivoFactory.Heros.All.Count - 1), shop.Items.Select(i => i.ItemId));
        Assert.Equal("  " + price, Cell(shop, id).itemText!.Value);
        Assert.True(Cell(shop, id).gemIcon!.SceneObject.ActiveSelf);
        Assert.True(Cell(shop, id).lockMarker!.ActiveSelf);

        TapCell(shop, id);
        Assert.Equal(0, Profile.Gems);
        Assert.True(Profile.HasHero(id));
        Assert.Equal((id, id), (Profile.Hero, PlayModel.heroId));
        // the shop stays open, showing the new hero in use; the road's runner wears it already
        Assert.True(GameHarness.IsTopPopup<Popup_Shop>());
        _game.Host.Step(2);
        Assert.Equal(UiShopItem.UsingText, Cell(shop, id).itemText!.Value);
        Assert.Equal(id, PlayGround.player!.hero!.Id);
        Assert.Contains($"resource sink gem {price} unlock/Hero_{id}", Events.Events);

        // tapping the skin in use closes the shop without changes
        TapCell(shop, id);
        _game.Until("the shop closes", () => GameHarness.TopPopup == null, 3f);
        Assert.Equal((0, id), (Profile.Gems, Profile.Hero));

        _game.StartRun();
        Assert.Equal(id, PlayGround.player!.hero!.Id);

        // A fresh launch shows what was saved: the hero is still owned and worn, and the 0 balance
        // shows that this boot grants no gems.
        _game = _game.Relaunch();
        _game.BootReturning(2);
        Assert.True(Profile.HasHero(id));
        Assert.Equal((id, 0), (Profile.Hero, Profile.Gems));
    }

    [Fact]
    public void TooFewGems_ShowsTheNotice_UntilASecondAfterTheLastRefusal_AndChangesNothing()
    {
        var main = _game.BootReturning(2);
        var id = Priced(KivoFactory.Holes.Get, KivoFactory.Holes.All.Count);
        var price = KivoFactory.Holes.Get(id)!.gemPrice;
        // Emptying the balance first makes the next step land one gem short of the price, the
        // closest case that must be refused.
        Profile.SpendGems(Profile.Gems);
        Profile.EarnGems(price - 1);
        var hole = Profile.Hole;

        var shop = OpenShop(main);
        SwitchToHoles(shop);
        Assert.Equal(Enumerable.Range(1, KivoFactory.Holes.All.Count - 1), shop.Items.Select(i => i.ItemId));
        Assert.False(Profile.HasHole(id), $"hole {id} owned; holes {string.Join(",", Profile.data.holes)}");
        TapCell(shop, id);
        Assert.True(shop.NoticeShown, $"gems {Profile.Gems} price {price} hole {Profile.Hole}");
        Assert.True(shop.notEnoughGemError!.SceneObject.ActiveInHierarchy);
        // Two frames short of 0.8 s, so the second refusal comes while the first notice is still
        // up and must restart its time.
        _game.Host.Step((int)(0.8f / _game.Host.FrameTime) - 2);
        TapCell(shop, id);
        // 1.2 s after the first refusal, 0.4 s after the second: still up
        _game.Host.Step((int)(0.4f / _game.Host.FrameTime) - 2);
        Assert.True(shop.NoticeShown);
        // Brings the time since the second refusal to about 1.1 s, just past the second that the
        // notice lasts.
        _game.Host.Step((int)(0.7f / _game.Host.FrameTime));
        Assert.False(shop.NoticeShown);

        Assert.Equal((price - 1, hole), (Profile.Gems, Profile.Hole));
        Assert.False(Profile.HasHole(id));
        // Matches on the prefix, so a gem spend of any amount or item fails the test; the set-up's
        // own SpendGems must not record such an event.
        Assert.DoesNotContain(Events.Events, e => e.StartsWith("resource sink gem", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ScriptedAdOutcome.Rewarded, true)]
    [InlineData(ScriptedAdOutcome.Closed, false)]
    [InlineData(ScriptedAdOutcome.Error, false)]
    public void AnAdSkin_IsUnlockedAndPutOnOnlyWhenTheAdIsWatchedToTheEnd(ScriptedAdOutcome outcome, bool unlocked)
    {
        var main = _game.BootReturning(2);
        var id = Enumerable.Range(1, KivoFactory.Heros.All.Count - 1).First(i => KivoFactory.Heros.Get(i)!.type == Purchasable.Type.Ads);
        var before = Profile.Hero;
        var shop = OpenShop(main);
        Assert.Equal(UiShopItem.WatchText, Cell(shop, id).itemText!.Value);
        Assert.True(Cell(shop, id).watchIcon!.SceneObject.ActiveSelf);

        // the desktop ad plays its 8 seconds; one closed early ends after 3
        _game.Ads.Enqueue(outcome, 0.3f, outcome == ScriptedAdOutcome.Rewarded ? 8f : 3f);
        // The outcome is queued before this tap asks for the ad. The 12-second limit below leaves
        // room for the longest one, 8 seconds of play.
        TapCell(shop, id);
        _game.Until("the ad answers", () => !_game.Ads.IsPending, 12f);
        _game.Host.Step(3);

        Assert.Equal(unlocked, Profile.HasHero(id));
        Assert.Equal(unlocked ? id : before, Profile.Hero);
        Assert.True(GameHarness.IsTopPopup<Popup_Shop>());
        Assert.Contains(_game.Ads.Calls, c => c == "Show Rewarded");
        if (outcome != ScriptedAdOutcome.Error) Assert.Contains($"ad show rewarded_video {KivoAnalytics.AdNetworkName} shop-item", Events.Events);
        if (!unlocked) Assert.True(Cell(shop, id).button!.IsInteractable(), "the player may try again");
    }

    [Fact]
    public void TheGemsAd_PaysItsRewardOnce_AndAFailedOnePaysNothing()
    {
        var main = _game.BootReturning(2);
        var shop = OpenShop(main);
        var reward = KivoConfig.AdPlaces.shopGemReward.reward;
        Assert.Equal("+" + reward, shop.gemIncreaseRequestAmountText!.Value);
        var gems = Profile.Gems;

        _game.Ads.Enqueue(ScriptedAdOutcome.Error, 0.5f);
        _game.Tap(shop.gemIncreaseRequestButton);
        _game.Until("the ad fails", () => !_game.Ads.IsPending, 3f);
        Assert.Equal(gems, Profile.Gems);
        // the network fills again before the next try
        _game.Ads.Load(Engine.AdKind.Rewarded);

        _game.Ads.Enqueue(ScriptedAdOutcome.Rewarded, 0.3f, 8f);
        _game.Tap(shop.gemIncreaseRequestButton);
        _game.Until("the ad is watched", () => !_game.Ads.IsPending, 12f);
        _game.Host.Step(3);
        Assert.Equal(gems + reward, Profile.Gems);
        Assert.Single(Events.Events, e => e == $"resource source gem {reward} ad/shop-gems");
        // the gems fly to the shop's counter, which counts up once they land
        var counter = shop.GetComponentsInChildren<UiPlayModelView>().Single(v => v.type == UiPlayModelView.Type.ProfileGems);
        Assert.True(counter.flight!.Count > 0);
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.label!.Value);
        _game.Until("the counter reaches the balance", () => counter.label!.Value == Profile.Gems.ToString(System.Globalization.CultureInfo.InvariantCulture), 4f);
    }

    [Fact]
    public void ALevelReachedSkin_RaisesTheBadge_UntilTheShopIsOpened()
    {
        var heroId = Enumerable.Range(1, KivoFactory.Heros.All.Count - 1).First(i => KivoFactory.Heros.Get(i)!.type == Purchasable.Type.ReachLevel);
        var reached = KivoFactory.Heros.Get(heroId)!.minLevelRequired;

        // Boots at the required level itself to take a baseline, as other skins may already be
        // counted; the shop stays closed so that none is marked as seen.
        var main = _game.BootReturning(reached);
        var badge = main.GetComponentInChildren<UIViewNewUnlockedItemsNotification>()!;
        // at the level itself it does not count yet
        var atLevel = badge.Count;

        _game = _game.Relaunch();
        main = _game.BootReturning(reached + 1);
        badge = main.GetComponentInChildren<UIViewNewUnlockedItemsNotification>()!;
        // One level higher adds exactly one: if the hero needs level 5, booting at 6 gives the
        // baseline plus 1. Another counted skin with the same required level would break this
        // equality.
        Assert.Equal(atLevel + 1, badge.Count);
        Assert.True(badge.label!.Transform.Parent!.SceneObject.ActiveInHierarchy);
        Assert.Equal(badge.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), badge.label.Value);

        var shop = OpenShop(main);
        Assert.Equal(UiShopItem.ReachLevelText + reached, Cell(shop, heroId).itemText!.Value);
        Assert.False(Cell(shop, heroId).button!.IsInteractable());
        // ActiveSelf shows that the badge itself was switched off, whereas ActiveInHierarchy could
        // also be false because a parent is hidden.
        Assert.False(badge.label.Transform.Parent!.SceneObject.ActiveSelf);

        // Launching again shows that opening the shop was remembered, and for the whole count,
        // since it is 0 rather than the earlier baseline.
        _game = _game.Relaunch();
        main = _game.BootReturning(reached + 1);
        badge = main.GetComponentInChildren<UIViewNewUnlockedItemsNotification>()!;
        Assert.Equal(0, badge.Count);
        Assert.False(badge.label!.Transform.Parent!.SceneObject.ActiveSelf);
    }
}
