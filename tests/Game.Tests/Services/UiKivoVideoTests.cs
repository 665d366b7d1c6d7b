/*
 * Runs the cross-promotion panel on small generated videos, decoded by FFmpeg. The constructor
 * sets up a recording device, the decoder, a list of three videos and a player level above the
 * minimum. A test first puts files into the data directory with Cache, then builds the panel with
 * Panel, and lets StepUntil step frames until the panel reaches the wanted state. Decoding runs on
 * another thread, so those waits are limited by real time, while tests that expect nothing to
 * happen step five seconds of game time.
 */
using System.Diagnostics;
using Engine;
using Kivo.Config;
using Kivo.Services;
using Platform;
using Platform.Testing;

namespace Game.Tests.Services;

/// <summary>
/// The cross-promotion panel on cached files: the cycle through the list, the stored position, the level gate, the
/// events of a show and a tap, and files or machines that cannot play (the panel stays hidden, the game plays on).
/// </summary>
public sealed class UiKivoVideoTests : ServicesFixture
{
    /// <summary>
    /// Upper limit in real time: a state that is never reached becomes a failed assertion instead
    /// of a hanging test.
    /// </summary>
    static readonly TimeSpan WaitCap = TimeSpan.FromSeconds(30);

    readonly RecordingDeviceServices _device = new();
    /// <summary>
    /// Set by Panel and read by Showing, so Panel has to be called first.
    /// </summary>
    UiKivoVideo? _panel;

    public UiKivoVideoTests()
    {
        DeviceServices.Current = _device;
        // These tests don't run the startup hooks, so this call is made by hand, after the base
        // constructor has bound the recording attribution.
        KivoAnalytics.Metrix.GetJavaObject();
        PlatformServices.VideoDecoder = new FfmpegVideoDecoder();
        var places = KivoConfig.AdPlaces;
        // The minimum is 4 and the player is put on level 5 below, so the gate is open unless a
        // test lowers the level.
        places.crossVideoMinLevel = 4;
        places.crossVideos = new List<AdPlaces.CrossVideo>
        {
            Video("First Game", "first.mp4"),
            Video("Second Game", "second.mp4"),
            Video("Third Game", "third.mp4"), // never cached
        };
        Kivo.Profiles.Profile.Level = 5;
    }

    /// <summary>
    /// The store id is the file name without its extension: second.mp4 gives id=second, which the
    /// tap test expects in the opened link.
    /// </summary>
    static AdPlaces.CrossVideo Video(string name, string file) => new()
    {
        name = name,
        url = "http://127.0.0.1:9/videos/" + file,
        link = "https://play.example.com/store/apps/details?id=" + file.Replace(".mp4", "", StringComparison.Ordinal),
    };

    /// <summary>
    /// The file must carry the name used in the list, since the panel looks for it under that name
    /// in DataDir. Five frames keep a video short, so the cycle soon moves on.
    /// </summary>
    string Cache(string file, int frames = 5) => TestVideo.Make(Path.Combine(DataDir, file), 32, 48, frames);

    UiKivoVideo Panel()
    {
        var holder = new SceneObject("CrossVideo");
        var card = new SceneObject("Card");
        card.Transform.SetParent(holder.Transform);
        var image = new SceneObject("Video").AddComponent<RawImage>();
        image.Transform.SetParent(card.Transform);
        var name = new SceneObject("Name").AddComponent<Text>();
        name.Transform.SetParent(card.Transform);
        var button = card.AddComponent<Button>();
        var panel = holder.AddComponent<UiKivoVideo>();
        panel.videoPlayer = holder.AddComponent<VideoPlayer>();
        // The card that gets hidden is a child of the object holding the panel, so hiding it
        // leaves the panel's own object active.
        panel.targetObject = card;
        panel.targetImage = image;
        panel.targetButton = button;
        panel.targetText = name;
        return _panel = panel;
    }

