/*
 * Turns polled pointer input into enter, exit, press, drag, click, drop and scroll events. Process
 * raycasts once per call, then passes the topmost valid object to the steps in a fixed order, with
 * the keyboard last. The Pointer object carries the state between frames: Press fills in the
 * pressed and dragged objects, Drag may take the press away, and Release uses and clears both.
 * ReleasePointer ends the same state early.
 */
using System.Numerics;

namespace Engine;

public partial class EventSystem
{
    int _processedFrame = -1;
    bool _hasPosition;

    /// <summary>Runs one frame of pointer processing (the Update does this; tests may call it).</summary>
    public void Process()
    {
        _processedFrame = Time.FrameCount;
        var p = Pointer;
        var position = Input.PointerPosition;
        // The first call has no earlier position to compare with, so it reports no movement.
        p.Delta = _hasPosition ? position - p.Position : Vector2.Zero;
        p.Position = position;
        _hasPosition = true;
        p.ScrollDelta = Input.ScrollDelta;
        p.Button = PointerButton.Left;
        p.Reset();

        _raycastCache.Clear();
        UiTraversal.RaycastAll(position, _raycastCache);
        p.PointerCurrentRaycast = FirstValid(_raycastCache);
        _raycastCache.Clear();
        var over = p.PointerCurrentRaycast.SceneObject;

        HandleEnterExit(over);
        // Press runs before Release, so a button that goes down and up within one frame still gets
        // both events.
        if (Input.PointerDown) Press(over);
        if (Input.PointerHeld || Input.PointerDown) Drag();
        if (Input.PointerUp) Release(over);
        if (p.IsScrolling() && over != null)
        {
            // Handlers called earlier in this frame may have used the shared event data, so it is
            // reset before the scroll event.
            p.Reset();
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.ScrollHandler);
        }
        ProcessKeyboard();
    }

    void HandleEnterExit(SceneObject? over)
    {
        var p = Pointer;
        if (over != null && !over.IsAlive) over = null;
        // The same target needs no work, unless it has died since; then the hovered list is still
        // cleaned up.
        if (ReferenceEquals(p.PointerEnter, over) && (over == null || p.PointerEnter!.IsAlive)) return;

        // Exit everything not above the new target; enter what is new, deepest last like a pointer moving in.
        var hovered = p.Hovered;
        for (var i = 0; i < hovered.Count; i++)
        {
            var h = hovered[i];
            if (over != null && h.IsAlive && over.Transform.IsChildOf(h.Transform)) continue;
            // The index steps back because the next entry moves into this slot. The entry leaves
            // the list before its handler runs.
            hovered.RemoveAt(i--);
            if (h.IsAlive) ExecuteEvents.Execute(h, p, ExecuteEvents.PointerExitHandler);
        }
        p.PointerEnter = over;
        if (over == null) return;
        int insertAt = 0;
        // The list is kept deepest first. Moving from A to its sibling B under Root, A has already
        // exited and [Root] remains; B goes in at 0 and the climb stops at Root, so only B is
        // entered.
        for (var t = over.Transform; t != null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (hovered.Contains(so)) break;
            hovered.Insert(insertAt++, so);
        }
        // Going backwards enters parents before children. The bounds check covers handlers that
        // shorten the list.
        for (var i = insertAt - 1; i >= 0; i--)
            if (i < hovered.Count && hovered[i].IsAlive) ExecuteEvents.Execute(hovered[i], p, ExecuteEvents.PointerEnterHandler);
    }

    void Press(SceneObject? over)
    {
        var p = Pointer;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;

        // Pressing elsewhere drops the selection unless the new target is itself selectable.
        if (!ReferenceEquals(ExecuteEvents.GetEventHandler<ISelectHandler>(over), CurrentSelected)) SetSelected(null, p);

        // When nothing handles pointer down, the click handler counts as pressed, so an object
        // that only handles clicks can still be matched in Release.
        var pressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.PointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        if (pressed != null && ReferenceEquals(pressed, p.LastPress))
        {
            // The interval runs from press to press in unscaled time, so the time scale does not
            // affect it. A press at or beyond ClickInterval starts again at 1.
            p.ClickCount = now - p.ClickTime < ClickInterval ? p.ClickCount + 1 : 1;
        }
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = over;
        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag != null) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDragHandler);
    }

    void Drag()
    {
        var p = Pointer;
        if (p.PointerDrag == null || !p.PointerDrag.IsAlive) return;
        // Squared lengths are compared, which avoids a root: with a threshold of 10, a move of (6,
        // 8) gives 100 and starts the drag.
        if (!p.Dragging && (!p.UseDragThreshold || (p.Position - p.PressPosition).LengthSquared() >= (float)dragThreshold * dragThreshold))
        {
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDragHandler);
            p.Dragging = true;
            // A drag is not a click, even on an object that handles both.
            p.EligibleForClick = false;
        }
        // The begin-drag handler may have cleared PointerDrag, so it is tested again.
        if (!p.Dragging || p.PointerDrag == null) return;
        if (p.PointerPress != null && !ReferenceEquals(p.PointerPress, p.PointerDrag))
        {
            // A drag took over: the pressed button lets go without a click.
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
            p.EligibleForClick = false;
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        if (p.IsPointerMoving()) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.DragHandler);
    }

    void Release(SceneObject? over)
    {
        var p = Pointer;
        if (p.PointerPress != null) ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the release to be over the same click handler that took the press.
        // Otherwise a running drag is offered as a drop to what lies under the pointer.
        if (p.PointerPress != null && ReferenceEquals(p.PointerPress, clickHandler) && p.EligibleForClick)
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClickHandler);
        else if (p.Dragging && over != null)
            ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.DropHandler);
        if (p.Dragging && p.PointerDrag != null) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        // When a drag took the press away, the earlier LastPress is kept.
        p.LastPress = p.PointerPress ?? p.LastPress;
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.Dragging = false;
        p.PointerDrag = null;
    }

    /// <summary>Ends a press or drag in progress (the event system is going away).</summary>
    void ReleasePointer()
    {
        // Only pointer up, end drag and exit are sent, without click or drop, so interrupted
        // objects can return to rest without acting.
        var p = Pointer;
        if (p.PointerPress != null && p.PointerPress.IsAlive) ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        if (p.Dragging && p.PointerDrag != null && p.PointerDrag.IsAlive) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        for (var i = 0; i < p.Hovered.Count; i++)
            if (p.Hovered[i].IsAlive) ExecuteEvents.Execute(p.Hovered[i], p, ExecuteEvents.PointerExitHandler);
        p.Hovered.Clear();
        p.PointerEnter = null;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
    }
}
