using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Vardek;

namespace Kivo.Services;

/// <summary>
/// The cross-promotion panel: plays the cached videos one after another, names the promoted game and opens its
/// store link on a tap. Hidden below <c>crossVideoMinLevel</c>, while nothing is cached, and between two videos;
/// shown (with its entrance) when a video's first frame is ready. Each show and tap is reported to analytics and
/// attribution. A file that cannot be played is skipped for the rest of the run.
/// </summary>
public class UiKivoVideo : Base
{
    public const string IndexKey = "UiKivoVideo.Index";

    /// <summary>Scaled seconds before the next video is tried when one is not cached or cannot be played.</summary>
    public const float RetryDelay = 1f;

    public VideoPlayer? videoPlayer;
    /// <summary>The visible card; hidden until a video is ready.</summary>
    public SceneObject? targetObject;
    /// <summary>Shows the player's texture (the UI's stand-in for a material's main texture).</summary>
    public RawImage? targetImage;
    public Button? targetButton;
    public Text? targetText;

    [NonSerialized] public AdPlaces.CrossVideo? currentCross;
    [NonSerialized] public Dictionary<string, string> metrixData = new(2);

    readonly HashSet<string> _unplayable = new(StringComparer.Ordinal);
    UiShowHide? _cardMotion;

    /// <summary>The position of the next video to play, shared by every panel and kept across launches.</summary>
    public static int Index
    {
        get
        {
            var stored = PreferenceStore.GetInt(IndexKey, 0);
            return stored < 0 || stored >= KivoConfig.AdPlaces.crossVideos.Count ? 0 : stored;
        }
        set => PreferenceStore.SetInt(IndexKey, value);
    }

    /// <summary>The card is on screen (or coming in) with a video ready.</summary>
    public bool IsShowing => targetObject != null && targetObject.ActiveSelf && (_cardMotion == null || _cardMotion.Visible);

    protected override void Start()
    {
        _cardMotion = targetObject?.GetComponent<UiShowHide>();
        targetObject?.SetActive(false);
        if (videoPlayer == null) return;
        videoPlayer.isLooping = false;
        videoPlayer.OnCompleted += _ => PlayVideo();
        videoPlayer.Prepared += _ => OnVideoReady();
        videoPlayer.ErrorReceived += (player, _) => OnVideoFailed(player.url);
        if (!PlatformServices.VideoDecoder.IsAvailable) return; // the cache has said so
        if (Profile.Level >= KivoConfig.AdPlaces.crossVideoMinLevel) PlayVideo();
    }

    /// <summary>Hides the card and starts the next video in the cycle (or tries again shortly when it is not cached).</summary>
    public void PlayVideo()
    {
        Hide();
        var videos = KivoConfig.AdPlaces.crossVideos;
        if (videos.Count == 0)
        {
            Log.Warning(KivoVideoCache.NoVideosWarning);
            return;
        }
        int position = Index;
        Index = position + 1;
        currentCross = videos[position];
        var path = KivoVideoCache.GetFileFromCache(currentCross.url);
        if (path == null || _unplayable.Contains(path) || videoPlayer == null)
        {
            // the stored position has moved on, so the retry tries the next video
            DelayCall(RetryDelay, PlayVideo);
            return;
        }
        if (targetText != null) targetText.Value = currentCross.name;
        videoPlayer.url = path;
        videoPlayer.Play();
        Log.Info("Loading cross video from " + currentCross.url + " via " + videoPlayer.url);
        metrixData["source"] = Slug(Application.ProductName);
        metrixData["target"] = Slug(currentCross.name);
        if (targetButton != null)
        {
            targetButton.onClick.RemoveAllListeners();
            targetButton.onClick.AddListener(OnTap);
        }
    }

    void OnVideoReady()
    {
        Log.Info("Cross Video Prepare Completed!");
        if (targetObject != null && !targetObject.ActiveSelf) targetObject.SetActive(true);
        _cardMotion?.Show();
        if (targetImage != null && videoPlayer != null)
        {
            targetImage.Texture = videoPlayer.Texture;
            if (targetImage.Transform is RectTransform frame)
                targetImage.UvRect = CoverRect(videoPlayer.Width, videoPlayer.Height, frame.Rect.width, frame.Rect.height);
        }
        if (currentCross == null) return;
        var events = KivoConfig.StaticData.metrix;
        KivoAnalytics.Ad.Cross.Show(currentCross.name);
        KivoAnalytics.Metrix.NewEvent(events.adCrossShow, metrixData);
        KivoAnalytics.Metrix.NewEvent(events.adCrossShowUnique, metrixData);
    }

    void OnVideoFailed(string path)
    {
        // the player has logged why; the file stays out of the cycle for this run
        _unplayable.Add(path);
        Hide();
        DelayCall(RetryDelay, PlayVideo);
    }

    void OnTap()
    {
        if (currentCross == null) return;
        var events = KivoConfig.StaticData.metrix;
        KivoAnalytics.Ad.Cross.Clicked(currentCross.name);
        KivoAnalytics.Metrix.NewEvent(events.adCrossClick, metrixData);
        KivoAnalytics.Metrix.NewEvent(events.adCrossClickUnique, metrixData);
        if (!DeviceServices.Current.OpenUrl(currentCross.link)) Log.Warning($"Could not open {SafeUrl.Describe(currentCross.link)}");
    }

    void Hide()
    {
        if (targetObject == null || !targetObject.ActiveSelf) return;
        if (_cardMotion != null) _cardMotion.Hide();
        else targetObject.SetActive(false);
    }

    /// <summary>The part of a video that fills a frame of another shape without stretching: its middle, cut to the frame's proportions.</summary>
    public static Rect CoverRect(int videoWidth, int videoHeight, float frameWidth, float frameHeight)
    {
        if (videoWidth <= 0 || videoHeight <= 0 || !(frameWidth > 0f) || !(frameHeight > 0f)) return new Rect(0f, 0f, 1f, 1f);
        float video = videoWidth / (float)videoHeight, frame = frameWidth / frameHeight;
        if (video > frame)
        {
            float w = frame / video;
            return new Rect((1f - w) / 2f, 0f, w, 1f);
        }
        float h = video / frame;
        return new Rect(0f, (1f - h) / 2f, 1f, h);
    }

    static string Slug(string text) => (text ?? string.Empty).Replace(" ", string.Empty, StringComparison.Ordinal).ToLowerInvariant();
}
