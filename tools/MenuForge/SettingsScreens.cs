/*
 * Builds the templates of the settings, rate-us and worlds popups. Each public method makes the
 * screen root and a fixed-height card, fills the card from top to bottom through the private
 * helpers, and stores the controls in the popup's fields. Vertical places are hand-set offsets
 * from the card's top edge, so a taller element means moving what follows it and checking the
 * card's height. The order numbers passed to the helpers multiply the shared stagger, so they
 * decide the sequence in which the parts enter.
 */
using System.Numerics;
using Engine;
using Kivo.Screens;
using Vardek;

namespace MenuForge;

/// <summary>
/// The small cards of the main menu: settings (three big switches, the comfort rows, the code field, the version),
/// rate-us (five stars that fill as hovered, LATER and send) and worlds.
/// </summary>
public static class SettingsScreens
{
    static readonly Color Grey = Color.FromHex("#C9D0DC");
    static readonly Color Field = Color.FromHex("#EEF1F6");
    static readonly Color Muted = Color.FromHex("#6B7A99");
    /// <summary>
    /// Used both as anchors and as pivots. With the pivot at the top, an element's y is the
    /// distance from the parent's top edge to its own top edge, negative going down.
    /// </summary>
    static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f);

    /// <summary>
    /// RowHeight is both a comfort row's height and the step between rows, so neighbouring rows
    /// touch without overlapping.
    /// </summary>
    const float TileSize = 200f, RowHeight = 132f;

    public static SceneObject BuildSettings(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Settings>();
        var root = popup.Transform;
        MenuKit.Backdrop(root);
        // Only the version line hangs from the bottom edge. The code field ends 1130 + 100 = 1230
        // below the top and the version starts at 1400 - 40 - 50 = 1310, so a shorter card eats
        // into those 80 units.
        var panel = MenuKit.Panel(root, "Panel", new Vector2(MenuKit.PanelWidth, 1400f), new Vector2(0f, 10f));
        MenuKit.Badge(panel, "Gear", MenuKit.Navy, -120f);
        Heading(kit, panel, "Settings", -230f);
        popup.closeButton = CloseButton(kit, panel, 0);
        popup.closeButton.isDefault = true;

        // the three big switches: a round tile each, green while on
        var tiles = MenuKit.Node("Switches", panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, -340f), new Vector2(-2f * MenuKit.Padding, TileSize + 70f));
        // Each switch is 240 wide and they stand 250 apart, which leaves 10 units between them.
        // The outer edges reach 250 + 120 = 370 from the centre, inside the row's half width of
        // (880 - 112) / 2 = 384.
        popup.musicToggle = BigSwitch(kit, tiles, "MusicToggle", "Music", "Music", -250f, 1);
        popup.soundToggle = BigSwitch(kit, tiles, "SoundToggle", "Sound", "Sound", 0f, 2);
        popup.vibraToggle = BigSwitch(kit, tiles, "VibraToggle", "Vibration", "Vibration", 250f, 3);

        Divider(panel, -660f);
        // The rows start at -690, -822 and -954, and the last ends at -1086, 14 units above the
        // divider at -1100. Orders 4 to 6 continue from the big switches, and CodeField uses 7, so
        // a new row means renumbering.
        popup.reduceMotionToggle = ComfortRow(kit, panel, "ReduceMotion", "Reduce motion", -690f, 4);
        popup.largeTextToggle = ComfortRow(kit, panel, "LargeText", "Large text", -690f - RowHeight, 5);
        popup.pauseOnFocusToggle = ComfortRow(kit, panel, "PauseOnFocus", "Pause when the window loses focus", -690f - 2f * RowHeight, 6);
        Divider(panel, -1100f);

        popup.codeInput = CodeField(kit, panel, -1130f);
        var version = MenuKit.Node("Version", panel, new Vector2(0f, 0f), new Vector2(1f, 0f), Bottom, new Vector2(0f, 40f), new Vector2(-2f * MenuKit.Padding, 50f));
        popup.versionLabel = kit.Label(version, "Version", MenuKit.CaptionSize, false, Muted);
        return popup.SceneObject;
    }

    /// <summary>
    /// The popup gets the stars as two parallel arrays, the filled images and the buttons, plus the
    /// send and close buttons.
    /// </summary>
    public static SceneObject BuildRateus(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Rateus>();
        var root = popup.Transform;
        MenuKit.Backdrop(root);
        // room for send above LATER under the stars
        var panel = MenuKit.Panel(root, "Panel", new Vector2(MenuKit.PanelWidth, 1100f), new Vector2(0f, 40f));
        MenuKit.Badge(panel, "Heart", MenuKit.Red, -120f);
        Heading(kit, panel, "Enjoying the ride?", -230f);
        Body(kit, panel, "Tap the stars to rate Pothole Rush.", -330f);

        var row = MenuKit.Node("Stars", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Top, new Vector2(0f, -450f), new Vector2(5 * 150f, 150f));
        var filled = new SceneObject[5];
        var buttons = new Button[5];
        for (var i = 0; i < 5; i++)
        {
            // Star 3 (i = 2) stands in the centre and the others 150 apart, from x = -300 to 300.
            // At 140 wide they leave gaps of 10.
            var star = MenuKit.Node("Star" + (i + 1), row, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2((i - 2) * 150f, 0f), new Vector2(140f, 140f));
            // Stars follow each other at half the usual stagger: the fifth waits 4 × 0.5 = 2
            // staggers, so it still starts before Send at 3 and the close button at 4.
            MenuKit.ShowHide(star, SharedStates.PopIn, SharedStates.PopOut, SharedStates.ButtonDelay + i * SharedStates.ButtonStagger * 0.5f);
            var face = MenuKit.Stretched("Face", star);
            var empty = MenuKit.Image(face, MenuKit.Sprite("Icons/Star_White"), Grey, raycast: true);
            // The coloured star covers the grey one and does not catch the pointer, so the grey
            // star stays the hit target whether or not this one is shown. As a child of the face
            // it scales along with it.
            var full = MenuKit.Stretched("Filled", face);
            MenuKit.Image(full, MenuKit.Sprite("Icons/Star"), MenuKit.White);
            var button = star.SceneObject.AddComponent<Button>();
            button.TargetGraphic = empty;
            button.TransitionMode = Selectable.Transition.None;
            var press = star.SceneObject.AddComponent<UIPressEffect>();
            press.face = face;
            press.pressedScale = 0.9f;
            press.hoverScale = 1.1f;
            filled[i] = full.SceneObject;
            buttons[i] = button;
        }
        // Index i means the same star in both arrays, 0 being the leftmost, so they must keep
        // equal length and order.
        popup.stars = filled;
        popup.starButtons = buttons;

        // Stacked on the close button: 56 + 8 + 150 + 28 = 242 from the card's bottom, which is
        // that button's top edge plus a gap of 28.
        var send = MenuKit.Node("SendButton", panel, Bottom, Bottom, Bottom, new Vector2(0f, MenuKit.Padding + 8f + MenuKit.ButtonHeight + 28f), new Vector2(520f, MenuKit.ButtonHeight));
        popup.sendButton = kit.PillButton(send, "Send", MenuKit.Green, SharedStates.ButtonDelay + 3 * SharedStates.ButtonStagger);
        popup.sendButton.isDefault = true;
        var close = MenuKit.Node("CloseButton", panel, Bottom, Bottom, Bottom, new Vector2(0f, MenuKit.Padding + 8f), new Vector2(520f, MenuKit.ButtonHeight));
        popup.closeButton = kit.PillButton(close, "Not now", MenuKit.Navy, SharedStates.ButtonDelay + 4 * SharedStates.ButtonStagger);
        popup.closeButton.isDefault = true;
        return popup.SceneObject;
    }

    /// <summary>
    /// The tiles are for display: they get no button, and the close button is the only control
    /// handed to the popup.
    /// </summary>
    public static SceneObject BuildWorlds(MenuKit kit)
    {
        var popup = kit.Screen<Popup_Worlds>();
        var root = popup.Transform;
        MenuKit.Backdrop(root);
        // The height follows from the tiles: they are 200 high and 230 apart, so the last ends at
        // 810 + 200 = 1010 and 64 units remain below it. Another tile needs 230 more.
        var panel = MenuKit.Panel(root, "Panel", new Vector2(MenuKit.PanelWidth, 1074f), new Vector2(0f, 40f));
        MenuKit.Badge(panel, "Globe", MenuKit.Purple, -120f);
        Heading(kit, panel, "Worlds", -230f);
        popup.closeButton = CloseButton(kit, panel, 0);
        popup.closeButton.isDefault = true;
        WorldTile(kit, panel, "Road", "Sunny Road", "Swallow what stands on the road", "Play", MenuKit.Green, -350f, 1);
        WorldTile(kit, panel, "GemRush", "Gem Rush", "Every few levels: gems to grab", "Gem", MenuKit.Amber, -580f, 2);
        WorldTile(kit, panel, "Soon", "More worlds", "On the way in a coming update", "Lock", Grey, -810f, 3);
        return popup.SceneObject;
    }

    /// <summary>
    /// Stretches across the card with 56 units free on each side; y is the top edge of a box 72 +
    /// 24 = 96 high.
    /// </summary>
    static Text Heading(MenuKit kit, Transform panel, string text, float y)
    {
        var rt = MenuKit.Node("Heading", panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, y), new Vector2(-2f * MenuKit.Padding, MenuKit.HeadingSize + 24f));
        return kit.Label(rt, text, MenuKit.HeadingSize, true, MenuKit.Navy);
    }

    /// <summary>
    /// The box has a fixed height of 110 and does not grow with its text. On the rate-us card it
    /// runs from 330 to 440, 10 units above the stars.
    /// </summary>
    static Text Body(MenuKit kit, Transform panel, string text, float y)
    {
        var rt = MenuKit.Node("Message", panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, y), new Vector2(-2f * MenuKit.Padding, 110f));
        var label = kit.Label(rt, text, MenuKit.BodySize, false, MenuKit.Navy);
        label.LineSpacing = 1.15f;
        return label;
    }

    /// <summary>The red round close on the card's top right corner, as on the confirm card.</summary>
    static Button CloseButton(MenuKit kit, Transform panel, int order)
    {
        // Anchored to the corner by its centre, 28 units inwards, so it sticks out of the card by
        // 75 - 28 = 47 units on the right and 80 - 28 = 52 at the top.
        var rt = MenuKit.Node("CloseButton", panel, Vector2.One, Vector2.One, new Vector2(0.5f), new Vector2(-28f, -28f), new Vector2(150f, 160f));
        return kit.RoundButton(rt, "Close", MenuKit.Red, SharedStates.ButtonDelay + order * SharedStates.ButtonStagger);
    }

    /// <summary>
    /// A 4-unit bar without a sprite, so it shows as a plain rectangle; y is its top edge.
    /// </summary>
    static void Divider(Transform panel, float y)
    {
        var rt = MenuKit.Node("Divider", panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, y), new Vector2(-2f * MenuKit.Padding, 4f));
        MenuKit.Image(rt, null, Field);
    }

    /// <summary>A big round switch: grey tile, green while on, white icon, its name below.</summary>
    static Toggle BigSwitch(MenuKit kit, Transform row, string name, string icon, string text, float x, int order)
    {
        // Holds the 200-unit tile at the top and the 60-unit name at the bottom, with 270 - 200 -
        // 60 = 10 between them. It has no image of its own, so the tile is what takes the press,
        // not the name.
        var rt = MenuKit.Node(name, row, Top, Top, Top, new Vector2(x, 0f), new Vector2(TileSize + 40f, TileSize + 70f));
        MenuKit.ShowHide(rt, SharedStates.PopIn, SharedStates.PopOut, SharedStates.ButtonDelay + order * SharedStates.ButtonStagger);
        var face = MenuKit.Node("Face", rt, Top, Top, Top, Vector2.Zero, new Vector2(TileSize, TileSize));
        var tile = MenuKit.Image(face, MenuKit.Sprite("UI/Circle"), Grey, raycast: true);
        var on = MenuKit.Stretched("On", face);
        var onImage = MenuKit.Image(on, MenuKit.Sprite("UI/Circle"), MenuKit.Green);
        // Added after the green disc, so that the icon is drawn over it in both states.
        var glyph = MenuKit.Centered("Icon", face, Vector2.Zero, new Vector2(112f, 112f));
        MenuKit.Image(glyph, MenuKit.Sprite("Icons/" + icon + "_White"), MenuKit.White);
        var label = MenuKit.Node("Label", rt, new Vector2(0f, 0f), new Vector2(1f, 0f), Bottom, Vector2.Zero, new Vector2(0f, 60f));
        kit.Label(label, text, MenuKit.CaptionSize + 4, true, MenuKit.Navy);

        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = tile;
        toggle.Graphic = onImage;
        // The template starts switched on, set without raising the change event.
        toggle.SetIsOnWithoutNotify(true);
        Tint(toggle);
        // The face holds the tile, the green disc and the icon, so they shrink together while the
        // name below stays still.
        Press(rt, face);
        return toggle;
    }

    /// <summary>A comfort row: its text on the left, a sliding switch on the right.</summary>
    static Toggle ComfortRow(MenuKit kit, Transform panel, string name, string text, float y, int order)
    {
        var rt = MenuKit.Node(name, panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, y), new Vector2(-2f * MenuKit.Padding, RowHeight));
        MenuKit.ShowHide(rt, SharedStates.Fade, SharedStates.Fade, SharedStates.ButtonDelay + order * SharedStates.ButtonStagger);
        // Fully transparent but catching the pointer, so a press anywhere on the row, its text
        // included, flips the switch.
        var hit = MenuKit.Image(rt, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        // The right inset keeps the text clear of the switch: 180 for the track and 30 of air.
        var label = MenuKit.Stretched("Label", rt, 0f, 0f, 210f, 0f);
        kit.Label(label, text, MenuKit.BodySize - 4, false, MenuKit.Navy, TextAnchor.MiddleLeft).LineSpacing = 1.05f;

        var track = MenuKit.Node("Switch", rt, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(180f, 96f));
        var face = MenuKit.Stretched("Face", track);
        var trackImage = MenuKit.Image(face, MenuKit.Sprite("UI/Pill"), Grey);
        // At 42 from the centre the 76-wide knob reaches 42 + 38 = 80, 10 short of the track's end
        // at 90. knobTravel below repeats the 42, so change both together, and again if the track
        // or knob changes size.
        var knob = MenuKit.Centered("Knob", face, new Vector2(42f, 0f), new Vector2(76f, 76f));
        MenuKit.Image(knob, MenuKit.Sprite("UI/Circle"), MenuKit.White);

        var toggle = rt.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = hit;
        // The target graphic is invisible, so a colour transition would show nothing. UISwitch
        // gets the track, the knob and both colours instead, and the toggle's own Graphic stays
        // unset.
        toggle.TransitionMode = Selectable.Transition.None;
        toggle.SetIsOnWithoutNotify(false);
        var look = rt.SceneObject.AddComponent<UISwitch>();
        look.toggle = toggle;
        look.track = trackImage;
        look.knob = knob;
        look.onColor = MenuKit.Green;
        look.offColor = Grey;
        look.knobTravel = 42f;
        Press(rt, face);
        return toggle;
    }

    static InputField CodeField(MenuKit kit, Transform panel, float y)
    {
        var rt = MenuKit.Node("CodeInput", panel, Top, Top, Top, new Vector2(0f, y), new Vector2(440f, 100f));
        // Comes in one step after the last comfort row, which has order 6.
        MenuKit.ShowHide(rt, SharedStates.Fade, SharedStates.Fade, SharedStates.ButtonDelay + 7 * SharedStates.ButtonStagger);
        var background = MenuKit.Image(rt, MenuKit.Sprite("UI/Pill"), Field, raycast: true);
        var textRt = MenuKit.Stretched("Text", rt, 40f, 8f, 40f, 8f);
        var text = kit.Label(textRt, "", MenuKit.CaptionSize + 6, true, MenuKit.Navy);
        // Keeps a long code on one line instead of wrapping it in the 360-unit text area.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Has the same insets as the typed text, so the hint stands exactly where the code will
        // appear.
        var holderRt = MenuKit.Stretched("Placeholder", rt, 40f, 8f, 40f, 8f);
        var holder = kit.Label(holderRt, "Tester code", MenuKit.CaptionSize, false, Muted);

        var field = rt.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.Placeholder = holder;
        // Sixteen digits are more than a 32-bit integer can hold, so whoever parses the text as a
        // number needs a 64-bit type.
        field.CharacterLimit = 16;
        field.Content = InputField.ContentType.IntegerNumber;
        Tint(field);
        return field;
    }

    static void WorldTile(MenuKit kit, Transform panel, string name, string title, string caption, string icon, Color color, float y, int order)
    {
        var rt = MenuKit.Node(name, panel, new Vector2(0f, 1f), Vector2.One, Top, new Vector2(0f, y), new Vector2(-2f * MenuKit.Padding, 200f));
        MenuKit.ShowHide(rt, SharedStates.PopIn, SharedStates.PopOut, SharedStates.ButtonDelay + order * SharedStates.ButtonStagger);
        MenuKit.Image(rt, MenuKit.Sprite("UI/PanelFlat"), Field);
        // The disc ends at 32 + 136 = 168, and the texts start at 200, which repeats the 32-unit
        // margin.
        var disc = MenuKit.Node("Icon", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(136f, 136f));
        MenuKit.Image(disc, MenuKit.Sprite("UI/Circle"), color);
        var glyph = MenuKit.Centered("Glyph", disc, Vector2.Zero, new Vector2(84f, 84f));
        MenuKit.Image(glyph, MenuKit.Sprite("Icons/" + icon + "_White"), MenuKit.White);
        // The title's pivot is its bottom edge, 4 above the tile's middle, and the caption's is
        // its top edge, 4 below, so the pair stays centred with 8 units between. The width of -230
        // is the 200 on the left plus 30 free on the right.
        var head = MenuKit.Node("Title", rt, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 0f), new Vector2(200f, 4f), new Vector2(-230f, 70f));
        kit.Label(head, title, MenuKit.BodySize + 6, true, MenuKit.Navy, TextAnchor.MiddleLeft);
        var body = MenuKit.Node("Caption", rt, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, 1f), new Vector2(200f, -4f), new Vector2(-230f, 60f));
        kit.Label(body, caption, MenuKit.CaptionSize, false, Muted, TextAnchor.MiddleLeft);
    }

    /// <summary>
    /// Starts from the default colours and replaces three: a slight darkening for hover, a stronger
    /// one for press, and half transparency while disabled. They tint the control's TargetGraphic,
    /// so that has to be set for them to show.
    /// </summary>
    static void Tint(Selectable control)
    {
        var colors = ColorBlock.Default;
        colors.highlightedColor = new Color(0.92f, 0.92f, 0.92f);
        colors.pressedColor = new Color(0.84f, 0.84f, 0.84f);
        colors.disabledColor = new Color(1f, 1f, 1f, 0.5f);
        control.Colors = colors;
    }

    /// <summary>
    /// The effect sits on the control's object but scales only the face, to 94% while pressed: a
    /// 200-unit tile goes to 188. Anything outside the face keeps its size.
    /// </summary>
    static void Press(RectTransform rt, RectTransform face)
    {
        var press = rt.SceneObject.AddComponent<UIPressEffect>();
        press.face = face;
        press.pressedScale = 0.94f;
    }
}
