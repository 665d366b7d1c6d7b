/*
 * Builds two chest screens as object trees: BuildBoard makes a grid holding one chest to copy,
 * with the buttons under it, and BuildSingle makes one large chest that is itself the button. Both
 * get a screen component from the MenuKit, hang nodes under it, store in its fields the controls
 * it works with, and return its scene object. ChestBody draws the chest and its prize for both, at
 * different sizes, and fills the UiChestPrizeView that its caller has just added. Unqualified
 * helpers such as At and IconPill, and the anchors Top, Bottom and Middle, come from
 * BetweenRunKit.
 */
using System.Numerics;
using Engine;
using Kivo.Screens;
using Vardek;
using static MenuForge.BetweenRunKit;

namespace MenuForge;

/// <summary>
/// The chest board (nine chests on soft tiles under the keys row, the key ad and the way out) and the single
/// daily chest. A chest squashes, pops its lid and shows its prize: gems with their amount, or a skin's portrait.
/// </summary>
public static class ChestScreens
{
    /// <summary>
    /// Side of a tile and the space between two tiles. A row of three takes 3 × 290 + 2 × 26 = 922,
    /// which leaves 31 on each side of the 984 wide panel, so there is little room to enlarge
    /// either.
    /// </summary>
    const float Tile = 290f, Gap = 26f;

