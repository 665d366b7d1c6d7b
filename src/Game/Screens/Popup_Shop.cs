/*
 * Sells and equips skins from two catalogs through one grid. _kind says which catalog is in use,
 * and the grid, purchase and equip methods read it, so it must be right before they run.
 * AdoptFocusedTab sets it and rebuilds the cells; a tapped cell comes back to ItemClicked, which
 * closes the shop, equips, buys or starts an ad. UnlockItem records ownership, UseItem puts the
 * skin on, and both rebuild the grid. A separate ad pays gems.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Services;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// The skin shop: a heroes tab and a holes tab, each a grid of the catalog's skins (id 0 is never sold). Skins are
/// bought with gems, unlocked by a rewarded ad or reached by level; owned ones are put on at once.
/// </summary>
public partial class Popup_Shop : GameState
{
    public const string ShowVideoLog = "KivoAd Shop Show Video Rewarded";
    public const string VideoResultLog = "KivoAd Shop Video Rewarded Result ";
    public const string UnlockLog = "KivoAd Unluck Shop Item ";
    public const float NoticeSeconds = 1f;

    public Button? closeButton;
    public Button? gemIncreaseRequestButton;
    public Text? gemIncreaseRequestAmountText;
    public Transform? gridParent;
    public ShopTab heroTab = new();
    public ShopTab holeTab = new();
    public UiShopItem? itemTemplate;
    public UiShowHide? notEnoughGemError;
    [NonSerialized] public ShopTab? currentFocusedTab;

    UiShopItem.ShopItemType _kind;
    /// <summary>
    /// The running notice routine, or null when none is up; NoticeShown reads it.
    /// </summary>
    TimedRoutine? _notice;
    /// <summary>
    /// Shared by the skin ad and the gem ad, so while one is unanswered the other cannot start.
    /// </summary>
    bool _adShowing;

    public UiShopItem.ShopItemType CurrentKind => _kind;

    /// <summary>The cells on show, in grid order (the template not counted).</summary>
    public List<UiShopItem> Items { get; } = new();

    protected override void Start()
    {
        closeButton?.onClick.AddListener(Back);
        gemIncreaseRequestButton?.onClick.AddListener(GemIncreaseRequest);
        if (gemIncreaseRequestAmountText != null)
            gemIncreaseRequestAmountText.Value = "+" + KivoConfig.AdPlaces.shopGemReward.reward.ToString(CultureInfo.InvariantCulture);

        itemTemplate?.SceneObject.SetActive(false);
        // Both tabs are reset by hand because currentFocusedTab is still null: AdoptFocusedTab can
        // only unfocus a tab it focused before.
        heroTab.SetFocused(false);
        holeTab.SetFocused(false);
        heroTab.notFocusedMode?.onClick.AddListener(() => AdoptFocusedTab(UiShopItem.ShopItemType.Hero));
        holeTab.notFocusedMode?.onClick.AddListener(() => AdoptFocusedTab(UiShopItem.ShopItemType.Hole));
        AdoptFocusedTab(UiShopItem.ShopItemType.Hero);
        notEnoughGemError?.SceneObject.SetActive(false);
        UiShowHide.ShowAll(Transform);
    }

    public void AdoptFocusedTab(UiShopItem.ShopItemType kind)
    {
        currentFocusedTab?.SetFocused(false);
        _kind = kind;
        currentFocusedTab = kind == UiShopItem.ShopItemType.Hero ? heroTab : holeTab;
        currentFocusedTab.SetFocused(true);
        GenerateItems();
        Log.Info($"Popup_Shop: {(kind == UiShopItem.ShopItemType.Hero ? "heroes" : "holes")} tab, {Items.Count} skins");
    }

    /// <summary>
    /// Rebuilds rather than updates: UnlockItem and UseItem call it after changing what is owned or
    /// worn, so a cell taken from Items must not be kept across such a call. Without a template the
    /// list is left empty.
    /// </summary>
    public void GenerateItems()
    {
        Items.Clear();
        if (itemTemplate == null) return;
        var holder = itemTemplate.Transform.Parent;
        if (holder != null)
        {
            // the template stays first; every earlier cell goes
            for (var i = holder.ChildCount - 1; i >= 1; i--)
            {
                var child = holder.GetChild(i).SceneObject;
                // Hidden at once so the old cell leaves the grid even if Destroy completes later;
                // going from the last child down keeps the remaining indexes valid.
                child.SetActive(false);
                Destroy(child);
            }
        }
        var parent = gridParent ?? holder;
        var count = Catalog(_kind).Count;
        // A catalog of 5 entries gives cells for ids 1 to 4.
        for (var id = 1; id < count; id++)
        {
            var cell = Instantiate(itemTemplate, parent);
            cell.SceneObject.Name = "Item_" + id.ToString(CultureInfo.InvariantCulture);
            cell.SceneObject.SetActive(true);
            cell.Setup(id, _kind, ItemClicked);
            Items.Add(cell);
            UiShowHide.ShowAll(cell.Transform);
        }
        // the grid places the new cells now, before anyone looks for them
        if (parent is RectTransform grid) LayoutRebuilder.ForceRebuildLayoutImmediate(grid);
    }

    /// <summary>
    /// The order of the tests matters: a skin already worn just closes the shop, an owned one is
    /// put on whatever its type or price, and only one not owned is looked up and sent to its way
    /// of being unlocked.
    /// </summary>
    public void ItemClicked(int id)
    {
        var current = Current(_kind);
        if (id == current)
        {
            Back();
            return;
        }
        if (Owns(_kind, id))
        {
            UseItem(id);
            Back();
            return;
        }
        var skin = Skin(_kind, id);
        if (skin == null) return;
        switch (skin.type)
        {
            case Purchasable.Type.Ads: WatchToUnlock(id, _kind); break;
            case Purchasable.Type.Gem: Buy(id, skin.gemPrice); break;
            // a level-reached skin comes with the level: its cell does not take taps
            case Purchasable.Type.ReachLevel: break;
        }
    }

    void WatchToUnlock(int id, UiShopItem.ShopItemType kind)
    {
        if (_adShowing) return;
        _adShowing = true;
        Log.Info(ShowVideoLog);
        KivoAd.Show(KivoConfig.AdPlaces.shopUnlockItem, success =>
        {
            _adShowing = false;
            Log.Info(VideoResultLog + (success ? "True" : "False"));
            if (!success || !IsAlive) return;
            Log.Info(UnlockLog + id.ToString(CultureInfo.InvariantCulture));
            // the tab may have changed while the ad played: the skin watched for is the one unlocked
            _kind = kind;
            UnlockItem(id);
            UseItem(id);
        });
    }

    void Buy(int id, int price)
    {
        // Having exactly the price is enough: 50 gems buy a skin of 50, while 49 show the notice.
        if (Profile.Gems < price)
        {
            StartNotEnoughGemsError();
            return;
        }
        UnlockItem(id);
        UseItem(id);
        Profile.SpendGems(price);
        KivoAnalytics.SinkGem("unlock", price, ItemName(_kind, id));
    }

    /// <summary>
    /// Puts the skin on without checking ownership; callers see to that first. PlayModel and
    /// Profile get the same id, and both are written before the player is reset.
    /// </summary>
    public void UseItem(int id)
    {
        if (_kind == UiShopItem.ShopItemType.Hero)
        {
            PlayModel.heroId = id;
            Profile.Hero = id;
        }
        else
        {
            PlayModel.holeId = id;
            Profile.Hole = id;
        }
        PlayGround.Instance.ResetPlayer();
        GenerateItems();
    }

    /// <summary>
    /// Gives the skin without looking at its price or an ad, which Buy and WatchToUnlock settle
    /// beforehand. It does not put the skin on, so they follow it with UseItem.
    /// </summary>
    public void UnlockItem(int id)
    {
        var sounds = KivoFactory.Sounds;
        if (_kind == UiShopItem.ShopItemType.Hero)
        {
            AudioManager.PlaySound(sounds.unlockHero);
            Profile.AddHero(id);
        }
        else
        {
            AudioManager.PlaySound(sounds.unlockHole);
            Profile.AddHole(id);
        }
        GenerateItems();
    }

    /// <summary>Shows the notice for a second after the latest refusal.</summary>
    public void StartNotEnoughGemsError()
    {
        // The older routine would otherwise hide the new notice early: refused at 0 s and again at
        // 0.6 s, it would go at 1 s instead of 1.6 s.
        if (_notice != null) StopRoutine(_notice);
        _notice = StartRoutine(ShowNotEnoughGemsError());
    }

    public IEnumerator ShowNotEnoughGemsError()
    {
        if (notEnoughGemError == null)
        {
            _notice = null;
            yield break;
        }
        notEnoughGemError.SceneObject.SetActive(true);
        notEnoughGemError.Show();
        yield return new WaitForSeconds(NoticeSeconds);
        // Cleared before hiding, so NoticeShown is false as soon as the notice starts to go and
        // the next refusal has no finished routine to stop.
        _notice = null;
        notEnoughGemError.Hide();
    }

    public void GemIncreaseRequest()
    {
        if (_adShowing) return;
        _adShowing = true;
        var place = KivoConfig.AdPlaces.shopGemReward;
        gemIncreaseRequestButton.SetInteractable(false);
        KivoAd.Show(place, success =>
        {
            _adShowing = false;
            // The shop may be closed before the ad answers: the gems are still paid, and only the
            // button and the particles depend on it being alive.
            if (IsAlive) gemIncreaseRequestButton.SetInteractable(true);
            if (!success) return;
            Profile.EarnGems(place.reward);
            KivoAnalytics.SourceGem("ad", place.reward, place.name);
            if (IsAlive && gemIncreaseRequestButton != null) UiResourceParticle.Burst(UiResourceParticle.GemResource, gemIncreaseRequestButton.Transform, place.reward);
        });
    }

    /// <summary>Whether the not-enough-gems notice is up.</summary>
    public bool NoticeShown => _notice != null;

    public static List<ResourceEx.File> Catalog(UiShopItem.ShopItemType kind) =>
        kind == UiShopItem.ShopItemType.Hero ? KivoFactory.Heros.All : KivoFactory.Holes.All;

    public static Purchasable? Skin(UiShopItem.ShopItemType kind, int id) =>
        kind == UiShopItem.ShopItemType.Hero ? KivoFactory.Heros.Get(id) : KivoFactory.Holes.Get(id);

    public static int Current(UiShopItem.ShopItemType kind) => kind == UiShopItem.ShopItemType.Hero ? Profile.Hero : Profile.Hole;

    public static bool Owns(UiShopItem.ShopItemType kind, int id) => kind == UiShopItem.ShopItemType.Hero ? Profile.HasHero(id) : Profile.HasHole(id);

    /// <summary>
    /// Gives analytics a name such as Hero_4, since the same id can exist in both catalogs.
    /// </summary>
    static string ItemName(UiShopItem.ShopItemType kind, int id) =>
        (kind == UiShopItem.ShopItemType.Hero ? "Hero_" : "Hole_") + id.ToString(CultureInfo.InvariantCulture);
}
