using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>
/// A touch area: tracks a press that starts on this element (not a child, not something above it) and how far the
/// pointer moved in the element's local coordinates. A touch takes two frames to reach Hold (Up → Down → Hold), so
/// <see cref="delta"/> is measured from the third frame of a touch on.
/// </summary>
public class UiPlayerControllerBase : Behaviour
{
    public enum State
    {
        Up = 0,
        Down = 1,
        Hold = 2,
    }

#pragma warning disable IDE1006 // the game's own name for it, which its code calls
    public event Action<State>? onStateChanged;
#pragma warning restore IDE1006

    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public State state = State.Up;
    [NonSerialized] public Vector2 position;
    [NonSerialized] public Vector2 delta;
    [NonSerialized] public PointerEventData? eventData;

    readonly List<RaycastResult> _hits = new();

    protected override void Awake() => rectTransform = Transform as RectTransform;

    protected override void OnDisable()
    {
        delta = Vector2.Zero;
        if (state != State.Up) SetState(State.Up);
    }

    protected override void Update() => UpdatePointer();

    /// <summary>One frame of pointer tracking; derived controls call it before reading <see cref="delta"/>.</summary>
    protected void UpdatePointer()
    {
        var events = EventSystem.Current;
        eventData ??= new PointerEventData(events);
        eventData.Position = Input.PointerPosition;
        // the event system has usually hit-tested this point already this frame
        var top = events != null ? events.TopHit(eventData.Position) : TopHit(eventData.Position);
        eventData.PointerCurrentRaycast = top;

        bool pressed = Input.PointerHeld && top.IsValid && ReferenceEquals(top.SceneObject, SceneObject);
        if (pressed)
        {
            var local = LocalPoint(eventData.Position);
            switch (state)
            {
                case State.Hold:
                    delta = local - position;
                    position = local;
                    break;
                case State.Up:
                    delta = Vector2.Zero;
                    position = local;
                    SetState(State.Down);
                    break;
                default:
                    // Down → Hold only re-bases the position: no movement is measured on this frame.
                    delta = Vector2.Zero;
                    position = local;
                    SetState(State.Hold);
                    break;
            }
        }
        else
        {
            delta = Vector2.Zero;
            if (state != State.Up) SetState(State.Up);
        }
    }

    RaycastResult TopHit(Vector2 screenPoint)
    {
        _hits.Clear();
        UiTraversal.RaycastAll(screenPoint, _hits);
        RaycastResult top = default;
        for (var i = 0; i < _hits.Count; i++)
        {
            if (!_hits[i].IsValid) continue;
            top = _hits[i];
            break;
        }
        _hits.Clear();
        return top;
    }

    Vector2 LocalPoint(Vector2 screen)
    {
        if (rectTransform != null && rectTransform.ScreenPointToLocal(screen, out var local)) return local;
        return screen;
    }

    void SetState(State next)
    {
        state = next;
        onStateChanged?.Invoke(next);
    }
}
