/*
 * Times the mixer filling one buffer. Setup starts the sources once for each voice count, and
 * every measured call then renders them into the same preallocated array, so building clips and
 * sources stays outside the timing.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Audio;

/// <summary>One device buffer (2048 frames) of a busy mix: looping music plus resampled effects (looped, so they last the run).</summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    HeadlessHost _host = null!;
    readonly float[] _block = new float[2048 * 2];

    [Params(2, 16, 48)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // 256,000 samples over two channels at 32,000 Hz make a 4-second loop.
        var music = AudioClip.Create("music", Noise(32000 * 2 * 4, 1), 2, 32000);
        var effect = AudioClip.Create("effect", Noise(44100 * 10, 2), 1, 44100);
        var musicSource = new SceneObject("music").AddComponent<AudioSource>();
        musicSource.Clip = music;
        musicSource.Loop = true;
        musicSource.IgnoreListenerVolume = true;
        musicSource.Play();
        // Counts from 1 because the music takes one voice: 16 voices mean 15 effects.
        for (var i = 1; i < Voices; i++)
        {
            var source = new SceneObject("effect").AddComponent<AudioSource>();
            source.Clip = effect;
            source.Loop = true;
            // Gives each effect its own rate, 1.01 up to 1.47 at 48 voices.
            source.Pitch = 1 + i * 0.01f;
            source.Volume = 0.5f;
            source.Play();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void RenderDeviceBuffer() => _host.Runtime.Audio.Render(_block);

    static float[] Noise(int count, int seed)
    {
        // A fixed seed repeats the same samples in every run.
        var random = new System.Random(seed);
        var data = new float[count];
        for (var i = 0; i < count; i++) data[i] = (float)(random.NextDouble() * 2 - 1) * 0.3f;
        return data;
    }
}
