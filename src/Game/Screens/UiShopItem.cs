/*
 * Draws a shop cell from what Popup_Shop reports for an item, and passes clicks on to the callback
 * given to Setup. Setup wires the button and ends in UpdateVisual, which can be called again by
 * itself to redraw after a purchase or a new selection. Ownership is asked for on each redraw, not
 * stored here.
 */
using System.Globalization;
using Engine;
using Kivo.Gameplay;
using Vardek;

namespace Kivo.Screens;

/// <summary>One cell of the shop grid: the skin's portrait on a tile, and what it takes to get it or put it on.</summary>
public class UiShopItem : Base
{
    public enum ShopItemType
    {
        Hero = 0,
        Hole = 1,
    }

    public const string UsingText = "USING";
    public const string SelectText = "SELECT";
    public const string WatchText = "   WATCH\n   AD";
    public const string ReachLevelText = "REACH LEVEL ";
    public const float LockedAlpha = 0.32f;
    public static readonly Color UsingColor = Color.FromHex("#38C172");

    public Image? backImage;
    public Image? itemImage;
    public Button? button;
    public Text? itemText;
    public Image? watchIcon;
    public Image? gemIcon;
    public SceneObject? lockMarker;
    /// <summary>Shown on the skin in use.</summary>
    public SceneObject? usingMarker;
    public Color defaultColor = Color.White;

    Action<int>? _onClick;
    /// <summary>
    /// Set once the tile's colour has been read, so a later call can't take UsingColor for the
    /// default.
    /// </summary>
    bool _colorTaken;

    public int ItemId { get; private set; }
    public ShopItemType ItemType { get; private set; }

    protected override void Awake() => TakeDefaultColor();

    public UiShopItem Setup(int itemId, ShopItemType itemType, Action<int> onClick)
    {
        // Has to come before UpdateVisual tints the tile, and doesn't rely on Awake having run.
        TakeDefaultColor();
        _onClick = onClick;
        if (button != null)
        {
            // Without this, a second Setup would leave two listeners and one click would call back
            // twice.
            button.onClick.RemoveAllListeners();
            // ItemId is read at click time, so the listener follows a later UpdateVisual to
            // another item.
            button.onClick.AddListener(() => _onClick?.Invoke(ItemId));
        }
        UpdateVisual(itemId, itemType);
        return this;
    }

    public void UpdateVisual(int itemId, ShopItemType itemType)
    {
        ItemId = itemId;
        ItemType = itemType;
        var current = Popup_Shop.Current(itemType);
        var owned = Popup_Shop.Owns(itemType, itemId);
        var skin = Popup_Shop.Skin(itemType, itemId);
        if (itemImage != null && skin?.sprite != null) itemImage.Sprite = skin.sprite;
        // Undoes the disabling a level-locked item may have left on this cell.
        button.SetInteractable(true);
        usingMarker?.SetActive(owned && itemId == current);

        if (owned)
        {
            if (backImage != null) backImage.Color = (itemId == current ? UsingColor : defaultColor).WithAlpha(1f);
            if (itemImage != null) itemImage.SetColorAlpha(1f);
            SetText(itemId == current ? UsingText : SelectText);
            lockMarker?.SetActive(false);
            gemIcon?.SceneObject.SetActive(false);
            watchIcon?.SceneObject.SetActive(false);
            return;
        }

        if (backImage != null) backImage.Color = defaultColor;
        if (itemImage != null) itemImage.SetColorAlpha(LockedAlpha);
        lockMarker?.SetActive(true);
        // Both icons go off first, as the cell may have shown another kind of lock; the switch
        // turns on one at most.
        gemIcon?.SceneObject.SetActive(false);
        watchIcon?.SceneObject.SetActive(false);
        // Without a skin the cell falls to the gem case with price 0.
        switch (skin?.type ?? Purchasable.Type.Gem)
        {
            case Purchasable.Type.Ads:
                watchIcon?.SceneObject.SetActive(true);
                SetText(WatchText);
                break;
            case Purchasable.Type.ReachLevel:
                // A minimum of 12 reads "REACH LEVEL 12"; the button goes off because a click
                // can't unlock it.
                SetText(ReachLevelText + (skin?.minLevelRequired ?? 0).ToString(CultureInfo.InvariantCulture));
                button.SetInteractable(false);
                break;
            default:
                SetText("  " + (skin?.gemPrice ?? 0).ToString(CultureInfo.InvariantCulture));
                gemIcon?.SceneObject.SetActive(true);
                break;
        }
    }

    void TakeDefaultColor()
    {
        if (_colorTaken) return;
        _colorTaken = true;
        if (backImage != null) defaultColor = backImage.Color;
    }

    void SetText(string text)
    {
        if (itemText != null) itemText.Value = text;
    }
}
