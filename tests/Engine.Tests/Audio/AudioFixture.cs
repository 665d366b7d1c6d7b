using Engine;

namespace Engine.Tests.Audio;

/// <summary>A fresh headless engine per test, and clips whose samples make what is heard easy to read.</summary>
public abstract class AudioFixture : IDisposable
{
    protected AudioFixture()
    {
        Log.Output = null;
        Host = new HeadlessHost();
    }

    protected HeadlessHost Host { get; }
    protected AudioMixer Mixer => Host.Runtime.Audio;

    /// <summary>Every sample the same value: the output level reads straight off.</summary>
    protected static AudioClip Constant(float value, float seconds = 1, int frequency = AudioMixer.SampleRate, int channels = 1)
    {
        var data = new float[(int)(seconds * frequency) * channels];
        Array.Fill(data, value);
        return AudioClip.Create("constant", data, channels, frequency);
    }

    /// <summary>Sample i holds i / frames: the output tells where in the clip the mixer read.</summary>
    protected static AudioClip Ramp(int frames, int frequency = AudioMixer.SampleRate)
    {
        var data = new float[frames];
        for (var i = 0; i < frames; i++) data[i] = i / (float)frames;
        return AudioClip.Create("ramp", data, 1, frequency);
    }

    protected static AudioSource NewSource(AudioClip? clip = null)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = clip;
        return source;
    }

    /// <summary>Renders <paramref name="frames"/> stereo frames.</summary>
    protected float[] Render(int frames)
    {
        var output = new float[frames * 2];
        Mixer.Render(output);
        return output;
    }

    /// <summary>The left channel's last frame after rendering past any volume glide.</summary>
    protected float SettledLevel()
    {
        var output = Render(AudioMixer.RampFrames * 2);
        return output[^2];
    }

    public virtual void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
