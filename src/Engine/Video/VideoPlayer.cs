namespace Engine;

/// <summary>
/// Plays a local video file into a texture that a UI image or a material shows. Frames are decoded ahead on a
/// background thread by <see cref="Decoder"/>; the player only takes the frame that is due, so a slow or broken file
/// never holds up a frame: it shows nothing and reports <see cref="ErrorReceived"/> once. The video keeps the pace
/// of scaled game time, so it pauses with the game, and drops frames rather than falling behind.
/// </summary>
/// <remarks>Main thread only, like every component.</remarks>
public sealed class VideoPlayer : Behaviour
{
    /// <summary>Local file to play.</summary>
    public string url = string.Empty;

    /// <summary>Start again from the first frame at the end (raising <see cref="OnCompleted"/> each time).</summary>
    public bool isLooping;

    VideoDecodeJob? _job;
    byte[][]? _spareRing;
    Texture? _texture;
    double _time;
    long _frame = -1, _framesDecoded;
    bool _prepared, _paused, _pausedByApplication;

    /// <summary>The current game's video decoder; null or unavailable means no video ever becomes ready.</summary>
    public static IVideoDecoder? Decoder
    {
        get => EngineRuntime.Current.Engine.VideoDecoder;
        set => EngineRuntime.Current.Engine.VideoDecoder = value;
    }

    /// <summary>A decoder is installed and can work on this machine.</summary>
    public static bool HasDecoder => Decoder is { IsAvailable: true };

    /// <summary>The first frame is in <see cref="Texture"/>.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>Playback reached the end of the video.</summary>
    public event Action<VideoPlayer>? OnCompleted;

    /// <summary>The file could not be played (no decoder, not a video, unreadable); the reason.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>The texture frames are drawn into, made when the first video is prepared; null until then.</summary>
    public Texture? Texture => _texture;

    public bool IsPrepared => _prepared;
    public bool IsPlaying => _job != null && !_paused;

    /// <summary>Index of the frame in the texture, -1 before the first.</summary>
    public long Frame => _frame;

    /// <summary>Seconds of the video played.</summary>
    public double Time => _time;

    /// <summary>Size and frame rate of the video last prepared.</summary>
    public int Width => _texture?.Width ?? 0;
    public int Height => _texture?.Height ?? 0;
    public double FrameRate { get; private set; }

    /// <summary>Frames the decoder has read of the current pass, shown or dropped.</summary>
    public long FramesDecoded => _job?.FramesRead ?? _framesDecoded;

    /// <summary>The decoder has read the whole file (or stopped); true when nothing is being decoded.</summary>
    public bool DecoderFinished => _job?.IsFinished ?? true;

    /// <summary>Starts (or resumes after <see cref="Pause"/>) playing <see cref="url"/> from its first frame.</summary>
    public void Play()
    {
        if (_job != null && _paused)
        {
            _paused = false;
            return;
        }
        StopDecoding();
        _prepared = false;
        _paused = false;
        _time = 0;
        _frame = -1;
        _framesDecoded = 0;
        if (!HasDecoder)
        {
            Fail("no video decoder on this machine");
            return;
        }
        if (string.IsNullOrEmpty(url) || !File.Exists(url))
        {
            Fail("no such file");
            return;
        }
        _job = new VideoDecodeJob(Decoder!, url, TakeSpareRing());
        _job.Start();
    }

    public void Pause()
    {
        if (_job != null) _paused = true;
    }

    /// <summary>Stops and forgets the position; the texture keeps its last frame.</summary>
    public void Stop()
    {
        StopDecoding();
        _prepared = false;
        _paused = false;
        _frame = -1;
        _time = 0;
    }

    protected override void Update()
    {
        var job = _job;
        if (job == null) return;
        if (!_prepared)
        {
            if (job.IsOpen) TakeFirstFrame(job);
            else if (job.Error != null) Fail(job.Error);
            return;
        }
        if (_paused) return;
        _time += Engine.Time.DeltaTime;
        long due = (long)(_time * job.FrameRate);
        if (due > _frame)
        {
            long taken = job.TakeFrame(due, _texture!.Pixels!);
            if (taken >= 0)
            {
                _frame = taken;
                _texture.MarkPixelsChanged();
            }
        }
        // the last frame stays up for its own duration before the video counts as played
        if (job.IsFinished && _time >= (_frame + 1) / job.FrameRate) Complete(job);
    }

    protected override void OnDisable() => Pause();

    protected override void OnEnable()
    {
        if (_job != null) _paused = false;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (_job == null) return;
        if (paused && !_paused) { _paused = true; _pausedByApplication = true; }
        else if (!paused && _pausedByApplication) { _paused = false; _pausedByApplication = false; }
    }

    protected override void OnDestroy() => StopDecoding();

    void TakeFirstFrame(VideoDecodeJob job)
    {
        if (_texture == null || _texture.Width != job.Width || _texture.Height != job.Height)
            _texture = new Texture(job.Width, job.Height, new byte[job.Width * job.Height * 4], "Video");
        if (job.TakeFrame(0, _texture.Pixels!) < 0)
        {
            if (job.IsFinished) Fail(job.Error ?? "the file holds no frames");
            return;
        }
        _frame = 0;
        _texture.MarkPixelsChanged();
        FrameRate = job.FrameRate;
        _prepared = true;
        Prepared?.Invoke(this);
    }

    void Complete(VideoDecodeJob job)
    {
        if (job.Error != null) Log.Warning($"Video {url} ended early at frame {_frame}: {job.Error}");
        _framesDecoded = job.FramesRead;
        // the next video of the same size decodes into the same buffers
        _spareRing = job.ReleaseRing();
        if (isLooping)
        {
            _job = new VideoDecodeJob(Decoder!, url, TakeSpareRing());
            _job.Start();
            _prepared = false;
            _time = 0;
        }
        else
        {
            _job = null;
        }
        OnCompleted?.Invoke(this);
    }

    byte[][]? TakeSpareRing()
    {
        var ring = _spareRing;
        _spareRing = null;
        return ring;
    }

    void Fail(string error)
    {
        StopDecoding();
        Log.Warning($"Video {url} can't be played: {error}");
        ErrorReceived?.Invoke(this, error);
    }

    void StopDecoding()
    {
        _job?.Cancel();
        _job = null;
    }
}
