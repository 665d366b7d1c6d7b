/*
 * Converts a WAVE file held in memory to interleaved floats, keeping no state between calls.
 * Decode first walks the chunks, remembering the format fields and the data slice, and checks the
 * encoding only after the walk, so the two chunks may come in either order. It then converts
 * sample by sample: integers are divided by their full scale and floats pass through Sanitise, so
 * results stay within -1 to 1.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>RIFF WAVE reader: integer PCM (8, 16, 24, 32 bit) and IEEE float (32, 64 bit), plain or extensible headers.</summary>
internal static class WavDecoder
{
    const ushort FormatPcm = 1, FormatFloat = 3, FormatExtensible = 0xFFFE;

    /// <summary>Decodes to interleaved floats; throws <see cref="InvalidDataException"/> with the reason when the file is not usable.</summary>
    public static (float[] Data, int Channels, int Frequency) Decode(ReadOnlySpan<byte> file)
    {
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF WAVE file");

        int channels = 0, frequency = 0, bits = 0, blockAlign = 0;
        ushort format = 0;
        ReadOnlySpan<byte> data = default;
        var haveData = false;
        var at = 12;
        while (at + 8 <= file.Length)
        {
            var id = file.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(file.Slice(at + 4, 4));
            var body = at + 8;
            // a truncated last chunk keeps what is there (common for streams cut short)
            var available = (int)Math.Min(size, (uint)(file.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("format chunk too short");
                var fmt = file.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                frequency = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (format == FormatExtensible)
                {
                    // The 16-byte sub-format GUID starts at byte 24, hence the minimum of 40.
                    if (available < 40) throw new InvalidDataException("extensible format chunk too short");
                    format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]); // first two bytes of the sub-format GUID
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                data = file.Slice(body, available);
                haveData = true;
            }
            // Summed as a long because a 32-bit size can exceed int. A body at 44 with size 5 puts
            // the next chunk at 50.
            var next = (long)body + size + (size & 1); // chunks are padded to even sizes
            if (next > file.Length) break;
            at = (int)next;
        }

        // Zero also covers a format chunk that declares no channels.
        if (channels == 0) throw new InvalidDataException("no format chunk");
        if (!haveData) throw new InvalidDataException("no data chunk");
        if (channels > 8) throw new InvalidDataException($"{channels} channels");
        if (frequency < 1000 || frequency > 384000) throw new InvalidDataException($"sample rate {frequency}");
        var valid = format switch
        {
            FormatPcm => bits is 8 or 16 or 24 or 32,
            FormatFloat => bits is 32 or 64,
            _ => false,
        };
        if (!valid) throw new InvalidDataException($"unsupported encoding (format {format}, {bits} bits)");
        var bytesPerSample = bits / 8;
        // The frame size follows from the encoding, whatever the header says; 16-bit stereo gives
        // 4 bytes. The checks above keep it from being zero, which the division below relies on.
        if (blockAlign != bytesPerSample * channels) blockAlign = bytesPerSample * channels;

        // A partial last frame is dropped: 10 bytes of 16-bit stereo give 2 frames, so 4 samples.
        var frames = data.Length / blockAlign;
        var samples = new float[frames * channels];
        for (var i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * bytesPerSample, bytesPerSample);
            // 8-bit PCM is unsigned around 128, so 0 gives -1 and 255 about 0.992. For 24 bits the
            // signed cast of the top byte carries the sign: FF FF FF reads as -1. The encoding
            // check above leaves only 32-bit PCM and 64-bit float for the catch-all arms.
            samples[i] = (format, bits) switch
            {
                (FormatPcm, 8) => (s[0] - 128) / 128f,
                (FormatPcm, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (FormatPcm, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                (FormatPcm, _) => (float)(BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648.0),
                (_, 32) => Sanitise(BinaryPrimitives.ReadSingleLittleEndian(s)),
                _ => Sanitise((float)BinaryPrimitives.ReadDoubleLittleEndian(s)),
            };
        }
        return (samples, channels, frequency);
    }

    /// <summary>Float files may hold NaN or wild values; one bad sample must not poison the whole mix.</summary>
    static float Sanitise(float v) => float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
}
