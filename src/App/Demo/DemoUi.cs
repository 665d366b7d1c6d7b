/*
 * Builds the demo's whole UI in one Build call: a canvas with an event system, then the panel with
 * its slider and play button, then the combo ring. The two audio sources passed in are wired
 * through callbacks: moving the slider sets the music volume, and clicking the button plays a
 * sound. Missing fonts or sprites are logged and building goes on. Each Build call creates another
 * canvas and event system, as it does not look for existing ones.
 */
using System.Numerics;
using Engine;

namespace PotholeRush.Demo;

/// <summary>
/// The demo's UI on the 1080×1920 canvas: a white panel at the bottom with a title, a caption, the music slider and
/// a play button; a radial combo ring at the top right.
/// </summary>
public static class DemoUi
{
    static readonly Color Navy = BrandPalette.Navy;
    static readonly Color Green = BrandPalette.Green;
    static readonly Color Amber = BrandPalette.Amber;
    static readonly Color Track = Color.FromHex("#E4E7F0");

    public static void Build(AudioSource music, AudioSource sounds)
    {
        var bold = Resources.Load<Font>("Fonts/Quicksand-Bold");
        var medium = Resources.Load<Font>("Fonts/Quicksand-Medium");
        if (bold == null || medium == null) Log.Error("Demo fonts are missing: the panel shows without text");
        var panelSprite = Sprite("UI/Panel");
        var pill = Sprite("UI/Pill");
        var button = Sprite("UI/ButtonPill");
        var circle = Sprite("UI/Circle");
        // The thick ring is tried first; if it is absent, its warning is logged even when the
        // plain ring then loads.
        var ring = Sprite("UI/RingThick") ?? Sprite("UI/Ring");
        var playIcon = Sprite("Icons/Play_White");
        var click = Resources.Load<AudioClip>("Sounds/Click");

        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var root = canvasObject.Transform;

        // Panel: 48 units in from the sides and bottom.
        var panel = RectTransform.Create("Panel", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(-96, 470));
        var panelImage = Add<Image>(panel);
        panelImage.Sprite = panelSprite;
        panelImage.ImageType = Image.Type.Sliced;
        var shadow = Add<Shadow>(panel);
        shadow.EffectColor = new Color(0.08f, 0.1f, 0.2f, 0.18f);
        shadow.EffectDistance = new Vector2(0, -10);

        // Stretched anchors make the width relative: the panel is 1080 - 96 = 984 units wide, so
        // -112 gives 872, a margin of 56 on each side that matches the x offset of the rows below.
        var title = Label("Title", panel, bold, "Pothole Rush", 72, Navy, TextAnchor.UpperLeft,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(-112, 90));
        _ = title;
        Label("Caption", panel, medium, "Drag to look around", 40, Navy.WithAlpha(0.6f), TextAnchor.UpperLeft,
            new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -138), new Vector2(-112, 56));

