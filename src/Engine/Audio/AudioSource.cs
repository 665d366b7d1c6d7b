namespace Engine;

/// <summary>
/// Plays clips through the engine's <see cref="AudioMixer"/>: one main clip (<see cref="Play"/>) and any number of
/// overlapping one-shots. Volume, pitch, mute and loop act at once, also on sounds already playing.
/// Disabling or destroying the source stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField] internal AudioClip? clip;
    [SerializeField] internal bool loop;
    [SerializeField] internal float volume = 1;
    [SerializeField] internal float pitch = 1;
    [SerializeField] internal bool mute;
    [SerializeField] internal bool ignoreListenerVolume;
    [SerializeField] internal bool playOnAwake = true;

    AudioVoice? _main;
    long _mainSerial;
    AudioMixer? _mixer;
    double _startAt;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            // like common engines: a new clip ends the old one
            StopMain();
            clip = value;
        }
    }

    public bool Loop { get => loop; set => loop = value; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed and pitch together (resampling), 0..3; 1 plays the clip as recorded.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    public bool Mute { get => mute; set => mute = value; }

    /// <summary>When set, <see cref="AudioListener.Volume"/> does not scale this source.</summary>
    public bool IgnoreListenerVolume { get => ignoreListenerVolume; set => ignoreListenerVolume = value; }

    /// <summary>Plays the clip each time the source becomes enabled.</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }

    /// <summary>True while the main clip or a one-shot of this source is sounding and not paused.</summary>
    public bool IsPlaying => _mixer != null && _mixer.AnyPlaying(this);

    /// <summary>Seconds into the main clip. Set while stopped, it is where the next <see cref="Play"/> starts.</summary>
    public float Time
    {
        get
        {
            if (clip == null) return 0;
            if (MainVoice is { } v) return (float)(v.Position / clip.Frequency);
            return (float)(_startAt / clip.Frequency);
        }
        set
        {
            if (clip == null) return;
            var frames = Math.Clamp((double)value, 0, clip.Length) * clip.Frequency;
            if (MainVoice is { } v) v.Position = Math.Min(frames, Math.Max(0, clip.Samples - 1));
            else _startAt = frames;
        }
    }

    AudioVoice? MainVoice => AudioMixer.Owns(_main, _mainSerial, this) ? _main : null;

    /// <summary>Plays the clip from the start (or from <see cref="Time"/> if it was set while stopped).</summary>
    public void Play()
    {
        if (clip == null) return;
        if (!IsActiveAndEnabled || !IsAlive)
        {
            Log.Warning($"Can not play a disabled audio source ({Name})");
            return;
        }
        StopMain();
        _mixer = EngineRuntime.Current.Audio;
        _main = _mixer.Start(this, clip, oneShot: false, scale: 1, position: _startAt);
        _mainSerial = _main.Serial;
        _startAt = 0;
    }

    /// <summary>Plays <paramref name="oneShotClip"/> once over whatever the source already plays.</summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1)
    {
        if (oneShotClip == null || !IsAlive || !IsActiveAndEnabled) return;
        _mixer ??= EngineRuntime.Current.Audio;
        var scale = float.IsFinite(volumeScale) ? Math.Max(0f, volumeScale) : 0f;
        _mixer.Start(this, oneShotClip, oneShot: true, scale, 0);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _mixer?.StopAll(this);
        _main = null;
        _startAt = 0;
    }

    public void Pause() => _mixer?.SetPaused(this, true);

    public void UnPause() => _mixer?.SetPaused(this, false);

    void StopMain()
    {
        if (MainVoice is { } v) AudioMixer.Release(v);
        _main = null;
    }

    protected override void OnEnable()
    {
        if (playOnAwake && clip != null) Play();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();
}
