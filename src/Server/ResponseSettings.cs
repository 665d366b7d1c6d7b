using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// How config.txt answers: a delay and a failure switch, from the options, overridden by the data
/// folder's settings.json ({"responseDelayMs": 3000, "failConfig": true}) so a tester can change them
/// while the server runs. The file is read again whenever it changes.
/// </summary>
internal sealed class ResponseSettings
{
    /// <summary>Longer holds than this would only tie up connections.</summary>
    public const int MaxDelayMs = 120_000;

    readonly ServerOptions _options;
    readonly string _path;
    readonly ILogger _log;
    readonly Lock _lock = new();
    (DateTime Time, long Length) _readStamp = (DateTime.MinValue, -1);
    int? _fileDelay;
    bool? _fileFail;

    public ResponseSettings(ServerOptions options, string path, ILogger log)
    {
        _options = options;
        _path = path;
        _log = log;
    }

    public (int DelayMs, bool Fail) Current()
    {
        lock (_lock)
        {
            var file = new FileInfo(_path);
            var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : (DateTime.MinValue, -1L);
            if (stamp != _readStamp)
            {
                _readStamp = stamp;
                Reload(file.Exists);
            }
            var delay = Math.Clamp(_fileDelay ?? _options.ResponseDelayMs, 0, MaxDelayMs);
            return (delay, _fileFail ?? _options.FailConfig);
        }
    }

    void Reload(bool exists)
    {
        _fileDelay = null;
        _fileFail = null;
        if (!exists) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            if (doc.RootElement.TryGetProperty("responseDelayMs", out var delay)) _fileDelay = delay.GetInt32();
            if (doc.RootElement.TryGetProperty("failConfig", out var fail)) _fileFail = fail.GetBoolean();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            _fileDelay = null;
            _fileFail = null;
            _log.LogWarning("Ignored {Path} ({Reason}); config.txt answers as the command line says", _path, e.Message);
        }
    }
}
