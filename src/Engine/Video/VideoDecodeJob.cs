namespace Engine;

/// <summary>
/// One pass through a video file on a background thread: the reader fills a small ring of frame buffers ahead of
/// playback and waits while the ring is full. The main thread takes frames by index and never waits for the reader.
/// </summary>
internal sealed class VideoDecodeJob
{
    public const int RingSize = 3;

    /// <summary>Bigger frames are refused: a file must not make the game allocate without bound.</summary>
    public const int MaxPixels = 2048 * 2048;

    readonly object _gate = new();
    readonly IVideoDecoder _decoder;
    readonly string _path;
    readonly long[] _ringIndex = new long[RingSize];
    byte[][]? _ring;
    int _head, _count;
    bool _cancelled, _ended;

    readonly byte[][]? _spare;

    /// <param name="spare">Frame buffers of a finished job, used again when the frames are the same size.</param>
    public VideoDecodeJob(IVideoDecoder decoder, string path, byte[][]? spare = null)
    {
        _decoder = decoder;
        _path = path;
        _spare = spare;
    }

    /// <summary>Set once the file is open: its size and frame rate can be read.</summary>
    public bool IsOpen { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public double FrameRate { get; private set; }

    /// <summary>Why the file could not be played; set before <see cref="IsFinished"/>.</summary>
    public string? Error { get; private set; }

    /// <summary>The reader is done (end of the video, an error or a stop) and every frame it made has been taken.</summary>
    public bool IsFinished
    {
        get { lock (_gate) return (_ended || Error != null) && _count == 0; }
    }

    /// <summary>Frames read so far (shown or dropped).</summary>
    public long FramesRead { get; private set; }

    /// <summary>The frame buffers, once the reader has ended by itself and every frame was taken; null otherwise.</summary>
    public byte[][]? ReleaseRing()
    {
        // at a clean end the reader has returned for good, so nothing writes into them any more
        lock (_gate) return _ended && !_cancelled && Error == null && _count == 0 ? _ring : null;
    }

    public void Start()
    {
        var thread = new Thread(Run) { IsBackground = true, Name = "Video decoder" };
        thread.Start();
    }

    public void Cancel()
    {
        lock (_gate)
        {
            _cancelled = true;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Copies the newest decoded frame whose index is at most <paramref name="target"/> into <paramref name="pixels"/>
    /// and frees it and every older one; the index copied, or -1 when no such frame is ready.
    /// </summary>
    public long TakeFrame(long target, byte[] pixels)
    {
        lock (_gate)
        {
            if (_ring == null || _count == 0 || _ringIndex[_head] > target) return -1;
            long shown = -1;
            while (_count > 0 && _ringIndex[_head] <= target)
            {
                shown = _ringIndex[_head];
                if (_count == 1 || _ringIndex[(_head + 1) % RingSize] > target)
                    Buffer.BlockCopy(_ring[_head], 0, pixels, 0, pixels.Length);
                _head = (_head + 1) % RingSize;
                _count--;
            }
            Monitor.PulseAll(_gate);
            return shown;
        }
    }

    void Run()
    {
        IVideoFrameReader? reader = null;
        try
        {
            reader = _decoder.Open(_path, out var error);
            if (reader == null) { Fail(error); return; }
            if (reader.Width <= 0 || reader.Height <= 0 || (long)reader.Width * reader.Height > MaxPixels)
            {
                Fail($"a frame size of {reader.Width}×{reader.Height} is not playable");
                return;
            }
            if (!double.IsFinite(reader.FrameRate) || reader.FrameRate <= 0)
            {
                Fail("the video has no frame rate");
                return;
            }
            int frameBytes = reader.Width * reader.Height * 4;
            var ring = _spare != null && _spare[0].Length == frameBytes ? _spare : new byte[RingSize][];
            for (int i = 0; i < RingSize; i++) if (ring[i]?.Length != frameBytes) ring[i] = new byte[frameBytes];
            lock (_gate)
            {
                _ring = ring;
                Width = reader.Width;
                Height = reader.Height;
                FrameRate = reader.FrameRate;
                IsOpen = true;
            }
            ReadFrames(reader, ring);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            Fail(e.Message);
        }
        finally
        {
            reader?.Dispose();
        }
    }

    void ReadFrames(IVideoFrameReader reader, byte[][] ring)
    {
        for (long index = 0; ; index++)
        {
            int slot;
            lock (_gate)
            {
                while (_count == RingSize && !_cancelled) Monitor.Wait(_gate);
                if (_cancelled) { _ended = true; return; }
                slot = (_head + _count) % RingSize;
            }
            // the slot is free: the main thread does not touch it until it is counted in
            if (!reader.ReadFrame(ring[slot]))
            {
                lock (_gate)
                {
                    if (index == 0) Error ??= "the file holds no frames";
                    _ended = true;
                }
                return;
            }
            lock (_gate)
            {
                _ringIndex[slot] = index;
                _count++;
                FramesRead = index + 1;
            }
        }
    }

    void Fail(string error)
    {
        lock (_gate)
        {
            Error = string.IsNullOrEmpty(error) ? "the decoder gave no reason" : error;
            _ended = true;
        }
    }
}
