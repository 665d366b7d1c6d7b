namespace Engine;

/// <summary>
/// A curve of keys joined by cubic Hermite segments: between keys k0 and k1 with d = k1.time - k0.time
/// and s = (t - k0.time) / d, value = h00(s)·v0 + h10(s)·d·out0 + h01(s)·v1 + h11(s)·d·in1.
/// An infinite tangent makes a step (the segment holds v0). Outside the keys the wrap modes apply:
/// Clamp, Once, ClampForever and Default hold the end value; Loop repeats; PingPong mirrors.
/// Stored as {"keys":[{"time","value","inTangent","outTangent"}],"preWrapMode":n,"postWrapMode":n}.
/// Keys are kept sorted by time; <see cref="Evaluate"/> allocates nothing.
/// </summary>
public sealed class AnimationCurve : ISerializationCallbackReceiver
{
    [SerializeField] Keyframe[] keys;
    [SerializeField] WrapMode preWrapMode = WrapMode.ClampForever;
    [SerializeField] WrapMode postWrapMode = WrapMode.ClampForever;

    public AnimationCurve() { keys = Array.Empty<Keyframe>(); }

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = (Keyframe[])keys.Clone();
        SortKeys();
    }

    public WrapMode PreWrapMode { get => preWrapMode; set => preWrapMode = value; }
    public WrapMode PostWrapMode { get => postWrapMode; set => postWrapMode = value; }

    /// <summary>A copy of the keys; setting replaces them (sorted by time).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            keys = value == null ? Array.Empty<Keyframe>() : (Keyframe[])value.Clone();
            SortKeys();
        }
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>Flat tangents at both ends: 3s² − 2s³ between the values.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        return new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));
    }

    public static AnimationCurve Constant(float timeStart, float timeEnd, float value)
        => new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>Adds a key and returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        for (int i = 0; i < keys.Length; i++)
            if (keys[i].time == key.time) return -1;
        var grown = new Keyframe[keys.Length + 1];
        int at = 0;
        while (at < keys.Length && keys[at].time < key.time) at++;
        Array.Copy(keys, 0, grown, 0, at);
        grown[at] = key;
        Array.Copy(keys, at, grown, at + 1, keys.Length - at);
        keys = grown;
        return at;
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Replaces the key at index (it may move in time); returns its new index.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        RemoveKey(index);
        int at = AddKey(key);
        return at;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var shrunk = new Keyframe[keys.Length - 1];
        Array.Copy(keys, 0, shrunk, 0, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
    }

    /// <summary>The curve's value at time t; 0 for a curve without keys.</summary>
    public float Evaluate(float t)
    {
        var k = keys;
        int n = k.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(t)) return k[0].value;

        float start = k[0].time, end = k[n - 1].time, length = end - start;
        if (t < start)
        {
            if (length <= 0f || !Repeats(preWrapMode)) return k[0].value;
            t = Wrap(t, start, length, preWrapMode);
        }
        else if (t > end)
        {
            if (length <= 0f || !Repeats(postWrapMode)) return k[n - 1].value;
            t = Wrap(t, start, length, postWrapMode);
        }

        if (t >= end) return k[n - 1].value;

        // The last key whose time is <= t; the segment runs from it to the next key.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].time <= t) lo = mid; else hi = mid;
        }
        return Segment(in k[lo], in k[hi], t);
    }

    static bool Repeats(WrapMode mode) => mode is WrapMode.Loop or WrapMode.PingPong;

    static float Wrap(float t, float start, float length, WrapMode mode)
        => start + (mode == WrapMode.Loop ? Mathf.Repeat(t - start, length) : Mathf.PingPong(t - start, length));

    static float Segment(in Keyframe k0, in Keyframe k1, float t)
    {
        float d = k1.time - k0.time;
        if (d <= 0f) return k1.value;
        float m0 = k0.outTangent * d, m1 = k1.inTangent * d;
        if (!float.IsFinite(m0) || !float.IsFinite(m1)) return k0.value;
        float s = (t - k0.time) / d;
        float s2 = s * s, s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * k0.value + (s3 - 2f * s2 + s) * m0 + (-2f * s3 + 3f * s2) * k1.value + (s3 - s2) * m1;
    }

    void SortKeys()
    {
        // Stable, so keys sharing a time keep their written order (a step written as two keys).
        if (keys.Length > 1) keys = keys.OrderBy(key => key.time).ToArray();
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        keys ??= Array.Empty<Keyframe>();
        SortKeys();
    }
}
