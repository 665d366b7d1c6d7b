using System.Numerics;
using Engine;

namespace PotholeRush.Demo;

/// <summary>A horizontal slider: a sliced bar grows with the value, the knob rides its end; drag or press anywhere on it.</summary>
public sealed class DemoSlider : Behaviour, IPointerDownHandler, IDragHandler
{
    public RectTransform? fill;
    public RectTransform? knob;
    public RectTransform? track;
    public float value = 0.7f;

    /// <summary>Called with the new value whenever the player moves it.</summary>
    public Action<float>? changed;

    readonly Vector3[] _corners = new Vector3[4];

    protected override void Start() => Apply();

    public void OnPointerDown(PointerEventData eventData) => MoveTo(eventData.Position);

    public void OnDrag(PointerEventData eventData) => MoveTo(eventData.Position);

    void MoveTo(Vector2 screen)
    {
        if (track == null) return;
        track.GetWorldCorners(_corners);
        float left = _corners[0].X, right = _corners[2].X;
        if (right <= left) return;
        value = Math.Clamp((screen.X - left) / (right - left), 0f, 1f);
        Apply();
        changed?.Invoke(value);
    }

    void Apply()
    {
        if (fill != null) fill.AnchorMax = new Vector2(value, 1f);
        if (knob != null)
        {
            knob.AnchorMin = new Vector2(value, 0.5f);
            knob.AnchorMax = new Vector2(value, 0.5f);
            knob.AnchoredPosition = Vector2.Zero;
        }
    }
}
