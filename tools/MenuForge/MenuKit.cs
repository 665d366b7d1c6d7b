using System.Numerics;
using Engine;
using Vardek;

namespace MenuForge;

/// <summary>
/// The common parts of every screen template, in one place so screens look alike: palette, type sizes, panels,
/// pill and round buttons, labels and the dimmed backdrop, each with its show/hide states. Parts are built under
/// an inactive bench so nothing wakes up (and moves to its entrance pose) before the template is written.
/// </summary>
public sealed class MenuKit : IDisposable
{
    public static readonly Color Navy = BrandPalette.Navy;
    public static readonly Color Green = BrandPalette.Green;
    public static readonly Color Purple = BrandPalette.Purple;
    public static readonly Color Amber = BrandPalette.Amber;
    public static readonly Color Gold = BrandPalette.Gold;
    public static readonly Color Red = BrandPalette.Red;
    public static readonly Color White = Color.White;
    public static readonly Color Dim = BrandPalette.Dim;

    public const int TitleSize = 110, HeadingSize = 72, ButtonTextSize = 60, BodySize = 46, CaptionSize = 34;
    public const float SafeMargin = 48f, Padding = 56f, ButtonHeight = 150f, PanelWidth = 880f;
    /// <summary>The ad banner's band along the bottom (170 units) and a little air: nothing of ours goes lower.</summary>
    public const float BannerBand = 190f;

    readonly SceneObject _bench = new("Bench");

    public MenuKit()
    {
        _bench.SetActive(false);
        Bold = Load<Font>("Fonts/Quicksand-Bold");
        Medium = Load<Font>("Fonts/Quicksand-Medium");
    }

    public Font Bold { get; }
    public Font Medium { get; }

    public static T Load<T>(string path) where T : class =>
        Resources.Load<T>(path) ?? throw new InvalidOperationException($"missing resource {path}");

    public static Sprite Sprite(string path) => Load<Sprite>("Sprites/" + path);

