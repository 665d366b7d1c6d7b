using System.Collections;
using Engine;

namespace Vardek;

/// <summary>
/// The game's one audio component: sound effects on a shared source, looping music with fades between tracks,
/// and the music and sound settings (0..100) kept in the preference store.
/// Effects play at the listener volume (the sound setting); music sources ignore it and carry the music setting
/// in their own volume, so each setting touches only its own kind.
/// </summary>
public partial class AudioManager : Behaviour
{
    public const string MusicVolumeKey = "GameSettings.MusicVolume";
    public const string SoundVolumeKey = "GameSettings.SoundVolume";
    public const string LastRandomIndexKey = "AudioManager.lastRandomIndex";
    /// <summary>Where a manager created on demand finds its tracks.</summary>
    public const string MusicFolder = "Music";

    /// <summary>Music setting used until the player changes it.</summary>
    public int initialVolume = 100;
    public AudioClip[] musics = [];

    readonly WaitForEndOfFrame _waitForFrame = WaitForEndOfFrame.Instance;
    // earlier tracks still fading out; a new Play carries their fades on instead of stranding them
    readonly List<AudioSource> _fading = new();

    AudioSource? _soundSource;
    MusicSource _currentSource = new();

    /// <summary>
    /// The live manager: the one registered with this game's runtime, else one found in the loaded scenes, else a
    /// new one (kept across scene loads).
    /// </summary>
    public static AudioManager Instance
    {
        get
        {
            if (Registered() is { } registered) return registered;
            var found = SceneObject.FindAnyObjectByType<AudioManager>();
            if (found != null) return EngineRuntime.Current.Services.Add(found);
            var holder = new SceneObject(nameof(AudioManager));
            DontDestroyOnLoad(holder);
            var created = holder.AddComponent<AudioManager>();
            created.musics = Resources.LoadAll<AudioClip>(MusicFolder);
            return created;
        }
    }

    /// <summary>The music source now playing (its source is none until music first plays).</summary>
    public static MusicSource CurrentSource => Registered()?._currentSource ?? new MusicSource();

    /// <summary>The shared source of sound effects.</summary>
    public static AudioSource? SoundSource => Registered()?._soundSource is { IsAlive: true } source ? source : null;

    /// <summary>Music setting 0..100; writing applies it to the playing track at once and stores it.</summary>
    public static int MusicVolume
    {
        get => PreferenceStore.GetInt(MusicVolumeKey, Registered()?.initialVolume ?? 100);
        set
        {
            value = Math.Clamp(value, 0, 100);
            if (Registered()?._currentSource is { source: { IsAlive: true } playing } current)
                playing.Volume = current.initVolume * value * 0.005f;
            PreferenceStore.SetInt(MusicVolumeKey, value);
        }
    }

    /// <summary>Sound setting 0..100; it is the listener volume, so it reaches every effect at once.</summary>
    public static int SoundVolume
    {
        get => PreferenceStore.GetInt(SoundVolumeKey, 100);
        set
        {
            value = Math.Clamp(value, 0, 100);
            AudioListener.Volume = value * 0.01f;
            PreferenceStore.SetInt(SoundVolumeKey, value);
        }
    }

    /// <summary>The track chosen by the last random pick, kept across restarts; -1 before the first.</summary>
#pragma warning disable IDE1006 // the game's own name for it, which its code calls
    public static int lastRandomIndex
#pragma warning restore IDE1006
    {
        get => PreferenceStore.GetInt(LastRandomIndexKey, -1);
        set => PreferenceStore.SetInt(LastRandomIndexKey, value);
    }

    protected override void Awake()
    {
        EngineRuntime.Current.Services.Add<AudioManager>(this);
        AudioListener.Volume = SoundVolume * 0.01f;
        _soundSource = SceneObject.AddComponent<AudioSource>();
        _soundSource.PlayOnAwake = false;
    }

    protected override void OnDestroy() => EngineRuntime.Current.Services.Remove<AudioManager>(this);

