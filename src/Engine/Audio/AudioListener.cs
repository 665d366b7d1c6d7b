namespace Engine;

/// <summary>The ear of the scene. Its global <see cref="Volume"/> scales every source that does not ignore it.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>0..1, applied at once to every playing sound.</summary>
    public static float Volume
    {
        get => EngineRuntime.Current.Audio.ListenerVolume;
        set => EngineRuntime.Current.Audio.ListenerVolume = value;
    }
}
