using System.Numerics;
using Engine;
using Kivo.Screens;
using Vardek;

namespace MenuForge;

/// <summary>
/// Parts the between-runs screens share: counters that receive flying icons, tiles that take taps, outlined
/// texts over the world, and the keys row.
/// </summary>
public static class BetweenRunKit
{
    public static readonly Color OutlineColor = new(0.08f, 0.11f, 0.2f, 0.9f);
    public static readonly Color TileColor = Color.FromHex("#EEF2FA");
    public static readonly Color ChipColor = Color.FromHex("#1E2A44");
    public static readonly Color SoftNavy = Color.FromHex("#5A6785");
    public static readonly Vector2 Top = new(0.5f, 1f), Bottom = new(0.5f, 0f), Middle = new(0.5f);

    public static RectTransform At(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        MenuKit.Node(name, parent, anchor, anchor, anchor, position, size);

    public static Text Outlined(Text text, float width = 4f)
    {
        var outline = text.SceneObject.AddComponent<Outline>();
        outline.EffectColor = OutlineColor;
        outline.EffectDistance = new Vector2(width, -width);
        return text;
    }

    /// <summary>The landing spot of flying icons: the size of the counter's icon, drawn above what comes before it.</summary>
    public static UiResourceParticle Flight(Transform icon, string resource, string sprite, Vector2 size)
    {
        var rt = MenuKit.Node("Flight", icon, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var flight = rt.SceneObject.AddComponent<UiResourceParticle>();
        flight.sprite = MenuKit.Sprite(sprite);
        flight.resource = resource;
        flight.life = 0.95f;
        flight.RaycastTarget = false;
        // most of the way in the first half, then settling in
        flight.velocityOverLife = UiResourceParticle.Flat((0f, 0f), (0.15f, 0.05f), (0.75f, 0.85f), (1f, 1f));
        flight.sizeOverLife = UiResourceParticle.Flat((0f, 0.2f), (0.15f, 1.35f), (0.8f, 1.05f), (1f, 0.8f));
        flight.noiseOverLife = UiResourceParticle.Flat((0f, 0f), (0.4f, 1.2f), (1f, 0f));
        flight.rotateOverLife = UiResourceParticle.Flat((0f, 0.6f), (1f, 0f));
        flight.landSound = resource == UiResourceParticle.GemResource ? MenuKit.Load<AudioClip>("Sounds/Gem") : MenuKit.Load<AudioClip>("Sounds/Coin");
        return flight;
    }

    /// <summary>A white pill with a gem icon and the counted balance; flying gems land on its icon.</summary>
    public static RectTransform GemCounter(MenuKit kit, Transform parent, Vector2 anchor, Vector2 position)
    {
        var rt = At("Gems", parent, anchor, position, new Vector2(330f, 116f));
        MenuKit.ShowHide(rt, SharedStates.SlideFromTop, SharedStates.SlideToTop);
        MenuKit.Image(rt, MenuKit.Sprite("UI/Pill"), MenuKit.White);
        var icon = MenuKit.Node("Icon", rt, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(44f, 0f), new Vector2(104f, 104f));
        MenuKit.Image(icon, MenuKit.Sprite("Icons/Gem"), MenuKit.White);
        var label = MenuKit.Stretched("Amount", rt, 100f, 4f, 28f, 0f);
        var amount = kit.Label(label, "0", MenuKit.ButtonTextSize, true, MenuKit.Navy);
        var view = rt.SceneObject.AddComponent<UiPlayModelView>();
        view.type = UiPlayModelView.Type.ProfileGems;
        view.label = amount;
        view.flight = Flight(icon, UiResourceParticle.GemResource, "Icons/Gem", new Vector2(84f, 84f));
        return rt;
    }

    /// <summary>A white pill holding three key slots, lit for each key held; flying keys land in its middle.</summary>
    public static UiKeysView KeysRow(Transform parent, Vector2 anchor, Vector2 position, float slot = 92f)
    {
        var rt = At("Keys", parent, anchor, position, new Vector2(slot * 3f + 96f, slot + 24f));
        MenuKit.ShowHide(rt, SharedStates.SlideFromTop, SharedStates.SlideToTop);
        MenuKit.Image(rt, MenuKit.Sprite("UI/Pill"), MenuKit.White);
        var view = rt.SceneObject.AddComponent<UiKeysView>();
        var keys = new Image[3];
        for (var i = 0; i < 3; i++)
        {
            var key = At("Key" + (i + 1), rt, Middle, new Vector2((i - 1) * (slot + 8f), 0f), new Vector2(slot, slot));
            keys[i] = MenuKit.Image(key, MenuKit.Sprite("Icons/Key"), MenuKit.White);
        }
        view.keys = keys;
        var landing = At("Landing", rt, Middle, Vector2.Zero, new Vector2(slot, slot));
        Flight(landing, UiResourceParticle.KeyResource, "Icons/Key", new Vector2(slot * 0.9f, slot * 0.9f));
        return view;
    }

    /// <summary>A tappable tile: a button on <paramref name="rt"/> whose image is <paramref name="face"/>, pressed a little smaller.</summary>
    public static Button Tappable(RectTransform rt, Image face)
    {
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        var colors = ColorBlock.Default;
        colors.highlightedColor = new Color(0.96f, 0.96f, 0.96f);
        colors.pressedColor = new Color(0.88f, 0.88f, 0.88f);
        colors.disabledColor = Color.White;
        button.Colors = colors;
        var press = rt.SceneObject.AddComponent<UIPressEffect>();
        press.face = (RectTransform)face.Transform;
        press.pressedScale = 0.94f;
        return button;
    }

    /// <summary>A pill button with an icon before its text (the video icon on ad buttons); its label for changing.</summary>
    public static (Button Button, Text Label) IconPill(MenuKit kit, RectTransform rt, string icon, string text, Color color, float delay)
    {
        var button = kit.PillButton(rt, text, color, delay);
        var face = rt.Transform.Find("Face")!;
        var label = (RectTransform)face.Find("Label")!;
        label.OffsetMin = new Vector2(label.OffsetMin.X + 96f, label.OffsetMin.Y);
        var glyph = MenuKit.Node("Icon", face, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(56f, 5f), new Vector2(96f, 96f));
        MenuKit.Image(glyph, MenuKit.Sprite("Icons/" + icon + "_White"), MenuKit.White);
        return (button, label.GetComponent<Text>()!);
    }

    /// <summary>White outlined text that takes taps ("No, thanks").</summary>
    public static Button TextButton(MenuKit kit, RectTransform rt, string text, float delay)
    {
        MenuKit.ShowHide(rt, SharedStates.PopIn, SharedStates.PopOut, delay);
        var hit = MenuKit.Image(rt, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        var label = MenuKit.Stretched("Label", rt);
        Outlined(kit.Label(label, text, MenuKit.BodySize, true, MenuKit.White), 3f);
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        button.TransitionMode = Selectable.Transition.None;
        var press = rt.SceneObject.AddComponent<UIPressEffect>();
        press.face = label;
        press.pressedScale = 0.94f;
        return button;
    }

    /// <summary>A clip player with one clip, and the frame animation player that plays it by id.</summary>
    public static SimpleAnimation Animator(SceneObject on, string clip, int id)
    {
        var player = on.AddComponent<ClipPlayer>();
        player.Clip = UiClips.Load(clip);
        player.PlayAutomatically = false;
        var animation = on.AddComponent<SimpleAnimation>();
        animation.target = player;
        animation.animations.Add(new SimpleAnimation.AnimationData { name = clip, id = id, group = id });
        return animation;
    }
}
