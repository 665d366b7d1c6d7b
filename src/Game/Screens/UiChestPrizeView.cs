/*
 * Show picks the prize's portrait, hero before hole, and turns on either the skin view or the gems
 * view, never both.
 */
using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Vardek;
using Rewards = Kivo.Gameplay.Rewards;

namespace Kivo.Screens;

/// <summary>What an opened chest shows inside it: its gems, or the skin's portrait.</summary>
public class UiChestPrizeView : Base
{
    public SceneObject? gemsView;
    public Text? gemsLabel;
    public SceneObject? skinView;
    public Image? skinImage;

    public void Show(Rewards.Result prize)
    {
        Sprite? skin = null;
        if (prize.hero > 0) skin = KivoFactory.Heros.Get(prize.hero)?.sprite;
        else if (prize.hole > 0) skin = KivoFactory.Holes.Get(prize.hole)?.sprite;
        // False also for a skin id that yields no sprite: the gems view then appears, reading "+0"
        // if the prize has no gems.
        var hasSkin = skin != null;
        if (skinImage != null && skin != null) skinImage.Sprite = skin;
        skinView?.SetActive(hasSkin);
        gemsView?.SetActive(!hasSkin);
        if (gemsLabel != null) gemsLabel.Value = prize.gems > 0 ? "+" + prize.gems.ToString(CultureInfo.InvariantCulture) : "+0";
    }
}
