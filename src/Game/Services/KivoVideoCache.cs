using System.Collections;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Services;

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

    /// <summary>The cached videos together never take more than this.</summary>
    public const long MaxCacheBytes = 128L * 1024 * 1024;

    /// <summary>Free space a download never takes: the saves of progress and settings need it more than a promotion does.</summary>
    public const long KeepFreeBytes = 32L * 1024 * 1024;

    /// <summary>Fetches one start may make, whatever the list and the server do.</summary>
    public const int MaxFetchesPerStart = 4 * DynamicDataCheck.MaxCrossVideos;

    int _fetchesThisStart;
    bool _outOfRoom;

    // failed cycles in a row: the rest after the n-th is failedCycleRest · 2^(n-1), up to the limit
    int _failedCyclesInARow;
    // the error each failing video last gave, so a server that stays down is warned about once
    readonly Dictionary<string, string> _lastError = new(StringComparer.Ordinal);

    FileDownload? _download;
    // fetches of this cycle through the list that downloaded something, and those that failed
    int _fetchedThisCycle, _failedThisCycle;
    List<AdPlaces.CrossVideo>? _cycleList;
    readonly HashSet<string> _refused = new(StringComparer.Ordinal);
    [Resolved] GameServices _services = null!;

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
        // a link in the video's place is no video the game fetched
        return path != null && RegularFile.KindOf(path) == RegularFile.Kind.Regular ? path : null;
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
        RemoveStrayTags(DataFolders.Persistent);
        if (!_services.Clients.VideoDecoder.IsAvailable)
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
        if (IsComplete(videos) || _outOfRoom) return;
        if (_fetchesThisStart >= MaxFetchesPerStart)
        {
            Log.Warning($"Cross videos: {MaxFetchesPerStart} fetches this start; the rest wait for the next one");
            return;
        }
        if (!ReferenceEquals(videos, _cycleList))
        {
            // a downloaded configuration brought another list: its first cycle starts fresh
            _cycleList = videos;
            _fetchedThisCycle = _failedThisCycle = 0;
            _failedCyclesInARow = 0;
            if (index >= videos.Count) index = 0;
        }
        // a list longer than any campaign (a configuration saved before the limit) is fetched only so far
        if (index >= Math.Min(videos.Count, DynamicDataCheck.MaxCrossVideos))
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
        for (int i = 0; i < Math.Min(videos.Count, DynamicDataCheck.MaxCrossVideos); i++)
        {
            var video = videos[i];
            if (string.IsNullOrEmpty(video.url)) continue;
            var path = CrossVideoFile.PathIn(DataFolders.Persistent, video.url, out var reason);
            if (path == null) { Refuse(video.url, reason); continue; }
            if (RegularFile.KindOf(path) != RegularFile.Kind.Regular) return false;
        }
        return true;
    }

    // The bytes the listed videos already take in the cache.
    static long CachedBytes(List<AdPlaces.CrossVideo> videos)
    {
        long total = 0;
        foreach (var video in videos)
        {
            var path = CrossVideoFile.PathIn(DataFolders.Persistent, video.url, out _);
            if (path != null && RegularFile.KindOf(path) == RegularFile.Kind.Regular) total += new FileInfo(path).Length;
        }
        return total;
    }

    /// <summary>Version tags whose part is gone (a download that never got a byte): removed at start. Links are left alone.</summary>
    public static int RemoveStrayTags(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var tag in Directory.EnumerateFiles(folder, "*" + FileDownload.TagSuffix))
            {
                var part = tag[..^FileDownload.TagSuffix.Length] + FileDownload.PartSuffix;
                if (RegularFile.KindOf(part) == RegularFile.Kind.Missing && RegularFile.DeleteIfRegular(tag)) removed++;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) Log.Info($"Removed {removed} version tag(s) without a download part");
        return removed;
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
        if (RegularFile.KindOf(path) == RegularFile.Kind.Regular)
        {
            onCompleted(path);
            yield break;
        }
        var places = KivoConfig.AdPlaces;
        var room = MaxCacheBytes - CachedBytes(places.crossVideos);
        if (room <= 0)
        {
            if (!_outOfRoom) Log.Warning($"Cross videos: the cache holds {MaxCacheBytes} bytes already; no more are fetched");
            _outOfRoom = true;
            onCompleted(null);
            yield break;
        }
        if (RegularFile.LinkOnTheWay(DataFolders.Persistent, path) is { } link && link != path)
        {
            Refuse(url, link + " is a link");
            onCompleted(null);
            yield break;
        }
        _fetchesThisStart++;
        var download = FileDownload.Start(KivoConfig.OnServer(url), path, Math.Min(places.crossVideoMaxBytes, room), TimeSpan.FromSeconds(places.crossVideoTimeout), KeepFreeBytes);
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
        else if (download.Result == FileDownloadResult.NoSpace)
        {
            // the disk stays as it is for this start: space freed later is the saves', not the promotion's
            if (!_outOfRoom) Log.Warning($"Cross videos: no more fetched, {download.Error}");
            _outOfRoom = true;
            onCompleted(null);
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
