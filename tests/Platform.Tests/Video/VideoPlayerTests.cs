using Engine;
using Platform.Testing;

namespace Platform.Tests.Video;

/// <summary>The engine's video player on the desktop's ffmpeg decoder, stepped on the headless fixed clock.</summary>
public sealed class VideoPlayerTests : PlatformFixture
{
    // generous: the decoder runs on a real thread while the clock is fixed
    static readonly TimeSpan WaitCap = TimeSpan.FromSeconds(30);

    readonly LogCapture _log;

    public VideoPlayerTests()
    {
        _log = Log.Capture();
        VideoPlayer.Decoder = new FfmpegVideoDecoder();
    }

    public override void Dispose()
    {
        _log.Dispose();
        VideoPlayer.Decoder = null;
        base.Dispose();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, giving the decoder's thread real time between frames.
    /// With <paramref name="frames"/> known, a frame is only stepped once the next video frame is decoded (a decoder
    /// that keeps up), so what the player shows does not depend on how loaded the machine is.
    /// </summary>
    bool StepUntil(Func<bool> condition, VideoPlayer? keepUpWith = null, int frames = 0)
    {
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (wall.Elapsed < WaitCap)
        {
            if (condition()) return true;
            // the decoder runs in real time beside the stepped clock: wait for it, both for the next frames and for
            // the end of the file, which a loaded machine may report late
            bool behind = keepUpWith is { IsPrepared: true } p && (p.FramesDecoded < Math.Min(frames, p.Frame + 2)
                || (frames > 0 && p.FramesDecoded >= frames && !p.DecoderFinished && p.Time >= (p.Frame + 1) / p.FrameRate));
            if (behind) { Thread.Sleep(1); continue; }
            Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    VideoPlayer NewPlayer(string path)
    {
        var player = new SceneObject("Video").AddComponent<VideoPlayer>();
        player.url = path;
        return player;
    }

    [Fact]
    public void GeneratedVideo_PlaysEveryFrameAtItsSize_ThenReportsCompletionOnce()
    {
        var path = TestVideo.Make(Path.Combine(DataDir, "pattern.mp4"), 48, 64, frames: 12, fps: 12);
        var player = NewPlayer(path);
        int prepared = 0, completed = 0;
        var shown = new HashSet<long>();
        player.Prepared += _ => prepared++;
        player.OnCompleted += _ => completed++;
        player.Play();

        Assert.True(StepUntil(() => { if (player.IsPrepared) shown.Add(player.Frame); return completed > 0; }, player, frames: 12));

        Assert.Equal(1, prepared);
        Assert.Equal(1, completed);
        Assert.Equal(12, player.FramesDecoded);
        Assert.Equal(11, player.Frame);
        Assert.Equal((48, 64), (player.Texture!.Width, player.Texture.Height));
        Assert.Equal(12.0, player.FrameRate, 3);
        // a second of video lasts a second of game time: no frame was skipped at 60 frames a second
        Assert.Equal(12, shown.Count);
        Assert.InRange(player.Time, 1.0, 1.2);
        Assert.False(player.IsPlaying);
        // the texture holds a real picture, not the blank it started as
        Assert.Contains(player.Texture.Pixels!, b => b != 0);
    }

    [Fact]
    public void GamePausedOrAppInTheBackground_FreezesTheVideo_UntilItGoesOn()
    {
        var path = TestVideo.Make(Path.Combine(DataDir, "pause.mp4"), 32, 32, frames: 40, fps: 10);
        var player = NewPlayer(path);
        player.Play();
        Assert.True(StepUntil(() => player.IsPrepared && player.Frame >= 2));

        Time.TimeScale = 0f;
        var frozenAt = player.Frame;
        var revision = player.Texture!.Revision;
        Host.Step(120);
        Assert.Equal(frozenAt, player.Frame);
        Assert.Equal(revision, player.Texture.Revision);

        Time.TimeScale = 1f;
        Assert.True(StepUntil(() => player.Frame > frozenAt));

        // the window minimised: the video waits for the player to come back
        Host.Pause();
        frozenAt = player.Frame;
        Host.Step(120);
        Assert.Equal(frozenAt, player.Frame);
        Host.Resume();
        Assert.True(StepUntil(() => player.Frame > frozenAt));
    }

    [Fact]
    public void Looping_StartsOverAtTheEnd_AndReportsEachPass()
    {
        var path = TestVideo.Make(Path.Combine(DataDir, "loop.mp4"), 32, 32, frames: 5, fps: 10);
        var player = NewPlayer(path);
        player.isLooping = true;
        int completed = 0;
        player.OnCompleted += _ => completed++;
        player.Play();

        Assert.True(StepUntil(() => completed >= 2));
        Assert.True(player.IsPlaying);
    }

    [Theory]
    [InlineData("random bytes")]
    [InlineData("missing file")]
    [InlineData("no decoder")]
    public void UnplayableVideo_ShowsNothing_ReportsOnce_AndTheFramesGoOn(string fault)
    {
        var path = Path.Combine(DataDir, "broken.mp4");
        if (fault == "random bytes") TestVideo.Corrupt(path);
        if (fault == "no decoder") { TestVideo.Make(path, 32, 32, 5); VideoPlayer.Decoder = new FfmpegVideoDecoder("no-such-ffmpeg"); }
        var player = NewPlayer(path);
        var errors = new List<string>();
        bool prepared = false;
        player.ErrorReceived += (_, reason) => errors.Add(reason);
        player.Prepared += _ => prepared = true;
        player.Play();

        Assert.True(StepUntil(() => errors.Count > 0));
        Host.Step(60);

        Assert.Single(errors);
        Assert.False(prepared);
        Assert.Null(player.Texture);
        Assert.False(player.IsPlaying);
        Assert.Single(_log.Entries, e => e.Message.StartsWith("Video " + path + " can't be played", StringComparison.Ordinal));
    }

    [Fact]
    public void StoppedMidVideo_EndsItsDecoder_AndStaysOnItsLastFrame()
    {
        var path = TestVideo.Make(Path.Combine(DataDir, "stop.mp4"), 32, 32, frames: 50, fps: 10);
        var player = NewPlayer(path);
        int completed = 0;
        player.OnCompleted += _ => completed++;
        player.Play();
        Assert.True(StepUntil(() => player.Frame >= 3));

        player.Stop();
        var revision = player.Texture!.Revision;
        Host.Step(600);

        Assert.Equal(0, completed);
        Assert.Equal(revision, player.Texture.Revision);
        Assert.False(player.IsPlaying);
    }
}
