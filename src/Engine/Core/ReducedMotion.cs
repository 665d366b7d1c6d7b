namespace Engine;

/// <summary>
/// The player's "Reduce motion" comfort setting, read wherever the game moves the view on its own: no camera
/// shake, no pulsing flashes, and screen transitions that run <see cref="TransitionSpeed"/> times faster.
/// </summary>
public static class ReducedMotion
{
    public const float FastTransitions = 2.5f;

    public static bool Enabled
    {
        get => EngineRuntime.Current.Engine.ReducedMotion;
        set => EngineRuntime.Current.Engine.ReducedMotion = value;
    }

    /// <summary>How much faster show/hide transitions run: 1 normally.</summary>
    public static float TransitionSpeed => Enabled ? FastTransitions : 1f;
}
