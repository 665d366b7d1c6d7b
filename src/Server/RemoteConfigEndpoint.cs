/*
 * Answers each request in a fixed order: check the user, hold for the configured delay, fetch the
 * table, then write that user's values as a flat JSON object. The table comes through a
 * CheckedFile that uses Check to turn text into groups. Settings and table are asked for on every
 * request rather than kept from construction.
 */
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>GET /remote-config?user={id}: the remote values of the user's A/B group, all as text.</summary>
internal sealed class RemoteConfigEndpoint
{
    readonly CheckedFile<AbGroups> _table;
    readonly ResponseSettings _settings;
    readonly TimeProvider _clock;

    public RemoteConfigEndpoint(string tablePath, ResponseSettings settings, TimeProvider clock, ILogger log)
    {
        _clock = clock;
        _table = new CheckedFile<AbGroups>(tablePath, (string text, out string problem) => Check(text, tablePath, log, out problem), log);
        _settings = settings;
    }

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        // Set before the first return, so the 400 and 503 answers carry it too.
        context.Response.Headers.CacheControl = "no-store";
        var users = context.Request.Query["user"];
        // A repeated parameter counts as none: "?user=a&user=b" gives null and is answered with
        // 400.
        var user = users.Count == 1 ? users[0] : null;
        if (!InputRules.IsUserId(user))
            return Results.Text("user must be 1 to " + InputRules.MaxUserIdLength + " letters, digits, '-', '_' or '.'",
                statusCode: StatusCodes.Status400BadRequest);

        var delayMs = _settings.Current().RemoteConfigDelayMs;
        // Waits on the injected clock, so a substituted TimeProvider controls the delay, and a
        // client that disconnects ends the wait.
        if (delayMs > 0) await Task.Delay(TimeSpan.FromMilliseconds(delayMs), _clock, context.RequestAborted).ConfigureAwait(false);

        // Fetched after the delay, so a held answer uses the table as it stands when the hold
        // ends.
        var table = _table.Current();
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

    static AbGroups? Check(string text, string path, ILogger log, out string problem)
    {
        if (!AbGroups.TryParse(text, out var table, out problem)) return null;
        // Zero total weight only logs a warning; the table is still accepted, so requests do not
        // get 503 for it.
        if (table.TotalWeight == 0) log.LogWarning("The A/B table {Path} has no group with weight: players get no remote values", path);
        return table;
    }
}
