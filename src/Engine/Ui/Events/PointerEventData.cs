using System.Numerics;

namespace Engine;

/// <summary>The pointer's state as the event system sees it: where it is, what it pressed, what it drags.</summary>
public class PointerEventData : BaseEventData
{
    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    public int PointerId { get; set; }
    /// <summary>Screen pixels, bottom-left origin.</summary>
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous frame (or previous poll of this event), pixels.</summary>
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }
    public PointerButton Button { get; set; }
    /// <summary>The object under the pointer that received enter (the raycast hit).</summary>
    public SceneObject? PointerEnter { get; set; }
    /// <summary>The object that received the press (or would receive the click).</summary>
    public SceneObject? PointerPress { get; set; }
    /// <summary>The object hit when pressed, handler or not.</summary>
    public SceneObject? RawPointerPress { get; set; }
    public SceneObject? PointerDrag { get; set; }
    /// <summary>The object pressed last (for counting clicks).</summary>
    public SceneObject? LastPress { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }
    /// <summary>Objects that got enter and not yet exit, deepest first.</summary>
    public List<SceneObject> Hovered { get; } = new();
    public bool EligibleForClick { get; set; }
    public bool Dragging { get; set; }
    public bool UseDragThreshold { get; set; } = true;
    public int ClickCount { get; set; }
    public float ClickTime { get; set; }

    public bool IsPointerMoving() => Delta.LengthSquared() > 0f;
    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0f;

    /// <summary>The camera of the canvas under the pointer (null for overlay canvases).</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.Canvas?.RenderMode == RenderMode.ScreenSpaceCamera ? PointerCurrentRaycast.Canvas.Camera : null;
    public Camera? PressEventCamera => PointerPressRaycast.Canvas?.RenderMode == RenderMode.ScreenSpaceCamera ? PointerPressRaycast.Canvas.Camera : null;

    public override string ToString() => $"Pointer(pos {Position}, delta {Delta}, press {PointerPress?.Name ?? "-"}, drag {PointerDrag?.Name ?? "-"}, dragging {Dragging})";
}
