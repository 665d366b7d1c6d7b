using System.Collections;
using System.Text;
using Engine;

namespace Vardek;

/// <summary>
/// Text downloads and JSON posts with a bounded number of attempts 1 s apart, an optional time limit
/// per attempt and progress reports. Each request is a timed routine on this component; the transfer
/// runs on the HTTP client's threads and is polled once per frame. Time limit and retry wait run on
/// scaled time. <c>onCompleted</c> is called exactly once.
/// </summary>
public sealed partial class Http : Behaviour
{
    /// <summary>The body limit of a request that sets none: a text this game downloads is far smaller.</summary>
    public const long DefaultMaxBytes = 1024 * 1024;
    /// <summary>How much of a received body the log shows.</summary>
    public const int LoggedBodyLength = 200;

    // One connection pool for the process, as the client is meant to be used; it holds no game's state.
    static readonly HttpClient Client = SameHostRedirects.NewClient();

    readonly List<Transfer> _inFlight = new();
    // Started and not yet completed: the game's pending requests, which die with this component.
    readonly List<Request> _running = new(16);

    /// <summary>The requests started on this game's component and not yet completed.</summary>
    public static IReadOnlyList<Request> Requests => Registered() is { } http ? http._running : [];

    /// <summary>
    /// The component: the one registered with this game's runtime, else one found in the loaded scenes, else a new
    /// one on the game manager's object (kept across scene loads); null when there is no game manager.
    /// </summary>
    public static Http? Instance
    {
        get
        {
            if (Registered() is { } registered) return registered;
            var found = SceneObject.FindAnyObjectByType<Http>();
            if (found == null && GameManager.Existing is { } manager)
            {
                DontDestroyOnLoad(manager.SceneObject);
                found = manager.SceneObject.AddComponent<Http>();
            }
            if (found != null) EngineRuntime.Current.Services.Add(found);
            return found;
        }
    }

    static Http? Registered()
    {
        var http = EngineRuntime.Current.Services.Find<Http>();
        return IsNullOrDead(http) ? null : http;
    }

    public static Request DownloadText(string url, string? postdata, Dictionary<string, string>? header, Action<Status, string?>? onCompleted,
        Action<float>? onProgress = null, int timeout = 0, int efforts = 1)
    {
        var request = new Request
        {
            url = url ?? string.Empty,
            postData = postdata,
            header = header,
            onCompleted = onCompleted,
            onProgress = onProgress,
            timeout = timeout,
            efforts = efforts,
        };
        return Send(request);
    }

    /// <summary>Starts a prepared request on <see cref="Instance"/>; without one it fails at once.</summary>
    public static Request Send(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var http = Instance;
        if (http == null)
        {
            // Nothing could ever run it: fail now rather than leave it pending for ever.
            Log.Error("Http: no component to run the request for " + request.url);
            request.status = Status.NetworkError;
            request.onCompleted?.Invoke(request.status, null);
            return request;
        }
        http.DownloadText(request);
        return request;
    }

    public static Request DownloadText(string url, string? postdata, Dictionary<string, string>? header, Action<string?>? onCompleted,
        Action<float>? onProgress = null, int timeout = 0, int efforts = 1)
        => DownloadText(url, postdata, header, TextOnly(onCompleted), onProgress, timeout, efforts);

    public static Request DownloadText(string url, Action<string?>? onCompleted, int timeout = 0, int efforts = 1)
        => DownloadText(url, null, null, TextOnly(onCompleted), null, timeout, efforts);

    public static Request DownloadText(string url, string? postdata, Action<string?>? onCompleted, int timeout = 0, int efforts = 1)
        => DownloadText(url, postdata, null, TextOnly(onCompleted), null, timeout, efforts);

    /// <summary>Starts the routine of a prepared request on this component.</summary>
    public TimedRoutine DownloadText(Request request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!_running.Contains(request)) _running.Add(request);
        return StartRoutine(Run(request));
    }

    protected override void Awake()
    {
        var services = EngineRuntime.Current.Services;
        if (IsNullOrDead(services.Find<Http>())) services.Add(this);
    }

    protected override void OnDestroy()
    {
        // The routines die with the component: their transfers must not run on unobserved, and
        // their callers still hear once, as a failure, instead of waiting for ever.
        foreach (var t in _inFlight) t.Abandon("Request aborted");
        _inFlight.Clear();
        var pending = _running.ToArray();
        _running.Clear();
        foreach (var r in pending) Complete(r, Status.NetworkError, null);
        EngineRuntime.Current.Services.Remove(this);
    }

    static Action<Status, string?>? TextOnly(Action<string?>? onCompleted) =>
        onCompleted == null ? null : (_, text) => onCompleted(text);

    IEnumerator Run(Request request)
    {
        while (true)
        {
            if (request.efforts < 1)
            {
                Complete(request, Status.NetworkError, null); // started without attempts: nothing will ever be sent
                yield break;
            }
            request.efforts--;

            Transfer transfer;
            string method;
            try
            {
                var message = Transfer.Build(request, out method);
                transfer = Transfer.Start(Client, message, request.maxBytes);
            }
            catch (FormatException e)
            {
                method = request.postData != null ? "POST" : "GET";
                transfer = Transfer.Failed(e.Message);
            }

            Log.Info(method + " " + request.url + (request.postData != null ? " (" + request.postData.Length + " characters)" : string.Empty));
            var start = Time.ElapsedTimeAsDouble;
            request.status = Status.Downloading;
            _inFlight.Add(transfer);

            while (!transfer.Task.IsCompleted)
            {
                request.onProgress?.Invoke(transfer.Progress);
                if (request.timeout > 0 && Time.ElapsedTimeAsDouble - start > request.timeout)
                {
                    transfer.Abandon("Request timeout");
                    break;
                }
                yield return null;
            }
            _inFlight.Remove(transfer);

            var timedOut = !transfer.Task.IsCompleted;
            var text = timedOut ? string.Empty : Encoding.UTF8.GetString(transfer.Body);
            // a body dropped at the limit still counts what was received
            Log.Info(Report(method, request.url, timedOut || transfer.Body.Length == 0 ? transfer.Received : transfer.Body.Length, transfer.Error, text));

            if (!timedOut && transfer.Error == null && transfer.Code == 200)
            {
                request.efforts = 0;
                Complete(request, Status.Done, text.GetWithoutBOM());
                yield break;
            }

            request.status = !timedOut && transfer.IsHttpError ? Status.ServerError : Status.NetworkError;
            if (request.efforts < 1)
            {
                Complete(request, request.status, null);
                yield break;
            }
            yield return new WaitForSeconds(1f);
        }
    }

    /// <summary>The start of a body for the log: a large answer must not flood it.</summary>
    /// <summary>
    /// One line per answer: its size and, when it failed, the reason and the start of what came back. A good answer's
    /// body is not logged (a configuration is summarised where it is read).
    /// </summary>
    static string Report(string method, string url, long bytes, string? error, string body)
    {
        var line = "Downloaded " + bytes + " bytes from " + method + " " + url;
        if (error == null) return line;
        line += ": " + error;
        var start = LoggedBody(body).ReplaceLineEndings(" ").Trim();
        return start.Length > 0 ? line + " (answered: " + start + ")" : line;
    }

    public static string LoggedBody(string text) =>
        text.Length <= LoggedBodyLength ? text : text[..LoggedBodyLength] + "... (" + (text.Length - LoggedBodyLength) + " more characters)";

    void Complete(Request request, Status status, string? text)
    {
        _running.Remove(request);
        request.status = status;
        request.onCompleted?.Invoke(status, text);
    }
}
