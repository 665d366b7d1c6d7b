/*
 * Tests the loading of sound files from disk through AudioClip.LoadFile and LoadFolder. The tests
 * build file contents in memory, mostly with WavBytes and some of them deliberately damaged, write
 * them to a private temp folder, load them back, and check the samples, the format or the logged
 * error. Two data tables feed the theories: one of encodings that must decode alike, one of files
 * that must be refused.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Audio;

public sealed class AudioClipLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and reused names
    /// such as tone.wav cannot collide.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-audio-" + Guid.NewGuid().ToString("N"));

    public AudioClipLoadingTests()
    {
        new EngineRuntime().MakeCurrent();
        Log.Output = null;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// Each value is one that a float holds exactly, which is what lets the 32-bit float rows ask
    /// for a tolerance of 0.
    /// </summary>
    static readonly double[] Wave = [0, 0.5, -0.5, 0.25, -1, 0.75];

    /// <summary>
    /// Tolerances follow the step size: a 16-bit step is 1/32768, about 3.1e-5, so 1e-4 allows some
    /// three steps, and an 8-bit step is 1/128, so 1/64 allows two.
    /// </summary>
    public static TheoryData<string, byte[], float> Encodings => new()
    {
        { "pcm 8", WavBytes.Pcm(8, 1, 8000, Wave), 1 / 64f },
        { "pcm 16", WavBytes.Pcm(16, 1, 22050, Wave), 1e-4f },
        { "pcm 24", WavBytes.Pcm(24, 1, 44100, Wave), 1e-6f },
        { "pcm 32", WavBytes.Pcm(32, 1, 48000, Wave), 1e-6f },
        { "float 32", WavBytes.Float(32, 1, 48000, Wave), 0 },
        { "float 64", WavBytes.Float(64, 1, 96000, Wave), 1e-7f },
        { "extensible pcm 16", WavBytes.Build(1, 16, 1, 44100, WavBytes.Encode(1, 16, Wave), extensible: true), 1e-4f },
        { "extensible float", WavBytes.Build(3, 32, 1, 44100, WavBytes.Encode(3, 32, Wave), extensible: true), 0 },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Wav_DecodesEveryEncodingToTheSameSamples(string encoding, byte[] file, float tolerance)
    {
        var clip = AudioClip.LoadFile(Write("tone.wav", file));
        Assert.NotNull(clip);
        Assert.Equal(Wave.Length, clip.Samples);
        var data = new float[clip.Samples];
        clip.GetData(data);
        for (var i = 0; i < Wave.Length; i++)
            Assert.True(System.Math.Abs(data[i] - Wave[i]) <= tolerance + 1e-7, $"{encoding}: sample {i} = {data[i]}, wanted {Wave[i]}");
    }

    [Fact]
    public void Wav_StereoAndRateAreKept_LengthInSeconds()
    {
        // 22050 interleaved values make 11025 stereo frames, and at 22050 Hz that is 0.5 s.
        // Samples counts frames, not values.
        var samples = Enumerable.Range(0, 2 * 11025).Select(i => i % 2 == 0 ? 0.5 : -0.5).ToArray();
        var clip = AudioClip.LoadFile(Write("stereo.wav", WavBytes.Pcm(16, 2, 22050, samples)))!;
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(11025, clip.Samples);
        Assert.Equal(0.5f, clip.Length, 4);
        Assert.Equal("stereo", clip.Name);
    }

    [Fact]
    public void Wav_SkipsUnknownChunks_IncludingOddSizedOnes()
    {
        // The size field says 3 and leaves the pad byte out, so a reader that skips only 3 bytes
        // would look for the next chunk one byte early.
        var list = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 }; // 3 bytes + pad
        var clip = AudioClip.LoadFile(Write("tagged.wav", WavBytes.Build(1, 16, 1, 8000, WavBytes.Encode(1, 16, Wave), list)));
        Assert.NotNull(clip);
        Assert.Equal(Wave.Length, clip.Samples);
    }

    [Fact]
    public void Wav_TruncatedData_KeepsTheWholeFramesThatArrived()
    {
        // Three frames of 4 bytes: after the cut 9 of the 12 data bytes remain, while the header
        // was written for 12.
        var file = WavBytes.Pcm(16, 2, 8000, 0.5, -0.5, 0.25, -0.25, 0.1, -0.1);
        var cut = file[..^3];                    // last frame loses 3 of its 4 bytes
        var clip = AudioClip.LoadFile(Write("cut.wav", cut));
        Assert.NotNull(clip);
        Assert.Equal(2, clip.Samples);
    }

    [Fact]
    public void Wav_NonFiniteFloatSamples_BecomeSilence()
    {
        // NaN and infinity become 0, while the finite 4 is limited to 1.
        var clip = AudioClip.LoadFile(Write("nan.wav", WavBytes.Float(32, 1, 8000, 0.5, double.NaN, double.PositiveInfinity, 4)))!;
        var data = new float[4];
        clip.GetData(data);
        Assert.Equal([0.5f, 0f, 0f, 1f], data);
    }

    /// <summary>
    /// In the row without a data chunk, the first 36 bytes are the 12-byte RIFF header and the
    /// 24-byte fmt chunk, so the cut falls just before the data chunk.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", [] },
        { "text", Encoding.ASCII.GetBytes("hello, not a sound") },
        { "riff of another kind", Encoding.ASCII.GetBytes("RIFF\x04\0\0\0AVI ") },
        { "no data chunk", WavBytes.Build(1, 16, 1, 8000, [])[..36] },
        { "12-bit samples", WavBytes.Build(1, 12, 1, 8000, new byte[12]) },
        { "compressed", WavBytes.Build(2, 16, 1, 8000, new byte[12]) },
        { "no channels", WavBytes.Build(1, 16, 0, 8000, new byte[12]) },
        { "no sample rate", WavBytes.Build(1, 16, 1, 0, new byte[12]) },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenWav_GivesNullAndAnErrorNamingTheFile(string kind, byte[] file)
    {
        using var log = Log.Capture();
        var path = Write("broken.wav", file);
        Assert.Null(AudioClip.LoadFile(path));
        Assert.True(log.Contains(LogLevel.Error, path), kind);
    }

    [Fact]
    public void BrokenOgg_GivesNullAndAnError()
    {
        // no Vorbis encoder is at hand to make a real fixture; the decoder's refusals are what can be tested here
        using var log = Log.Capture();
        // Starts with the genuine Ogg page marker, so refusing it takes more than a look at the
        // first four bytes.
        var path = Write("noise.ogg", Encoding.ASCII.GetBytes("OggS but not really an ogg stream at all"));
        Assert.Null(AudioClip.LoadFile(path));
        Assert.True(log.Contains(LogLevel.Error, "noise.ogg"));
    }

    [Fact]
    public void MissingFile_GivesNullQuietly()
    {
        // Unlike a broken file, an absent one must leave no log entry at any level.
        using var log = Log.Capture();
        Assert.Null(AudioClip.LoadFile(Path.Combine(_dir, "nothing.wav")));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void LoadFolder_LoadsSoundFilesInNameOrder_SkippingOthersAndBrokenOnes()
    {
        // b is written before a, so the expected order cannot come from the order of creation.
        Write("b.wav", WavBytes.Pcm(16, 1, 8000, Wave));
        Write("a.wav", WavBytes.Pcm(16, 1, 8000, Wave));
        Write("c.wav", [1, 2, 3]);
        Write("notes.txt", Encoding.ASCII.GetBytes("x"));
        var clips = AudioClip.LoadFolder(_dir);
        Assert.Equal(["a", "b"], clips.Select(c => c.Name));
        Assert.Empty(AudioClip.LoadFolder(Path.Combine(_dir, "absent")));
    }
}
