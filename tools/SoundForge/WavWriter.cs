/*
 * Turns float samples into 16-bit PCM in memory, then writes a 44-byte header and the data in one
 * go. Samples of several channels must already be interleaved. The dither seed is fixed, so equal
 * input gives equal bytes.
 */
using System.Buffers.Binary;

namespace SoundForge;

/// <summary>16-bit PCM RIFF writer with deterministic triangular dither.</summary>
internal static class WavWriter
{
    public static void Write(string path, float[] samples, int rate, int channels)
    {
        var data = new byte[samples.Length * 2];
        var noise = new Noise(0x5EED);
        for (var i = 0; i < samples.Length; i++)
        {
            var dither = (noise.Next() + noise.Next()) * 0.5 / 32768.0;
            // Clamping comes after the dither, which can push a full-scale sample past 1; the
            // scaled value then stays within ±32767 and fits a short.
            var v = Math.Clamp(samples[i] + dither, -1.0, 1.0);
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), (short)Math.Round(v * 32767.0));
        }

        var header = new byte[44];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        // This size leaves out the first 8 bytes, the RIFF tag and the field itself: 44 - 8 = 36.
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + data.Length);
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], data.Length);

        using var file = File.Create(path);
        file.Write(header);
        file.Write(data);
    }
}
