/*
 * Reads a whole Ogg Vorbis stream in one pass into a single interleaved float array, returned with
 * its channel count and sample rate. The reader is opened, its parameters are checked, then
 * samples are pulled in chunks, cleaned and collected. Nothing is kept between calls, and the
 * caller's stream stays open.
 */
using NVorbis;

namespace Engine;

/// <summary>Ogg Vorbis reader on NVorbis.</summary>
internal static class OggDecoder
{
    /// <summary>Decodes the whole stream to interleaved floats; throws <see cref="InvalidDataException"/> when it is not usable.</summary>
    public static (float[] Data, int Channels, int Frequency) Decode(Stream stream)
    {
        VorbisReader reader;
        try
        {
            reader = new VorbisReader(stream, closeOnDispose: false);
        }
        catch (Exception e) when (e is ArgumentException or InvalidDataException or EndOfStreamException or IOException or InvalidOperationException or NotSupportedException)
        {
            throw new InvalidDataException("not an Ogg Vorbis stream", e);
        }

        using (reader)
        {
            var channels = reader.Channels;
            var frequency = reader.SampleRate;
            if (channels < 1 || channels > 8 || frequency < 1000 || frequency > 384000)
                throw new InvalidDataException($"unusable stream ({channels} channels, {frequency} Hz)");

            var total = reader.TotalSamples;
            // TotalSamples counts per channel, so 1000 stereo samples reserve 2000 floats. An
            // unknown length, or one whose product would overflow an int, reserves one second
            // instead, and the list grows as needed.
            var capacity = total > 0 && total < int.MaxValue / channels ? (int)total * channels : frequency * channels;
            var samples = new List<float>(capacity);
            var chunk = new float[4096 * channels];
            try
            {
                int read;
                while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
                {
                    // NaN and infinities become silence, so the result holds only values from -1
                    // to 1.
                    for (var i = 0; i < read; i++) samples.Add(float.IsFinite(chunk[i]) ? Math.Clamp(chunk[i], -1f, 1f) : 0f);
                }
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                // a damaged tail: keep what decoded cleanly, if anything did
                if (samples.Count == 0) throw new InvalidDataException("stream holds no decodable audio", e);
            }
            if (samples.Count < channels) throw new InvalidDataException("stream holds no audio");
            // Drops a partial last frame: 7 stereo samples become 6.
            var whole = samples.Count - samples.Count % channels;
            return (samples.GetRange(0, whole).ToArray(), channels, frequency);
        }
    }
}
