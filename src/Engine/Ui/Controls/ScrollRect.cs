/*
 * Scrolls by rewriting the content's AnchoredPosition. UpdateBounds caches the view and content
 * rectangles in viewport space, and CalculateOffset measures from them how far the content is out
 * of range, so the cache must be refreshed before it is used. Drag handlers place the content
 * relative to where the drag began, and OnScroll adds wheel steps. LateUpdate then springs back or
 * glides, samples velocity during a drag, and raises onValueChanged when the position or bounds
 * differ from those last recorded.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A scroll view: drags and the mouse wheel move <see cref="Content"/> inside <see cref="Viewport"/> (put a
/// <see cref="RectMask2D"/> on the viewport to clip). Elastic movement lets the content overshoot with a rubber-band
/// and springs back over <see cref="Elasticity"/> seconds; inertia keeps it gliding after a fling, slowing by
/// <see cref="DecelerationRate"/> per second. Runs on real time. One wheel notch moves <see cref="ScrollSensitivity"/> units.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    [SerializeField] RectTransform? content;
    [SerializeField] RectTransform? viewport;
    [SerializeField] bool horizontal = true;
    [SerializeField] bool vertical = true;
    [SerializeField] MovementType movementType = MovementType.Elastic;
    [SerializeField] float elasticity = 0.1f;
    [SerializeField] bool inertia = true;
    [SerializeField] float decelerationRate = 0.135f;
    [SerializeField] float scrollSensitivity = 60f;

    public readonly UiEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// _velocity is in anchored units per second. _prevPosition is the position LateUpdate last
    /// recorded, from which drag speed is measured.
    /// </summary>
    Vector2 _velocity, _pointerStartLocal, _contentStartPosition, _prevPosition;
    Rect _viewBounds, _contentBounds, _prevViewBounds, _prevContentBounds;
    /// <summary>
    /// _scrolling marks a wheel step in Elastic mode until LateUpdate has run its spring. _hasPrev
    /// stays false until LateUpdate has recorded a first state.
    /// </summary>
    bool _dragging, _scrolling, _hasPrev;

    public RectTransform? Content { get => content; set => content = value; }
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType Movement { get => movementType; set => movementType = value; }
    public float Elasticity { get => elasticity; set => elasticity = value; }
    public bool Inertia { get => inertia; set => inertia = value; }
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = value; }
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    RectTransform ViewRect => viewport != null && viewport.IsAlive ? viewport : (RectTransform)Transform;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>0..1 per axis: 0 = content at its left / bottom end, 1 = right / top end.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// Share of the hidden length lying before the view's start: view minimum 0 and size 100,
    /// content minimum -150 and size 400 give 150 / 300 = 0.5. Overshoot gives values outside 0..1.
    /// </summary>
    float GetNormalizedPosition(int axis)
    {
        UpdateBounds();
        float contentSize = Get(_contentBounds.Size, axis), viewSize = Get(_viewBounds.Size, axis);
        float contentMin = Get(_contentBounds.Min, axis), viewMin = Get(_viewBounds.Min, axis);
        // Nothing is hidden here, and the division below would be by zero or nearly so.
        if (contentSize <= viewSize + 1e-4f) return viewMin > contentMin ? 1f : 0f;
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        // Brings pending layout up to date first, so the bounds use the content's current size.
        Canvas.ForceUpdateCanvases();
        UpdateBounds();
        float hidden = Get(_contentBounds.Size, axis) - Get(_viewBounds.Size, axis);
        // Inverse of GetNormalizedPosition, with no clamping: with the view starting at 0 and 300
        // units hidden, 0.25 puts the content's minimum at -75.
        float targetMin = Get(_viewBounds.Min, axis) - value * hidden;
        float shift = targetMin - Get(_contentBounds.Min, axis);
        if (MathF.Abs(shift) < 0.001f) return;
        var pos = content.AnchoredPosition;
        if (axis == 0) pos.X += shift; else pos.Y += shift;
        content.AnchoredPosition = pos;
        // Stops the glide on this axis, which would carry the content off the requested position;
        // the other axis keeps its speed.
        _velocity = axis == 0 ? new Vector2(0, _velocity.Y) : new Vector2(_velocity.X, 0);
        UpdateBounds();
    }

    static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    void UpdateBounds()
    {
        var view = ViewRect;
        _viewBounds = view.Rect;
        if (content == null || !content.IsAlive) { _contentBounds = default; return; }
        // Content corners in the viewport's local space.
        var r = content.Rect;
        var toView = content.LocalToWorldMatrix * view.WorldToLocalMatrix;
        // Two opposite corners are enough while the content is not rotated against the view;
        // taking the min and max also handles mirrored scales.
        var a = Vector2.Transform(r.Min, toView);
        var b = Vector2.Transform(r.Max, toView);
        var min = Vector2.Min(a, b); var max = Vector2.Max(a, b);
        // Content smaller than the view is treated as view-sized around its pivot, so it rests at its start edge.
        var size = max - min;
        var viewSize = _viewBounds.Size;
        var pivot = content.Pivot;
        // Pads by pivot share: content 60 wide in a view of 100 has d = 40, which goes wholly to
        // the right with pivot 0 and 20 to each side with pivot 0.5.
        if (size.X < viewSize.X) { float d = viewSize.X - size.X; min.X -= pivot.X * d; max.X += (1 - pivot.X) * d; }
        if (size.Y < viewSize.Y) { float d = viewSize.Y - size.Y; min.Y -= pivot.Y * d; max.Y += (1 - pivot.Y) * d; }
        _contentBounds = Rect.MinMax(min, max);
    }

    /// <summary>
    /// Returns the correction that would bring the content back in range after moving by delta,
    /// zero on a disabled axis. With the view at 0..100 and content at -20..280, a delta of 50 puts
    /// the left edge at 30, so offset.X is -30.
    /// </summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = _contentBounds.Min + delta;
        var max = _contentBounds.Max + delta;
        if (horizontal)
        {
            if (min.X > _viewBounds.XMin) offset.X = _viewBounds.XMin - min.X;
            else if (max.X < _viewBounds.XMax) offset.X = _viewBounds.XMax - max.X;
        }
        if (vertical)
        {
            if (max.Y < _viewBounds.YMax) offset.Y = _viewBounds.YMax - max.Y;
            else if (min.Y > _viewBounds.YMin) offset.Y = _viewBounds.YMin - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Compresses overshoot so that it approaches but does not reach the view size: 100 units in a
    /// view of 200 give about 43. The sign follows the input, and an empty view gives 0 instead of
    /// dividing by zero.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    /// <summary>
    /// A disabled axis keeps its current position, whatever the caller computed.
    /// </summary>
    void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        if (!horizontal) position.X = content.AnchoredPosition.X;
        if (!vertical) position.Y = content.AnchoredPosition.Y;
        if (position != content.AnchoredPosition)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A press catches gliding content even if no drag follows.
        if (eventData.Button == PointerButton.Left) _velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        // From the press, not from where the threshold was crossed: the content stays under the finger.
        ViewRect.ScreenPointToLocal(eventData.PressPosition, out _pointerStartLocal);
        _contentStartPosition = content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content == null) return;
        if (!ViewRect.ScreenPointToLocal(eventData.Position, out var local)) return;
        UpdateBounds();
        // Measured from the drag's start, not the last event, so earlier clamping or stretching
        // does not build up.
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // The position is already clamped to the edge; this gives back part of the overshoot.
            // An offset of -100 in a view of 200 leaves the content about 43 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, _viewBounds.width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, _viewBounds.height);
        }
        SetContentAnchoredPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // Velocity is kept, so LateUpdate carries on with the fling.
        if (eventData.Button == PointerButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel up shows what is above: the content moves down.
        delta.Y = -delta.Y;
        if (vertical && !horizontal)
        {
            // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel
            // still scrolls a vertical list.
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X;
            delta.X = 0;
        }
        if (horizontal && !vertical)
        {
            // delta.Y was negated above; negating it again restores the wheel's own sign for X.
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = -delta.Y;
            delta.Y = 0;
        }
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        // Clamped stops at the edge here, while Elastic may overshoot and is pulled back in
        // LateUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        if (movementType == MovementType.Elastic) _scrolling = true;
        eventData.Use();
    }

    protected override void LateUpdate()
    {
        if (content == null || !content.IsAlive) return;
        float dt = Time.UnscaledDeltaTime;
        UpdateBounds();
        var offset = CalculateOffset(Vector2.Zero);
        // Skipped while dragging, when the pointer sets the position, and when no time has passed.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero) && dt > 0)
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = Get(offset, axis), speed = Get(_velocity, axis), pos = Get(position, axis);
                if (movementType == MovementType.Elastic && off != 0)
                {
                    // A recent wheel step gets a spring three times slower for this frame.
                    float smoothTime = _scrolling ? elasticity * 3f : elasticity;
                    pos = Mathf.SmoothDamp(pos, pos + off, ref speed, smoothTime, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                }
                else if (inertia)
                {
                    // The power of dt makes the slowdown independent of frame rate: at 0.135, a
                    // speed of 1000 falls to 135 after one second. Speeds under 1 are then cut to
                    // zero so the glide ends.
                    speed *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(speed) < 1) speed = 0;
                    pos += speed * dt;
                }
                else speed = 0;
                if (axis == 0) { position.X = pos; _velocity.X = speed; } else { position.Y = pos; _velocity.Y = speed; }
            }
            if (movementType == MovementType.Clamped)
            {
                offset = CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && inertia && dt > 0)
        {
            var newVelocity = (content.AnchoredPosition - _prevPosition) / dt;
            // Blends over several frames, so one jerky frame does not decide the fling: dt 0.02
            // gives the new sample a weight of 0.2. Holding still before release lets the speed
            // die away.
            _velocity = Vector2.Lerp(_velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (!_hasPrev || _viewBounds != _prevViewBounds || _contentBounds != _prevContentBounds || content.AnchoredPosition != _prevPosition)
        {
            bool first = !_hasPrev;
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = content.AnchoredPosition;
            _hasPrev = true;
            // The first pass just records a baseline, so appearing on screen does not count as a
            // scroll.
            if (!first) onValueChanged.Invoke(NormalizedPosition);
        }
        _scrolling = false;
    }
}
