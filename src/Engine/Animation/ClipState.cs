namespace Engine;

/// <summary>The playback state of one clip in a <see cref="ClipPlayer"/>.</summary>
public sealed class ClipState
{
    internal readonly int[] channels;
    internal float targetWeight, fadeRate;
    internal bool stopWhenFadedOut;

    internal ClipState(string name, AnimationClipAsset clip, int[] channels)
    {
        Name = name;
        Clip = clip;
        WrapMode = clip.wrapMode;
        this.channels = channels;
    }

    public string Name { get; }
    public AnimationClipAsset Clip { get; }
    public float Length => MathF.Max(Clip.length, 0f);
    /// <summary>Seconds into the clip (before wrapping is applied to sampling).</summary>
    public float Time { get; set; }
    public float Speed { get; set; } = 1f;
    /// <summary>Blend weight; cross-fades move it toward 1 or 0.</summary>
    public float Weight { get; set; }
    public bool Enabled { get; set; }
    public WrapMode WrapMode { get; set; }

    public float NormalizedTime
    {
        get => Length > 0 ? Time / Length : 0f;
        set => Time = value * Length;
    }

    /// <summary>Clip time to sample for the current <see cref="Time"/>, after wrapping.</summary>
    internal float SampleTime()
    {
        float len = Length;
        if (len <= 0) return 0;
        switch (WrapMode)
        {
            case WrapMode.Loop:
                return ((Time % len) + len) % len;
            case WrapMode.PingPong:
            {
                float t = ((Time % (2 * len)) + 2 * len) % (2 * len);
                return t <= len ? t : 2 * len - t;
            }
            default:
                return Math.Clamp(Time, 0, len);
        }
    }

    public override string ToString() => $"{Name} t={Time:0.###}/{Length:0.###} w={Weight:0.##}{(Enabled ? " playing" : "")}";
}
