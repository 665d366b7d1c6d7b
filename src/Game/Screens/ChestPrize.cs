using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;
using Vardek;
using Rewards = Kivo.Gameplay.Rewards;

namespace Kivo.Screens;

/// <summary>What an opened chest pays: its gems, and a hero or hole that is put on at once; then the rewards popup.</summary>
public static class ChestPrize
{
    public const string Gate = "chest";
    /// <summary>Seconds the rewards popup waits, so the chest's opening is seen first.</summary>
    public const float PopupDelay = 1f;

    /// <summary>Pays <paramref name="result"/> (its keys are not a chest's to give), shows it, plays the chest sound.</summary>
    public static void Pay(Rewards.Result result, string placement, Transform? from)
    {
        if (result.gems > 0)
        {
            Profile.EarnGems(result.gems);
            KivoAnalytics.SourceGem(Gate, result.gems, placement);
            if (from != null) UiResourceParticle.Burst(UiResourceParticle.GemResource, from, result.gems);
        }
        if (result.hero > 0)
        {
            Profile.AddHero(result.hero);
            PlayModel.heroId = result.hero;
            Profile.Hero = result.hero;
            ResetPlayer();
        }
        if (result.hole > 0)
        {
            Profile.AddHole(result.hole);
            PlayModel.holeId = result.hole;
            Profile.Hole = result.hole;
            ResetPlayer();
        }
        var popup = GameManager.Game.OpenPopup<Popup_Rewards>();
        popup?.Setup(result.gems, result.hero, result.hole, PopupDelay);
        AudioManager.PlaySound(KivoFactory.Sounds.unlockChest);
    }

    static void ResetPlayer()
    {
        PlayGround.Instance.ResetPlayer();
    }
}
