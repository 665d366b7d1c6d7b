/*
 * Runs a board on which the number of opened chests decides the ways out. Start clones the
 * template, and each clone's callback raises openedCount and calls UpdateButtons, which picks the
 * buttons from that count and the keys held in Profile. A rewarded ad can add keys through
 * WatchForKeys, which refreshes the buttons again. Back refuses while a key is left.
 */
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Kivo.Services;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// The chest board: nine closed chests, one key each. With the keys spent the player may watch an ad for three more;
/// the board can be left only with no key in hand.
/// </summary>
public class Popup_OpenChest : GameState
{
    public const int ChestCount = 9;
    public const int AdKeys = 3;
    /// <summary>Leaving after this many openings or fewer shows an interstitial.</summary>
    public const int EarlyLeave = 3;

    public UiChestItem? chestTemplate;
    public Button? adButton;
    public Button? noButton;
    public Button? backButton;
    public int openedCount;

    bool _adShowing, _leaving;

    /// <summary>The board's chests in order (the hidden template not counted).</summary>
    public List<UiChestItem> Chests { get; } = new();

    protected override void Awake()
    {
        // Both stay hidden until UpdateButtons first finds a reason to show them.
        backButton?.SceneObject.SetActive(false);
        adButton?.SceneObject.SetActive(false);
        backButton?.onClick.AddListener(Back);
        noButton?.onClick.AddListener(Back);
        adButton?.onClick.AddListener(WatchForKeys);
    }

    protected override void Start()
    {
        if (chestTemplate != null)
        {
            var parent = chestTemplate.Transform.Parent;
            for (var i = 0; i < ChestCount; i++)
            {
                var chest = Instantiate(chestTemplate, parent);
                chest.SceneObject.Name = "Chest_" + (i + 1);
                chest.SceneObject.SetActive(true);
                chest.Setup(() =>
                {
                    // Counted first, because UpdateButtons decides from the new number.
                    openedCount++;
                    UpdateButtons();
                });
                Chests.Add(chest);
            }
            chestTemplate.SceneObject.SetActive(false);
        }
        UiShowHide.ShowAll(Transform);
    }

    public void UpdateButtons()
    {
        if (adButton != null)
        {
            // With 6 chests opened and 0 keys the ad is offered; with 9 opened it is not, as no
            // chest is left to spend a key on.
            var offer = openedCount < ChestCount && Profile.Keys <= 0;
            if (!offer) adButton.SceneObject.SetActive(false);
            else if (!adButton.SceneObject.ActiveSelf)
            {
                // Switched on only from hidden, so the entrance does not replay at every refresh.
                adButton.SceneObject.SetActive(true);
                UiShowHide.ShowAll(adButton.Transform);
            }
        }
        if (backButton != null)
        {
            var done = openedCount >= ChestCount;
            if (done && !backButton.SceneObject.ActiveSelf)
            {
                backButton.SceneObject.SetActive(true);
                UiShowHide.ShowAll(backButton.Transform);
            }
            else if (!done) backButton.SceneObject.SetActive(false);
        }
        // "No, thanks" leaves only an unfinished board with no key in hand
        noButton?.SceneObject.SetActive(openedCount < ChestCount);
    }

    void WatchForKeys()
    {
        if (_adShowing) return;
        _adShowing = true;
        adButton.SetInteractable(false);
        var place = KivoConfig.AdPlaces.openChestRewared;
        KivoAd.Show(place, success =>
        {
            _adShowing = false;
            if (success)
            {
                // Keys are paid even if the board has gone meanwhile; only the particles and the
                // buttons need it alive.
                Profile.EarnKeys(AdKeys);
                KivoAnalytics.SourceKey("ad", AdKeys, place.name);
                if (IsAlive && adButton != null) UiResourceParticle.Burst(UiResourceParticle.KeyResource, adButton.Transform, AdKeys);
            }
            if (!IsAlive) return;
            adButton.SetInteractable(true);
            UpdateButtons();
        });
    }

    public override void Back()
    {
        // The back key and both leaving buttons come here; _leaving keeps a second call from
        // asking for another ad or closing twice.
        if (Profile.Keys > 0 || _leaving) return;
        _leaving = true;
        // 3 openings still bring the interstitial, 4 do not.
        if (openedCount <= EarlyLeave)
        {
            noButton.SetInteractable(false);
            KivoAd.Show(KivoConfig.AdPlaces.openChestInterest);
        }
        base.Back();
    }
}
