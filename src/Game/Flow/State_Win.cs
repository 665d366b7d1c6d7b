using System.Collections;
using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;
using Vardek;

namespace Kivo.Flow;

/// <summary>
/// After a won level: shows the reward, offers the gem multiplier ad ("CLAIM x"), lets an unlocked skin be put on,
/// grants the gems and goes back to the main menu with the history cleared, the interstitial (when the ad policy
/// allows one) coming on the way out.
/// </summary>
public class State_Win : GameState
{
    public const string ClaimText = "CLAIM x";
    /// <summary>Scaled seconds after an ad request before the multiplier button works again.</summary>
    public const float AdWait = 3f;
    /// <summary>Scaled seconds the gem counters get before the main menu returns.</summary>
    public const float CountingWait = 2.5f;
    public const float EntranceWait = 1f;

    public SceneObject? rewardGemsHolder;
    public Button? adButton;
    public Button? noButton;
    public Button? nextButton;
    public Button? useButton;
    /// <summary>What the run's full combos paid, under the gems; hidden when they paid nothing.</summary>
    public Text? comboBonusLabel;

    bool _leaving;
    AdPlace? _place;

    public static AdPlace MultiplierPlace =>
        PlayModel.level.IsGemRush ? KivoConfig.AdPlaces.winRushRewarded : KivoConfig.AdPlaces.winLevelRewarded;

    protected override void Start() => StartRoutine(Opening());

    IEnumerator Opening()
    {
        var reward = PlayModel.result.reward;
        var hasGems = reward.gems > 0;
        rewardGemsHolder?.SetActive(hasGems);
        ShowComboBonus(PlayModel.result.fullCombos, PlayModel.result.comboGems);
        // the multiplier is offered for the level's own gems, not for the combos' alone
        var offersAd = reward.gems - PlayModel.result.comboGems > 0;

        if (nextButton != null)
        {
            nextButton.SceneObject.SetActive(!offersAd);
            nextButton.onClick.AddListener(Back);
        }
        if (useButton != null)
        {
            if (reward.hero > 0) useButton.onClick.AddListener(UseHero);
            else if (reward.hole > 0) useButton.onClick.AddListener(UseHole);
            useButton.SceneObject.SetActive(reward.hero > 0 || reward.hole > 0);
        }

        _place = MultiplierPlace;
        if (adButton != null)
        {
            adButton.SceneObject.SetActive(offersAd);
            adButton.SetText(ClaimText + _place.reward.ToString(CultureInfo.InvariantCulture));
            adButton.onClick.AddListener(Multiply);
        }
        if (noButton != null)
        {
            noButton.SceneObject.SetActive(offersAd);
            noButton.onClick.AddListener(Back);
        }
        yield return new WaitForSeconds(EntranceWait);
        AudioManager.PlaySound(KivoFactory.Sounds.win);
        UiShowHide.ShowAll(Transform);
    }

    /// <summary>"2 full combos: +10" (one combo: "1 full combo: +5").</summary>
    public static string ComboBonusText(int combos, int gems)
        => string.Create(CultureInfo.InvariantCulture, $"{combos} full combo{(combos == 1 ? "" : "s")}: +{gems}");

    void ShowComboBonus(int combos, int gems)
    {
        if (comboBonusLabel == null) return;
        comboBonusLabel.SceneObject.SetActive(gems > 0);
        if (gems > 0) comboBonusLabel.Value = ComboBonusText(combos, gems);
    }

    void UseHero()
    {
        var hero = PlayModel.result.reward.hero;
        PlayModel.heroId = hero;
        Profile.Hero = hero;
        PlayGround.Instance.ResetPlayer();
        Back();
    }

    void UseHole()
    {
        var hole = PlayModel.result.reward.hole;
        PlayModel.holeId = hole;
        Profile.Hole = hole;
        PlayGround.Instance.ResetPlayer();
        Back();
    }

    void Multiply()
    {
        if (_leaving || _place == null) return;
        var place = _place;
        adButton.SetInteractable(false);
        ShowRewarded(place, success =>
        {
            if (!success || _leaving) return;
            var reward = PlayModel.result.reward;
            reward.gems *= place.reward;
            adButton?.SceneObject.SetActive(false);
            noButton?.SceneObject.SetActive(false);
            if (nextButton != null)
            {
                nextButton.SceneObject.SetActive(true);
                UiShowHide.ShowAll(nextButton.Transform);
            }
            ReportGems("ad", reward.gems, place.name);
        });
        DelayCall(AdWait, () =>
        {
            if (!_leaving) adButton.SetInteractable(true);
        });
    }

    public override void Back()
    {
        if (_leaving) return;
        _leaving = true;
        adButton.SetInteractable(false);
        noButton.SetInteractable(false);
        nextButton.SetInteractable(false);

        // the gems the screen counted are the player's, on every level: a shown reward that is never paid would cheat
        var reward = PlayModel.result.reward;
        if (reward.gems > 0)
        {
            Profile.EarnGems(reward.gems);
            if (PlayModel.level.IsGemRush) ReportGems("rush", reward.gems, "winrush");
            else ReportGems("win", reward.gems, "winlevel");
        }
        Time.TimeScale = 1f;
        DelayCall(reward.gems > 0 ? CountingWait : 0f, () =>
        {
            // the break comes once the celebration is over and the reward is counted in, never before it
            ShowInterstitial(KivoConfig.AdPlaces.winInterest);
            var manager = GameManager.Game;
            manager.ClosePopup(closeAll: true);
            manager.OpenState<State_Main>(resetStack: true);
        });
    }

    static void ShowInterstitial(AdPlace place) => KivoAd.Show(place);

    static void ShowRewarded(AdPlace place, Action<bool> onResult) => KivoAd.Show(place, onResult);

    static void ReportGems(string gate, int amount, string item) => KivoAnalytics.SourceGem(gate, amount, item);
}