    public static SceneObject BuildBoard(MenuKit kit)
    {
        var popup = kit.Screen<Popup_OpenChest>();
        var root = popup.Transform;
        MenuKit.Backdrop(root);

        // clear of the banner's band below and the keys row above
        var panel = MenuKit.Panel(root, "Panel", new Vector2(984f, 1540f), new Vector2(0f, 30f));
        // The anchors stretch this node along the panel's top edge, so the X of its size is a
        // difference from the panel's width: minus two paddings keeps one padding free on each
        // side. Y counts down from the top edge.
        var heading = MenuKit.Node("Heading", panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, -50f), new Vector2(-2f * MenuKit.Padding, 96f));
        kit.Label(heading, "Open the chests!", MenuKit.HeadingSize, true, MenuKit.Navy);
        var hint = MenuKit.Node("Hint", panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, -146f), new Vector2(-2f * MenuKit.Padding, 60f));
        kit.Label(hint, "One key opens one chest", MenuKit.BodySize - 6, true, SoftNavy);

        // Sized for exactly three rows of three. It starts 236 below the panel's top and ends at
        // 236 + 922 = 1158; a fourth row would reach 1474 of 1540 and cover the buttons.
        var grid = MenuKit.Node("Grid", panel, Top, Top, Top, new Vector2(0f, -236f), new Vector2(Tile * 3f + Gap * 2f, Tile * 3f + Gap * 2f));
        var layout = grid.SceneObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(Tile, Tile);
        layout.Spacing = new Vector2(Gap, Gap);
        layout.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.ConstraintCount = 3;
        // Only one tile is built here, and it is inactive. The popup gets it as the template for
        // its copies, and the grid's layout places whatever active children it has.
        popup.chestTemplate = Chest(kit, grid);

        // The ad button and the Continue button below have the same anchor and offset, so showing
        // both at once would stack them. The popup holds each in its own field and can switch them
        // separately.
        var ad = MenuKit.Node("AdButton", panel, Bottom, Bottom, Bottom, new Vector2(0f, 170f), new Vector2(620f, MenuKit.ButtonHeight));
        var (adButton, _) = IconPill(kit, ad, "Video", "+3 keys", MenuKit.Purple, SharedStates.ButtonDelay);
        popup.adButton = adButton;
        var back = MenuKit.Node("BackButton", panel, Bottom, Bottom, Bottom, new Vector2(0f, 170f), new Vector2(560f, MenuKit.ButtonHeight));
        popup.backButton = kit.PillButton(back, "Continue", MenuKit.Green, SharedStates.ButtonDelay);
        popup.backButton.isDefault = true;
        var no = MenuKit.Node("NoButton", panel, Bottom, Bottom, Bottom, new Vector2(0f, 44f), new Vector2(480f, 100f));
        popup.noButton = PanelTextButton(kit, no, "No, thanks", SharedStates.ButtonDelay + 0.3f);
        // Both ways on without an ad are marked as default, Continue and this one; the ad button
        // is not, so the default action does not start a video.
        popup.noButton.isDefault = true;

        KeysRow(root, Top, new Vector2(-60f, -68f), 76f);
        GemCounter(kit, root, Vector2.One, new Vector2(-MenuKit.SafeMargin, -68f));
        return popup.SceneObject;
    }

    /// <summary>Soft navy text on a card that takes taps.</summary>
    static Button PanelTextButton(MenuKit kit, RectTransform rt, string text, float delay)
    {
        MenuKit.ShowHide(rt, SharedStates.PopIn, SharedStates.PopOut, delay);
        // The image is fully transparent but takes the pointer: it gives the button a tap area as
        // large as the node, not just the letters.
        var hit = MenuKit.Image(rt, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        var label = MenuKit.Stretched("Label", rt);
        kit.Label(label, text, MenuKit.BodySize, true, SoftNavy);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.TransitionMode = Selectable.Transition.None;
        var press = rt.SceneObject.AddComponent<UIPressEffect>();
        // Only the label shrinks on a press. The tap area stays on the parent and keeps its size.
        press.face = label;
        press.pressedScale = 0.94f;
        return button;
    }

    /// <summary>One chest tile: a closed chest that gives way to an open one and its prize when the clip plays.</summary>
    static UiChestItem Chest(MenuKit kit, RectTransform grid)
    {
        var cell = MenuKit.Node("ChestTemplate", grid, Top, Top, Top, Vector2.Zero, new Vector2(Tile, Tile));
        var item = cell.SceneObject.AddComponent<UiChestItem>();
        var tile = MenuKit.Stretched("Tile", cell);
        // The entrance goes on this child and not on the cell, because the grid's layout sets the
        // cell's own position and size.
        MenuKit.ShowHide(tile, SharedStates.PopIn, SharedStates.PopOut, SharedStates.ButtonDelay);
        var back = MenuKit.Image(tile, MenuKit.Sprite("UI/RoundedRect"), TileColor, raycast: true);
        item.button = Tappable(cell, back);
        ChestBody(kit, tile, 210f, item.SceneObject.AddComponent<UiChestPrizeView>(), 120f);
        // BuildSingle plays the same clip. In both, the animator sits on the parent of a node
        // named "Tile" with the ChestBody nodes under it, so keep the names and nesting alike in
        // the two places.
        item.animator = Animator(cell.SceneObject, UiClips.ChestOpen, UiChestItem.OpenAnimation);
        // kept asleep: copies must start from the tile's authored pose, not from an entrance already applied
        cell.SceneObject.SetActive(false);
        return item;
    }

    /// <summary>The closed chest, the open chest (hidden) and the prize that pops out of it (hidden), under <paramref name="tile"/>.</summary>
    static void ChestBody(MenuKit kit, RectTransform tile, float size, UiChestPrizeView prize, float prizeSize)
    {
        // Offsets and sizes scale from size and prizeSize, so one layout serves both chests. For
        // the board's 210 and 120 the open chest sits 29.4 below the middle, the prize 33.6 above
        // it, and the gem icon is 84 wide.
        var closed = At("Closed", tile, Middle, new Vector2(0f, -6f), new Vector2(size, size));
        MenuKit.Image(closed, MenuKit.Sprite("Icons/Chest"), MenuKit.White).PreserveAspect = true;
        var open = At("Open", tile, Middle, new Vector2(0f, -size * 0.14f), new Vector2(size, size));
        MenuKit.Image(open, MenuKit.Sprite("Icons/ChestOpen"), MenuKit.White).PreserveAspect = true;
        open.SceneObject.SetActive(false);

        var shown = At("Prize", tile, Middle, new Vector2(0f, size * 0.16f), new Vector2(size, size));
        var glow = At("Glow", shown, Middle, new Vector2(0f, size * 0.12f), new Vector2(size * 1.1f, size * 1.1f));
        MenuKit.Image(glow, MenuKit.Sprite("UI/Glow"), MenuKit.Amber.WithAlpha(0.75f));

        var gems = At("Gems", shown, Middle, new Vector2(0f, size * 0.12f), new Vector2(size, prizeSize));
        var gemIcon = At("Icon", gems, Middle, new Vector2(0f, prizeSize * 0.12f), new Vector2(prizeSize * 0.7f, prizeSize * 0.7f));
        MenuKit.Image(gemIcon, MenuKit.Sprite("Icons/Gem"), MenuKit.White);
        var amount = At("Amount", gems, Bottom, new Vector2(0f, -prizeSize * 0.28f), new Vector2(size * 1.2f, prizeSize * 0.5f));
        // The font size must be a whole number, so the cast drops the fraction: 120 × 0.42 = 50.4
        // becomes 50.
        var label = Outlined(kit.Label(amount, "+0", (int)(prizeSize * 0.42f), true, MenuKit.White), 3f);

        var skin = At("Skin", shown, Middle, new Vector2(0f, size * 0.16f), new Vector2(prizeSize * 1.2f, prizeSize * 1.2f));
        var skinImage = MenuKit.Image(skin, MenuKit.Sprite("Shop/Locked"), MenuKit.White);
        skinImage.PreserveAspect = true;
        // Gems stay active inside the hidden prize and the skin does not, so switching on the
        // prize alone shows gems; a skin needs the two views swapped first.
        skin.SceneObject.SetActive(false);
        shown.SceneObject.SetActive(false);

        prize.gemsView = gems.SceneObject;
        prize.gemsLabel = label;
        prize.skinView = skin.SceneObject;
        prize.skinImage = skinImage;
    }

    public static SceneObject BuildSingle(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Chest>();
        var root = popup.Transform;
        MenuKit.Backdrop(root);

        var panel = MenuKit.Panel(root, "Panel", new Vector2(MenuKit.PanelWidth, 1120f), new Vector2(0f, -20f));
        MenuKit.Badge(panel, "Gift", MenuKit.Amber, -120f);
        var heading = MenuKit.Node("Heading", panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, -230f), new Vector2(-2f * MenuKit.Padding, 96f));
        kit.Label(heading, "Your daily gift!", MenuKit.HeadingSize, true, MenuKit.Navy);

        var holder = At("Chest", panel, Middle, new Vector2(0f, -40f), new Vector2(560f, 560f));
        MenuKit.ShowHide(holder, SharedStates.PopIn, SharedStates.PopOut, 0.05f);
        var sparkles = At("Sparkles", holder, Middle, Vector2.Zero, new Vector2(560f, 560f));
        // Added before the tile, so the particles are drawn behind the chest.
        Sparkles(sparkles);
        var tile = MenuKit.Stretched("Tile", holder);
        var hit = MenuKit.Image(tile, MenuKit.Sprite("UI/Glow"), MenuKit.Amber.WithAlpha(0.6f), raycast: true);
        // The glow behind the chest is the tap surface, and it fills the whole 560 square, so a
        // tap beside the lid counts too.
        popup.button = Tappable(holder, hit);
        popup.button.isDefault = true;
        ChestBody(kit, tile, 380f, holder.SceneObject.AddComponent<UiChestPrizeView>(), 200f);
        popup.animator = Animator(holder.SceneObject, UiClips.ChestOpen, Popup_Chest.OpenAnimation);

        var caption = MenuKit.Node("Caption", panel, Bottom, Bottom, Bottom, new Vector2(0f, 70f), new Vector2(800f, 70f));
        MenuKit.ShowHide(caption, SharedStates.Fade, SharedStates.Fade, 0.3f);
        kit.Label(caption, "Tap the chest to open it", MenuKit.BodySize, true, SoftNavy);

        GemCounter(kit, root, Vector2.One, new Vector2(-MenuKit.SafeMargin, -68f));
        return popup.SceneObject;
    }

    /// <summary>Slow golden sparkles drifting up around the chest, drawn as interface quads.</summary>
    static void Sparkles(RectTransform rt)
    {
        var system = rt.SceneObject.AddComponent<ParticleSystem>();
        system.looping = true;
        system.playOnAwake = true;
        system.duration = 2f;
        system.rateOverTime = 7f;
        // The cap is well above what can be alive at once: 7 a second for at most 2.4 seconds is
        // about 17 particles.
        system.maxParticles = 40;
        system.startLifetime = new ParticleRange(1.4f, 2.4f);
        system.startSpeed = new ParticleRange(50f, 120f);
        system.startSize = new ParticleRange(26f, 56f);
        system.startColor = MenuKit.Amber;
        system.startColorVariant = MenuKit.Gold;
        system.shape = ParticleShape.Sphere;
        system.shapeRadius = 220f;
        // Pairs of time and size over a particle's life: it grows from nothing to full size in the
        // first 30%, then shrinks to nothing, so none pops in or out.
        system.sizeOverLifetime = UiResourceParticle.Flat((0f, 0f), (0.3f, 1f), (1f, 0f));
        var ui = rt.SceneObject.AddComponent<UIParticleSystem>();
        ui.particleSprite = MenuKit.Sprite("Game/Sparkle");
    }
}