    /// <summary>Plays one effect over any still sounding; a missing clip is ignored.</summary>
    public static void PlaySound(AudioClip? clip, float pitch = 1)
    {
        if (clip == null) return;
        var source = SoundSource;
        if (source == null)
        {
            var manager = Instance;
            source = SoundSource ?? manager.EnsureSoundSource();
        }
        source.PlayOneShot(clip);
        source.Pitch = pitch;
    }

    public static void PlayMusic(int index, float volume, float fadeInTime, float fadeOutTime) =>
        Instance.Play(index, volume, fadeInTime, fadeOutTime);

    /// <summary>A random track in [fromIndex, toIndex], never the last random pick (unless the range holds only one).</summary>
    public static void PlayRandom(int fromIndex, int toIndex, float volume, float fadeInTime, float fadeOutTime)
    {
        var manager = Instance;
        var count = manager.musics.Length;
        if (count == 0) return;
        fromIndex = Math.Clamp(fromIndex, 0, count - 1);
        toIndex = Math.Clamp(toIndex, 0, count - 1);
        if (fromIndex > toIndex) (fromIndex, toIndex) = (toIndex, fromIndex);
        var last = lastRandomIndex;
        var index = fromIndex;
        if (fromIndex != toIndex)
        {
            do index = Engine.Random.Range(fromIndex, toIndex + 1);
            while (index == last);
        }
        lastRandomIndex = index;
        manager.Play(index, volume, fadeInTime, fadeOutTime);
    }

    public void Play(int index, float volume, float fadeInTime, float fadeOutTime)
    {
        if (musics.Length == 0) return;
        StopAllRoutines();
        index = ((index % musics.Length) + musics.Length) % musics.Length;
        StartRoutine(DoPlay(index, volume, fadeInTime, fadeOutTime));
    }

    IEnumerator DoPlay(int index, float volume, float fadeInTime, float fadeOutTime)
    {
        if (!IsNullOrDead(_currentSource.source)) _fading.Add(_currentSource.source!);
        foreach (var old in _fading.ToArray()) StartRoutine(DoFadeOut(old, fadeOutTime));

        var source = SceneObject.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.IgnoreListenerVolume = true;
        source.Loop = true;
        source.Clip = musics[index];
        source.Volume = 0;
        source.Play();
        _currentSource = new MusicSource { initVolume = volume, source = source };

        // the target follows the setting, so switching music off during a fade-in keeps it off
        while (!IsNullOrDead(source) && source.Volume < Target(volume))
        {
            yield return _waitForFrame;
            if (IsNullOrDead(source)) yield break;
            source.Volume = Mathf.MoveTowards(source.Volume, Target(volume), Step(fadeInTime));
        }
    }

    IEnumerator DoFadeOut(AudioSource source, float fadeOutTime)
    {
        while (!IsNullOrDead(source) && source.Volume > 0)
        {
            yield return _waitForFrame;
            if (IsNullOrDead(source)) break;
            source.Volume = Mathf.MoveTowards(source.Volume, 0, Step(fadeOutTime));
        }
        _fading.Remove(source);
        if (!IsNullOrDead(source)) Destroy(source);
    }

    AudioSource EnsureSoundSource()
    {
        _soundSource = SceneObject.AddComponent<AudioSource>();
        _soundSource.PlayOnAwake = false;
        return _soundSource;
    }

    static AudioManager? Registered()
    {
        var manager = EngineRuntime.Current.Services.Find<AudioManager>();
        return IsNullOrDead(manager) ? null : manager;
    }

    // read every frame of a fade: this manager's own default, not a look-up of the registered one
    float Target(float volume) => Math.Min(1f, volume * PreferenceStore.GetInt(MusicVolumeKey, initialVolume) * 0.005f);

    /// <summary>One volume unit per fade time; a fade of no length is a cut.</summary>
    static float Step(float fadeTime) => fadeTime > 0 ? Engine.Time.DeltaTime / fadeTime : float.PositiveInfinity;
}
