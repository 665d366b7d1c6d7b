using System.Numerics;
using Engine;
using Kivo.Config;

namespace Kivo.Screens;

/// <summary>Swings the drag hint's hand from side to side in real time, so it moves even while the game waits.</summary>
public class UiDragHint : Behaviour
{
    /// <summary>UI units to each side of the resting place.</summary>
    public float amplitude = 220f;
    /// <summary>Seconds for one swing there and back.</summary>
    public float period = 1.8f;

    Vector2 _rest;
    float _t;

    protected override void Awake()
    {
        if (Transform is RectTransform rt) _rest = rt.AnchoredPosition;
    }

    protected override void Update()
    {
        if (Transform is not RectTransform rt) return;
        _t = (_t + Time.UnscaledDeltaTime) % period;
        var x = MathF.Sin(_t / period * MathF.Tau) * amplitude;
        rt.AnchoredPosition = new Vector2(_rest.X + x, _rest.Y);
    }
}
