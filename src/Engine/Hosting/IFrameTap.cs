namespace Engine;

/// <summary>
/// Sees each frame's time and input just before the frame runs, and may replace them: a recorder writes them down,
/// a replay puts back what was recorded. Set on <see cref="EngineRuntime.FrameTap"/>.
/// </summary>
public interface IFrameTap
{
    /// <summary>The host's frame time and input for the coming frame; returns the frame time to run.</summary>
    float BeforeFrame(float unscaledDelta, InputFeed feed);

    /// <summary>The real time the coming frame would see; returns the real time to use.</summary>
    double Realtime(double realtime);
}
