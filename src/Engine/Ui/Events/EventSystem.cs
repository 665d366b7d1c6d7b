using System.Numerics;

namespace Engine;

/// <summary>
/// Turns the one pointer of <see cref="Input"/> (mouse or first touch) into UI events, every frame in its Update.
/// Hit tests run through <see cref="UiTraversal"/>, topmost first. Per frame, in this order:
/// enter/exit as the object under the pointer changes; on press: down (nearest handler up the tree),
/// potential drag; while held: begin-drag once the pointer moved <see cref="DragThreshold"/> pixels from the press
/// (a press on a different object than the drag gets its up at that moment and no click), then drag on each move;
/// on release: up, then click when released over the pressed object and no drag began, else drop, then end-drag;
/// mouse wheel: scroll (nearest handler). The first enabled event system is <see cref="Current"/>.
/// </summary>
public partial class EventSystem : Behaviour
{
    /// <summary>Two presses on one object closer than this (real seconds) count as a double click.</summary>
    public const float ClickInterval = 0.3f;

    [SerializeField] int dragThreshold = 10;

    readonly List<RaycastResult> _raycastCache = new();
    readonly BaseEventData _baseData;
    SceneObject? _selected;
    bool _selecting;

    public EventSystem()
    {
        _baseData = new BaseEventData(this);
        Pointer = new PointerEventData(this);
    }

    /// <summary>The first enabled event system, or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            var list = EngineRuntime.Current.Ui.eventSystems;
            return list.Count > 0 ? list[0] : null;
        }
    }

    /// <summary>Pixels the pressed pointer must move before a drag begins.</summary>
    public int DragThreshold
    {
        get => dragThreshold;
        set => dragThreshold = Math.Max(0, value);
    }

    /// <summary>The pointer as processed this frame.</summary>
    public PointerEventData Pointer { get; }

    /// <summary>The selected object (an input field being typed into, the last pressed selectable).</summary>
    public SceneObject? CurrentSelected => _selected != null && _selected.IsAlive ? _selected : null;

    /// <summary>Makes <paramref name="selected"/> the selection: deselect goes to the old one, select to the new one.</summary>
    public void SetSelected(SceneObject? selected, BaseEventData? data = null)
    {
        if (_selecting) return;
        if (selected != null && !selected.IsAlive) selected = null;
        if (ReferenceEquals(selected, CurrentSelected)) return;
        _selecting = true;
        try
        {
            data ??= _baseData;
            var old = CurrentSelected;
            _selected = selected;
            if (old != null) ExecuteEvents.Execute(old, data, ExecuteEvents.DeselectHandler);
            if (selected != null) ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
        }
        finally { _selecting = false; }
    }

    /// <summary>True when the pointer is over a raycast-target graphic (hit-tested now if this frame's events have not run yet).</summary>
    public bool IsPointerOverGameObject()
    {
        if (_processedFrame != Time.FrameCount)
        {
            _raycastCache.Clear();
            UiTraversal.RaycastAll(Input.PointerPosition, _raycastCache);
            bool hit = FirstValid(_raycastCache).IsValid;
            _raycastCache.Clear();
            return hit;
        }
        return Pointer.PointerCurrentRaycast.IsValid;
    }

    /// <summary>
    /// The topmost raycast-target graphic under <paramref name="screenPoint"/>: this frame's pointer hit once the
    /// events have run for that point (one hit test a frame for everyone who asks), else hit-tested now.
    /// </summary>
    public RaycastResult TopHit(Vector2 screenPoint)
    {
        if (_processedFrame == Time.FrameCount && Pointer.Position == screenPoint) return Pointer.PointerCurrentRaycast;
        _raycastCache.Clear();
        UiTraversal.RaycastAll(screenPoint, _raycastCache);
        var hit = FirstValid(_raycastCache);
        _raycastCache.Clear();
        return hit;
    }

    /// <summary>Every raycast-target graphic under the event's position, topmost first (appended to <paramref name="results"/>).</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        UiTraversal.RaycastAll(eventData.Position, results);
    }

    static RaycastResult FirstValid(List<RaycastResult> results)
    {
        for (var i = 0; i < results.Count; i++)
            if (results[i].IsValid) return results[i];
        return default;
    }

    internal override void OnComponentEnabled() => EngineRuntime.Current.Ui.eventSystems.Add(this);

    internal override void OnComponentDisabled()
    {
        EngineRuntime.Current.Ui.eventSystems.Remove(this);
        ReleasePointer();
    }

    protected override void Update() => Process();
}
