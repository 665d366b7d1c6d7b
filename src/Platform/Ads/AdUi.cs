/*
 * Supplies the pieces the desktop banner and full-screen ad are built from. A caller makes a root
 * canvas, lays rects under it, puts an image or label on each rect, and may hand the returned
 * graphic on for an outline or shadow. No state is kept here: fonts and sprites are looked up by
 * path at each use, and a null result is passed on to the graphic.
 */
using System.Numerics;
using Engine;

namespace Platform;

/// <summary>Building blocks of the desktop ads' screens, in the game's look (palette, fonts, sprites).</summary>
internal static class AdUi
{
    public static readonly Color Navy = BrandPalette.Navy;
    public static readonly Color Purple = BrandPalette.Purple;
    public static readonly Color PurpleDark = Color.FromHex("#6A3FD1");
    public static readonly Color Amber = BrandPalette.Amber;
    public static readonly Color Green = BrandPalette.Green;
    public static readonly Color Red = BrandPalette.Red;
    public static readonly Color Backdrop = new(0.04f, 0.05f, 0.1f, 0.97f);

    public static Font? Bold => Resources.Load<Font>("Fonts/Quicksand-Bold");
    public static Font? Medium => Resources.Load<Font>("Fonts/Quicksand-Medium");

    // Missing art draws as plain rectangles: the ad still works.
    public static Sprite? Sprite(string name) => Resources.Load<Sprite>("Sprites/" + name);

    /// <summary>
    /// Returns the canvas still active; both ad screens fill it first and then deactivate its scene
    /// object. The sorting order alone puts the overlay above the banner.
    /// </summary>
    public static Canvas RootCanvas(string name, Transform parent, int sortingOrder)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent, false);
        var canvas = so.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        so.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>
    /// Anchors span the whole parent with no size added, so the rect follows the parent's size.
    /// </summary>
    public static RectTransform Stretch(string name, Transform parent) =>
        RectTransform.Create(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public static RectTransform Centered(string name, Transform parent, Vector2 position, Vector2 size) =>
        RectTransform.Create(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, size);

    public static Image Image(RectTransform rt, Sprite? sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        // Slicing needs a sprite, so a missing one falls back to a simple image even when the
        // caller asked for sliced.
        image.ImageType = sliced && sprite != null ? Engine.Image.Type.Sliced : Engine.Image.Type.Simple;
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    public static Text Label(RectTransform rt, Font? font, string value, int size, Color color, TextAnchor anchor = TextAnchor.MiddleCenter)
    {
        var text = rt.SceneObject.AddComponent<Text>();
        text.Font = font;
        text.FontSize = size;
        text.Value = value;
        text.Color = color;
        text.Alignment = anchor;
        // Text never takes touches, so a label over a button leaves the tap to the image beneath.
        text.RaycastTarget = false;
        return text;
    }

    public static void Outline(Graphic graphic, Color color, float distance)
    {
        var outline = graphic.SceneObject.AddComponent<Outline>();
        outline.EffectColor = color;
        outline.EffectDistance = new Vector2(distance, -distance);
    }

    public static void DropShadow(Graphic graphic, Color color, float distance)
    {
        var shadow = graphic.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = color;
        shadow.EffectDistance = new Vector2(0, -distance);
    }

    /// <summary>Eases out with a small overshoot: most of the motion in the first third.</summary>
    public static float BackOut(float t)
    {
        // Shifts t to -1..0, so the curve gives 0 at t = 0 and exactly 1 at t = 1. It peaks near
        // 1.10 at about t = 0.58, so callers must accept values above 1.
        t = Math.Clamp(t, 0f, 1f) - 1f;
        const float s = 1.70158f;
        return 1f + t * t * ((s + 1f) * t + s);
    }
}