    /// <summary>Steps frames, with real time between them for the decoding thread, until the condition holds.</summary>
    bool StepUntil(Func<bool> condition)
    {
        var wall = Stopwatch.StartNew();
        while (wall.Elapsed < WaitCap)
        {
            // Tested before stepping, so a state that already holds costs no frame and can't be
            // stepped past.
            if (condition()) return true;
            Host.Step();
            // The pause gives the decoding thread real time; without it frames would run ahead of
            // the video.
            Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// The panel's state, its current entry and the visible text must agree, so a half-finished
    /// switch doesn't count as showing.
    /// </summary>
    bool Showing(string name) => _panel!.IsShowing && _panel.currentCross?.name == name && _panel.targetText!.Value == name;

    [Fact]
    public void CachedVideos_PlayOneAfterAnother_SkippingTheUncached_AndEachShowIsReported()
    {
        Cache("first.mp4");
        Cache("second.mp4");
        // a position kept from a longer list starts over at the first video
        PreferenceStore.SetInt(UiKivoVideo.IndexKey, 7);
        var panel = Panel();

        Assert.True(StepUntil(() => Showing("First Game")));
        // The stored 7 lies outside a list of three, so the cycle began at 0. While the first
        // video plays, the stored position is already that of the next one.
        Assert.Equal(1, PreferenceStore.GetInt(UiKivoVideo.IndexKey));
        Assert.Same(panel.videoPlayer!.Texture, panel.targetImage!.Texture);
        Assert.True(StepUntil(() => Showing("Second Game")));
        // the third is not cached: skipped after a second, and the cycle comes round to the first again
        Assert.True(StepUntil(() => !panel.IsShowing));
        Assert.True(StepUntil(() => Showing("First Game")));

        // The first video has been shown twice by now and the second once: an event belongs to a
        // show, not to a frame.
        Assert.Equal(2, Analytics.Events.Count(e => e == "design ad:cross:show:firstgame 1"));
        Assert.Equal(1, Analytics.Events.Count(e => e == "design ad:cross:show:secondgame 1"));
        var metrix = KivoConfig.StaticData.metrix;
        Assert.Contains($"{metrix.adCrossShow} {{source=potholerush,target=firstgame}}", Attribution.Events);
        Assert.Contains($"{metrix.adCrossShowUnique} {{source=potholerush,target=secondgame}}", Attribution.Events);
        Assert.DoesNotContain(Analytics.Events, e => e.Contains("thirdgame", StringComparison.Ordinal));
        Assert.True(Logs.Contains(LogLevel.Info, "Loading cross video from http://127.0.0.1:9/videos/first.mp4 via " + Path.Combine(DataDir, "first.mp4")));
    }

    [Fact]
    public void TapOnTheShownVideo_OpensItsStoreLink_AndReportsTheClick()
    {
        // Forty frames instead of five, so that the video is still on screen when the button is
        // pressed.
        Cache("second.mp4", frames: 40);
        // Position 1 is the second entry, so the uncached first one is not tried before it.
        PreferenceStore.SetInt(UiKivoVideo.IndexKey, 1);
        var panel = Panel();
        Assert.True(StepUntil(() => Showing("Second Game")));

        panel.targetButton!.Press();

        Assert.Equal(["https://play.example.com/store/apps/details?id=second"], _device.OpenedUrls);
        Assert.Contains("design ad:cross:clicked:secondgame 1", Analytics.Events);
        var metrix = KivoConfig.StaticData.metrix;
        Assert.Contains($"{metrix.adCrossClick} {{source=potholerush,target=secondgame}}", Attribution.Events);
        Assert.Contains($"{metrix.adCrossClickUnique} {{source=potholerush,target=secondgame}}", Attribution.Events);
    }

    [Fact]
    public void BelowTheMinimumLevel_ThePanelNeverShows_AndNothingIsReported()
    {
        Cache("first.mp4");
        // One below the minimum of 4. The file is cached and a decoder is set, so the level alone
        // keeps the panel hidden.
        Kivo.Profiles.Profile.Level = 3;
        var panel = Panel();

        Host.StepSeconds(5f);

        Assert.False(panel.IsShowing);
        Assert.False(panel.targetObject!.ActiveSelf);
        Assert.Empty(Analytics.Events);
        Assert.Empty(Attribution.Events);
        // A closed gate must not move the stored position either, so the cycle has not started.
        Assert.Equal(0, PreferenceStore.GetInt(UiKivoVideo.IndexKey));
    }

    [Fact]
    public void NoDecoderOnTheMachine_CrossPromotionIsOff_NothingIsFetched_AndTheFramesGoOn()
    {
        Cache("first.mp4");
        PlatformServices.VideoDecoder = new FfmpegVideoDecoder("no-such-ffmpeg", "no-such-ffprobe");
        // Called by hand, after the decoder has been replaced with one whose programs don't exist,
        // because this hook is where the missing decoder has to be noticed.
        KivoVideoCache.OnRuntimeInitialized();
        var panel = Panel();

        Host.StepSeconds(5f);

        Assert.True(Logs.Contains(LogLevel.Info, KivoVideoCache.NoDecoderMessage));
        Assert.False(panel.IsShowing);
        Assert.Empty(Analytics.Events);
        // A .part file would show that a download had been started for one of the uncached videos.
        Assert.Empty(Directory.GetFiles(DataDir, "*.part"));
        Assert.Equal(0, Logs.Count(LogLevel.Error));
    }

    [Fact]
    public void CorruptCachedFile_IsSkippedAndLoggedOnce_TheNextVideoStillPlays()
    {
        TestVideo.Corrupt(Path.Combine(DataDir, "first.mp4"));
        Cache("second.mp4");
        var panel = Panel();
        // Collected at each poll below, because a short showing of the broken video would be over
        // before the final check.
        var shownFirst = false;

        // two rounds of the cycle: the broken file is tried once, then left out
        Assert.True(StepUntil(() => { shownFirst |= Showing("First Game"); return Showing("Second Game"); }));
        Assert.True(StepUntil(() => !panel.IsShowing));
        Assert.True(StepUntil(() => Showing("Second Game")));

        Assert.False(shownFirst);
        // The cycle has passed the broken file twice by now, so a single log entry shows that it
        // wasn't tried again.
        Assert.Equal(1, Logs.Entries.Count(e => e.Message.StartsWith("Video " + Path.Combine(DataDir, "first.mp4") + " can't be played", StringComparison.Ordinal)));
        Assert.DoesNotContain(Analytics.Events, e => e.Contains("firstgame", StringComparison.Ordinal));
    }

    /// <summary>
    /// The expected numbers are the visible part of the video, as fractions. For 360x480 in a
    /// square frame 360/480 = 0.75 of the height stays, with (1 - 0.75) / 2 = 0.125 cut at each
    /// end. For 960x540 it is 540/960 = 0.5625 of the width, starting at 0.21875. A width of 0
    /// gives the whole rectangle.
    /// </summary>
    [Theory]
    [InlineData(360, 360, 196f, 196f, 0f, 0f, 1f, 1f)]
    // a tall video in a square frame keeps its middle rows, a wide one its middle columns
    [InlineData(360, 480, 196f, 196f, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(960, 540, 200f, 200f, 0.21875f, 0f, 0.5625f, 1f)]
    [InlineData(0, 480, 196f, 196f, 0f, 0f, 1f, 1f)]
    public void CoverRect_FillsTheFrameWithoutStretching(int w, int h, float fw, float fh, float x, float y, float rw, float rh)
    {
        var rect = UiKivoVideo.CoverRect(w, h, fw, fh);
        Assert.Equal(x, rect.x, 4);
        Assert.Equal(y, rect.y, 4);
        Assert.Equal(rw, rect.width, 4);
        Assert.Equal(rh, rect.height, 4);
    }
}