    /// <summary>A screen's root: a full-screen UI rectangle carrying the screen class.</summary>
    public T Screen<T>() where T : GameState, new()
    {
        var root = Node(typeof(T).Name, _bench.Transform, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return root.SceneObject.AddComponent<T>();
    }

    /// <summary>A UI rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform Node(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
        => RectTransform.Create(name, parent, anchorMin, anchorMax, pivot, position, size);

    /// <summary>Centred at <paramref name="position"/> from the parent's centre.</summary>
    public static RectTransform Centered(string name, Transform parent, Vector2 position, Vector2 size) =>
        Node(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    /// <summary>Stretched over the parent, inset by left, bottom, right, top.</summary>
    public static RectTransform Stretched(string name, Transform parent, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        var rt = Node(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rt.OffsetMin = new Vector2(left, bottom);
        rt.OffsetMax = new Vector2(-right, -top);
        return rt;
    }

    /// <summary>Gives an element its entrance and exit by shared state id; buttons add a small own delay.</summary>
    public static UiShowHide ShowHide(RectTransform rt, int startId, int hideId, float delay = 0f)
    {
        if (rt.GetComponent<CanvasGroup>() == null) rt.SceneObject.AddComponent<CanvasGroup>();
        var sh = rt.SceneObject.AddComponent<UiShowHide>();
        sh.startConfigId = startId;
        sh.hideConfigId = hideId;
        sh.startConfig.delay = delay;
        return sh;
    }

    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.ImageType = sprite != null && sprite.Border != Vector4.Zero ? Engine.Image.Type.Sliced : Engine.Image.Type.Simple;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>The dimmed full-screen backdrop that fades; it catches the pointer so nothing below reacts.</summary>
    public static Image Backdrop(Transform parent)
    {
        var rt = Stretched("Backdrop", parent);
        ShowHide(rt, SharedStates.Fade, SharedStates.Fade);
        return Image(rt, null, Dim, raycast: true);
    }

    /// <summary>A white rounded panel with its darker lip that pops in.</summary>
    public static RectTransform Panel(Transform parent, string name, Vector2 size, Vector2 position = default)
    {
        var rt = Centered(name, parent, position, size);
        ShowHide(rt, SharedStates.PopIn, SharedStates.PopOut);
        Image(rt, Sprite("UI/Panel"), White, raycast: true);
        return rt;
    }

    public Text Label(RectTransform rt, string text, int size, bool bold, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = rt.SceneObject.AddComponent<Text>();
        label.Font = bold ? Bold : Medium;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Value = text;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A pill button: the button object carries the show/hide and the click; its child "Face" carries the tinted
    /// sprite (and shrinks while pressed); "Face/Label" the white bold text.
    /// </summary>
    public Button PillButton(RectTransform rt, string text, Color color, float delay)
    {
        ShowHide(rt, SharedStates.PopIn, SharedStates.PopOut, delay);
        var face = Stretched("Face", rt);
        var image = Image(face, Sprite("UI/ButtonPill"), color, raycast: true);
        var label = Stretched("Label", face, 24f, 14f, 24f, 4f);
        Label(label, text, ButtonTextSize, true, White);
        return Clickable(rt, image, face, Sprite("UI/ButtonPillPressed"));
    }

    /// <summary>A round icon button (close, settings) in the same build as <see cref="PillButton"/>.</summary>
    public Button RoundButton(RectTransform rt, string icon, Color color, float delay)
    {
        ShowHide(rt, SharedStates.PopIn, SharedStates.PopOut, delay);
        var face = Stretched("Face", rt);
        var image = Image(face, Sprite("UI/ButtonRound"), color, raycast: true);
        var glyph = Node("Icon", face, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 5f), new Vector2(88f, 88f));
        Image(glyph, Sprite("Icons/" + icon + "_White"), White);
        return Clickable(rt, image, face, Sprite("UI/ButtonRoundPressed"));
    }

    static Button Clickable(RectTransform rt, Image image, RectTransform face, Sprite pressed)
    {
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        var colors = ColorBlock.Default;
        colors.highlightedColor = new Color(0.94f, 0.94f, 0.94f);
        colors.pressedColor = new Color(0.86f, 0.86f, 0.86f);
        colors.disabledColor = new Color(1f, 1f, 1f, 0.5f);
        button.Colors = colors;
        var press = rt.SceneObject.AddComponent<UIPressEffect>();
        press.face = face;
        press.image = image;
        press.pressedSprite = pressed;
        press.pressedScale = 0.94f;
        return button;
    }

    /// <summary>A coloured disc with a white glyph, centred near the top of a panel (<paramref name="y"/> from its top).</summary>
    public static RectTransform Badge(Transform panel, string icon, Color color, float y)
    {
        var badge = Node("Badge", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0f, y), new Vector2(150f, 150f));
        Image(badge, Sprite("UI/Circle"), color);
        var glyph = Centered("Icon", badge, Vector2.Zero, new Vector2(100f, 100f));
        Image(glyph, Sprite("Icons/" + icon + "_White"), White);
        return badge;
    }

    /// <summary>Three dots that pulse one after another: the loading spinner.</summary>
    public static RectTransform Dots(Transform parent, Vector2 position, Color[] colors)
    {
        var row = Centered("Dots", parent, position, new Vector2(220f, 56f));
        var circle = Sprite("UI/Circle");
        for (var i = 0; i < colors.Length; i++)
        {
            var dot = Centered("Dot", row, new Vector2((i - (colors.Length - 1) / 2f) * 84f, 0f), new Vector2(56f, 56f));
            var image = Image(dot, circle, colors[i]);
            var pulse = dot.SceneObject.AddComponent<UIColorAnimation>();
            pulse.graphic = image;
            pulse.copyMode = UIColorAnimation.CopyMode.A;
            pulse.wrapMode = UIColorAnimation.WrapMode.PingPong;
            pulse.randomTime = false;
            pulse.length = 1f;
            pulse.speed = 1.6f;
            // staggered: each dot a third of a swing behind the one before
            pulse.time = 1f - i / 3f;
            pulse.gradient.SetKeys(
                [new GradientColorKey(White, 0f), new GradientColorKey(White, 1f)],
                [new GradientAlphaKey(0.3f, 0f), new GradientAlphaKey(1f, 1f)]);
        }
        return row;
    }

    public void Dispose() => EngineObject.DestroyImmediate(_bench);
}
