using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Server.Dashboard;

/// <summary>
/// Sign-ins kept in dashboard-sessions.json of the data folder, so a restart keeps the ones still valid. Only a hash
/// of each key is written: the file alone lets nobody in. Ended sessions are dropped when the file is next written.
/// </summary>
public sealed class SessionFile : ISessionStore
{
    public const string FileName = "dashboard-sessions.json";
    // A bound on what a flood of sign-ins can make the file hold; the oldest go first.
    const int MaxSessions = 10_000;

    readonly string _path;
    readonly TimeProvider _clock;
    readonly ILogger _log;
    readonly Lock _gate = new();
    readonly Dictionary<string, DashboardSession> _sessions = new(StringComparer.Ordinal);

    public SessionFile(string dataFolder, TimeProvider clock, ILogger? log = null)
    {
        _path = Path.Combine(dataFolder, FileName);
        _clock = clock;
        _log = log ?? NullLogger.Instance;
        Load();
    }

    public void Add(string key, DashboardSession session)
    {
        lock (_gate)
        {
            _sessions[Hash(key)] = session;
            Write();
        }
    }

    public DashboardSession? Find(string key)
    {
        lock (_gate)
        {
            return _sessions.TryGetValue(Hash(key), out var session) && session.EndsAt > _clock.GetUtcNow() ? session : null;
        }
    }

    public void Remove(string key)
    {
        lock (_gate)
        {
            if (_sessions.Remove(Hash(key))) Write();
        }
    }

    void Write()
    {
        var now = _clock.GetUtcNow();
        foreach (var ended in _sessions.Where(p => p.Value.EndsAt <= now).Select(p => p.Key).ToList()) _sessions.Remove(ended);
        foreach (var oldest in _sessions.OrderBy(p => p.Value.SignedInAt).Take(Math.Max(0, _sessions.Count - MaxSessions)).Select(p => p.Key).ToList())
            _sessions.Remove(oldest);
        var rows = _sessions.Select(p => new SessionRow(p.Key, p.Value.Account, p.Value.PasswordStamp, p.Value.SignedInAt, p.Value.EndsAt)).ToList();
        try
        {
            OwnerOnlyFile.Write(_path, JsonSerializer.Serialize(rows, ServerJson.Default.ListSessionRow));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("Cannot keep the dashboard sign-ins in {Path}: {Reason}; they end with this run", _path, e.Message);
        }
    }

    void Load()
    {
        if (!File.Exists(_path)) return;
        try
        {
            var now = _clock.GetUtcNow();
            foreach (var row in JsonSerializer.Deserialize(File.ReadAllText(_path), ServerJson.Default.ListSessionRow) ?? [])
                if (row.Key is { Length: > 0 } && row.Account != null && row.Stamp != null && row.EndsAt > now)
                    _sessions[row.Key] = new DashboardSession(row.Account, row.Stamp, row.SignedInAt, row.EndsAt);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            // Everyone signs in again; nothing else depends on this file.
            _log.LogWarning("Cannot read the dashboard sign-ins {Path} ({Reason}); everyone signs in again", _path, e.Message);
        }
    }

    static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}

/// <summary>One sign-in as dashboard-sessions.json holds it: the hash of its key, never the key.</summary>
public sealed record SessionRow(
    [property: System.Text.Json.Serialization.JsonPropertyName("key")] string? Key,
    [property: System.Text.Json.Serialization.JsonPropertyName("account")] string? Account,
    [property: System.Text.Json.Serialization.JsonPropertyName("stamp")] string? Stamp,
    [property: System.Text.Json.Serialization.JsonPropertyName("signedInAt")] DateTimeOffset SignedInAt,
    [property: System.Text.Json.Serialization.JsonPropertyName("endsAt")] DateTimeOffset EndsAt);
