/*
 * Checks which parts of the rewards popup Setup turns on for a mix of gems, hero id and hole id,
 * and the label and picture it sets. Id 999 shows neither a skin nor the empty view: something was
 * asked for, but no skin is shown for it.
 */
using Kivo.Config;
using Kivo.Screens;
using Vardek;

namespace Game.Tests.Screens;

public sealed class PopupRewardsTests : GameFixture
{
    [Theory]
    // gems, hero, hole: empty shown, gems shown, skin shown, label
    [InlineData(0, 0, 0, true, false, false, null)]
    [InlineData(120, 0, 0, false, true, false, "+120")]
    [InlineData(0, 1, 0, false, false, true, null)]
    [InlineData(0, 0, 2, false, false, true, null)]
    [InlineData(30, 1, 0, false, true, true, "+30")]
    [InlineData(0, 999, 0, false, false, false, null)]
    public void Setup_ShowsWhatTheRewardHolds(int gems, int hero, int hole, bool empty, bool gemsShown, bool skinShown, string? label)
    {
        var popup = GameManager.Game.OpenPopup<Popup_Rewards>()!;
        // Read before Setup, since gems content that the template keeps off is expected to stay
        // off even when there are gems.
        var gemsDefault = popup.gemsContent!.ActiveSelf;
        popup.Setup(gems, hero, hole, 1f);

        Assert.Equal(empty, popup.emptyContent!.ActiveSelf);
        Assert.Equal(gemsShown && gemsDefault, popup.gemsContent.ActiveSelf);
        Assert.Equal(skinShown, popup.heroContent!.ActiveSelf);
        if (label != null) Assert.Equal(label, popup.gemsLabel!.Value);
        if (hole > 0) Assert.Same(KivoFactory.Holes.Get(hole)!.sprite, popup.heroImage!.Sprite);
        else if (hero > 0 && skinShown) Assert.Same(KivoFactory.Heros.Get(hero)!.sprite, popup.heroImage!.Sprite);
    }
}
