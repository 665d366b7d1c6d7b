namespace Engine;

/// <summary>Settings of a <see cref="HeadlessHost"/>.</summary>
public sealed class HeadlessHostOptions
{
    public float FrameTime { get; set; } = 1f / 60f;
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public float Dpi { get; set; } = 160f;

    /// <summary>When set, an exception caught in a callback is thrown again from Step once the frame has finished.</summary>
    public bool RethrowCallbackExceptions { get; set; }
}
