/*
 * Builds the skin shop as a tree of scene objects and hands the parts that change at run time to
 * the popup's fields. Build goes from back to front: backdrop, panel, heading, tabs, grid, ad
 * button, notice, close button, gem counter. Later siblings are drawn over earlier ones, so the
 * order of these calls is also the drawing order. Tab and Cell each build one repeated piece and
 * return it with its references filled in. No state is kept between calls; the result lives in the
 * returned scene object.
 */
using System.Numerics;
using Engine;
using Kivo.Screens;
using Vardek;
using static MenuForge.BetweenRunKit;

namespace MenuForge;

/// <summary>
/// The skin shop: a white card with two tabs over a three-column grid of portraits on soft tiles; each tile has a
/// dark chip that reads its price (with a gem), "WATCH AD" (with a video icon), its level or USING / SELECT.
/// </summary>
public static class ShopScreen
{
    /// <summary>
    /// Three columns take 3 × 290 + 2 × 24 = 918 of the panel's 984 units, leaving 33 on either
    /// side. A cell can grow by at most 22 units in width before the grid fills the panel.
    /// </summary>
    const float PanelHeight = 1480f, CellWidth = 290f, CellHeight = 360f, Gap = 24f;

    public static SceneObject Build(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Shop>();
        var root = popup.Transform;
        MenuKit.Backdrop(root);

        // its bottom edge above the banner's band, its close button below the gem counter
        var panel = MenuKit.Panel(root, "Panel", new Vector2(984f, PanelHeight), new Vector2(0f, -30f));
        // The anchors span the panel's whole top edge, so the width given is relative to the
        // panel: minus twice the padding insets the heading by one padding on each side.
        var heading = MenuKit.Node("Heading", panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, -44f), new Vector2(-2f * MenuKit.Padding, 96f));
        kit.Label(heading, "Skins", MenuKit.HeadingSize, true, MenuKit.Navy);

        // Tabs are 440 wide and centred at −230 and +230, so they cover −450 to −10 and 10 to 450,
        // with 20 units between them.
        popup.heroTab = Tab(kit, panel, "HeroTab", "Heroes", -230f);
        popup.holeTab = Tab(kit, panel, "HoleTab", "Holes", 230f);

        var grid = MenuKit.Node("Grid", panel, Top, Top, Top, new Vector2(0f, -330f), new Vector2(CellWidth * 3f + Gap * 2f, CellHeight * 3f + Gap * 2f));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(CellWidth, CellHeight);
        layout.Spacing = new Vector2(Gap, Gap);
        // With the column count fixed at three, a fourth item starts the second row, however many
        // items are added.
        layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        popup.itemTemplate = Cell(kit, grid);
        popup.gridParent = grid;

