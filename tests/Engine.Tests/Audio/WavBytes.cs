/*
 * Assembles complete WAVE files as byte arrays, so decoder tests can choose format, bit depth,
 * channels and rate. Pcm and Float encode samples and hand them to Build, which writes the headers
 * around them; a test can also call Encode and Build itself to add an extra chunk or use the
 * extensible header.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Builds small WAVE files in memory for the decoder tests.</summary>
internal static class WavBytes
{
    public static byte[] Pcm(int bits, int channels, int rate, params double[] samples) =>
        Build(1, bits, channels, rate, Encode(1, bits, samples));

    public static byte[] Float(int bits, int channels, int rate, params double[] samples) =>
        Build(3, bits, channels, rate, Encode(3, bits, samples));

    /// <summary>
    /// Samples are nominally -1 to 1, given interleaved, and are scaled, rounded and clamped. In 16
    /// bits 0.5 becomes 16384, while 1.0 would be 32768 and is clamped to 32767.
    /// </summary>
    public static byte[] Encode(int format, int bits, double[] samples)
    {
        var size = bits / 8;
        var data = new byte[samples.Length * size];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.AsSpan(i * size, size);
            var v = samples[i];
            switch (format, bits)
            {
                // 8-bit WAVE samples are unsigned with silence at 128, so 1.0 gives 256 and is
                // clamped to 255.
                case (1, 8): s[0] = (byte)System.Math.Clamp(System.Math.Round(v * 128 + 128), 0, 255); break;
                case (1, 16): BinaryPrimitives.WriteInt16LittleEndian(s, (short)System.Math.Clamp(System.Math.Round(v * 32768), short.MinValue, short.MaxValue)); break;
                case (1, 24):
                    var i24 = (int)System.Math.Clamp(System.Math.Round(v * 8388608), -8388608, 8388607);
                    // There is no 24-bit writer, so the low three bytes are stored by hand, lowest
                    // first.
                    s[0] = (byte)i24; s[1] = (byte)(i24 >> 8); s[2] = (byte)(i24 >> 16);
                    break;
                case (1, 32): BinaryPrimitives.WriteInt32LittleEndian(s, (int)System.Math.Clamp(System.Math.Round(v * 2147483648.0), int.MinValue, int.MaxValue)); break;
                case (3, 32): BinaryPrimitives.WriteSingleLittleEndian(s, (float)v); break;
                case (3, 64): BinaryPrimitives.WriteDoubleLittleEndian(s, v); break;
                default: throw new ArgumentException("unsupported in tests");
            }
        }
        return data;
    }

    /// <summary>A RIFF file from its format fields and raw data, with optional chunks before "fmt ".</summary>
    public static byte[] Build(int format, int bits, int channels, int rate, byte[] data, byte[]? extraChunk = null, bool extensible = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, filled in once the total length is known.
        w.Write(0);
        w.Write("WAVE"u8);
        // Written as it stands, so it must bring its own chunk header and any padding.
        if (extraChunk != null) w.Write(extraChunk);
        w.Write("fmt "u8);
        // The extensible form adds a 2-byte size field and 22 bytes of extension to the basic 16.
        w.Write(extensible ? 40 : 16);
        w.Write((ushort)(extensible ? 0xFFFE : format));
        w.Write((ushort)channels);
        w.Write(rate);
        // Bytes per second: 48000 * 2 * 16 / 8 = 192000 for 16-bit stereo.
        w.Write(rate * channels * bits / 8);
        w.Write((ushort)(channels * bits / 8));
        w.Write((ushort)bits);
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(channels == 1 ? 4 : 3);
            // The real format code opens the 16-byte subformat identifier, since the format field
            // above holds 0xFFFE.
            w.Write((ushort)format);
            w.Write(new byte[] { 0x00, 0x00, 0x00, 0x00, 0x10, 0x00, 0x80, 0x00, 0x00, 0xAA, 0x00, 0x38, 0x9B, 0x71 });
        }
        w.Write("data"u8);
        w.Write(data.Length);
        w.Write(data);
        // Chunks are aligned to even offsets. The pad byte is not counted in the data size but is
        // in the RIFF size.
        if (data.Length % 2 == 1) w.Write((byte)0);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size leaves out the first 8 bytes, the tag and the size field itself.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }
}
