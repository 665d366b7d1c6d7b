/*
 * Plays generated clips through audio sources and checks the samples the mixer renders, along with
 * playback state and the number of busy voices. A test gets sources and clips from the
 * AudioFixture helpers, starts playback, pulls frames with Render and indexes the result. That
 * result is interleaved stereo, so frame i has its left sample at 2i and its right one at 2i + 1.
 * Playback moves on when frames are rendered, or when Host.Step runs while the mixer is not device
 * driven, so the order of setting, playing and rendering decides what is measured. The output runs
 * at 48000 frames a second.
 */
using Engine;

namespace Engine.Tests.Audio;

public sealed class AudioMixerTests : AudioFixture
{
    [Theory]
    [InlineData(1f, 1f, false, false, 0.5f)]
    [InlineData(0.5f, 1f, false, false, 0.25f)]
    [InlineData(1f, 0.5f, false, false, 0.25f)]
    [InlineData(1f, 0.5f, true, false, 0.5f)]
    [InlineData(0.5f, 0f, true, false, 0.25f)]
    [InlineData(1f, 0f, false, false, 0f)]
    [InlineData(1f, 1f, false, true, 0f)]
    public void Level_IsSourceVolumeTimesListenerVolume_UnlessIgnoredOrMuted(float volume, float listener, bool ignoreListener, bool mute, float expected)
    {
        // Expected level is 0.5 * volume * listener, without the listener factor when it is
        // ignored and zero when muted. The fifth row gives 0.5 * 0.5 = 0.25 although the listener
        // volume is 0.
        var source = NewSource(Constant(0.5f));
        source.Volume = volume;
        source.IgnoreListenerVolume = ignoreListener;
        source.Mute = mute;
        AudioListener.Volume = listener;
        // Everything is set before Play, so the voice starts at its target level and even
        // output[0] must match, with no glide to wait for.
        source.Play();

        var output = Render(256);
        Assert.Equal(expected, output[0], 4);
        Assert.Equal(expected, output[1], 4);
        Assert.Equal(expected, output[^1], 4);
    }

    [Fact]
    public void VolumeChange_WhilePlaying_GlidesInsteadOfStepping()
    {
        var source = NewSource(Constant(0.5f));
        source.Play();
        // Gets the voice sounding at 0.5, so that the change below reaches one already playing.
        Render(16);
        source.Volume = 0;

        var output = Render(AudioMixer.RampFrames * 2);
        Assert.InRange(output[0], 0.49f, 0.5f);            // first frame barely moved: no click
        // Compares the left samples a quarter and three quarters through the ramp. This asks only
        // that the level falls, not for a particular curve.
        Assert.True(output[2 * (AudioMixer.RampFrames * 3 / 4)] < output[2 * (AudioMixer.RampFrames / 4)]);
        // Index ^2 is the left sample of the last frame, well after the ramp has ended.
        Assert.Equal(0f, output[^2], 5);
    }

    [Fact]
    public void ListenerVolume_ActsOnSoundsAlreadyPlaying()
    {
        var effect = NewSource(Constant(0.5f));
        var music = NewSource(Constant(0.25f));
        music.IgnoreListenerVolume = true;
        effect.Play();
        music.Play();
        // Both sources add up: 0.5 + 0.25 = 0.75. With the listener at 0 only the music's 0.25 is
        // left.
        Assert.Equal(0.75f, SettledLevel(), 4);

        AudioListener.Volume = 0;
        Assert.Equal(0.25f, SettledLevel(), 4);
    }

    [Theory]
    [InlineData(48000, 1f, 4800, 0.1f)]
    [InlineData(48000, 2f, 4800, 0.2f)]
    [InlineData(48000, 0.5f, 4800, 0.05f)]
    [InlineData(24000, 1f, 4800, 0.1f)]
    [InlineData(22050, 1.5f, 9600, 0.3f)]
    public void Time_AdvancesAtClipRateTimesPitch(int clipRate, float pitch, int framesRendered, float expectedSeconds)
    {
        // The clip lasts two seconds, longer than any row renders, so the end never cuts the
        // measured time short.
        var source = NewSource(Constant(0.1f, 2, clipRate));
        source.Pitch = pitch;
        source.Play();
        Render(framesRendered);
        // Time is in clip seconds: frames / 48000 * pitch. The last row gives 9600 / 48000 * 1.5 =
        // 0.3, and the clip rate cancels out.
        Assert.Equal(expectedSeconds, source.Time, 3);
    }

    [Fact]
    public void Pitch_ResamplesByInterpolatingBetweenSamples()
    {
        var ramp = Ramp(1000, 48000);
        var source = NewSource(ramp);
        source.Pitch = 0.5f;
        source.Play();

        var output = Render(100);
        // frame i reads the clip at i / 2: odd frames fall halfway between two samples
        Assert.Equal(10 / 1000f, output[2 * 20], 5);
        // Frame 21 reads position 10.5, the mean of 10/1000 and 11/1000. Picking the nearest
        // sample would fail here.
        Assert.Equal(10.5f / 1000f, output[2 * 21], 5);
    }

