using System.Numerics;
using Engine;

namespace MenuForge;

/// <summary>
/// The win screen's backdrop: no dimming over the middle, where the hero celebrates, only soft shades behind the
/// heading at the top and the buttons at the bottom; a clear full-screen catcher still keeps touches off the road.
/// </summary>
static class WinShades
{
    static readonly Color Shade = new(0.08f, 0.11f, 0.2f, 0.5f);

    public static void Build(Transform root)
    {
        var catcher = MenuKit.Stretched("Backdrop", root);
        MenuKit.Image(catcher, null, new Color(0f, 0f, 0f, 0f), raycast: true);

        var top = MenuKit.Node("TopShade", root, new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 760f));
        MenuKit.ShowHide(top, SharedStates.Fade, SharedStates.Fade);
        MenuKit.Image(top, MenuKit.Sprite("UI/Gradient"), Shade);

        // the same gradient turned over: darkest at the bottom edge
        var bottom = MenuKit.Node("BottomShade", root, Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f), new Vector2(0f, 310f), new Vector2(0f, 620f));
        bottom.LocalEulerAngles = new Vector3(0f, 0f, 180f);
        MenuKit.ShowHide(bottom, SharedStates.Fade, SharedStates.Fade);
        MenuKit.Image(bottom, MenuKit.Sprite("UI/Gradient"), Shade);
    }
}
