using System.Numerics;
using Engine;
using Kivo.Services;
using Vardek;

namespace MenuForge;

/// <summary>
/// The main menu's cross-promotion card, in the lower right corner under the drag hint's swing: a white rounded
/// card with the playing video (cropped to a square), the promoted game's name and a green "Install" pill; the
/// whole card is the button. The panel object stays active (it drives the player); its "Card" child shows and hides.
/// </summary>
public static class CrossVideoPanel
{
    // low enough that the drag hint's hand, swinging out to the right, passes above the card
    public const float Width = 224f, Height = 334f;
    const float Inset = 14f, VideoWidth = Width - 2f * Inset, VideoHeight = VideoWidth;

    public static UiKivoVideo Build(MenuKit kit, Transform root)
    {
        var corner = new Vector2(1f, 0f);
        var panel = MenuKit.Node("CrossVideo", root, corner, corner, corner, new Vector2(-MenuKit.SafeMargin, MenuKit.BannerBand), new Vector2(Width, Height));
        var view = panel.SceneObject.AddComponent<UiKivoVideo>();
        var player = panel.SceneObject.AddComponent<VideoPlayer>();

        var card = MenuKit.Stretched("Card", panel);
        MenuKit.ShowHide(card, SharedStates.SlideFromRight, SharedStates.SlideToRight);
        var face = MenuKit.Stretched("Face", card);
        var background = MenuKit.Image(face, MenuKit.Sprite("UI/Panel"), MenuKit.White, raycast: true);
        var button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var colors = ColorBlock.Default;
        colors.highlightedColor = new Color(0.95f, 0.95f, 0.95f);
        colors.pressedColor = new Color(0.88f, 0.88f, 0.88f);
        button.Colors = colors;
        var press = face.SceneObject.AddComponent<UIPressEffect>();
        press.face = face;
        press.pressedScale = 0.94f;

        var top = new Vector2(0.5f, 1f);
        var frame = MenuKit.Node("Frame", face, top, top, top, new Vector2(0f, -Inset + 4f), new Vector2(VideoWidth + 8f, VideoHeight + 8f));
        MenuKit.Image(frame, MenuKit.Sprite("UI/RoundedRect"), MenuKit.Navy);
        var video = MenuKit.Centered("Video", frame, Vector2.Zero, new Vector2(VideoWidth, VideoHeight));
        var screen = video.SceneObject.AddComponent<RawImage>();
        screen.RaycastTarget = false;

        var name = MenuKit.Node("Name", face, top, top, top, new Vector2(0f, -Inset - VideoHeight - 4f), new Vector2(Width - 16f, 40f));
        var label = kit.Label(name, "Hole Run", MenuKit.CaptionSize, true, MenuKit.Navy);

        var bottom = new Vector2(0.5f, 0f);
        // a label in the shape of a pill: the whole card is the button
        var install = MenuKit.Node("Install", face, bottom, bottom, bottom, new Vector2(0f, Inset + 6f), new Vector2(Width - 2f * Inset - 12f, 56f));
        MenuKit.Image(install, MenuKit.Sprite("UI/Pill"), MenuKit.Green);
        var text = MenuKit.Stretched("Label", install, 8f, 8f, 8f, 2f);
        kit.Label(text, "Install", MenuKit.CaptionSize, true, MenuKit.White);

        view.videoPlayer = player;
        view.targetObject = card.SceneObject;
        view.targetImage = screen;
        view.targetButton = button;
        view.targetText = label;
        return view;
    }
}