        // Music slider row.
        Label("MusicLabel", panel, bold, "Music", 46, Navy, TextAnchor.MiddleLeft,
            new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(56, 250), new Vector2(200, 70));
        // The track spans x 260 to 660. Centred at y 250, its 76-unit knob reaches down to 212,
        // just above the play button's top edge at 206.
        var track = RectTransform.Create("Slider", panel, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0.5f), new Vector2(260, 250), new Vector2(400, 44));
        var trackImage = Add<Image>(track);
        trackImage.Sprite = pill;
        trackImage.ImageType = Image.Type.Sliced;
        trackImage.Color = Track;
        // Covers the full track at first; DemoSlider then moves its right anchor to the value, so
        // 0.7 leaves 280 of the 400 units green.
        var fillRt = RectTransform.Create("Fill", track, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = Add<Image>(fillRt);
        fill.Sprite = pill;
        fill.ImageType = Image.Type.Sliced;
        fill.Color = Green;
        // Fill and knob ignore raycasts so that presses land on the track image, whose object
        // carries the DemoSlider.
        fill.RaycastTarget = false;
        var knob = RectTransform.Create("Knob", track, new Vector2(0.7f, 0.5f), new Vector2(0.7f, 0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(76, 76));
        var knobImage = Add<Image>(knob);
        knobImage.Sprite = circle;
        knobImage.RaycastTarget = false;
        var knobShadow = Add<Shadow>(knob);
        knobShadow.EffectColor = new Color(0.08f, 0.1f, 0.2f, 0.25f);
        knobShadow.EffectDistance = new Vector2(0, -5);
        var slider = Add<DemoSlider>(track);
        slider.fill = fillRt;
        slider.knob = knob;
        slider.track = track;
        slider.value = 0.7f;
        slider.changed = v => music.Volume = v;
        // The callback runs only when the player moves the slider, not when it starts, so the
        // first volume is set here.
        music.Volume = slider.value;

        // Play button: pill, green, white bold label with a soft dark outline.
        var buttonRt = RectTransform.Create("PlayButton", panel, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-56, 56), new Vector2(300, 150));
        var buttonImage = Add<Image>(buttonRt);
        buttonImage.Sprite = button;
        buttonImage.ImageType = Image.Type.Sliced;
        buttonImage.Color = Green;
        var play = Add<Button>(buttonRt);
        play.TargetGraphic = buttonImage;
        play.onClick.AddListener(() => sounds.PlayOneShot(click));
        // The label is 300 - 48 = 252 units wide and shifted right by 24, so it covers x 48 to 300
        // of the button and its centred text sits right of the middle, leaving room for the icon
        // at x 36 to 108.
        var label = Label("Label", buttonRt, bold, "PLAY", 60, Color.White, TextAnchor.MiddleCenter,
            Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(24, 6), new Vector2(-48, 0));
        var outline = Add<Outline>(label.RectTransform);
        outline.EffectColor = new Color(0.1f, 0.35f, 0.2f, 0.45f);
        outline.EffectDistance = new Vector2(2, -2);
        // Without its sprite the icon is left out, since an image with no sprite would show as a
        // plain rectangle on the button.
        if (playIcon != null)
        {
            var icon = RectTransform.Create("Icon", buttonRt, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(36, 6), new Vector2(72, 72));
            var iconImage = Add<Image>(icon);
            iconImage.Sprite = playIcon;
            iconImage.RaycastTarget = false;
        }

        // A bottom caption row: session hint.
        Label("Hint", panel, medium, "Tap PLAY for a click", 34, Navy.WithAlpha(0.55f), TextAnchor.MiddleLeft,
            new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(56, 100), new Vector2(560, 60));

        // Combo ring, top right, inside the safe margin.
        var combo = RectTransform.Create("Combo", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-48, -48), new Vector2(190, 190));
        var comboTrack = Add<Image>(combo);
        comboTrack.Sprite = ring;
        comboTrack.Color = new Color(1, 1, 1, 0.55f);
        comboTrack.RaycastTarget = false;
        var comboFillRt = RectTransform.Create("Fill", combo, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var comboFill = Add<Image>(comboFillRt);
        comboFill.Sprite = ring;
        // The same sprite at the same size as the faint ring, but the Filled type shows only an
        // arc of it, measured from the top.
        comboFill.ImageType = Image.Type.Filled;
        comboFill.Method = Image.FillMethod.Radial360;
        comboFill.FillOrigin = (int)Image.Origin360.Top;
        comboFill.Color = Amber;
        comboFill.RaycastTarget = false;
        Label("Count", combo, bold, "x3", 64, Color.White, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Find has to use the name given to the label just above, so change both together.
        var countOutline = Add<Outline>(combo.Find("Count")!.SceneObject.GetComponent<RectTransform>()!);
        countOutline.EffectColor = new Color(0.12f, 0.16f, 0.27f, 0.8f);
        countOutline.EffectDistance = new Vector2(3, -3);
        Add<DemoComboMeter>(combo).fill = comboFill;
    }

    /// <summary>
    /// The name is relative to Sprites/, so "UI/Pill" loads "Sprites/UI/Pill". A missing sprite
    /// gives null, and the caller chooses between a plain rectangle, another name or no image.
    /// </summary>
    static Sprite? Sprite(string name)
    {
        var sprite = Resources.Load<Sprite>("Sprites/" + name);
        if (sprite == null) Log.Warning($"Demo sprite \"Sprites/{name}\" is missing: drawn as a plain rectangle");
        return sprite;
    }

    /// <summary>
    /// With equal anchors sizeDelta is the size itself; with separated ones it is added to the
    /// parent's span. Labels take no raycasts, so the PLAY text leaves presses to the button.
    /// </summary>
    static Text Label(string name, Transform parent, Font? font, string value, int size, Color color, TextAnchor anchor,
        Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta)
    {
        var rt = RectTransform.Create(name, parent, anchorMin, anchorMax, pivot, position, sizeDelta);
        var text = Add<Text>(rt);
        text.Font = font;
        text.FontSize = size;
        text.Value = value;
        text.Color = color;
        text.Alignment = anchor;
        text.RaycastTarget = false;
        return text;
    }

    static T Add<T>(RectTransform rt) where T : Component, new() => rt.SceneObject.AddComponent<T>();
}
