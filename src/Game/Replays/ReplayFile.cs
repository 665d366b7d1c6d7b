/*
 * Turns a Replay into one gzipped byte block and back, for disk and also for RunRecorder, which
 * copies a run still being recorded by a round trip through the bytes. Save goes through ToBytes
 * and Load through FromBytes, and these hand each frame to WriteFrame and ReadFrame. The layout
 * carries no field names or offsets, so the writing and reading sides must list the same fields
 * with the same types in the same order. Problems found while reading come back as a null replay
 * with a reason.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Engine;

namespace Kivo;

/// <summary>
/// The replay's file: "PHREPLAY", a format number, the header fields, then one entry per frame, all gzipped.
/// A run of a few minutes takes a few tens of kilobytes.
/// </summary>
public static class ReplayFile
{
    const string Magic = "PHREPLAY";
    /// <summary>
    /// Must change whenever the layout does: FromBytes compares it before reading any field, so a
    /// file laid out differently is refused rather than misread.
    /// </summary>
    const int Format = 1;
    /// <summary>
    /// One bit each in a frame's flags byte. Held and Tap are the values themselves; the other four
    /// say that optional data follows.
    /// </summary>
    const byte Held = 1, Tap = 2, Keys = 4, Wheel = 8, Typed = 16, Stick = 32;

    public static byte[] ToBytes(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var buffer = new MemoryStream();
        using (var zip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(zip, Encoding.UTF8))
        {
            // Written as raw bytes without a length prefix, which is why the reader takes exactly
            // Magic.Length bytes.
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
        // Taken only after the inner block has closed the writer and the gzip stream, because the
        // last compressed bytes reach the buffer on closing.
        return buffer.ToArray();
    }

    public static void Save(Replay replay, string path)
    {
        var dir = Path.GetDirectoryName(path);
        // A bare file name has no directory part, so there is nothing to create.
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(path, ToBytes(replay));
    }

    /// <summary>The replay in <paramref name="path"/>, or null with the reason when it is missing, damaged or of another format.</summary>
    public static Replay? Load(string path, out string problem)
    {
        // The catches here cover reading the file; FromBytes reports damaged content through the
        // same out parameter.
        try { return FromBytes(File.ReadAllBytes(path), out problem); }
        catch (IOException e) { problem = "cannot read " + path + ": " + e.Message; }
        catch (UnauthorizedAccessException e) { problem = "cannot read " + path + ": " + e.Message; }
        return null;
    }

    public static Replay? FromBytes(byte[] bytes, out string problem)
    {
        try
        {
            using var zip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
            using var r = new BinaryReader(zip, Encoding.UTF8);
            if (Encoding.ASCII.GetString(r.ReadBytes(Magic.Length)) != Magic) { problem = "not a replay file"; return null; }
            var format = r.ReadInt32();
            if (format != Format) { problem = $"replay format {format}, this game reads format {Format}"; return null; }
            // Initialisers run in the order written, so these lines are the read order and can't
            // be rearranged on their own.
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
            // Checked before the count sizes the list, so a damaged number can't request a huge
            // allocation or a negative capacity.
            if (count < 0 || count > 10_000_000) { problem = "damaged replay: " + count + " frames"; return null; }
            replay.frames.Capacity = count;
            for (var i = 0; i < count; i++) replay.frames.Add(ReadFrame(r));
            problem = "";
            return replay;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or FormatException or ArgumentException)
        {
            // A file cut short ends up here through EndOfStreamException, and the frames already
            // read are dropped.
            problem = "damaged replay: " + e.Message;
            return null;
        }
    }

    static void WriteFrame(BinaryWriter w, in ReplayFrame f)
    {
        var input = f.Input;
        bool keys = (input.KeysHeld0 | input.KeysHeld1 | input.KeyTaps0 | input.KeyTaps1) != 0;
        bool wheel = input.Scroll != Vector2.Zero;
        bool typed = !string.IsNullOrEmpty(input.Text);
        bool stick = input.Stick != Vector2.Zero;
        // A frame with the pointer held and the wheel turned gives 1 | 8 = 9. It takes 21 bytes
        // for the fixed part and 8 for the scroll, 29 before compression.
        byte flags = (byte)((input.PointerHeld ? Held : 0) | (input.PointerTap ? Tap : 0) | (keys ? Keys : 0) | (wheel ? Wheel : 0) | (typed ? Typed : 0) | (stick ? Stick : 0));
        w.Write(f.Delta);
        w.Write(f.Realtime);
        w.Write(input.Pointer.X);
        w.Write(input.Pointer.Y);
        w.Write(flags);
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
        // The stick goes before the text although its bit is higher; ReadFrame follows this order,
        // not the bit order.
        if (stick)
        {
            w.Write(input.Stick.X);
            w.Write(input.Stick.Y);
        }
        if (typed) w.Write(input.Text);
    }

    static ReplayFrame ReadFrame(BinaryReader r)
    {
        var delta = r.ReadSingle();
        var realtime = r.ReadDouble();
        var pointer = new Vector2(r.ReadSingle(), r.ReadSingle());
        var flags = r.ReadByte();
        // Key words stay zero when the Keys bit is clear, matching the all-zero state that made
        // WriteFrame skip them.
        ulong h0 = 0, h1 = 0, t0 = 0, t1 = 0;
        if ((flags & Keys) != 0) { h0 = r.ReadUInt64(); h1 = r.ReadUInt64(); t0 = r.ReadUInt64(); t1 = r.ReadUInt64(); }
        var scroll = (flags & Wheel) != 0 ? new Vector2(r.ReadSingle(), r.ReadSingle()) : Vector2.Zero;
        var stick = (flags & Stick) != 0 ? new Vector2(r.ReadSingle(), r.ReadSingle()) : Vector2.Zero;
        // Null text was written as absent, so it returns as an empty string.
        var text = (flags & Typed) != 0 ? r.ReadString() : "";
        return new ReplayFrame(delta, realtime, new FrameInput(pointer, (flags & Held) != 0, (flags & Tap) != 0, h0, h1, t0, t1, scroll, stick, text));
    }
}
