namespace Engine;

/// <summary>
/// Decoded sound held in memory: interleaved float samples in [-1, 1] at the clip's own rate.
/// The mixer resamples to its output rate while playing.
/// </summary>
public sealed class AudioClip : Asset
{
    internal readonly float[] data;

    AudioClip(string name, float[] data, int channels, int frequency)
    {
        Name = name;
        this.data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    /// <summary>Samples per channel (frames).</summary>
    public int Samples { get; }
    public int Channels { get; }
    /// <summary>Frames per second.</summary>
    public int Frequency { get; }
    /// <summary>Seconds.</summary>
    public float Length => Samples / (float)Frequency;

    /// <summary>A clip from interleaved samples (copied); for generated sounds and tests.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(channels, 8);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        var frames = interleaved.Length / channels;
        return new AudioClip(name, interleaved[..(frames * channels)].ToArray(), channels, frequency);
    }

    /// <summary>Copies interleaved samples from <paramref name="offsetSamples"/> (frames) into <paramref name="destination"/>.</summary>
    public int GetData(Span<float> destination, int offsetSamples = 0)
    {
        var start = Math.Clamp(offsetSamples, 0, Samples) * Channels;
        var count = Math.Min(destination.Length, data.Length - start);
        data.AsSpan(start, count).CopyTo(destination);
        return count;
    }

    /// <summary>
    /// Loads a .wav or .ogg file. A missing file gives null quietly (callers report misses in their own words);
    /// a file that is there but cannot be decoded gives null and an error naming the file and the reason.
    /// </summary>
    public static AudioClip? LoadFile(string path)
    {
        if (!File.Exists(path)) return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not read audio file {path}: {e.Message}");
            return null;
        }
        return Decode(Path.GetFileNameWithoutExtension(path), bytes, Path.GetExtension(path), path);
    }

    /// <summary>Every .wav and .ogg file directly in <paramref name="folder"/>, in ordinal name order; none for a missing folder.</summary>
    public static AudioClip[] LoadFolder(string folder)
    {
        if (!Directory.Exists(folder)) return [];
        var files = Directory.GetFiles(folder)
            .Where(f => Extensions.Contains(Path.GetExtension(f).ToUpperInvariant()))
            .OrderBy(f => Path.GetFileName(f), StringComparer.Ordinal);
        var clips = new List<AudioClip>();
        foreach (var file in files)
        {
            if (LoadFile(file) is { } clip) clips.Add(clip);
        }
        return clips.ToArray();
    }

    /// <summary>File extensions (upper case, with the dot) the decoders read.</summary>
    public static readonly IReadOnlySet<string> Extensions = new HashSet<string> { ".WAV", ".WAVE", ".OGG", ".OGA" };

    /// <summary>Decodes file contents; the extension (".wav" or ".ogg") picks the decoder. Bad data logs an error and gives null.</summary>
    public static AudioClip? Decode(string name, byte[] bytes, string extension, string? source = null)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        source ??= name + extension;
        try
        {
            var (data, channels, frequency) = extension.ToUpperInvariant() switch
            {
                ".WAV" or ".WAVE" => WavDecoder.Decode(bytes),
                ".OGG" or ".OGA" => OggDecoder.Decode(new MemoryStream(bytes, writable: false)),
                _ => throw new InvalidDataException($"unknown audio type '{extension}'"),
            };
            if (data.Length == 0) Log.Warning($"Audio file {source} holds no samples");
            return new AudioClip(name, data, channels, frequency);
        }
        catch (InvalidDataException e)
        {
            Log.Error($"Could not decode audio file {source}: {e.Message}");
            return null;
        }
    }
}
