namespace Engine;

/// <summary>
/// Colour over 0..1 from separate colour and alpha keys. Before the first key its value holds, after
/// the last key its value holds. Without colour keys the colour is white; without alpha keys alpha is 1.
/// Stored as {"colorKeys":[{"color":{r,g,b,a},"time"}],"alphaKeys":[{"alpha","time"}],"mode":n}.
/// <see cref="Evaluate"/> allocates nothing.
/// </summary>
public sealed class Gradient : ISerializationCallbackReceiver
{
    [SerializeField] GradientColorKey[] colorKeys;
    [SerializeField] GradientAlphaKey[] alphaKeys;
    [SerializeField] GradientMode mode;

    /// <summary>White and opaque throughout.</summary>
    public Gradient()
    {
        colorKeys = new[] { new GradientColorKey(Color.White, 0f), new GradientColorKey(Color.White, 1f) };
        alphaKeys = new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) };
    }

    public GradientMode Mode { get => mode; set => mode = value; }

    /// <summary>A copy of the colour keys; setting replaces them (sorted by time).</summary>
    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])colorKeys.Clone();
        set { colorKeys = Sorted(value); }
    }

    /// <summary>A copy of the alpha keys; setting replaces them (sorted by time).</summary>
    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])alphaKeys.Clone();
        set { alphaKeys = Sorted(value); }
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        ColorKeys = colorKeys;
        AlphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float t)
    {
        var k = colorKeys;
        if (k.Length == 0) return Color.White;
        if (t <= k[0].time) return k[0].color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return k[i].color;
            float span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].color : Color.Lerp(k[i - 1].color, k[i].color, (t - k[i - 1].time) / span);
        }
        return k[^1].color;
    }

    float EvaluateAlpha(float t)
    {
        var k = alphaKeys;
        if (k.Length == 0) return 1f;
        if (t <= k[0].time) return k[0].alpha;
        for (int i = 1; i < k.Length; i++)
        {
            if (t > k[i].time) continue;
            if (mode == GradientMode.Fixed) return k[i].alpha;
            float span = k[i].time - k[i - 1].time;
            return span <= 0f ? k[i].alpha : Mathf.LerpUnclamped(k[i - 1].alpha, k[i].alpha, (t - k[i - 1].time) / span);
        }
        return k[^1].alpha;
    }

    static GradientColorKey[] Sorted(GradientColorKey[]? keys)
        => keys == null || keys.Length == 0 ? Array.Empty<GradientColorKey>() : keys.OrderBy(k => k.time).ToArray();

    static GradientAlphaKey[] Sorted(GradientAlphaKey[]? keys)
        => keys == null || keys.Length == 0 ? Array.Empty<GradientAlphaKey>() : keys.OrderBy(k => k.time).ToArray();

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        colorKeys = Sorted(colorKeys);
        alphaKeys = Sorted(alphaKeys);
    }
}
