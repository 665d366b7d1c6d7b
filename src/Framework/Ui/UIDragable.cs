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

    static readonly RuntimeLocal<UIDragable?> RuntimeCurrent = new(() => null);
    static readonly RuntimeLocal<bool> RuntimeCancelDrag = new(() => false);

    /// <summary>The element being dragged, or null.</summary>
    public static UIDragable? Current => RuntimeCurrent.Value;

    public bool IsDragging => RuntimeCurrent.Value == this;

    /// <summary>Ends the running drag, if any, at its next movement.</summary>
    public static void CancelDrag()
    {
        if (RuntimeCurrent.Value != null) RuntimeCancelDrag.Value = true;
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
        if (RuntimeCancelDrag.Value)
        {
            // the toolkit sends nothing more for a drag with no target
            eventData.PointerDrag = null;
            eventData.Dragging = false;
            EndDrag();
            return;
        }
        if (IsFreezed) return;
        RuntimeCurrent.Value = this;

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
        RuntimeCancelDrag.Value = false;
        RuntimeCurrent.Value = null;
        OnStateChanged(State.EndDrag);
    }

    protected override void OnDisable()
    {
        if (RuntimeCurrent.Value == this) RuntimeCurrent.Value = null;
    }

    static float SnapAxis(float value, float step) =>
        step > 0f ? MathF.Round(value / step, MidpointRounding.ToEven) * step : value;

    Vector2 LocalPoint(Vector2 screenPoint)
    {
        var space = parentRectTransform ?? rectTransform;
        return space != null && space.ScreenPointToLocal(screenPoint, out var local) ? local : screenPoint;
    }
}
