using System.Numerics;
using Engine;
using Kivo.Screens;

namespace MenuForge;

/// <summary>The testers' "Report a problem" link under a popup's card: white text with an underline over the dimmed world.</summary>
public static class ReportLink
{
    public static void Add(MenuKit kit, RectTransform panel)
    {
        var bottom = new Vector2(0.5f, 0f);
        var rt = MenuKit.Node("ReportProblem", panel, bottom, bottom, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(620f, 96f));
        MenuKit.ShowHide(rt, SharedStates.Fade, SharedStates.Fade, 0.35f);
        // an invisible hit area as big as the text, so a thumb finds it
        var hit = MenuKit.Image(rt, null, new Color(1f, 1f, 1f, 0f), raycast: true);
        var face = MenuKit.Stretched("Face", rt);
        var text = MenuKit.Stretched("Label", face);
        var label = kit.Label(text, "Report a problem", MenuKit.CaptionSize + 8, true, MenuKit.White);
        var line = MenuKit.Node("Underline", face, bottom, bottom, bottom, new Vector2(0f, 14f), new Vector2(310f, 4f));
        MenuKit.Image(line, null, new Color(1f, 1f, 1f, 0.75f));
        var button = rt.SceneObject.AddComponent<Button>();
        button.TargetGraphic = hit;
        // the press goes to the link itself (not to the card behind it), and the text dips under the thumb
        var press = rt.SceneObject.AddComponent<Vardek.UIPressEffect>();
        press.face = face;
        press.pressedScale = 0.94f;
        var link = rt.SceneObject.AddComponent<UiReportProblem>();
        link.button = button;
        link.label = label;
    }
}
