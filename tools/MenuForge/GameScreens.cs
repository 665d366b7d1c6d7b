/*
 * Builds the object trees of the game's screens in code, one public Build method per screen. Each
 * asks the MenuKit for a screen component, adds nodes under its transform, stores the controls and
 * panels in the component's fields and returns its scene object. The order of creation matters,
 * since later siblings are drawn over earlier ones and get the pointer first: touch areas, shades
 * and backdrops therefore come first. Nothing here decides what is shown during play; alternatives
 * that share a place are all built, and the screen component gets references to switch them. The
 * private helpers make the shared pieces, such as icon pills, panel headings and gem counters,
 * while At, Outlined and TextButton come from BetweenRunKit.
 */
using System.Numerics;
using Engine;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Screens;
using Vardek;
using static MenuForge.BetweenRunKit;

namespace MenuForge;

/// <summary>
/// The game's own screens: main menu, playing HUD, revive offer, lose and pause popups, win screen and rewards popup.
/// Over the 3D world texts are white with a dark outline; on panels they are navy.
/// </summary>
public static class GameScreens
{
    /// <summary>
    /// Anchor points as fractions of the parent, with Y going up: Top is the middle of the upper
    /// edge. Members of this class hide those that the static using brings in, so these are the
    /// ones meant throughout the class.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Middle = new(0.5f);

    /// <summary>
    /// Size of the round corner buttons and the offset of their top edge from the screen's top. The
    /// main menu and the playing screen share them, so the gear and the pause button land on the
    /// same spot.
    /// </summary>
    const float RoundSize = 150f, RoundHeight = 160f, HudY = -48f;

    /// <summary>A see-through full-screen surface that takes the pointer.</summary>
    static Image Surface(string name, Transform parent)
    {
        var rt = MenuKit.Stretched(name, parent);
        // An image with zero alpha still takes the pointer when raycast is on, so the area is
        // touchable without being seen. Create it before the controls that must stay reachable
        // above it.
        return MenuKit.Image(rt, null, new Color(1f, 1f, 1f, 0f), raycast: true);
    }

