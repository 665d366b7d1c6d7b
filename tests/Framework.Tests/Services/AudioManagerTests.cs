/*
 * Tests AudioManager: music that fades in, out and between tracks, overlapping sound effects, and
 * the two volume settings kept in PreferenceStore. CreateManager builds a manager with
 * constant-level clips, so a volume can be read from the source or from the rendered mix through
 * Heard. Tests then move time by stepping the host, where 60 frames make one second. The arguments
 * of PlayMusic are the track index, a volume factor, the fade-in time and the fade-out time for
 * the track being replaced.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Services;

public sealed class AudioManagerTests : ServicesTestBase
{
    /// <summary>Four tracks, each a constant level, so the mix tells which is playing and how loud.</summary>
    static AudioClip[] Tracks(int count = 4) =>
        Enumerable.Range(0, count).Select(i =>
        {
            // 4800 samples at 48 kHz last 0.1 s. At level 0.5 a track is heard at half its
            // source's volume.
            var data = new float[4800];
            Array.Fill(data, 0.5f);
            return AudioClip.Create("Music_" + i, data, 1, 48000);
        }).ToArray();

    static AudioClip Effect(float level = 0.5f)
    {
        // A full second of samples, so the effect is still sounding when Heard renders.
        var data = new float[48000];
        Array.Fill(data, level);
        return AudioClip.Create("effect", data, 1, 48000);
    }

    AudioManager CreateManager(int tracks = 4, int initialVolume = 100)
    {
        var holder = new SceneObject("Audio");
        // The object stays inactive while the fields are set, so the manager wakes with its tracks
        // and initial volume in place.
        holder.SetActive(false);
        var manager = holder.AddComponent<AudioManager>();
        manager.musics = Tracks(tracks);
        manager.initialVolume = initialVolume;
        holder.SetActive(true);
        return manager;
    }

    /// <summary>
    /// The effect source sits on the same object and is left out, as are sources already destroyed.
    /// </summary>
    List<AudioSource> MusicSources(AudioManager manager) =>
        manager.GetComponents<AudioSource>().Where(s => s != AudioManager.SoundSource && s.IsAlive).ToList();

    float Heard()
    {
        // Two samples per frame, and output[^2] is the first channel of the last frame. Reading at
        // the end lets a volume change spread over the buffer finish first.
        var output = new float[AudioMixerRamp * 2];
        Host.Runtime.Audio.Render(output);
        return output[^2];
    }

    static int AudioMixerRamp => 256;

    [Fact]
    public void Creation_SetsTheListenerVolumeFromTheStoredSoundSetting()
    {
        // Written before the manager exists, because the setting is read at creation: 40 becomes
        // 0.4.
        PreferenceStore.SetInt("GameSettings.SoundVolume", 40);
        CreateManager();
        Assert.Equal(0.4f, AudioListener.Volume, 4);
        Assert.NotNull(AudioManager.SoundSource);
    }

    [Fact]
    public void FreshInstall_MusicSettingIsTheInitialVolume_SoundIs100()
    {
        CreateManager(initialVolume: 70);
        Assert.Equal(70, AudioManager.MusicVolume);
        Assert.Equal(100, AudioManager.SoundVolume);
        // -1 means that no random track has been picked yet.
        Assert.Equal(-1, AudioManager.lastRandomIndex);
    }

    [Fact]
    public void PlaySound_OverlapsEffects_AndSetsThePitchAfterwards()
    {
        CreateManager();
        AudioManager.PlaySound(Effect(0.25f), 1);
        AudioManager.PlaySound(Effect(0.25f), 1.5f);
        // Both effects sound at once through one source, so their levels add up: 0.25 + 0.25.
        Assert.Equal(0.5f, Heard(), 3);
        Assert.Equal(1.5f, AudioManager.SoundSource!.Pitch);
    }

    [Fact]
    public void PlaySound_WithNoClip_DoesNothing()
    {
        CreateManager();
        AudioManager.PlaySound(null, 2);
        Assert.Equal(0, Host.Runtime.Audio.ActiveVoices);
        // The pitch of 2 is not applied either, so the call ends before it touches the source.
        Assert.Equal(1f, AudioManager.SoundSource!.Pitch);
    }

    [Fact]
    public void PlaySound_WithoutAManager_MakesOne()
    {
        // The first call creates the manager and the second reuses it: two voices, but one manager
        // with one source.
        AudioManager.PlaySound(Effect(), 1);
        AudioManager.PlaySound(Effect(), 1);
        Assert.Equal(2, Host.Runtime.Audio.ActiveVoices);
        Assert.Single(SceneObject.FindObjectsByType<AudioManager>());
        Assert.Single(AudioManager.Instance.GetComponents<AudioSource>());
    }

    [Fact]
    public void ManagerMadeOnDemand_PlaysTheGamesOwnTracks()
    {
        // The manager made on demand has two tracks, so index 3 wraps to 3 % 2 = 1.
        AudioManager.PlayMusic(3, 2, 2, 1);
        Assert.Equal(["Music_0", "Music_1"], AudioManager.Instance.musics.Select(m => m.Name));
        Assert.Equal("Music_1", AudioManager.CurrentSource.source!.Clip!.Name);
    }

    [Fact]
    public void MusicFadesIn_OneVolumeUnitPerFadeTime_AndStandsStillWhilePaused()
    {
        var manager = CreateManager();
        AudioManager.PlayMusic(0, 2, 2, 1);
        var source = AudioManager.CurrentSource.source!;
        Assert.Equal(0f, source.Volume);
        Assert.Equal(2f, AudioManager.CurrentSource.initVolume);

        // The volume climbs by 1 per fade-in time, so one second of a two-second fade gives 0.5.
        Host.Step(60);                                    // 1 s of 2
        Assert.Equal(0.5f, source.Volume, 2);
        // The fade follows scaled time, so 60 frames at scale 0 leave it where it was.
        Time.TimeScale = 0;
        Host.Step(60);
        Assert.Equal(0.5f, source.Volume, 2);
        Time.TimeScale = 1;
        // One frame more than the second that is left, so rounding cannot leave the fade just
        // short of 1.
        Host.Step(61);
        Assert.Equal(1f, source.Volume);
        Assert.True(source.IgnoreListenerVolume);
        Assert.True(source.Loop);
        Assert.Same(manager.musics[0], source.Clip);
    }

    [Fact]
    public void SwitchingTracks_FadesTheOldOneOut_AndRemovesIt()
    {
        var manager = CreateManager();
        AudioManager.PlayMusic(0, 2, 0.5f, 1);
        Host.Step(40);
        var first = AudioManager.CurrentSource.source!;
        Assert.Equal(1f, first.Volume);

        // The old track falls over this call's last argument, 1 s, while the new one rises over 2
        // s. After 30 frames they stand at 0.5 and 0.25.
        AudioManager.PlayMusic(1, 2, 2, 1);
        var second = AudioManager.CurrentSource.source!;
        Assert.NotSame(first, second);
        Host.Step(30);                                    // half a second
        Assert.Equal(0.5f, first.Volume, 2);
        Assert.Equal(0.25f, second.Volume, 2);
        // 62 frames in all, just past the one-second fade-out, after which the old source is
        // destroyed.
        Host.Step(32);
        Assert.False(first.IsAlive);
        Assert.Single(MusicSources(manager));
    }

    [Fact]
    public void PlayMusic_IndexWrapsAroundTheTracks()
    {
        var manager = CreateManager(tracks: 4);
        // 57 % 4 = 1.
        AudioManager.PlayMusic(57, 2, 2, 1);
        Assert.Same(manager.musics[1], AudioManager.CurrentSource.source!.Clip);
    }

    [Fact]
    public void NoTracks_MusicRequestsDoNothing()
    {
        var manager = CreateManager(tracks: 0);
        // With an empty track list both calls return before a source is made.
        AudioManager.PlayMusic(3, 2, 2, 1);
        AudioManager.PlayRandom(0, 100, 2, 2, 1);
        Assert.Empty(MusicSources(manager));
        Assert.Null(AudioManager.CurrentSource.source);
    }

    [Fact]
    public void MusicSettingZero_TrackStaysSilent_BackTo100IsAudibleAtOnce()
    {
        CreateManager();
        AudioManager.MusicVolume = 0;
        AudioManager.PlayMusic(0, 2, 2, 1);
        // Three seconds, longer than the two-second fade. At setting 0 the track keeps playing at
        // volume 0, ready to be turned up.
        Host.Step(180);
        var source = AudioManager.CurrentSource.source!;
        Assert.Equal(0f, source.Volume);
        Assert.True(source.IsPlaying);

        // The setter writes the new volume straight to the source, without a fade or a frame in
        // between.
        AudioManager.MusicVolume = 100;
        Assert.Equal(1f, source.Volume);                 // initVolume 2 x 0.5
        Assert.Equal(100, PreferenceStore.GetInt("GameSettings.MusicVolume"));
    }

    [Fact]
    public void MusicTurnedOffDuringTheFadeIn_StaysOff()
    {
        CreateManager();
        AudioManager.PlayMusic(0, 2, 2, 1);
        Host.Step(30);
        // The fade is a quarter of the way up here. The 120 frames that follow would complete it
        // if it did not heed the new setting.
        AudioManager.MusicVolume = 0;
        Host.Step(120);
        Assert.Equal(0f, AudioManager.CurrentSource.source!.Volume);
    }

    [Fact]
    public void MusicSettingWrittenBeforeAnyMusic_OnlyStoresIt()
    {
        CreateManager();
        // No source exists yet, so the setter must store the value without reaching for one.
        AudioManager.MusicVolume = 30;
        Assert.Null(AudioManager.CurrentSource.source);
        Assert.Equal(30, AudioManager.MusicVolume);
    }

    [Fact]
    public void SoundSettingZero_MutesEffectsButNotMusic()
    {
        CreateManager();
        // A fade of 0.01 s is shorter than one frame, so three frames are enough to finish it.
        AudioManager.PlayMusic(0, 1, 0.01f, 1);         // plays at 0.5 once faded in
        Host.Step(3);
        AudioManager.SoundVolume = 0;
        AudioManager.PlaySound(Effect(0.25f), 1);
        Assert.Equal(0.25f, Heard(), 3);                 // music 0.5 x level 0.5; the effect is muted
        // The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, PreferenceStore.GetInt("GameSettings.SoundVolume", -1));

        AudioManager.SoundVolume = 100;
        // The muted effect went on playing, so it is heard again: music 0.25 + effect 0.25.
        Assert.Equal(0.5f, Heard(), 3);
    }

    [Fact]
    public void MusicSetting_NeverTouchesEffects()
    {
        CreateManager();
        AudioManager.MusicVolume = 0;
        AudioManager.PlaySound(Effect(0.25f), 1);
        Assert.Equal(0.25f, Heard(), 3);
    }

    /// <summary>
    /// Values are clamped when written, so 150 reads back as 100 and -20 as 0, and the listener
    /// volume follows the clamped sound setting.
    /// </summary>
    [Theory]
    [InlineData(150, 100)]
    [InlineData(-20, 0)]
    public void Settings_AreKeptWithin0To100(int written, int stored)
    {
        CreateManager();
        AudioManager.SoundVolume = written;
        AudioManager.MusicVolume = written;
        Assert.Equal(stored, AudioManager.SoundVolume);
        Assert.Equal(stored, AudioManager.MusicVolume);
        Assert.Equal(stored * 0.01f, AudioListener.Volume, 4);
    }

    [Fact]
    public void VolumeFactorAboveFull_FadeInStillEnds()
    {
        var manager = CreateManager();
        // Factor 3 x 0.5 asks for 1.5, but the source stops at 1. A fade that waited for 1.5 would
        // never end.
        AudioManager.PlayMusic(0, 3, 1, 1);
        Host.Step(120);
        Assert.Equal(1f, AudioManager.CurrentSource.source!.Volume);
        // the fade routine is over: a second track's fade-out of this one is not fought by it
        AudioManager.PlayMusic(1, 2, 1, 1);
        Host.Step(70);
        Assert.Single(MusicSources(manager));
    }

    [Fact]
    public void SwitchingAgainDuringAFadeOut_StillRemovesTheOlderTrack()
    {
        var manager = CreateManager();
        AudioManager.PlayMusic(0, 2, 0.1f, 1);
        Host.Step(10);
        AudioManager.PlayMusic(1, 2, 0.1f, 1);
        Host.Step(10);                                    // track 0 part way down
        // Track 0 is only 10 frames into its one-second fade-out when a third track starts. Both
        // older sources must still be removed, and 90 frames leave time for that.
        AudioManager.PlayMusic(2, 2, 0.1f, 1);
        Host.Step(90);
        var left = MusicSources(manager);
        Assert.Single(left);
        Assert.Same(manager.musics[2], left[0].Clip);
    }

    [Fact]
    public void PlayRandom_OverTwoTracks_Alternates_AlsoAcrossRestarts()
    {
        CreateManager(tracks: 4);
        var picks = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // The range 1 to 2 is inclusive and the last pick is excluded, so two tracks must
            // alternate. The last index has to survive the restart for the fourth pick to be
            // certain to differ.
            AudioManager.PlayRandom(1, 2, 2, 0.1f, 0.1f);
            picks.Add(AudioManager.lastRandomIndex);
        }
        Restart();
        CreateManager(tracks: 4);
        AudioManager.PlayRandom(1, 2, 2, 0.1f, 0.1f);
        picks.Add(AudioManager.lastRandomIndex);

        Assert.All(picks, p => Assert.InRange(p, 1, 2));
        for (var i = 1; i < picks.Count; i++) Assert.NotEqual(picks[i - 1], picks[i]);
    }

    /// <summary>
    /// Both ends are clamped to the track list: 7 to 50 becomes 3 to 3, and -5 to -1 becomes 0 to
    /// 0. With one index left, avoiding the last pick would leave no choice.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(7, 50, 3)]
    [InlineData(-5, -1, 0)]
    public void PlayRandom_ClampsTheRange_ASingleIndexIsTakenAtOnce(int from, int to, int expected)
    {
        var manager = CreateManager(tracks: 4);
        AudioManager.lastRandomIndex = expected;          // even the last pick, when it is the only one
        AudioManager.PlayRandom(from, to, 2, 1, 1);
        Assert.Equal(expected, AudioManager.lastRandomIndex);
        Assert.Same(manager.musics[expected], AudioManager.CurrentSource.source!.Clip);
    }

    [Fact]
    public void SettingsWrittenElsewhere_TakeEffectOnNextUse()
    {
        CreateManager();
        // Goes round the property, so PlayMusic has to read the store itself: 2 x 0.5 x 50% = 0.5.
        PreferenceStore.SetInt("GameSettings.MusicVolume", 50);
        AudioManager.PlayMusic(0, 2, 0.01f, 1);
        Host.Step(3);
        Assert.Equal(0.5f, AudioManager.CurrentSource.source!.Volume);
    }
}
