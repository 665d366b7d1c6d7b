/*
 * Turns a `Replay` into gzipped bytes and back, in memory or on disk. The fields carry no names,
 * so `ToBytes` and `FromBytes`, and for one frame `WriteFrame` and `ReadFrame`, must keep the same
 * order and types. Reading pulls through a chain: `BoundedReader` limits text, `CappedStream`
 * counts the unpacked bytes, and the gzip stream feeds both. What they throw on damaged data is
 * caught in `FromBytes`, which answers null and a reason. `RunRecorder` also uses the pair of byte
 * methods to copy a run still being recorded.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Engine;

namespace Kivo.Replays;

/// <summary>
/// The replay's file: "PHREPLAY", a format number, the header fields, then one entry per frame, all gzipped.
/// A run of a few minutes takes a few tens of kilobytes.
/// </summary>
public static class ReplayFile
{
    /// <summary>A run of an hour is a few megabytes; anything past these is no replay of ours.</summary>
    public const long MaxFileBytes = 16L * 1024 * 1024;
    /// <summary>
    /// Leaves room for the longest replay: a frame with all its blocks takes 69 bytes before text,
    /// so 432,000 of them come to about 30 MB.
    /// </summary>
    public const long MaxUnpackedBytes = 64L * 1024 * 1024;
    /// <summary>Two hours at 60 frames a second; a run lasts minutes.</summary>
    public const int MaxFrames = 432_000;
    /// <summary>The whole recording's time: past it, a playback would outlast any run.</summary>
    public const double MaxRunSeconds = 4 * 3600;
    /// <summary>Bytes of text in one header field or typed in one frame, and in the whole replay.</summary>
    public const int MaxTextBytes = 4096;
    public const int MaxTotalTextBytes = 1024 * 1024;
    /// <summary>One frame's time: a longer one (a debugger's pause) still fits; a million seconds does not.</summary>
    public const float MaxFrameSeconds = 10f;

    const string Magic = "PHREPLAY";
    /// <summary>
    /// The reader takes this number and no other, so raise it with any change to the order, type or
    /// number of the fields written.
    /// </summary>
    const int Format = 1;
    /// <summary>
    /// Held and Tap are whole values in themselves; the other four bits say that a block of data
    /// follows the flags. A held pointer with a turning wheel gives 1 + 8 = 9.
    /// </summary>
    const byte Held = 1, Tap = 2, Keys = 4, Wheel = 8, Typed = 16, Stick = 32;

    public static byte[] ToBytes(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var buffer = new MemoryStream();
        // Closing the writer and the gzip stream puts out the last compressed bytes, so this block
        // has to end before the buffer is copied.
        using (var zip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(zip, Encoding.UTF8))
        {
            // Raw bytes, not a string: `Write(string)` would put a length first, and the reader
            // expects the eight letters at the very start.
            w.Write(Encoding.ASCII.GetBytes(Magic));
            w.Write(Format);
            w.Write(replay.build);
            w.Write(replay.configHash);
            w.Write(replay.group);
            w.Write(replay.abValues);
            w.Write(replay.seed);
            w.Write(replay.fixedBacklog);
            w.Write(replay.level);
            w.Write(replay.theme);
            w.Write(replay.keys);
            w.Write(replay.heroId);
            w.Write(replay.holeId);
            w.Write(replay.screenWidth);
            w.Write(replay.screenHeight);
            w.Write(replay.screenDpi);
            w.Write(replay.startFrame);
            w.Write(replay.recordedAt);
            w.Write(replay.finalHash);
            w.Write(replay.ending);
            w.Write(replay.frames.Count);
            foreach (var f in replay.frames) WriteFrame(w, f);
        }
        return buffer.ToArray();
    }

    public static void Save(Replay replay, string path)
    {
        // A bare file name gives an empty folder, which `CreateDirectory` would reject with an
        // exception.
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // The replay is packed in memory first, so an error while packing leaves the file at this
        // path untouched.
        AtomicFile.WriteAllBytes(path, ToBytes(replay));
    }

    /// <summary>The replay in <paramref name="path"/>, or null with the reason when it is missing, damaged or of another format.</summary>
    public static Replay? Load(string path, out string problem)
    {
        switch (RegularFile.TryRead(path, MaxFileBytes, out var bytes, out var refused))
        {
            case RegularFile.ReadResult.Loaded: return FromBytes(bytes!, out problem);
            case RegularFile.ReadResult.Missing: problem = "cannot read " + path + ": no such file"; return null;
            default: problem = "cannot read " + path + ": " + refused; return null;
        }
    }

    /// <summary>
    /// On success `problem` is empty. Bytes that are not gzip at all come back as a damaged replay;
    /// "not a replay file" is for those that unpack to something else.
    /// </summary>
    public static Replay? FromBytes(byte[] bytes, out string problem)
    {
        try
        {
            using var zip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var unpacked = new CappedStream(zip, MaxUnpackedBytes);
            using var r = new BoundedReader(unpacked);
            // `ReadBytes` returns fewer bytes at the end of the data instead of throwing, so a
            // very short file fails this comparison too.
            if (Encoding.ASCII.GetString(r.ReadBytes(Magic.Length)) != Magic) { problem = "not a replay file"; return null; }
            var format = r.ReadInt32();
            if (format != Format) { problem = $"replay format {format}, this game reads format {Format}"; return null; }
            // An initializer runs its assignments in the order written, so these lines are the
            // file's layout: swapping two of them misreads the header.
            var replay = new Replay
            {
                build = r.ReadString(),
                configHash = r.ReadString(),
                group = r.ReadInt32(),
                abValues = r.ReadString(),
                seed = r.ReadInt32(),
                fixedBacklog = r.ReadDouble(),
                level = r.ReadInt32(),
                theme = r.ReadInt32(),
                keys = r.ReadInt32(),
                heroId = r.ReadInt32(),
                holeId = r.ReadInt32(),
                screenWidth = r.ReadInt32(),
                screenHeight = r.ReadInt32(),
                screenDpi = r.ReadSingle(),
                startFrame = r.ReadInt32(),
                recordedAt = r.ReadString(),
                finalHash = r.ReadString(),
                ending = r.ReadString(),
            };
            var count = r.ReadInt32();
            if (count < 0 || count > MaxFrames) { problem = $"damaged replay: {count} frames, more than {MaxFrames}"; return null; }
            replay.frames.Capacity = Math.Min(count, 1 << 16); // grown by the frames that are really there
            double seconds = 0;
            for (var i = 0; i < count; i++)
            {
                var frame = ReadFrame(r);
                // Asked as "not within the range" because NaN fails both comparisons and is
                // refused that way; `< 0 || > max` would let it through.
                if (!(frame.Delta >= 0f && frame.Delta <= MaxFrameSeconds) || !double.IsFinite(frame.Realtime))
                {
                    problem = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"damaged replay: frame {i} lasts {frame.Delta} s");
                    return null;
                }
                // The limit on one frame does not bound the sum: 1,440 frames of 10 s make exactly
                // 14,400 s and pass, one more is refused.
                seconds += frame.Delta;
                if (seconds > MaxRunSeconds)
                {
                    problem = $"damaged replay: its frames last more than {MaxRunSeconds} s";
                    return null;
                }
                replay.frames.Add(frame);
            }
            problem = "";
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException or OverflowException)
        {
            problem = "damaged replay: " + e.Message;
            return null;
        }
    }

    static void WriteFrame(BinaryWriter w, in ReplayFrame f)
    {
        // The fixed part is 21 bytes: delta 4, real time 8, pointer 8, flags 1. The blocks after
        // it are left out when they hold only zeros or no text, which keeps idle frames small.
        var input = f.Input;
        bool keys = (input.KeysHeld0 | input.KeysHeld1 | input.KeyTaps0 | input.KeyTaps1) != 0;
        bool wheel = input.Scroll != Vector2.Zero;
        bool typed = !string.IsNullOrEmpty(input.Text);
        bool stick = input.Stick != Vector2.Zero;
        byte flags = (byte)((input.PointerHeld ? Held : 0) | (input.PointerTap ? Tap : 0) | (keys ? Keys : 0) | (wheel ? Wheel : 0) | (typed ? Typed : 0) | (stick ? Stick : 0));
        w.Write(f.Delta);
        w.Write(f.Realtime);
        w.Write(input.Pointer.X);
        w.Write(input.Pointer.Y);
        w.Write(flags);
        // The blocks go keys, wheel, stick, text, which is not the order of the flag bits;
        // `ReadFrame` follows the same sequence.
        if (keys)
        {
            w.Write(input.KeysHeld0);
            w.Write(input.KeysHeld1);
            w.Write(input.KeyTaps0);
            w.Write(input.KeyTaps1);
        }
        if (wheel)
        {
            w.Write(input.Scroll.X);
            w.Write(input.Scroll.Y);
        }
        if (stick)
        {
            w.Write(input.Stick.X);
            w.Write(input.Stick.Y);
        }
        if (typed) w.Write(input.Text);
    }

    // Strings are read against a cap: a length prefix alone must not make us allocate a gigabyte.
    sealed class BoundedReader(Stream stream) : BinaryReader(stream, Encoding.UTF8)
    {
        /// <summary>
        /// Throws on bad bytes, where the usual UTF-8 decoder would quietly put replacement
        /// characters in the text.
        /// </summary>
        static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);
        /// <summary>
        /// Runs on over the header and the frames, as one reader serves the whole replay.
        /// </summary>
        long _textBytes;

        /// <summary>
        /// Reads what `BinaryWriter.Write(string)` wrote: the length in bytes, seven bits at a
        /// time, then the UTF-8. Both limits are checked before the bytes are allocated.
        /// </summary>
        public override string ReadString()
        {
            var length = Read7BitEncodedInt();
            if (length < 0 || length > MaxTextBytes) throw new InvalidDataException($"a text of {length} bytes, more than {MaxTextBytes}");
            _textBytes += length;
            if (_textBytes > MaxTotalTextBytes) throw new InvalidDataException($"more than {MaxTotalTextBytes} bytes of text");
            var bytes = ReadBytes(length);
            if (bytes.Length != length) throw new EndOfStreamException();
            try { return Strict.GetString(bytes); }
            catch (DecoderFallbackException) { throw new InvalidDataException("a text that is not UTF-8"); }
        }
    }

    // Reading stops with an error past the cap: a small file that unpacks to gigabytes is a bomb, not a replay.
    sealed class CappedStream(Stream inner, long cap) : Stream
    {
        long _read;

        /// <summary>
        /// Both overloads go through `Count`, so the bytes are counted whichever one the reader
        /// calls.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));
        public override int Read(Span<byte> buffer) => Count(inner.Read(buffer));

        int Count(int n)
        {
            // Added after the read, so exactly `cap` bytes still pass and the error comes with the
            // read that crosses it.
            _read += n;
            if (_read > cap) throw new InvalidDataException($"it unpacks to more than {cap} bytes");
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _read; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Blocks whose flag is not set come back as zeros or empty text, the values that made
    /// `WriteFrame` leave them out.
    /// </summary>
    static ReplayFrame ReadFrame(BinaryReader r)
    {
        var delta = r.ReadSingle();
        var realtime = r.ReadDouble();
        // Arguments are evaluated left to right, so X is read before Y, as written.
        var pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
        var flags = r.ReadByte();
        ulong h0 = 0, h1 = 0, t0 = 0, t1 = 0;
        if ((flags & Keys) != 0) { h0 = r.ReadUInt64(); h1 = r.ReadUInt64(); t0 = r.ReadUInt64(); t1 = r.ReadUInt64(); }
        var scroll = (flags & Wheel) != 0 ? new Vector2(r.ReadSingle(), r.ReadSingle()) : Vector2.Zero;
        var stick = (flags & Stick) != 0 ? new Vector2(r.ReadSingle(), r.ReadSingle()) : Vector2.Zero;
        // `ReadString` is virtual: with the reader from `FromBytes` this is the bounded version,
        // and typed text counts towards the total.
        var text = (flags & Typed) != 0 ? r.ReadString() : "";
        return new ReplayFrame(delta, realtime, new FrameInput(pointer, (flags & Held) != 0, (flags & Tap) != 0, h0, h1, t0, t1, scroll, stick, text));
    }
}
