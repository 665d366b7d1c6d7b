using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// How slow or broken the answers are on purpose, for the game's boot tests: from the options, overridden by
/// the data folder's settings.json ({"responseDelayMs": 3000, "failConfig": true, "remoteConfigDelayMs": 0})
/// so a tester can change them while the server runs. The file is read again whenever it changes.
/// </summary>
internal sealed class ResponseSettings
{
    /// <summary>Longer holds than this would only tie up connections.</summary>
    public const int MaxDelayMs = 120_000;

    internal readonly record struct Answers(int ConfigDelayMs, bool FailConfig, int RemoteConfigDelayMs);

    readonly ServerOptions _options;
    readonly string _path;
    readonly ILogger _log;
    readonly Lock _lock = new();
    (DateTime Time, long Length) _readStamp = (DateTime.MinValue, -1);
    int? _fileConfigDelay;
    bool? _fileFail;
    int? _fileRemoteDelay;

    public ResponseSettings(ServerOptions options, string path, ILogger log)
    {
        _options = options;
        _path = path;
        _log = log;
    }

    public Answers Current()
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
            return new Answers(
                Math.Clamp(_fileConfigDelay ?? _options.ResponseDelayMs, 0, MaxDelayMs),
                _fileFail ?? _options.FailConfig,
                Math.Clamp(_fileRemoteDelay ?? _options.RemoteConfigDelayMs, 0, MaxDelayMs));
        }
    }

    void Reload(bool exists)
    {
        _fileConfigDelay = null;
        _fileFail = null;
        _fileRemoteDelay = null;
        if (!exists) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(_path));
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            // All or nothing: a half-understood file must not leave a mix of old and new values.
            int? configDelay = root.TryGetProperty("responseDelayMs", out var d) ? d.GetInt32() : null;
            bool? fail = root.TryGetProperty("failConfig", out var f) ? f.GetBoolean() : null;
            int? remoteDelay = root.TryGetProperty("remoteConfigDelayMs", out var r) ? r.GetInt32() : null;
            (_fileConfigDelay, _fileFail, _fileRemoteDelay) = (configDelay, fail, remoteDelay);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            _log.LogWarning("Ignored {Path} ({Reason}); the answers follow the command line", _path, e.Message);
        }
    }
}