    /// <summary>A pill button with an icon before its text (the video icon on ad buttons).</summary>
    static Button IconPill(MenuKit kit, RectTransform rt, string icon, string text, Color color, float delay)
    {
        // This hides BetweenRunKit's IconPill inside this class; that one returns a pair, this one
        // just the button.
        var button = kit.PillButton(rt, text, color, delay);
        // "Face" and "Label" are names given by kit.PillButton. The null checks are silenced, so
        // renaming either child there makes this method throw while the screen is being built.
        var face = rt.Transform.Find("Face")!;
        var label = (RectTransform)face.Find("Label")!;
        // Moves only the label's left edge, by the icon's width of 96. The label gets narrower and
        // its middle moves 48 to the right, so centred text sits in the space the icon leaves.
        label.OffsetMin = new Vector2(label.OffsetMin.X + 96f, label.OffsetMin.Y);
        var glyph = MenuKit.Node("Icon", face, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56f, 5f), new Vector2(96f, 96f));
        // The name is completed here: "Video" loads "Icons/Video_White". An icon used on a pill
        // needs a sprite with that suffix.
        MenuKit.Image(glyph, MenuKit.Sprite("Icons/" + icon + "_White"), MenuKit.White);
        return button;
    }

    /// <summary>A heading near the top of a panel.</summary>
    /// <summary>The end-of-run popups' common top: backdrop, card of the given height, icon badge and heading.</summary>
    static RectTransform BadgedPopupPanel(MenuKit kit, Transform root, float height, string icon, Color badgeColor, string heading)
    {
        // The backdrop has to come before the panel, or it would be drawn over the card and dim
        // it.
        MenuKit.Backdrop(root);
        var panel = MenuKit.Panel(root, "Panel", new Vector2(MenuKit.PanelWidth, height), new Vector2(0f, 40f));
        MenuKit.Badge(panel, icon, badgeColor, -120f);
        Heading(kit, panel, heading, -230f);
        return panel;
    }

    /// <summary>
    /// Heading stretched along the panel's top, one padding in from each side. Pass y as a negative
    /// distance from the top edge. The box is 24 higher than the font size, so a larger size needs
    /// more room before the next element.
    /// </summary>
    static Text Heading(MenuKit kit, Transform panel, string text, float y, int size = MenuKit.HeadingSize)
    {
        var rt = MenuKit.Node("Heading", panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, y), new Vector2(-2f * MenuKit.Padding, size + 24f));
        return kit.Label(rt, text, size, true, MenuKit.Navy);
    }

    /// <summary>
    /// Message text placed like Heading, with y negative from the panel's top. The height does not
    /// follow the text: a caller with more lines passes its own, as BuildLose does with 130 for two
    /// lines.
    /// </summary>
    static Text Body(MenuKit kit, Transform panel, string text, float y, float height = 120f)
    {
        var rt = MenuKit.Node("Message", panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, y), new Vector2(-2f * MenuKit.Padding, height));
        var label = kit.Label(rt, text, MenuKit.BodySize, false, MenuKit.Navy);
        label.LineSpacing = 1.15f;
        return label;
    }

    /// <summary>
    /// Places a node for the panel's lowest button, centred and Padding + 8 above the bottom edge.
    /// It is only the node; the caller turns it into a button. A second button must be stacked by
    /// hand, as BuildPause does.
    /// </summary>
    static RectTransform PanelButton(string name, Transform panel, float width) =>
        MenuKit.Node(name, panel, Bottom, Bottom, Bottom, new Vector2(0f, MenuKit.Padding + 8f), new Vector2(width, MenuKit.ButtonHeight));

    /// <summary>A white pill with a gem icon and a bold navy number: the HUD's gem counters.</summary>
    static Text GemPill(MenuKit kit, RectTransform rt, string text)
    {
        MenuKit.Image(rt, MenuKit.Sprite("UI/Pill"), MenuKit.White);
        // The icon's middle is 44 from the pill's left end and it is 104 wide, so it sticks out 8
        // to the left and ends at 96; the label starts at 100 to clear it. BuildPlaying looks this
        // child up by the name "Icon".
        var icon = MenuKit.Node("Icon", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(44f, 0f), new Vector2(104f, 104f));
        MenuKit.Image(icon, MenuKit.Sprite("Icons/Gem"), MenuKit.White);
        var label = MenuKit.Stretched("Amount", rt, 100f, 4f, 28f, 0f);
        return kit.Label(label, text, MenuKit.ButtonTextSize, true, MenuKit.Navy);
    }

    public static SceneObject BuildMain(MenuKit kit)
    {
        var state = kit.Screen<State_Main>();
        var root = state.Transform;

        // the play control: the whole screen below the HUD; a touch anywhere starts the run
        var area = Surface("PlayArea", root);
        // invisible, but it comes in with the screen: no run starts before the menu is there
        MenuKit.ShowHide((RectTransform)area.Transform, SharedStates.Fade, SharedStates.Fade);
        var play = area.SceneObject.AddComponent<UiPlayControl>();

        var shade = MenuKit.Node("TopShade", root, new Vector2(0f, 1f), Vector2.One, Top, Vector2.Zero, new Vector2(0f, 640f));
        MenuKit.ShowHide(shade, SharedStates.Fade, SharedStates.Fade);
        MenuKit.Image(shade, MenuKit.Sprite("UI/Gradient"), new Color(0.08f, 0.11f, 0.2f, 0.45f));

        var settings = MenuKit.Node("SettingsButton", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(MenuKit.SafeMargin, HudY), new Vector2(RoundSize, RoundHeight));
        var settingsButton = kit.RoundButton(settings, "Gear", MenuKit.Navy, SharedStates.ButtonDelay);

        // The pill is 116 high and starts 20 lower than the 160 high round buttons, so the middles
        // nearly line up: 68 + 58 = 126 against 48 + 80 = 128 below the top.
        var gems = MenuKit.Node("Gems", root, Vector2.One, Vector2.One, Vector2.One, new Vector2(-MenuKit.SafeMargin, HudY - 20f), new Vector2(330f, 116f));
        MenuKit.ShowHide(gems, SharedStates.SlideFromTop, SharedStates.SlideToTop);
        var balance = GemPill(kit, gems, "0");
        var balanceView = gems.SceneObject.AddComponent<UiPlayModelView>();
        balanceView.type = UiPlayModelView.Type.ProfileGems;
        balanceView.label = balance;

        // Sits under the gem pill in the same right-hand column. The pill ends 68 + 116 = 184
        // below the top and this button starts at 48 + 180 = 228, a gap of 44; a taller pill needs
        // this offset changed as well.
        var shop = MenuKit.Node("ShopButton", root, Vector2.One, Vector2.One, Vector2.One,
            new Vector2(-MenuKit.SafeMargin, HudY - 180f), new Vector2(RoundSize, RoundHeight));
        var shopButton = kit.RoundButton(shop, "Bag", MenuKit.Amber, SharedStates.ButtonDelay + SharedStates.ButtonStagger);

        var name = At("LevelName", root, Top, new Vector2(0f, -420f), new Vector2(960f, 150f));
        MenuKit.ShowHide(name, SharedStates.PopIn, SharedStates.PopOut);
        var nameLabel = Outlined(kit.Label(name, "Level 1", MenuKit.TitleSize, true, MenuKit.White), 6f);
        var nameView = name.SceneObject.AddComponent<UiPlayModelView>();
        nameView.type = UiPlayModelView.Type.LevelName;
        nameView.label = nameLabel;

        // above the level's name: below it the line would sit on the level's digit over the road
        var protect = At("ProtectText", root, Top, new Vector2(0f, -395f), new Vector2(960f, 70f));
        MenuKit.ShowHide(protect, SharedStates.Fade, SharedStates.Fade, 0.15f);
        Outlined(kit.Label(protect, "Keep the runner safe!", MenuKit.BodySize, true, MenuKit.White), 3f);

        var hint = At("DragHint", root, Bottom, new Vector2(0f, 260f), new Vector2(800f, 360f));
        MenuKit.ShowHide(hint, SharedStates.SlideFromBottom, SharedStates.SlideToBottom, 0.2f);
        // The track reaches 300 to each side. The arrows are centred at 350 and 72 wide, so they
        // begin at 314, just past its ends. Track, arrows and hand share the Y of -80 and must be
        // moved together.
        var track = MenuKit.Node("Track", hint, Top, Top, Middle, new Vector2(0f, -80f), new Vector2(600f, 20f));
        MenuKit.Image(track, MenuKit.Sprite("UI/Pill"), new Color(1f, 1f, 1f, 0.55f));
        var left = MenuKit.Node("ArrowLeft", hint, Top, Top, Middle, new Vector2(-350f, -80f), new Vector2(72f, 72f));
        // The same arrow sprite serves both sides; half a turn makes the left one point away from
        // the track.
        left.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        MenuKit.Image(left, MenuKit.Sprite("UI/Arrow"), MenuKit.White);
        var right = MenuKit.Node("ArrowRight", hint, Top, Top, Middle, new Vector2(350f, -80f), new Vector2(72f, 72f));
        MenuKit.Image(right, MenuKit.Sprite("UI/Arrow"), MenuKit.White);
        // The pivot is the fingertip in the picture, so the tip, not the picture's middle, lies on
        // the track's line. BuildPlaying uses the same pivot for the same sprite; a new drawing
        // needs both changed.
        var hand = MenuKit.Node("Hand", hint, Top, Top, new Vector2(0.41f, 0.95f), new Vector2(0f, -80f), new Vector2(160f, 176f));
        MenuKit.Image(hand, MenuKit.Sprite("UI/DragHint"), MenuKit.White);
        hand.SceneObject.AddComponent<UiDragHint>();
        var hintLabel = At("Label", hint, Bottom, new Vector2(0f, 10f), new Vector2(800f, 96f));
        Outlined(kit.Label(hintLabel, "Drag to play", MenuKit.HeadingSize, true, MenuKit.White), 5f);

        MainMenuExtras.Add(kit, root, shopButton);
        CrossVideoPanel.Build(kit, root);

        state.playControl = play;
        state.settingsButton = settingsButton;
        // The state calls this field herosButton, but it holds the bag button built above as
        // "ShopButton".
        state.herosButton = shopButton;
        state.protectText = protect.SceneObject;
        return state.SceneObject;
    }

    public static SceneObject BuildPlaying(MenuKit kit)
    {
        var state = kit.Screen<State_Playing>();
        var root = state.Transform;

        // Added first so that the pause button, created after it, lies above and still gets its
        // own taps; other touches reach the PlayerController on this surface.
        var area = Surface("TouchArea", root);
        var controller = area.SceneObject.AddComponent<PlayerController>();

        var pause = MenuKit.Node("PauseButton", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
            new Vector2(MenuKit.SafeMargin, HudY), new Vector2(RoundSize, RoundHeight));
        var pauseButton = kit.RoundButton(pause, "Pause", MenuKit.Navy, SharedStates.ButtonDelay);

        // Shares the band at the top with the gem count below, at the same Y of -76. The state
        // gets the two as progressView and totalGemsView; with both visible they would overlap.
        var progress = At("Progress", root, Top, new Vector2(40f, -76f), new Vector2(700f, 120f));
        MenuKit.ShowHide(progress, SharedStates.SlideFromTop, SharedStates.SlideToTop);
        var track = At("Track", progress, Middle, Vector2.Zero, new Vector2(520f, 52f));
        MenuKit.Image(track, MenuKit.Sprite("UI/ProgressTrack"), new Color(1f, 1f, 1f, 0.92f));
        // The slider resizes Fill inside this area, not inside the track itself, so the 4 unit
        // margin keeps the green inside the track's rim at any value.
        var fillArea = MenuKit.Stretched("FillArea", track, 4f, 4f, 4f, 4f);
        var fill = MenuKit.Stretched("Fill", fillArea);
        MenuKit.Image(fill, MenuKit.Sprite("UI/ProgressFill"), MenuKit.Green);
        fill.SceneObject.AddComponent<UiPlayModelColor>().applyEffects = false;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // Display only: the player cannot drag it, and with no transition the bar is not tinted
        // for being disabled.
        slider.Interactable = false;
        slider.TransitionMode = Selectable.Transition.None;
        // The circles are added after the track and cover its ends. In the 700 wide bar the track
        // runs from 90 to 610 and the circles from 0 to 120 and 580 to 700, an overlap of 30 at
        // each end.
        LevelCircle(kit, progress, "Current", new Vector2(60f, 0f), 0, current: true);
        LevelCircle(kit, progress, "Next", new Vector2(-60f, 0f), 1, current: false);

        var gems = At("Gems", root, Top, new Vector2(0f, -76f), new Vector2(380f, 116f));
        MenuKit.ShowHide(gems, SharedStates.SlideFromTop, SharedStates.SlideToTop);
        var count = GemPill(kit, gems, "0/0");
        var countView = gems.SceneObject.AddComponent<UiPlayModelView>();
        countView.type = UiPlayModelView.Type.CollectedGems;
        countView.label = count;
        // Finds the icon by the name GemPill gives it, with the null check silenced: rename it
        // there and this line must follow.
        BetweenRunKit.Flight(gems.Transform.Find("Icon")!, UiResourceParticle.GemResource, "Icons/Gem", new Vector2(84f, 84f));

        // the first level's lesson: a ghost finger dragging the hole onto what is in the runner's way
        var teach = MenuKit.Stretched("LaneTeach", root);
        // Built at the middle of the screen only as a start; UiLaneTeach receives this transform
        // as its hand. The hand and the line of text share one stretched parent, which carries
        // that component.
        var teachHand = At("Hand", teach, Middle, Vector2.Zero, new Vector2(160f, 176f));
        // the finger's tip, not the middle of the picture, is on the point it shows
        teachHand.Pivot = new Vector2(0.41f, 0.95f);
        MenuKit.Image(teachHand, MenuKit.Sprite("UI/DragHint"), MenuKit.White.WithAlpha(0.9f));
        var teachLine = At("Line", teach, Top, new Vector2(0f, -330f), new Vector2(980f, 90f));
        // seen, never touched: a press there still steers
        Outlined(kit.Label(teachLine, UiLaneTeach.Line, MenuKit.BodySize, true, MenuKit.White), 3f).RaycastTarget = false;
        teach.SceneObject.AddComponent<UiLaneTeach>().hand = teachHand;

        state.controller = controller;
        state.progressView = progress.SceneObject;
        state.totalGemsView = gems.SceneObject;
        state.heroProgress = slider;
        state.pauseButton = pauseButton;
        return state.SceneObject;
    }

    static void LevelCircle(MenuKit kit, RectTransform bar, string name, Vector2 position, int offset, bool current)
    {
        // The current level hangs on the bar's left end and the next one on its right end.
        // Position counts from that end, so the right circle needs a negative X to stay inside the
        // bar.
        var x = current ? 0f : 1f;
        var circle = MenuKit.Node(name, bar, new Vector2(x, 0.5f), new Vector2(x, 0.5f), new Vector2(0.5f), position, new Vector2(120f, 120f));
        var disc = MenuKit.Image(circle, MenuKit.Sprite("UI/Circle"), current ? MenuKit.Green : MenuKit.White);
        // Only the current circle gets the colour component, as the bar's fill does; the next
        // level's circle stays white with a navy number.
        if (current) disc.SceneObject.AddComponent<UiPlayModelColor>().applyEffects = false;
        var ring = MenuKit.Stretched("Ring", circle);
        // For the next level the ring is built with zero alpha, so both circles keep the same
        // children and only one ring is visible.
        MenuKit.Image(ring, MenuKit.Sprite("UI/RingThick"), new Color(1f, 1f, 1f, current ? 0.9f : 0f));
        var label = MenuKit.Stretched("Number", circle, 0f, 4f, 0f, 0f);
        var text = kit.Label(label, "1", MenuKit.ButtonTextSize, true, current ? MenuKit.White : MenuKit.Navy);
        if (current) Outlined(text, 2f);
        var number = circle.SceneObject.AddComponent<UiLevelNumber>();
        number.label = text;
        // Goes to UiLevelNumber with the label: 0 for the current circle and 1 for the next.
        number.offset = offset;
    }

    public static SceneObject BuildPrelose(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Prelose>();
        var root = popup.Transform;
        MenuKit.Backdrop(root);

        // Two full-screen groups, this one and "Ready" below, lie over each other and are both
        // built active. The popup gets them as offerContent and readyContent and has to keep one
        // hidden.
        var offer = MenuKit.Stretched("Offer", root);
        var panel = MenuKit.Panel(offer, "Panel", new Vector2(MenuKit.PanelWidth, 1040f), new Vector2(0f, 80f));
        Heading(kit, panel, "Second chance!", -70f);
        Body(kit, panel, "Watch a short video to clear the road and run on.", -170f, 130f);

        // The countdown is a stack of discs, drawn in this order: a faint base, the purple fill,
        // then a white disc that hides the centre. With 380 outside and 300 inside, a ring 40 wide
        // stays visible.
        var timer = At("Timer", panel, Middle, new Vector2(0f, -10f), new Vector2(380f, 380f));
        MenuKit.Image(timer, MenuKit.Sprite("UI/Circle"), new Color(0.118f, 0.165f, 0.267f, 0.08f));
        var fill = MenuKit.Stretched("Fill", timer);
        var radial = MenuKit.Image(fill, MenuKit.Sprite("UI/RadialFill"), MenuKit.Purple);
        radial.ImageType = Image.Type.Filled;
        radial.Method = Image.FillMethod.Radial360;
        radial.FillOrigin = (int)Image.Origin360.Top;
        // The fill runs counter-clockwise from the top, so as the amount falls from 1 the gap
        // opens clockwise from the top, like a clock hand: at 0.75 the upper right quarter is
        // empty.
        radial.FillClockwise = false;
        radial.FillAmount = 1f;
        var inner = At("Inner", timer, Middle, Vector2.Zero, new Vector2(300f, 300f));
        MenuKit.Image(inner, MenuKit.Sprite("UI/Circle"), MenuKit.White);
        var heart = At("Icon", inner, Middle, new Vector2(0f, 4f), new Vector2(170f, 170f));
        MenuKit.Image(heart, MenuKit.Sprite("Icons/Heart"), MenuKit.White);

        var ad = PanelButton("AdButton", panel, 620f);
        var adButton = IconPill(kit, ad, "Video", "Revive", MenuKit.Purple, SharedStates.ButtonDelay);

        // A child of the offer and not of its panel: it stands outside the card, yet still
        // disappears together with the offer.
        var no = At("NoButton", offer, Middle, new Vector2(0f, -560f), new Vector2(480f, 110f));
        // Comes in ButtonStagger + 0.5 after the Revive button, so the offer is seen first and the
        // refusal a moment later.
        var noButton = TextButton(kit, no, "No, thanks", SharedStates.ButtonDelay + SharedStates.ButtonStagger + 0.5f);

        var ready = MenuKit.Stretched("Ready", root);
        var readyPanel = MenuKit.Panel(ready, "Panel", new Vector2(MenuKit.PanelWidth, 700f), new Vector2(0f, 40f));
        MenuKit.Badge(readyPanel, "Play", MenuKit.Green, -120f);
        Heading(kit, readyPanel, "Ready?", -230f);
        Body(kit, readyPanel, "The road ahead is clear.", -330f, 90f);
        var go = PanelButton("ContinueButton", readyPanel, 560f);
        var continueButton = kit.PillButton(go, "Continue", MenuKit.Green, SharedStates.ButtonDelay);

        popup.offerContent = offer.SceneObject;
        popup.readyContent = ready.SceneObject;
        popup.progress = radial;
        popup.adButton = adButton;
        popup.noButton = noButton;
        popup.continueButton = continueButton;
        // Enter takes the way on without an ad: watching one is the player's own choice
        noButton.isDefault = continueButton.isDefault = true;
        return popup.SceneObject;
    }

    public static SceneObject BuildLose(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Lose>();
        var root = popup.Transform;
        var panel = BadgedPopupPanel(kit, root, 720f, "Skull", MenuKit.Red, "Level failed");
        Body(kit, panel, "The runner was hit.\nThe road will be waiting.", -330f, 130f);
        var button = PanelButton("Button", panel, 560f);
        popup.button = IconPill(kit, button, "Retry", "Try again", MenuKit.Green, SharedStates.ButtonDelay);
        // The popup has one button, so it is also the default one.
        popup.button.isDefault = true;
        return popup.SceneObject;
    }

    public static SceneObject BuildPause(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Pause>();
        var root = popup.Transform;
        var panel = BadgedPopupPanel(kit, root, 820f, "Pause", MenuKit.Navy, "Paused");
        // Stacked by hand over the Home button: the same Padding + 8 from the bottom, plus one
        // button height and a gap of 40. If PanelButton's offset changes, change it here too.
        var resume = MenuKit.Node("ResumeButton", panel, Bottom, Bottom, Bottom, new Vector2(0f, MenuKit.Padding + 8f + MenuKit.ButtonHeight + 40f),
            new Vector2(600f, MenuKit.ButtonHeight));
        popup.resumeButton = IconPill(kit, resume, "Play", "Resume", MenuKit.Green, SharedStates.ButtonDelay);
        // Resume is the default and Home is not, so the default action cannot leave the run.
        popup.resumeButton.isDefault = true;
        var home = PanelButton("HomeButton", panel, 600f);
        popup.homeButton = IconPill(kit, home, "Home", "Home", MenuKit.Red, SharedStates.ButtonDelay + SharedStates.ButtonStagger);
        ReportLink.Add(kit, panel);
        return popup.SceneObject;
    }

    public static SceneObject BuildWin(MenuKit kit)
    {
        var state = kit.Screen<State_Win>();
        var root = state.Transform;
        // Takes the place of the popups' backdrop and, like it, comes before everything else so
        // that the texts and cards are drawn over it.
        WinShades.Build(root);

        var title = MenuKit.Node("Title", root, Top, Top, Middle, new Vector2(0f, -290f), new Vector2(984f, 150f));
        MenuKit.ShowHide(title, SharedStates.PopIn, SharedStates.PopOut);
        Outlined(kit.Label(title, "Level complete!", MenuKit.TitleSize, true, MenuKit.White), 6f);

        var trophy = MenuKit.Node("Trophy", root, Top, Top, Middle, new Vector2(0f, -560f), new Vector2(300f, 300f));
        MenuKit.ShowHide(trophy, SharedStates.PopIn, SharedStates.PopOut, 0.05f);
        // The glow is the trophy node's own image and the cup is a child on top, so both come in
        // with one entrance.
        MenuKit.Image(trophy, MenuKit.Sprite("UI/Glow"), MenuKit.Amber.WithAlpha(0.8f));
        var cup = At("Icon", trophy, Middle, Vector2.Zero, new Vector2(200f, 200f));
        MenuKit.Image(cup, MenuKit.Sprite("Icons/Trophy"), MenuKit.White);

        // below the hero's celebration, not over it
        var holder = At("RewardGems", root, Middle, new Vector2(0f, -370f), new Vector2(620f, 190f));
        MenuKit.ShowHide(holder, SharedStates.PopIn, SharedStates.PopOut, 0.1f);
        MenuKit.Image(holder, MenuKit.Sprite("UI/Panel"), MenuKit.White);
        var gemIcon = At("Icon", holder, new Vector2(0f, 0.5f), new Vector2(110f, 4f), new Vector2(130f, 130f));
        MenuKit.Image(gemIcon, MenuKit.Sprite("Icons/Gem"), MenuKit.White);
        // Stretched over the card, so the size is a difference: 620 - 200 = 420 wide, with its
        // middle 60 right of the card's. The number gets the span from 160 to 580, leaving the
        // left part to the gem icon.
        var amount = MenuKit.Node("Amount", holder, new Vector2(0f, 0f), Vector2.One, new Vector2(0.5f), new Vector2(60f, 4f), new Vector2(-200f, 0f));
        var amountLabel = kit.Label(amount, "0", MenuKit.TitleSize - 10, true, MenuKit.Navy);
        var rewardView = amount.SceneObject.AddComponent<UiPlayModelView>();
        rewardView.type = UiPlayModelView.Type.RewardGems;
        rewardView.label = amountLabel;
        MainMenuExtras.RewardFlight(holder, gemIcon, trophy);
        // what swallowing paid: the run's full combos, just over the gems (the buttons come right under them)
        var bonus = At("ComboBonus", holder, Top, new Vector2(0f, 50f), new Vector2(680f, 70f));
        var bonusLabel = Outlined(kit.Label(bonus, "2 full combos: +10", MenuKit.BodySize, true, MenuKit.White), 3f);

        // above the reward's gems, not over them
        var unlocked = MenuKit.Panel(root, "Unlocked", new Vector2(560f, 460f), new Vector2(0f, -20f));
        var caption = MenuKit.Node("Caption", unlocked, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, -34f), new Vector2(-60f, 60f));
        kit.Label(caption, "New skin!", MenuKit.BodySize, true, MenuKit.Navy);
        var portrait = At("Portrait", unlocked, Middle, new Vector2(0f, 68f), new Vector2(180f, 180f));
        var portraitImage = MenuKit.Image(portrait, MenuKit.Sprite("Shop/Locked"), MenuKit.White);
        portraitImage.PreserveAspect = true;
        var use = MenuKit.Node("UseButton", unlocked, Bottom, Bottom, Bottom, new Vector2(0f, 40f), new Vector2(380f, MenuKit.ButtonHeight));
        var useButton = kit.PillButton(use, "Use it", MenuKit.Green, SharedStates.ButtonDelay);
        // The view sits on an empty node of its own, beside the panel it gets as mainPanel. On the
        // panel itself it would be switched off along with it and could not show it again.
        var skinView = MenuKit.Node("SkinView", root, Middle, Middle, Middle, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<UiPlayModelView>();
        skinView.type = UiPlayModelView.Type.UnlockedSkin;
        skinView.mainPanel = unlocked.SceneObject;
        skinView.image = portraitImage;

        // The ad button and "Next" below take the same place over the banner's band, so they are
        // alternatives: the state gets both and should show one at a time.
        var ad = At("AdButton", root, Bottom, new Vector2(0f, MenuKit.BannerBand + 140f), new Vector2(640f, MenuKit.ButtonHeight));
        var adButton = IconPill(kit, ad, "Video", "CLAIM x3", MenuKit.Purple, SharedStates.ButtonDelay + 0.1f);
        var next = At("NextButton", root, Bottom, new Vector2(0f, MenuKit.BannerBand + 140f), new Vector2(560f, MenuKit.ButtonHeight));
        var nextButton = kit.PillButton(next, "Next", MenuKit.Green, SharedStates.ButtonDelay + 0.1f);
        var no = At("NoButton", root, Bottom, new Vector2(0f, MenuKit.BannerBand + 10f), new Vector2(480f, 110f));
        // The refusal enters ButtonStagger + 0.8 after the ad button, which uses the same
        // ButtonDelay + 0.1 as its base; change the two together to keep that distance.
        var noButton = TextButton(kit, no, "No, thanks", SharedStates.ButtonDelay + 0.1f + SharedStates.ButtonStagger + 0.8f);

        state.rewardGemsHolder = holder.SceneObject;
        state.adButton = adButton;
        state.noButton = noButton;
        state.nextButton = nextButton;
        // Both ways on without an ad are defaults, and the ad button is not. The button for using
        // the new skin is no default either, so the default action does not change the skin.
        noButton.isDefault = nextButton.isDefault = true;
        state.useButton = useButton;
        state.comboBonusLabel = bonusLabel;
        return state.SceneObject;
    }

    public static SceneObject BuildRewards(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Rewards>();
        var root = popup.Transform;
        var panel = BadgedPopupPanel(kit, root, 860f, "Gift", MenuKit.Amber, "You got");

        // Insets from the card's edges: 860 - 240 - 340 leaves a strip 280 high for the text,
        // clear of the badge and heading above and the button below.
        var empty = MenuKit.Stretched("Empty", panel, MenuKit.Padding, 240f, MenuKit.Padding, 340f);
        kit.Label(empty, "Nothing this time.", MenuKit.BodySize, false, MenuKit.Navy);

        var gems = At("Gems", panel, Middle, new Vector2(0f, -20f), new Vector2(560f, 200f));
        var glow = At("Glow", gems, new Vector2(0.5f), new Vector2(-150f, 0f), new Vector2(260f, 260f));
        MenuKit.Image(glow, MenuKit.Sprite("UI/Glow"), MenuKit.Amber.WithAlpha(0.6f));
        var icon = At("Icon", gems, new Vector2(0.5f), new Vector2(-150f, 0f), new Vector2(160f, 160f));
        MenuKit.Image(icon, MenuKit.Sprite("Icons/Gem"), MenuKit.White);
        // Covers the right half of the row, shifted 40 to the left: in the 560 wide row it runs
        // from 240 to 520. The icon ends at 210, and the left-aligned text keeps the number next
        // to it however many digits it has.
        var label = MenuKit.Node("Amount", gems, new Vector2(0.5f, 0f), Vector2.One, new Vector2(0f, 0.5f), new Vector2(-40f, 0f), new Vector2(0f, 0f));
        var gemsLabel = kit.Label(label, "+0", MenuKit.TitleSize - 10, true, MenuKit.Navy, TextAnchor.MiddleLeft);

        var hero = At("Hero", panel, Middle, new Vector2(0f, -50f), new Vector2(270f, 270f));
        // Negative insets make the glow larger than its parent, 40 on every side: 270 becomes 350,
        // so a soft rim shows around the portrait.
        var heroGlow = MenuKit.Stretched("Glow", hero, -40f, -40f, -40f, -40f);
        MenuKit.Image(heroGlow, MenuKit.Sprite("UI/Glow"), MenuKit.Purple.WithAlpha(0.45f));
        var portrait = MenuKit.Stretched("Portrait", hero);
        var heroImage = MenuKit.Image(portrait, MenuKit.Sprite("Shop/Locked"), MenuKit.White);
        heroImage.PreserveAspect = true;

        var close = PanelButton("CloseButton", panel, 520f);
        popup.closeButton = kit.PillButton(close, "OK", MenuKit.Green, SharedStates.ButtonDelay);
        popup.closeButton.isDefault = true;
        // The three contents overlap in the middle of the card and are all built active. The popup
        // gets each in its own field and has to hide those that do not apply.
        popup.emptyContent = empty.SceneObject;
        popup.gemsContent = gems.SceneObject;
        popup.gemsLabel = gemsLabel;
        popup.heroContent = hero.SceneObject;
        popup.heroImage = heroImage;
        popup.delay = 1f;
        return popup.SceneObject;
    }
}
