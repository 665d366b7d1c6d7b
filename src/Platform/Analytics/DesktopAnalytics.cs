using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>
/// The analytics service of the desktop. Every event gets a time-ordered id (UUID v7) when it is recorded and
/// waits in the <see cref="AnalyticsOutbox"/> (<see cref="OutboxFileName"/> in the persistent data folder) until
/// the server acknowledges its batch, so nothing is lost to a quit, a crash or a missing network: what is left
/// is sent on the next start. With a server address, remote values come from
/// <c>GET {address}remote-config?user=&lt;device id&gt;</c> (a JSON object of key to value) and events go as
/// <c>POST {address}analytics/events</c> with <c>{"device", "dropped", "events": [...]}</c>, at most
/// <see cref="MaxUploadEvents"/> events and <see cref="MaxUploadBytes"/> bytes a request, one request at a time,
/// retried with a growing pause. The server stores an id once, so a batch sent again after a lost answer is
/// not counted twice. Without an answer from a server the remote configuration is never ready and every read
/// gives its default.
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    public const string OutboxFileName = "analytics-outbox.jsonl";
    public const int MaxUploadEvents = 500;
    public const int MaxUploadBytes = 512 * 1024;
    /// <summary>The server's answer to a batch is a few numbers; the remote values a few keys (the configuration's limit).</summary>
    public const int MaxAnswerBytes = 64 * 1024;
    public const int MaxRemoteBytes = 1024 * 1024;

    readonly DesktopAnalyticsSettings _settings;
    readonly Uri? _server;
    readonly HttpClient _http;
    readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    readonly string? _eventsPath;
    readonly Func<string, long>? _freeDiskBytes;
    readonly INetworkReachability _network;
    readonly EventIds _ids = new();
    readonly UploadBackoff _backoff = new();
    readonly HashSet<Guid> _inFlight = new();
    readonly StringBuilder _body = new(16 * 1024);
    byte[] _bodyBytes = new byte[16 * 1024];
    Uri? _eventsAddress;
    readonly string _session;
    AnalyticsOutbox? _outbox;
    string _remoteText = string.Empty;
    string _dimension01 = string.Empty, _dimension02 = string.Empty;
    Behaviour? _owner;
    bool _fetching, _uploadFailed, _wasReachable = true;
    Task<UploadAnswer>? _upload;
    readonly Func<double> _wallSeconds;
    bool _unconfirmedWarned;

    // What came back for a batch: the status, the server's wish for a pause, and how many of its events it says it holds.
    readonly record struct UploadAnswer(int Status, double? RetryAfter, int? Confirmed, string? Problem);
    HttpRequestMessage? _request;
    int _inFlightDropped;
    double _uploadAgainAt, _nextFlushAt;

    /// <param name="settings">Null reads "Configs/DesktopAnalytics".</param>
    /// <param name="serverAddress">The publisher server's base address; null or empty = no server.</param>
    /// <param name="eventsPath">The outbox file; null = <see cref="OutboxFileName"/> in the persistent data folder.</param>
    /// <param name="freeDiskBytes">Free bytes on the disk of a folder (tests stand in a full disk).</param>
    public DesktopAnalytics(DesktopAnalyticsSettings? settings = null, string? serverAddress = null, string? eventsPath = null, HttpClient? http = null,
        Func<string, long>? freeDiskBytes = null, INetworkReachability? network = null, Func<double>? wallSeconds = null)
    {
        // the pause after a failure is the wall clock's: a headless game's frames run faster than real time
        var wall = System.Diagnostics.Stopwatch.StartNew();
        _wallSeconds = wallSeconds ?? (() => wall.Elapsed.TotalSeconds);
        _settings = settings ?? DesktopAnalyticsSettings.Load();
        _eventsPath = eventsPath;
        _freeDiskBytes = freeDiskBytes;
        _network = network ?? new DesktopNetworkReachability();
        if (_settings.useServer && !string.IsNullOrWhiteSpace(serverAddress))
        {
            if (SafeUrl.TryParseHttp(serverAddress.Trim(), out var uri))
                _server = uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
            else
                Log.Warning($"{Name}: server address \"{serverAddress}\" is not an http(s) address; remote values stay off");
        }
        _http = http ?? SameHostRedirects.NewClient(TimeSpan.FromSeconds(_settings.requestTimeout));
        _session = _ids.Next(DeviceClock.Now.ToUniversalTime()).ToString();
    }

    public string Name => "DesktopAnalytics";

    /// <summary>The server the service talks to, or null.</summary>
    public Uri? Server => _server;

    public string EventsPath => _eventsPath ?? Path.Combine(DataFolders.Persistent, OutboxFileName);

    /// <summary>This run's session id, on every event recorded in it.</summary>
    public string Session => _session;

    /// <summary>Events recorded since this service started (sent or not): what the server should end up holding of this session.</summary>
    public long RecordedCount { get; private set; }

    /// <summary>Events recorded and not yet acknowledged by the server (all of them without a server).</summary>
    public int UnsentCount => Outbox.Count;

    /// <summary>Events dropped before they could be sent, not yet reported to the server.</summary>
    public int DroppedCount => Outbox.Dropped;

    /// <summary>True while a batch is on its way.</summary>
    public bool IsUploading => _upload != null;

    /// <summary>Real seconds until the next try after the server did not take a batch; 0 when nothing waits for one.</summary>
    public double NextTryInSeconds => Math.Max(0, _uploadAgainAt - _wallSeconds());

    public event Action? RemoteConfigsUpdated;

    public bool IsRemoteConfigsReady { get; private set; }

    // Opened on first use: the data folder is known by then, and what the last run left is read once.
    AnalyticsOutbox Outbox
    {
        get
        {
            if (_outbox != null) return _outbox;
            _outbox = new AnalyticsOutbox(EventsPath, (long)(_settings.outboxMegabytes * 1024 * 1024), (long)(_settings.diskReserveMegabytes * 1024 * 1024), _freeDiskBytes);
            _outbox.Load(_ids);
            return _outbox;
        }
    }

    public void Initialize(Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (_owner != null && _owner.IsAlive) return;
        _owner = owner;
        var pump = owner.SceneObject.GetComponent<AnalyticsPump>() ?? owner.SceneObject.AddComponent<AnalyticsPump>();
        pump.service = this;
        var left = Outbox.Count;
        owner.StartRoutine(FlushLoop());
        Log.Info(_server != null
            ? $"{Name}: started, outbox {EventsPath} ({left} events from earlier), server {_server}"
            : $"{Name}: started, events to {EventsPath}, no server");
        RequestRemoteConfigs();
        Upload();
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

    /// <summary>Writes the outbox now and sends what waits when there is a server and no batch on its way.</summary>
    public void Flush()
    {
        CheckUpload();
        Outbox.Save();
        Upload();
    }

    /// <summary>Writes the outbox if it changed, nothing more (the service's owner is going away).</summary>
    public void Save() => Outbox.Save();

    /// <summary>
    /// At quit: writes the outbox and gives the last batches up to <see cref="DesktopAnalyticsSettings.quitWaitSeconds"/>
    /// of real time to be acknowledged. Whatever is left goes on the next start.
    /// </summary>
    public void FlushAndWait()
    {
        Outbox.Save();
        if (_server == null) return;
        // a span of real time, so measured on the monotonic clock
        var waited = System.Diagnostics.Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(_settings.quitWaitSeconds);
        _uploadAgainAt = 0; // a quit is worth one more try whatever the pause
        while (true)
        {
            CheckUpload();
            if (_upload == null)
            {
                if (Outbox.Count == 0 || _uploadFailed) break;
                Upload();
                if (_upload == null) break;
            }
            var left = limit - waited.Elapsed;
            if (left <= TimeSpan.Zero || !((IAsyncResult)_upload).AsyncWaitHandle.WaitOne(left)) break;
        }
        Outbox.Save();
        if (Outbox.Count > 0) Log.Info($"{Name}: {Outbox.Count} events wait in {EventsPath} for the next start");
    }

    /// <summary>Asks the server for the remote values (on start and on return from the background).</summary>
    public void RequestRemoteConfigs()
    {
        if (_server == null || _fetching || _owner == null || !_owner.IsAlive) return;
        _owner.StartRoutine(FetchRemote());
    }

    void Enqueue(string type, Action<Utf8JsonWriter> fields)
    {
        var now = DeviceClock.Now.ToUniversalTime();
        var id = _ids.Next(now);
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("id", id.ToString());
            w.WriteString("session", _session);
            w.WriteString("time", now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("type", type);
            fields(w);
            w.WriteString("dimension01", _dimension01);
            w.WriteString("dimension02", _dimension02);
            // The publisher's segments: which build, on which system.
            w.WriteString("build", Application.Version);
            w.WriteString("platform", PlatformName);
            w.WriteEndObject();
        }
        Outbox.Add(new OutboxEvent(id, Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length)));
        RecordedCount++;
    }

    static readonly string PlatformName = OperatingSystem.IsWindows() ? "windows" : OperatingSystem.IsMacOS() ? "macos" : OperatingSystem.IsAndroid() ? "android" : "linux";

    static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };

    IEnumerator FlushLoop()
    {
        _nextFlushAt = Time.RealtimeSinceStartupAsDouble + _settings.flushSeconds;
        while (true)
        {
            yield return null;
            CheckUpload();
            var now = Time.RealtimeSinceStartupAsDouble;
            if (now < _nextFlushAt) continue;
            _nextFlushAt = now + _settings.flushSeconds;
            NoticeNetworkReturn();
            Flush();
        }
    }

    /// <summary>Back from the background: send at once rather than after the pause of the last failure.</summary>
    internal void Resumed()
    {
        _uploadAgainAt = 0;
        RequestRemoteConfigs();
        Upload();
    }

    // The pause after a failure is for a server that is down; a network that comes back is tried at once.
    void NoticeNetworkReturn()
    {
        if (!_uploadFailed) return;
        var reachable = _network.IsReachable;
        if (reachable && !_wasReachable) _uploadAgainAt = 0;
        _wasReachable = reachable;
    }

    void Upload()
    {
        if (_server == null || _upload != null) return;
        var outbox = Outbox;
        if (outbox.Count == 0) return;
        if (_wallSeconds() < _uploadAgainAt) return;
        // One builder and one byte buffer for every attempt: while the server is away the game retries during runs.
        var body = _body.Clear();
        body.Append("{\"device\":");
        AppendJsonString(body, DeviceInfo.UniqueIdentifier);
        body.Append(",\"dropped\":").Append(outbox.Dropped.ToString(CultureInfo.InvariantCulture)).Append(",\"events\":[");
        _inFlight.Clear();
        var events = outbox.Events;
        for (int i = 0; i < events.Count && i < MaxUploadEvents; i++)
        {
            var line = events[i].Json;
            if (i > 0 && body.Length + line.Length + 2 > MaxUploadBytes) break;
            if (i > 0) body.Append(',');
            body.Append(line);
            _inFlight.Add(events[i].Id);
        }
        body.Append("]}");
        _inFlightDropped = outbox.Dropped;
        int length = EncodeBody(); // may replace the buffer: read it after
        var content = new ByteArrayContent(_bodyBytes, 0, length);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json") { CharSet = "utf-8" };
        var request = new HttpRequestMessage(HttpMethod.Post, _eventsAddress ??= new Uri(_server, "analytics/events")) { Content = content };
        request.Headers.TryAddWithoutValidation("X-Device-Id", DeviceInfo.UniqueIdentifier);
        _request = request;
        _upload = SendBatch(request, _inFlight.Count);
    }

    // The batch counts as delivered only when the answer says the server holds every one of its events.
    async Task<UploadAnswer> SendBatch(HttpRequestMessage request, int count)
    {
        using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        var status = (int)response.StatusCode;
        var retryAfter = response.Headers.RetryAfter?.Delta?.TotalSeconds;
        if (status is < 200 or >= 300) return new UploadAnswer(status, retryAfter, null, null);
        var text = await ReadCapped(response.Content, MaxAnswerBytes).ConfigureAwait(false);
        if (text == null) return new UploadAnswer(status, retryAfter, null, $"an answer of more than {MaxAnswerBytes} bytes");
        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("stored", out var stored) && stored.ValueKind == JsonValueKind.Number && stored.TryGetInt32(out var n) && n >= 0
                && root.TryGetProperty("duplicates", out var duplicates) && duplicates.ValueKind == JsonValueKind.Number && duplicates.TryGetInt32(out var m) && m >= 0)
                return new UploadAnswer(status, retryAfter, n + m, n + m == count ? null : $"{n} stored and {m} held already of {count}");
        }
        catch (JsonException) { }
        return new UploadAnswer(status, retryAfter, null, "no count of stored events in it");
    }

    /// <summary>The body as text when it is at most <paramref name="limit"/> bytes of UTF-8, else null.</summary>
    static async Task<string?> ReadCapped(HttpContent content, int limit)
    {
        if (content.Headers.ContentLength > limit) return null;
        using var stream = await content.ReadAsStreamAsync().ConfigureAwait(false);
        var buffer = new byte[Math.Min(limit + 1, 16 * 1024)];
        using var kept = new MemoryStream();
        int n;
        while ((n = await stream.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            kept.Write(buffer, 0, n);
            if (kept.Length > limit) return null;
        }
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(kept.GetBuffer(), 0, (int)kept.Length); }
        catch (DecoderFallbackException) { return null; }
    }

    // The built body as UTF-8 in the reused buffer; its length in bytes.
    int EncodeBody()
    {
        int most = Encoding.UTF8.GetMaxByteCount(_body.Length);
        if (_bodyBytes.Length < most) _bodyBytes = new byte[Math.Max(most, _bodyBytes.Length * 2)];
        int length = 0;
        foreach (var chunk in _body.GetChunks()) length += Encoding.UTF8.GetBytes(chunk.Span, _bodyBytes.AsSpan(length));
        return length;
    }

    static void AppendJsonString(StringBuilder body, string text)
    {
        body.Append('"').Append(System.Text.Encodings.Web.JavaScriptEncoder.Default.Encode(text)).Append('"');
    }

    // Read on the main thread, so the log line comes from where the game runs.
    void CheckUpload()
    {
        if (_upload == null || !_upload.IsCompleted) return;
        var done = _upload;
        _upload = null;
        _request?.Dispose();
        _request = null;
        var answer = done.IsCompletedSuccessfully ? done.Result : default;
        var status = answer.Status;
        var retryAfter = answer.RetryAfter;
        if (status is >= 200 and < 300 && answer.Problem == null)
        {
            Outbox.Remove(_inFlight, _inFlightDropped);
            _unconfirmedWarned = false;
            Acknowledged();
            return;
        }
        if (status is >= 200 and < 300 && !_unconfirmedWarned)
        {
            // a portal's page or a proxy's "OK" is no delivery: the events stay until the server itself says so
            _unconfirmedWarned = true;
            Log.Warning($"{Name}: the answer {status} to a batch of {_inFlight.Count} events does not say they were stored ({answer.Problem}); they are kept and sent again");
        }
        if (status == 400)
        {
            // A batch the server calls malformed would be refused forever: it is dropped, and counted as such.
            Log.Warning($"{Name}: the server refused {_inFlight.Count} events as malformed; they are dropped");
            Outbox.Remove(_inFlight, 0);
            Outbox.CountDropped(_inFlight.Count);
            Acknowledged();
            return;
        }
        var wait = _backoff.Failed(retryAfter);
        if (!_uploadFailed) Log.Info($"{Name}: the server did not take the events ({Describe(done)}); trying again in {wait:0} s, they wait in {EventsPath}");
        _uploadFailed = true;
        _wasReachable = _network.IsReachable;
        _uploadAgainAt = _wallSeconds() + wait;
    }

    void Acknowledged()
    {
        _inFlight.Clear();
        _uploadFailed = false;
        _backoff.Succeeded();
        Outbox.Save();
        Upload();
    }

    IEnumerator FetchRemote()
    {
        _fetching = true;
        var address = new Uri(_server!, "remote-config?user=" + Uri.EscapeDataString(DeviceInfo.UniqueIdentifier));
        var task = GetRemoteText(address);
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
        Log.Info($"{Name}: {_remote.Count} remote values from {_server} ({string.Join(", ", _remote.Keys)})");
        IsRemoteConfigsReady = true;
        RemoteConfigsUpdated?.Invoke();
    }

    // Bounded like the configuration's download: a gigabyte of answer is refused, not held.
    async Task<string> GetRemoteText(Uri address)
    {
        using var response = await _http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await ReadCapped(response.Content, MaxRemoteBytes).ConfigureAwait(false)
            ?? throw new HttpRequestException($"an answer of more than {MaxRemoteBytes} bytes, or not UTF-8");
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
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // a lone surrogate in a name or value (\ud800) can't be read as text: the whole answer is refused
            values.Clear();
            return false;
        }
    }

    static string Describe(Task task) => task.Exception?.GetBaseException().Message
        ?? (task.IsCanceled ? "timed out" : task is Task<UploadAnswer> r && r.IsCompletedSuccessfully ? "status " + r.Result.Status : "failed");
}
