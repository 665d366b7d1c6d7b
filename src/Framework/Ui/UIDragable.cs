using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>
/// Turns the toolkit's drag callbacks into a dragged position in the parent's rectangle, with optional grid
/// snapping and bounds, and tells a listener each phase. The element itself is not moved: the listener decides.
/// </summary>
public class UIDragable : Base, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [Serializable]
    public sealed class Snap
    {
        public bool activated;
        public Vector2 threshold = Vector2.One;
    }

    [Serializable]
    public sealed class Bound
    {
        public bool activated;
        public Vector2 min;
        public Vector2 max;
    }

    public enum State
    {
        StartDrag = 0,
        Dragging = 1,
        EndDrag = 2,
    }

    public Snap snap = new();
    public Bound bound = new();

    [NonSerialized] public Action<State> OnStateChanged = delegate { };
    [NonSerialized] public Vector2 offset;

    /// <summary>While set, drag movements are ignored (start and end are still told).</summary>
    public bool IsFreezed { get; set; }

    /// <summary>The last dragged position, after snapping and bounds.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Pointer movement of the last drag event, in screen pixels.</summary>
    public Vector2 Delta { get; private set; }

    // One drag at a time per game, kept in its runtime's services.
    internal sealed class Drag
    {
        public UIDragable? current;
        public bool cancel;
    }

    Drag? _drag;

    Drag Running => _drag ??= PerGame.Get<Drag>();

    /// <summary>The element being dragged in this game, or null.</summary>
    public static UIDragable? Current => PerGame.Get<Drag>().current;

    public bool IsDragging => Running.current == this;

    /// <summary>Ends the running drag, if any, at its next movement.</summary>
    public static void CancelDrag()
    {
        var drag = PerGame.Get<Drag>();
        if (drag.current != null) drag.cancel = true;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var local = LocalPoint(eventData.Position);
        offset = (rectTransform?.AnchoredPosition ?? Vector2.Zero) - local;
        OnStateChanged(State.StartDrag);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Running.cancel)
        {
            // the toolkit sends nothing more for a drag with no target
            eventData.PointerDrag = null;
            eventData.Dragging = false;
            EndDrag();
            return;
        }
        if (IsFreezed) return;
        Running.current = this;

        var p = LocalPoint(eventData.Position) + offset;
        if (snap.activated)
        {
            p.X = SnapAxis(p.X, snap.threshold.X);
            p.Y = SnapAxis(p.Y, snap.threshold.Y);
        }
        if (bound.activated) p = Vector2.Clamp(p, bound.min, bound.max);
        Position = p;
        Delta = eventData.Delta;
        OnStateChanged(State.Dragging);
    }

    public void OnEndDrag(PointerEventData eventData) => EndDrag();

    void EndDrag()
    {
        var drag = Running;
        drag.cancel = false;
        drag.current = null;
        OnStateChanged(State.EndDrag);
    }

    protected override void OnDisable()
    {
        if (_drag != null && _drag.current == this) _drag.current = null;
    }

    static float SnapAxis(float value, float step) =>
        step > 0f ? MathF.Round(value / step, MidpointRounding.ToEven) * step : value;

    Vector2 LocalPoint(Vector2 screenPoint)
    {
        var space = parentRectTransform ?? rectTransform;
        return space != null && space.ScreenPointToLocal(screenPoint, out var local) ? local : screenPoint;
    }
}
