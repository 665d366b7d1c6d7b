namespace Engine;

public sealed partial class EngineRuntime
{
    AudioMixer? _audio;

    /// <summary>The software mixer every audio source plays through; the desktop streams it to the sound device.</summary>
    public AudioMixer Audio => _audio ??= new AudioMixer();

    /// <summary>Without a device pulling it, audio keeps time with the frames (unscaled: pausing the game does not stop sound).</summary>
    void AdvanceAudio() => _audio?.Advance(Clock.UnscaledDeltaTime);
}
