using Engine;

namespace Vardek;

/// <summary>Sizes a bar's width to a value's share of a maximum; the full width is the bar's width when first set.</summary>
public class UIProgressBar : Base
{
    public float initwidth = -1f;

    public void Set(float value, float maxValue)
    {
        if (initwidth <= 0f && rectTransform is { } rt) initwidth = rt.Rect.width;
        if (Mathf.Approximately(maxValue, 0f) || Mathf.Approximately(initwidth, 0f)) return;
        var width = Math.Clamp(initwidth * value / maxValue, 0f, initwidth);
        Transform.SetAnchordWidth(width);
    }
}
