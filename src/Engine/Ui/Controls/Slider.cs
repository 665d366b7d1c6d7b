/*
 * Keeps a number inside a range and mirrors it in the anchors of a fill and a handle rectangle.
 * Pointer input goes through UpdateDrag, which turns a screen point into a fraction of the track
 * and assigns NormalizedValue; that setter and the other value setters end in Set. Set clamps,
 * rounds, stores, redraws and then raises the event. Setters for the rectangles and the direction
 * only redraw, since they leave the number alone.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the track.
/// The fill rectangle's far anchor and the handle's anchors follow the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    [SerializeField] RectTransform? fillRect;
    [SerializeField] RectTransform? handleRect;
    [SerializeField] Direction direction = Direction.LeftToRight;
    [SerializeField] float minValue;
    [SerializeField] float maxValue = 1f;
    [SerializeField] bool wholeNumbers;
    [SerializeField] float value;

    public readonly UiEvent<float> onValueChanged = new();

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public Direction SliderDirection { get => direction; set { direction = value; UpdateVisuals(); } }
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, true); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, true); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value
    {
        get => wholeNumbers ? MathF.Round(value) : value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // A range narrower than 1e-6 gives 0 instead of dividing by almost nothing. Inverted
        // bounds work too: min 10, max 0 and value 2.5 give -7.5 / -10 = 0.75.
        get => MathF.Abs(maxValue - minValue) < 1e-6f ? 0f : Math.Clamp((Value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    void Set(float input, bool sendCallback)
    {
        // Math.Clamp throws when its lower bound exceeds its upper one, so the ends are sorted
        // first; minValue may be the larger.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float v = Math.Clamp(input, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value can still need a redraw: with value 1, raising maxValue from 1 to 2
        // moves the handle to 0.5 and raises no event.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (fillRect != null && fillRect.IsAlive)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            // The fill grows from the end where the value is lowest. At n = 0.25 LeftToRight spans
            // 0 to 0.25, while RightToLeft spans 0.75 to 1.
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect != null && handleRect.IsAlive)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float at = Reversed ? 1f - n : n;
            // Both anchors get the same coordinate on the sliding axis, so they meet at one point
            // there and stay stretched from 0 to 1 across it.
            SetAxis(ref min, axis, at);
            SetAxis(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    static void SetAxis(ref Vector2 v, int axis, float x) { if (axis == 0) v.X = x; else v.Y = x; }

    /// <summary>The area the value is read from: the handle's parent, else the fill's, else the slider itself.</summary>
    RectTransform Track => handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform ?? (RectTransform)Transform;

    void UpdateDrag(PointerEventData e)
    {
        var track = Track;
        // A point that can't be mapped onto the track, or a track without length, leaves the value
        // as it was.
        if (!track.ScreenPointToLocal(e.Position, out var local)) return;
        var r = track.Rect;
        float size = Axis == 0 ? r.width : r.height;
        if (size <= 0) return;
        float t = ((Axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / size;
        NormalizedValue = Reversed ? 1f - Math.Clamp(t, 0f, 1f) : Math.Clamp(t, 0f, 1f);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable() && eventData.Button == PointerButton.Left) UpdateDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left) UpdateDrag(eventData);
    }

    /// <summary>
    /// Without the threshold EventSystem.Drag begins the drag at once, so small movements already
    /// change the value.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        // The serialized value has not passed through a setter, so it is clamped, rounded and
        // shown here, without raising the event.
        Set(value, false);
    }
}