        var ad = MenuKit.Node("GemsAdButton", panel, Bottom, Bottom, Bottom, new Vector2(0f, MenuKit.Padding + 8f), new Vector2(600f, MenuKit.ButtonHeight));
        var (adButton, adLabel) = IconPill(kit, ad, "Video", "+100", MenuKit.Purple, SharedStates.ButtonDelay + 0.12f);
        adLabel.Alignment = TextAnchor.MiddleCenter;
        var labelRect = (RectTransform)adLabel.Transform;
        // Pulling the right edge in by 96, the gem's width, moves the centred amount 48 units left
        // and keeps room for the gem beside it.
        labelRect.OffsetMax = new Vector2(labelRect.OffsetMax.X - 96f, labelRect.OffsetMax.Y);
        // The lookup goes by name, so it must follow IconPill, and the child has to keep the name
        // "Face".
        var adGem = MenuKit.Node("Gem", ad.Transform.Find("Face")!, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-56f, 5f), new Vector2(96f, 96f));
        MenuKit.Image(adGem, MenuKit.Sprite("Icons/Gem"), MenuKit.White);
        popup.gemIncreaseRequestButton = adButton;
        popup.gemIncreaseRequestAmountText = adLabel;

        // The ad button's top edge is at padding + 8 + button height, so an offset of padding +
        // button height + 40 leaves the notice 32 units above it.
        var notice = MenuKit.Node("NotEnoughGems", panel, Bottom, Bottom, Bottom, new Vector2(0f, MenuKit.Padding + MenuKit.ButtonHeight + 40f), new Vector2(620f, 110f));
        var noticeShow = MenuKit.ShowHide(notice, SharedStates.PopIn, SharedStates.PopOut);
        MenuKit.Image(notice, MenuKit.Sprite("UI/Pill"), MenuKit.Red);
        var noticeIcon = At("Icon", notice, new Vector2(0f, 0.5f), new Vector2(60f, 2f), new Vector2(76f, 76f));
        MenuKit.Image(noticeIcon, MenuKit.Sprite("Icons/Gem_White"), MenuKit.White);
        var noticeText = MenuKit.Stretched("Label", notice, 100f, 6f, 30f, 0f);
        kit.Label(noticeText, "Not enough gems!", MenuKit.BodySize, true, MenuKit.White);
        popup.notEnoughGemError = noticeShow;

        // The pivot is the button's centre, placed 28 units in from the panel's top right corner.
        // At 150 × 160 it therefore sticks out 47 units to the right and 52 above.
        var close = MenuKit.Node("CloseButton", panel, Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-28f, -28f), new Vector2(150f, 160f));
        popup.closeButton = kit.RoundButton(close, "Close", MenuKit.Red, SharedStates.ButtonDelay);
        popup.closeButton.isDefault = true;

        // last, so gems flying in are drawn over the card
        GemCounter(kit, root, Vector2.One, new Vector2(-MenuKit.SafeMargin, -68f));
        return popup.SceneObject;
    }

    /// <summary>
    /// Builds both looks of a tab on top of each other in one slot, with the same text and insets
    /// so the label doesn't jump when they swap. Just the unfocused look gets a button, so the
    /// returned pair holds a plain scene object for one and a button for the other.
    /// </summary>
    static Popup_Shop.ShopTab Tab(MenuKit kit, Transform panel, string name, string text, float x)
    {
        var slot = MenuKit.Node(name, panel, Top, Top, Top, new Vector2(x, -160f), new Vector2(440f, 130f));
        MenuKit.ShowHide(slot, SharedStates.PopIn, SharedStates.PopOut, SharedStates.ButtonDelay);

        var focused = MenuKit.Stretched("Focused", slot);
        MenuKit.Image(focused, MenuKit.Sprite("UI/ButtonPill"), MenuKit.Green);
        var focusedLabel = MenuKit.Stretched("Label", focused, 20f, 14f, 20f, 4f);
        kit.Label(focusedLabel, text, MenuKit.ButtonTextSize - 6, true, MenuKit.White);

        var other = MenuKit.Stretched("NotFocused", slot);
        var face = MenuKit.Stretched("Face", other);
        var faceImage = MenuKit.Image(face, MenuKit.Sprite("UI/ButtonPill"), TileColor, raycast: true);
        var otherLabel = MenuKit.Stretched("Label", face, 20f, 14f, 20f, 4f);
        kit.Label(otherLabel, text, MenuKit.ButtonTextSize - 6, true, SoftNavy);
        var button = Tappable(other, faceImage);
        return new Popup_Shop.ShopTab { focusedMode = focused.SceneObject, notFocusedMode = button };
    }

    /// <summary>
    /// Builds the one tile that serves as the pattern for the grid's items, with every optional
    /// part present; the item component gets references to them so each copy can choose what to
    /// show.
    /// </summary>
    static UiShopItem Cell(MenuKit kit, RectTransform grid)
    {
        var cell = MenuKit.Node("ItemTemplate", grid, Top, Top, Top, Vector2.Zero, new Vector2(CellWidth, CellHeight));
        var item = cell.SceneObject.AddComponent<UiShopItem>();
        // the tile moves for its entrance; the cell itself belongs to the grid's layout
        var tile = MenuKit.Stretched("Tile", cell);
        MenuKit.ShowHide(tile, SharedStates.PopIn, SharedStates.PopOut, SharedStates.ButtonDelay);
        var back = MenuKit.Image(tile, MenuKit.Sprite("UI/RoundedRect"), TileColor, raycast: true);
        // The button sits on the cell while its graphic is the tile's background, so the pressable
        // area follows the tile as it moves.
        var button = Tappable(cell, back);

        var glow = At("Glow", tile, Top, new Vector2(0f, -30f), new Vector2(240f, 240f));
        MenuKit.Image(glow, MenuKit.Sprite("UI/Glow"), new Color(1f, 1f, 1f, 0.7f));
        var portrait = At("Portrait", tile, Top, new Vector2(0f, -34f), new Vector2(220f, 220f));
        var image = MenuKit.Image(portrait, MenuKit.Sprite("Shop/Locked"), MenuKit.White);
        // Portraits that aren't square are fitted inside the 220-unit box instead of being
        // stretched to it.
        image.PreserveAspect = true;

        var chip = At("Chip", tile, Bottom, new Vector2(0f, 18f), new Vector2(262f, 92f));
        MenuKit.Image(chip, MenuKit.Sprite("UI/Pill"), ChipColor);
        var text = MenuKit.Stretched("Label", chip, 12f, 4f, 12f, 0f);
        // The label spans nearly the whole chip, icon end included; the leading spaces push the
        // figure away from the gem.
        var label = kit.Label(text, "  600", MenuKit.CaptionSize - 2, true, MenuKit.White);
        label.LineSpacing = 0.9f;
        var gem = At("GemIcon", chip, new Vector2(0f, 0.5f), new Vector2(42f, 0f), new Vector2(58f, 58f));
        var gemIcon = MenuKit.Image(gem, MenuKit.Sprite("Icons/Gem"), MenuKit.White);
        // Shares the chip's left end with the gem, their anchored positions 2 units apart, so
        // showing both at once would overlap them.
        var watch = At("WatchIcon", chip, new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(58f, 58f));
        var watchIcon = MenuKit.Image(watch, MenuKit.Sprite("Icons/Video"), MenuKit.White);

        var lockMarker = At("Lock", tile, Vector2.One, new Vector2(-20f, -20f), new Vector2(72f, 72f));
        MenuKit.Image(lockMarker, MenuKit.Sprite("Icons/Lock"), MenuKit.White);
        // Takes the same corner as the lock, so the two markers are meant for different item
        // states.
        var usingMarker = At("Using", tile, Vector2.One, new Vector2(-16f, -16f), new Vector2(80f, 80f));
        MenuKit.Image(usingMarker, MenuKit.Sprite("Icons/Check"), MenuKit.White);

        item.backImage = back;
        item.itemImage = image;
        item.button = button;
        item.itemText = label;
        item.gemIcon = gemIcon;
        item.watchIcon = watchIcon;
        item.lockMarker = lockMarker.SceneObject;
        item.usingMarker = usingMarker.SceneObject;
        // Repeats the tint the background was created with; change both together, or the tile's
        // stored default will differ from its built look.
        item.defaultColor = TileColor;
        // kept asleep: copies must start from the tile's authored pose, not from an entrance already applied
        cell.SceneObject.SetActive(false);
        return item;
    }
}
