/*
 * Builds a canvas holding one invisible image stretched over it and returns the PlayerController
 * attached to that image, whose value PlaySession passes to the player to steer the hole.
 */
using Engine;
using Kivo;

namespace PotholeRush.Play;

/// <summary>The playing screen's steering surface: a see-through image over the whole canvas.</summary>
public static class TouchArea
{
    public static PlayerController Build()
    {
        var canvasObject = new SceneObject("Canvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.Layer = 5;
        // A current event system is kept, so no second one is added.
        if (EventSystem.Current == null) new SceneObject("EventSystem").AddComponent<EventSystem>();

        var area = new SceneObject("TouchArea") { Layer = 5 };
        var rect = area.AddComponent<RectTransform>();
        rect.SetParent(canvasObject.Transform, false);
        rect.AnchorMin = new System.Numerics.Vector2(0, 0);
        rect.AnchorMax = new System.Numerics.Vector2(1, 1);
        rect.OffsetMin = System.Numerics.Vector2.Zero;
        rect.OffsetMax = System.Numerics.Vector2.Zero;
        var image = area.AddComponent<Image>();
        // Alpha 0 hides the image, yet it has to stay a raycast target to receive touches.
        image.Color = new Color(1f, 1f, 1f, 0f);
        image.RaycastTarget = true;
        return area.AddComponent<PlayerController>();
    }
}
