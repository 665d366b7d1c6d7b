using System.Collections;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo;

/// <summary>
/// Fetches every listed cross-promotion video once into the data folder, one after another, from the start of the
/// game. A failed fetch moves on to the next video and is tried again on a later cycle through the list; once every
/// video is cached the component rests. Nothing is fetched without a video decoder, as nothing could be played.
/// While every fetch of a cycle fails (the server is down), the rest between cycles doubles up to
/// <see cref="FailedCycleRestLimit"/>, and a video failing again the same way is not warned about again.
/// </summary>
public sealed class KivoVideoCache : Behaviour
{
    public const string ObjectName = "KivoVideoCache";
    public const string NoVideosWarning = "No cross video available to play!";
    public const string NoDecoderMessage = "No video decoder: cross-promotion is off";

    /// <summary>Position in <c>crossVideos</c> of the next video to fetch.</summary>
    public int index;

    /// <summary>Real seconds of rest after a whole cycle through the list in which every fetch failed.</summary>
    public float failedCycleRest = 30f;

    /// <summary>Longest rest, in real seconds, between cycles that keep failing.</summary>
    public const float FailedCycleRestLimit = 300f;

    // failed cycles in a row: the rest after the n-th is failedCycleRest · 2^(n-1), up to the limit
    int _failedCyclesInARow;
    // the error each failing video last gave, so a server that stays down is warned about once
    readonly Dictionary<string, string> _lastError = new(StringComparer.Ordinal);

    FileDownload? _download;
    // fetches of this cycle through the list that downloaded something, and those that failed
    int _fetchedThisCycle, _failedThisCycle;
    List<AdPlaces.CrossVideo>? _cycleList;
    readonly HashSet<string> _refused = new(StringComparer.Ordinal);

    /// <summary>Creates the "KivoVideoCache" object before the first scene loads; it lives for the whole run.</summary>
    [StartupHook]
    public static void OnRuntimeInitialized()
    {
        if (SceneObject.FindAnyObjectByType<KivoVideoCache>() != null) return;
        var so = new SceneObject(ObjectName);
        so.AddComponent<KivoVideoCache>();
        EngineObject.DontDestroyOnLoad(so);
    }

    /// <summary>The cache file of <paramref name="url"/> when it has been downloaded, otherwise null.</summary>
    public static string? GetFileFromCache(string url)
    {
        var path = CrossVideoFile.PathIn(DataFolders.Persistent, url, out _);
        return path != null && File.Exists(path) ? path : null;
    }

    /// <summary>Fetches <paramref name="url"/> unless it is cached; <paramref name="onCompleted"/> gets the cache file, or null on failure.</summary>
    public void DownloadOrCache(string url, Action<string?> onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        StartRoutine(Fetch(url, onCompleted));
    }

    // The first frame shows the loading popup; the downloads and their HTTP client start after it is drawn.
    protected override void Start() => StartRoutine(StartAfterFirstFrame());

    IEnumerator StartAfterFirstFrame()
    {
        yield return null;
        BeginFetching();
    }

    void BeginFetching()
    {
        if (!PlatformServices.VideoDecoder.IsAvailable)
        {
            Log.Info(NoDecoderMessage);
            return;
        }
        if (KivoConfig.AdPlaces.crossVideos.Count == 0)
        {
            Log.Warning(NoVideosWarning);
            return;
        }
        Iterate();
    }

    protected override void OnDestroy() => _download?.Abandon();

    /// <summary>One step of the fetch pass: the next video in the list, until every one is cached.</summary>
    void Iterate()
    {
        var videos = KivoConfig.AdPlaces.crossVideos;
        if (IsComplete(videos)) return;
        if (!ReferenceEquals(videos, _cycleList))
        {
            // a downloaded configuration brought another list: its first cycle starts fresh
            _cycleList = videos;
            _fetchedThisCycle = _failedThisCycle = 0;
            _failedCyclesInARow = 0;
            if (index >= videos.Count) index = 0;
        }
        if (index >= videos.Count)
        {
            index = 0;
            bool wholeCycleFailed = _fetchedThisCycle == 0 && _failedThisCycle > 0;
            _failedCyclesInARow = wholeCycleFailed ? _failedCyclesInARow + 1 : 0;
            _fetchedThisCycle = _failedThisCycle = 0;
            // a server that is down answers at once: without a rest the pass would ask it every frame
            if (wholeCycleFailed)
            {
                StartRoutine(RestThenIterate());
                return;
            }
        }
        var video = videos[index++];
        DownloadOrCache(video.url, path =>
        {
            if (path == null) _failedThisCycle++;
            Iterate();
        });
    }

    // A configuration that arrives meanwhile with other videos ends the rest at once.
    IEnumerator RestThenIterate()
    {
        var listed = KivoConfig.AdPlaces.crossVideos;
        var end = Time.RealtimeSinceStartupAsDouble + CurrentRest;
        yield return new WaitUntil(() => Time.RealtimeSinceStartupAsDouble >= end || !ReferenceEquals(listed, KivoConfig.AdPlaces.crossVideos));
        Iterate();
    }

    /// <summary>The rest after the failed cycles so far: doubling from <see cref="failedCycleRest"/>, up to the limit.</summary>
    public double CurrentRest
    {
        get
        {
            int doublings = Math.Clamp(_failedCyclesInARow - 1, 0, 16);
            return Math.Min(failedCycleRest * (double)(1 << doublings), Math.Max(failedCycleRest, FailedCycleRestLimit));
        }
    }

    // Done when every entry is cached, has no address, or has one that is refused (it can never be cached).
    bool IsComplete(List<AdPlaces.CrossVideo> videos)
    {
        foreach (var video in videos)
        {
            if (string.IsNullOrEmpty(video.url)) continue;
            var path = CrossVideoFile.PathIn(DataFolders.Persistent, video.url, out var reason);
            if (path == null) { Refuse(video.url, reason); continue; }
            if (!File.Exists(path)) return false;
        }
        return true;
    }

    IEnumerator Fetch(string url, Action<string?> onCompleted)
    {
        var path = CrossVideoFile.PathIn(DataFolders.Persistent, url, out var reason);
        if (path == null)
        {
            Refuse(url, reason);
            onCompleted(null);
            yield break;
        }
        if (File.Exists(path))
        {
            onCompleted(path);
            yield break;
        }
        var places = KivoConfig.AdPlaces;
        var download = FileDownload.Start(KivoConfig.OnServer(url), path, places.crossVideoMaxBytes, TimeSpan.FromSeconds(places.crossVideoTimeout));
        _download = download;
        while (!download.IsDone) yield return null;
        _download = null;
        if (download.Result == FileDownloadResult.Completed)
        {
            _fetchedThisCycle++;
            _lastError.Remove(url);
            Log.Info($"Cross video {KivoConfig.OnServer(url)} cached as {path}{(download.Resumed ? " (continued)" : "")}");
            onCompleted(path);
        }
        else
        {
            // A warning carries a stack trace: one per video and error, not one per retry
            var error = download.Error ?? "";
            if (!_lastError.TryGetValue(url, out var last) || last != error)
            {
                _lastError[url] = error;
                Log.Warning($"Cross video {KivoConfig.OnServer(url)} not cached: {error}");
            }
            onCompleted(null);
        }
    }

    void Refuse(string url, string reason)
    {
        if (_refused.Add(url)) Log.Warning($"Cross video {SafeUrl.Describe(url)} refused: {reason}");
    }
}