    [Fact]
    public void LowRateClip_IsStretchedToTheOutputRate()
    {
        var source = NewSource(Ramp(1000, 24000));
        source.Play();
        var output = Render(100);
        // A 24000 Hz clip moves half a sample per output frame, so frame 50 reads sample 25 and
        // frame 51 falls between 25 and 26.
        Assert.Equal(25 / 1000f, output[2 * 50], 5);
        Assert.Equal(25.5f / 1000f, output[2 * 51], 5);
    }

    [Fact]
    public void NonLoopingClip_EndsAndFallsSilent()
    {
        var source = NewSource(Constant(0.5f, 0.01f));   // 480 frames
        source.Play();
        var output = Render(1000);
        // Frame 400 lies before the clip's end at 480 and frame 600 after it, where the output
        // must be exactly zero.
        Assert.Equal(0.5f, output[2 * 400], 4);
        Assert.Equal(0f, output[2 * 600]);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Mixer.ActiveVoices);
    }

    [Fact]
    public void LoopingClip_WrapsAroundAndKeepsPlaying()
    {
        var ramp = Ramp(100);
        var source = NewSource(ramp);
        source.Loop = true;
        source.Play();

        // 1050 frames are ten rounds of the 100-sample clip plus 50, so the last frame reads
        // sample 49.
        var output = Render(1050);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, output[2 * 1000], 4);              // tenth time round, back at the start
        Assert.Equal(49 / 100f, output[2 * 1049], 4);
        Assert.InRange(source.Time, 0f, ramp.Length);
    }

    [Theory]
    [InlineData(1, 3f, true)]
    [InlineData(2, 3f, true)]
    [InlineData(1, 2.7f, false)]
    [InlineData(2, 0.3f, true)]
    public void FastPitch_OnShortClips_NeverReadsPastTheEnd(int channels, float pitch, bool loop)
    {
        // Seven frames are not a multiple of any tested pitch, so the read position oversteps the
        // end instead of landing on it.
        var data = new float[7 * channels];
        Array.Fill(data, 0.5f);
        var source = NewSource(AudioClip.Create("tick", data, channels, 48000));
        source.Pitch = pitch;
        source.Loop = loop;
        source.Play();
        var output = Render(5000);
        // The loop flag is also the expected state: at pitch 2.7 the seven frames are used up
        // after three output frames.
        Assert.Equal(loop, source.IsPlaying);
        Assert.Equal(0.5f, output[0], 4);
    }

    [Fact]
    public void Loop_TurnedOffWhilePlaying_EndsAtTheClipsEnd()
    {
        var source = NewSource(Constant(0.5f, 0.01f));
        source.Loop = true;
        source.Play();
        // Two full passes of 480 frames and 40 frames of a third, so looping has really happened
        // before it is turned off.
        Render(1000);
        source.Loop = false;
        Render(1000);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void StereoClip_KeepsItsChannels_MonoClipFeedsBoth()
    {
        var stereo = AudioClip.Create("lr", Enumerable.Repeat(new[] { 0.5f, -0.25f }, 1000).SelectMany(x => x).ToArray(), 2, 48000);
        var stereoSource = NewSource(stereo);
        stereoSource.Play();
        var output = Render(10);
        // Indexes 10 and 11 are the left and right samples of frame 5.
        Assert.Equal(0.5f, output[10], 4);
        Assert.Equal(-0.25f, output[11], 4);

        stereoSource.Stop();
        // Lets the stopped stereo voice fade out first. Its tail differs between left and right
        // and would upset the equality check on the mono clip.
        Render(AudioMixer.RampFrames * 2);
        var mono = NewSource(Constant(0.3f));
        mono.Play();
        output = Render(10);
        Assert.Equal(output[10], output[11]);
    }

    [Fact]
    public void PlayOneShot_OverlapsTheClipAndEarlierShots()
    {
        var source = NewSource(Constant(0.25f));
        source.Play();
        source.PlayOneShot(Constant(0.25f));
        source.PlayOneShot(Constant(0.25f), 0.5f);
        // 0.25 from the clip, 0.25 from the first shot and 0.25 * 0.5 from the second make 0.625,
        // each on its own voice.
        Assert.Equal(0.625f, Render(8)[0], 4);
        Assert.Equal(3, Mixer.ActiveVoices);
    }

    [Fact]
    public void OneShots_FollowTheSourcesPitchAndVolumeSetAfterwards()
    {
        var source = NewSource();
        source.PlayOneShot(Ramp(48000));
        // Set before the first render, so the shot runs at double speed from frame 0 and the
        // position 2i holds exactly.
        source.Pitch = 2;
        source.Volume = 0.5f;
        var output = Render(AudioMixer.RampFrames * 4);
        // frame i reads sample 2i at half volume once the glide is over
        var i = AudioMixer.RampFrames * 3;
        Assert.Equal(0.5f * 2 * i / 48000f, output[2 * i], 4);
    }

    [Fact]
    public void Output_IsClampedToFullScale()
    {
        var source = NewSource();
        // Six shots of 0.5 would add up to 3.
        for (var i = 0; i < 6; i++) source.PlayOneShot(Constant(0.5f));
        var output = Render(8);
        Assert.Equal(1f, output[0]);
    }

    [Fact]
    public void FullVoicePool_ReplacesTheOldestOneShot_AndKeepsTheMainClip()
    {
        var music = NewSource(Constant(0.001f));
        music.Loop = true;
        music.Play();
        var effects = NewSource();
        var first = Constant(0.5f, 0.5f);
        effects.PlayOneShot(first);
        // This overfills the pool even without the music and the first shot, so voices must be
        // taken over.
        for (var i = 0; i < AudioMixer.VoiceCount + 10; i++) effects.PlayOneShot(Constant(0f));

        Assert.Equal(AudioMixer.VoiceCount, Mixer.ActiveVoices);
        Render(480);
        Assert.True(music.IsPlaying);
        // 480 frames are 0.01 s: the music's voice kept moving from its start and was not
        // replaced.
        Assert.Equal(0.01f, music.Time, 3);
    }

    [Fact]
    public void Stop_SilencesClipAndOneShots_WithoutAClick()
    {
        var source = NewSource(Constant(0.5f));
        source.Play();
        source.PlayOneShot(Constant(0.5f));
        Render(8);
        source.Stop();
        // The state changes at once, while the sound itself still fades from 1.0 over the next
        // frames.
        Assert.False(source.IsPlaying);

        var output = Render(AudioMixer.RampFrames * 2);
        Assert.InRange(output[0], 0.9f, 1f);
        Assert.Equal(0f, output[^2]);
        Assert.Equal(0, Mixer.ActiveVoices);
    }

    [Fact]
    public void Pause_HoldsThePlace_UnPauseGoesOn()
    {
        var source = NewSource(Ramp(48000));
        source.Play();
        Render(480);
        source.Pause();
        Assert.False(source.IsPlaying);
        // Unlike Stop, Pause is expected to give exact silence from the very first frame.
        Assert.Equal(0f, Render(480)[0]);
        Assert.Equal(0.01f, source.Time, 4);

        source.UnPause();
        Assert.True(source.IsPlaying);
        // Continues at sample 480, where the pause began, not at the start.
        Assert.Equal(480 / 48000f, Render(1)[0], 4);
    }

    [Fact]
    public void Time_SetWhileStopped_IsWhereTheNextPlayStarts()
    {
        var source = NewSource(Ramp(48000));
        source.Time = 0.5f;
        source.Play();
        // The ramp spans one second, so a sample's value equals its time: 0.5 s is sample 24000,
        // worth 0.5.
        Assert.Equal(0.5f, Render(1)[0], 3);
    }

    [Fact]
    public void ChangingTheClip_EndsTheOldOne()
    {
        var source = NewSource(Constant(0.5f));
        source.Play();
        source.Clip = Constant(0.25f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DisabledSource_DoesNotPlay_AndDisablingStopsIt()
    {
        using var log = Log.Capture();
        var source = NewSource(Constant(0.5f));
        source.Enabled = false;
        source.Play();
        Assert.False(source.IsPlaying);
        Assert.True(log.Contains(LogLevel.Warning, "disabled audio source"));

        source.Enabled = true;
        source.Play();
        Assert.True(source.IsPlaying);
        // Deactivating the object must stop the sound just as disabling the component does.
        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DestroyedSource_LeavesNoVoiceBehind()
    {
        var source = NewSource(Constant(0.5f));
        // A looping voice cannot run out by itself, so only the destruction can bring the count to
        // zero.
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Constant(0.5f));
        EngineObject.Destroy(source.SceneObject);
        Host.Step();
        Render(AudioMixer.RampFrames * 2);
        Assert.Equal(0, Mixer.ActiveVoices);
    }

    [Fact]
    public void PlayOnAwake_PlaysWhenTheObjectBecomesActive()
    {
        var holder = new SceneObject("jingle");
        // Inactive before the component is added, so the clip can be assigned before the source
        // wakes. The flag itself is left at its default.
        holder.SetActive(false);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = Constant(0.5f);
        Assert.False(source.IsPlaying);
        holder.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void HeadlessFrames_KeepTime_EvenWhenTheGameIsPaused()
    {
        var source = NewSource(Constant(0.5f, 0.5f));
        source.Play();
        Time.TimeScale = 0;
        Host.Step(20);                                     // 1/3 s
        Assert.True(source.IsPlaying);
        // Forty steps make 2/3 s, past the clip's half second, although game time stands still.
        Host.Step(20);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void DeviceDrivenMixer_IsLeftAloneByTheFrames()
    {
        Mixer.DeviceDriven = true;
        var source = NewSource(Constant(0.5f, 0.1f));
        source.Play();
        // Thirty steps are half a second, five times the clip's length, yet the position must stay
        // at 0.
        Host.Step(30);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time);
    }
}
