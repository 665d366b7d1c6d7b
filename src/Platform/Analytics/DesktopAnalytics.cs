using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>
/// The analytics service of the desktop. Events are queued and appended, one JSON object per line, to
/// <see cref="EventsFileName"/> in the persistent data folder, each with its time (UTC) and the custom dimensions of
/// that moment. With a server address, remote values come from <c>GET {address}remote-config?user=&lt;device id&gt;</c>
/// (a JSON object of key to value) and written events are sent as <c>POST {address}analytics/events</c>, a JSON array
/// of the same objects, at most <see cref="MaxUploadEvents"/> events and <see cref="MaxUploadBytes"/> bytes a request.
/// Without an answer from a server the remote configuration is never ready and every read gives its default.
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    public const string EventsFileName = "analytics-events.jsonl";
    /// <summary>Queued events kept while the file cannot be written; older ones go first beyond this.</summary>
    public const int MaxQueued = 2000;
    public const int MaxUploadEvents = 500;
    public const int MaxUploadBytes = 512 * 1024;
    /// <summary>Real seconds to wait after the server did not take a batch.</summary>
    public const float UploadRetrySeconds = 30f;

    readonly DesktopAnalyticsSettings _settings;
    readonly Uri? _server;
    readonly HttpClient _http;
    readonly List<string> _queue = new();
    readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    readonly string? _eventsPath;
    string _remoteText = string.Empty;
    string _dimension01 = string.Empty, _dimension02 = string.Empty;
    Behaviour? _owner;
    readonly List<string> _unsent = new();
    bool _fetching, _writeFailed, _uploadFailed;
    Task<HttpResponseMessage>? _upload;
    int _uploadCount;
    double _uploadAgainAt;

    /// <param name="settings">Null reads "Configs/DesktopAnalytics".</param>
    /// <param name="serverAddress">The publisher server's base address; null or empty = no server.</param>
    /// <param name="eventsPath">Where events go; null = <see cref="EventsFileName"/> in the persistent data folder.</param>
    public DesktopAnalytics(DesktopAnalyticsSettings? settings = null, string? serverAddress = null, string? eventsPath = null, HttpClient? http = null)
    {
        _settings = settings ?? DesktopAnalyticsSettings.Load();
        _eventsPath = eventsPath;
        if (_settings.useServer && !string.IsNullOrWhiteSpace(serverAddress))
        {
            if (SafeUrl.TryParseHttp(serverAddress.Trim(), out var uri))
                _server = uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
            else
                Log.Warning($"{Name}: server address \"{serverAddress}\" is not an http(s) address; remote values stay off");
        }
        _http = http ?? new HttpClient { Timeout = TimeSpan.FromSeconds(_settings.requestTimeout) };
    }

    public string Name => "DesktopAnalytics";

    /// <summary>The server the service talks to, or null.</summary>
    public Uri? Server => _server;

    public string EventsPath => _eventsPath ?? Path.Combine(DataFolders.Persistent, EventsFileName);

    /// <summary>Events waiting for the next write.</summary>
    public int QueuedCount => _queue.Count;

    public event Action? RemoteConfigsUpdated;

    public bool IsRemoteConfigsReady { get; private set; }

    public void Initialize(Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_owner != null && _owner.IsAlive) return;
        _owner = owner;
        var pump = owner.SceneObject.GetComponent<AnalyticsPump>() ?? owner.SceneObject.AddComponent<AnalyticsPump>();
        pump.service = this;
        owner.StartRoutine(FlushLoop());
        Log.Info(_server != null ? $"{Name}: started, events to {EventsPath}, server {_server}" : $"{Name}: started, events to {EventsPath}, no server");
        RequestRemoteConfigs();
    }

    public string GetRemoteConfigsValueAsString(string key, string defaultValue) =>
        key != null && _remote.TryGetValue(key, out var value) ? value : defaultValue;

    public string GetRemoteConfigsContentAsString() => _remoteText;

    public void SetCustomDimension01(string dimension) => _dimension01 = dimension ?? string.Empty;
    public void SetCustomDimension02(string dimension) => _dimension02 = dimension ?? string.Empty;

    public void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int score) =>
        Enqueue("progression", w =>
        {
            w.WriteString("status", StatusName(status));
            w.WriteStartArray("progression");
            w.WriteStringValue(progression01 ?? string.Empty);
            w.WriteStringValue(progression02 ?? string.Empty);
            w.WriteStringValue(progression03 ?? string.Empty);
            w.WriteEndArray();
            w.WriteNumber("score", score);
        });

    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Enqueue("resource", w =>
        {
            w.WriteString("flow", flow == ResourceFlow.Source ? "source" : "sink");
            w.WriteString("currency", currency ?? string.Empty);
            w.WriteNumber("amount", float.IsFinite(amount) ? amount : 0f);
            w.WriteString("itemType", itemType ?? string.Empty);
            w.WriteString("itemId", itemId ?? string.Empty);
        });

    public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement) =>
        Enqueue("ad", w =>
        {
            w.WriteString("action", action switch { AdAction.Loaded => "loaded", AdAction.Show => "show", _ => "failed_show" });
            w.WriteString("adType", adType switch { AdType.RewardedVideo => "rewarded_video", AdType.Interstitial => "interstitial", _ => "banner" });
            w.WriteString("sdk", adSdkName ?? string.Empty);
            w.WriteString("placement", placement ?? string.Empty);
        });

    public void AddDesignEvent(string eventId, float value) =>
        Enqueue("design", w =>
        {
            w.WriteString("eventId", eventId ?? string.Empty);
            w.WriteNumber("value", float.IsFinite(value) ? value : 0f);
        });

    /// <summary>Appends the queued events to the events file now (and sends them when there is a server).</summary>
    public void Flush()
    {
        if (_queue.Count == 0) return;
        var batch = new StringBuilder();
        foreach (var line in _queue) batch.Append(line).Append('\n');
        var text = batch.ToString();
        try
        {
            var path = EventsPath;
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.AppendAllText(path, text, new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept for the next try: nothing sent is lost while the disk is full or the folder locked.
            if (!_writeFailed) Log.Error($"{Name}: can't write the events file {EventsPath}: {e.Message}");
            _writeFailed = true;
            if (_queue.Count > MaxQueued) _queue.RemoveRange(0, _queue.Count - MaxQueued);
            return;
        }
        _writeFailed = false;
        if (_server != null)
        {
            _unsent.AddRange(_queue);
            if (_unsent.Count > MaxQueued) _unsent.RemoveRange(0, _unsent.Count - MaxQueued);
        }
        _queue.Clear();
        Upload();
    }

    /// <summary>Asks the server for the remote values (on start and on return from the background).</summary>
    public void RequestRemoteConfigs()
    {
        if (_server == null || _fetching || _owner == null || !_owner.IsAlive) return;
        _owner.StartRoutine(FetchRemote());
    }

    void Enqueue(string type, Action<Utf8JsonWriter> fields)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DeviceClock.Now.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("type", type);
            fields(w);
            w.WriteString("dimension01", _dimension01);
            w.WriteString("dimension02", _dimension02);
            w.WriteEndObject();
        }
        _queue.Add(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
    }

    static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };

    IEnumerator FlushLoop()
    {
        var wait = new WaitForSecondsRealtime(_settings.flushSeconds);
        while (true)
        {
            yield return wait;
            CheckUpload();
            Flush();
            Upload();
        }
    }

    /// <summary>Events written to the file and not yet taken by the server.</summary>
    public int UnsentCount => _unsent.Count;

    void Upload()
    {
        if (_server == null || _unsent.Count == 0 || _upload != null) return;
        if (Time.RealtimeSinceStartupAsDouble < _uploadAgainAt) return;
        var body = new StringBuilder("[");
        int count = 0;
        while (count < _unsent.Count && count < MaxUploadEvents)
        {
            var line = _unsent[count];
            if (count > 0 && body.Length + line.Length + 2 > MaxUploadBytes) break;
            if (count > 0) body.Append(',');
            body.Append(line);
            count++;
        }
        body.Append(']');
        _uploadCount = count;
        var content = new StringContent(body.ToString(), new UTF8Encoding(false), "application/json");
        _upload = _http.PostAsync(new Uri(_server, "analytics/events"), content);
    }

    // Read on the main thread, so the log line comes from where the game runs.
    void CheckUpload()
    {
        if (_upload == null || !_upload.IsCompleted) return;
        var done = _upload;
        _upload = null;
        int status = done.IsCompletedSuccessfully ? (int)done.Result.StatusCode : 0;
        if (done.IsCompletedSuccessfully) done.Result.Dispose();
        if (status is >= 200 and < 300 || status == 400)
        {
            // A batch the server calls malformed would be refused forever: it stays in the file only.
            if (status == 400) Log.Warning($"{Name}: the server refused {_uploadCount} events as malformed; they stay in {EventsPath}");
            _unsent.RemoveRange(0, Math.Min(_uploadCount, _unsent.Count));
            _uploadFailed = false;
            Upload();
            return;
        }
        if (!_uploadFailed) Log.Info($"{Name}: the server did not take the events ({Describe(done)}); trying again in {UploadRetrySeconds:0} s");
        _uploadFailed = true;
        _uploadAgainAt = Time.RealtimeSinceStartupAsDouble + UploadRetrySeconds;
    }

    IEnumerator FetchRemote()
    {
        _fetching = true;
        var address = new Uri(_server!, "remote-config?user=" + Uri.EscapeDataString(DeviceInfo.UniqueIdentifier));
        var task = _http.GetStringAsync(address);
        while (!task.IsCompleted) yield return null;
        _fetching = false;
        if (!task.IsCompletedSuccessfully)
        {
            Log.Info($"{Name}: no remote values from {_server} ({Describe(task)})");
            yield break;
        }
        if (!TryReadRemote(task.Result, out var values))
        {
            Log.Warning($"{Name}: remote values from {_server} are not a JSON object; ignored");
            yield break;
        }
        _remote.Clear();
        foreach (var pair in values) _remote[pair.Key] = pair.Value;
        _remoteText = task.Result.Trim();
        IsRemoteConfigsReady = true;
        RemoteConfigsUpdated?.Invoke();
    }

    /// <summary>A flat JSON object; strings as they are, numbers and flags as their JSON text. Nested values are skipped.</summary>
    public static bool TryReadRemote(string? json, out Dictionary<string, string> values)
    {
        values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var v = property.Value;
                switch (v.ValueKind)
                {
                    case JsonValueKind.String: values[property.Name] = v.GetString() ?? string.Empty; break;
                    case JsonValueKind.Number:
                    case JsonValueKind.True:
                    case JsonValueKind.False: values[property.Name] = v.GetRawText(); break;
                }
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    static string Describe(Task task) => task.Exception?.GetBaseException().Message
        ?? (task.IsCanceled ? "timed out" : task is Task<HttpResponseMessage> r && r.IsCompletedSuccessfully ? "status " + (int)r.Result.StatusCode : "failed");
}
