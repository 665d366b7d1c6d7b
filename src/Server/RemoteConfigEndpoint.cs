using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>GET /remote-config?user={id}: the remote values of the user's A/B group, all as text.</summary>
internal sealed class RemoteConfigEndpoint
{
    readonly string _tablePath;
    readonly ResponseSettings _settings;
    readonly ILogger _log;
    readonly Lock _lock = new();
    (DateTime Time, long Length) _stamp = (DateTime.MinValue, -1);
    AbGroups? _table;

    public RemoteConfigEndpoint(string tablePath, ResponseSettings settings, ILogger log)
    {
        _tablePath = tablePath;
        _settings = settings;
        _log = log;
    }

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        context.Response.Headers.CacheControl = "no-store";
        var users = context.Request.Query["user"];
        var user = users.Count == 1 ? users[0] : null;
        if (!InputRules.IsUserId(user))
            return Results.Text("user must be 1 to " + InputRules.MaxUserIdLength + " letters, digits, '-', '_' or '.'",
                statusCode: StatusCodes.Status400BadRequest);

        var delayMs = _settings.Current().RemoteConfigDelayMs;
        if (delayMs > 0) await Task.Delay(delayMs, context.RequestAborted).ConfigureAwait(false);

        var table = CurrentTable();
        if (table == null)
            return Results.Text("The A/B table is unavailable.", statusCode: StatusCodes.Status503ServiceUnavailable);

        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (key, value) in table.ValuesFor(user!)) json.WriteString(key, value);
            json.WriteEndObject();
        }
        return Results.Bytes(buffer.ToArray(), "application/json; charset=utf-8");
    }

    /// <summary>The table as the file holds it now; null (logged once per change) while it is missing or broken.</summary>
    AbGroups? CurrentTable()
    {
        lock (_lock)
        {
            var file = new FileInfo(_tablePath);
            var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : (DateTime.MinValue, -1L);
            if (stamp == _stamp) return _table;
            _stamp = stamp;
            _table = null;
            if (!file.Exists)
            {
                _log.LogError("The A/B table {Path} is missing: remote-config answers 503", _tablePath);
                return null;
            }
            string text;
            try
            {
                text = File.ReadAllText(_tablePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogError("Cannot read the A/B table {Path}: {Reason}", _tablePath, e.Message);
                _stamp = (DateTime.MinValue, -1); // try again next time
                return null;
            }
            if (!AbGroups.TryParse(text, out var table, out var problem))
            {
                _log.LogError("The A/B table {Path} is refused ({Problem}): remote-config answers 503 until it is mended", _tablePath, problem);
                return null;
            }
            if (table.TotalWeight == 0)
                _log.LogWarning("The A/B table {Path} has no group with weight: players get no remote values", _tablePath);
            _table = table;
            return table;
        }
    }
}
