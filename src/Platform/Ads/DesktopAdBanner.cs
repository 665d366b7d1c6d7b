/*
 * Builds a fixed strip of rectangles and labels once, then only shows or hides it. Create makes
 * the canvas, attaches this component, fills it through Build and leaves it inactive. The ad
 * network creates it when a banner is first to be shown and from then on switches Visible.
 */
using System.Numerics;
using Engine;

namespace Platform;

/// <summary>The desktop network's banner: a strip along the bottom edge, above the game's screens, below full-screen ads.</summary>
public sealed class DesktopAdBanner : Behaviour
{
    public const int SortingOrder = short.MaxValue - 1;
    public const float Height = 170f;

    /// <summary>
    /// Switches the whole canvas object, so a hidden banner keeps its built content for the next
    /// show.
    /// </summary>
    public bool Visible
    {
        get => SceneObject.ActiveSelf;
        set => SceneObject.SetActive(value);
    }

    internal static DesktopAdBanner Create(Transform parent)
    {
        var canvas = AdUi.RootCanvas("DesktopAdBanner", parent, SortingOrder);
        var banner = canvas.SceneObject.AddComponent<DesktopAdBanner>();
        banner.Build(canvas.Transform);
        canvas.SceneObject.SetActive(false);
        return banner;
    }

    void Build(Transform root)
    {
        var bold = AdUi.Bold;
        var medium = AdUi.Medium;
        // The strip takes its own touches, like a real banner does.
        var strip = RectTransform.Create("Strip", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, Height));
        AdUi.Image(strip, null, AdUi.Navy, raycast: true);
        // Anchor and pivot both sit at the top, so the 6-unit line lies inside the strip's height.
        var edge = RectTransform.Create("Edge", strip, new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 6));
        AdUi.Image(edge, null, AdUi.Purple);

        var tag = RectTransform.Create("Tag", strip, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, -2), new Vector2(120, 76));
        AdUi.Image(tag, AdUi.Sprite("UI/Pill"), AdUi.Amber, sliced: true);
        AdUi.Label(AdUi.Stretch("Label", tag), bold, "AD", 44, AdUi.Navy);

        var open = RectTransform.Create("Open", strip, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-48, -2), new Vector2(220, 96));
        AdUi.Image(open, AdUi.Sprite("UI/ButtonPill"), AdUi.Green, sliced: true);
        AdUi.Label(AdUi.Stretch("Label", open), bold, "OPEN", 44, Color.White);

        // Stretches with the strip: it starts 200 from the left, past the tag's end at 168, and
        // ends 280 from the right, 12 short of the button. On a strip 1080 wide it runs from 200
        // to 800, and the button starts at 812.
        var title = RectTransform.Create("Title", strip, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(200, 20), new Vector2(-480, 56));
        AdUi.Label(title, bold, "Your banner here", 46, Color.White, TextAnchor.MiddleLeft);
        // Shares the title's left edge and width. Around the strip's middle the title covers -8 to
        // 48 and this -52 to -8, so they meet without overlapping; change either height or offset
        // together with the other.
        var caption = RectTransform.Create("Caption", strip, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(200, -30), new Vector2(-480, 44));
        AdUi.Label(caption, medium, "Desktop test ad", 34, new Color(1, 1, 1, 0.6f), TextAnchor.MiddleLeft);
    }
}
