/*
 * Checks that ReplayFile.Load answers oversized, endless or damaged input with a null replay and a
 * reason, and still accepts an ordinary file. Each refused case pairs a kind, which the test turns
 * into a path, with a piece of the expected reason. Several files are built from Run and Frame
 * through ReplayFile.ToBytes, so they are well formed and break a single limit. Each test instance
 * writes into its own temporary folder, which Dispose deletes.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using Engine;
using Kivo.Replays;

namespace Game.Tests.Replays;

/// <summary>A replay file is bounded before it is believed: its size, what it unpacks to, its frames, its text, each frame's time.</summary>
public sealed class ReplayFileLimitTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-replays-" + Guid.NewGuid().ToString("N"));

    public ReplayFileLimitTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // An IOException, such as from a file still held open, is ignored so that clean-up does
        // not fail the test.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The defaults stay within every limit, so a test that changes one argument knows which limit
    /// it is hitting.
    /// </summary>
    static ReplayFrame Frame(float delta = 1f / 60f, string text = "") =>
        new(delta, 0.0, new FrameInput(new Vector2(10, 20), true, false, 0, 0, 0, 0, Vector2.Zero, Vector2.Zero, text));

    static Replay Run(params ReplayFrame[] frames)
    {
        var replay = new Replay { build = "b", configHash = "c", level = 3, ending = "Losed" };
        replay.frames.AddRange(frames);
        return replay;
    }

    static byte[] Unpacked(byte[] packed)
    {
        using var zip = new GZipStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var copy = new MemoryStream();
        zip.CopyTo(copy);
        return copy.ToArray();
    }

    // A gzip bomb: a few bytes claiming many frames, then megabytes of zeros that pack to almost nothing.
    static byte[] ClaimingFrames(int count, long zerosAfter)
    {
        var plain = Unpacked(ReplayFile.ToBytes(Run()));
        BitConverter.GetBytes(count).CopyTo(plain, plain.Length - 4); // the frame count is the last word of an empty run
        using var buffer = new MemoryStream();
        // The inner block ends before ToArray because GZipStream writes its last data on disposal;
        // leaveOpen keeps the buffer open past that.
        using (var zip = new GZipStream(buffer, CompressionLevel.Fastest, leaveOpen: true))
        {
            zip.Write(plain);
            var zeros = new byte[1 << 20];
            // Min trims the last chunk, so the total is exact. For 64 MiB this makes 64 writes of
            // 1 MiB.
            for (long left = zerosAfter; left > 0; left -= zeros.Length) zip.Write(zeros, 0, (int)Math.Min(left, zeros.Length));
        }
        return buffer.ToArray();
    }

    string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// The kinds must match the switch in the test letter for letter: a misspelt one falls through
    /// to the plain text file and fails on its reason.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "/dev/zero", "not a regular file" },
        { "fifo", "not a regular file" },
        { "2 GB sparse", "more than" },
        { "claims ten million frames", "frames, more than" },
        { "frames adding up to hours past any run", "last more than" },
        { "a MiB typed in one frame", "a text of" },
        { "typed text past the whole replay's share", "bytes of text" },
        { "a frame of a million seconds", "lasts 1000000 s" },
        { "a frame of no number", "lasts NaN s" },
        { "not gzip", "damaged replay" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task DamagedOrHostileReplay_IsRefusedQuickly_WithItsReason(string kind, string reason)
    {
        // The hours case uses 2000 frames of exactly MaxFrameSeconds, so each passes alone and
        // only their sum is too long. Likewise 400 texts of 4000 letters are each acceptable but
        // make 1,600,000 together.
        string path = kind switch
        {
            "/dev/zero" => "/dev/zero",
            "fifo" => MakeFifo(),
            "2 GB sparse" => Sparse(),
            "claims ten million frames" => Write("claim.replay", ClaimingFrames(10_000_000, 64L << 20)),
            "frames adding up to hours past any run" => Write("hours.replay", ReplayFile.ToBytes(Run(Enumerable.Range(0, 2000).Select(_ => Frame(delta: ReplayFile.MaxFrameSeconds)).ToArray()))),
            "a MiB typed in one frame" => Write("typed.replay", ReplayFile.ToBytes(Run(Frame(), Frame(text: new string('a', 1 << 20))))),
            "typed text past the whole replay's share" => Write("chatty.replay", ReplayFile.ToBytes(Run(Enumerable.Range(0, 400).Select(_ => Frame(text: new string('b', 4000))).ToArray()))),
            "a frame of a million seconds" => Write("long.replay", ReplayFile.ToBytes(Run(Frame(), Frame(delta: 1e6f)))),
            "a frame of no number" => Write("nan.replay", ReplayFile.ToBytes(Run(Frame(delta: float.NaN)))),
            _ => Write("text.replay", "this is no replay"u8.ToArray()),
        };
        // Loading runs on another thread because a pipe or an endless device could block it for
        // good. WhenAny then returns the delay after 60 seconds, and the test fails instead of
        // hanging.
        var load = Task.Run(() => (ReplayFile.Load(path, out var problem), problem));
        Assert.Same(load, await Task.WhenAny(load, Task.Delay(TimeSpan.FromSeconds(60))));
        // Awaiting also rethrows whatever Load threw, so a refusal has to come as a reason and not
        // as an exception.
        var (replay, problem) = await load;

        Assert.Null(replay);
        Assert.Contains(reason, problem, StringComparison.Ordinal);
    }

    [Fact]
    public void ReplayWithinEveryLimit_StillLoads()
    {
        var path = Write("fine.replay", ReplayFile.ToBytes(Run(Frame(), Frame(delta: 2.5f, text: "hello"), Frame())));
        var replay = ReplayFile.Load(path, out var problem);
        Assert.True(replay != null, problem);
        Assert.Equal("hello", replay!.frames[1].Input.Text);
    }

    /// <summary>
    /// Nothing ever opens the pipe for writing, so an ordinary open for reading would wait forever.
    /// WaitForExit makes sure the command has finished before Load is given the path.
    /// </summary>
    string MakeFifo()
    {
        var path = Path.Combine(_dir, "fifo.replay");
        using var mkfifo = Process.Start("mkfifo", path)!;
        mkfifo.WaitForExit();
        return path;
    }

    /// <summary>
    /// SetLength gives the file a length of 2,147,483,648 bytes, one more than int.MaxValue,
    /// without writing any content.
    /// </summary>
    string Sparse()
    {
        var path = Path.Combine(_dir, "big.replay");
        using var sparse = new FileStream(path, FileMode.CreateNew);
        sparse.SetLength(2L << 30);
        return path;
    }
}
