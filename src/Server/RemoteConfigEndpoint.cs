/*
 * Answers a player's request with the remote values of one A/B group, written as a flat JSON
 * object. HandleAsync checks the user id, waits out the configured delay, takes the current table
 * and asks GroupOfAsync for the group. A stored group comes before a draw by weight, so changing
 * the weights does not move a device already placed in a group that still exists. Check is the
 * test the table file goes through when CheckedFile reads it.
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
    readonly IAbAssignments _assignments;
    readonly ILogger _log;

    public RemoteConfigEndpoint(string tablePath, ResponseSettings settings, IAbAssignments assignments, TimeProvider clock, ILogger log)
    {
        _clock = clock;
        _assignments = assignments;
        _log = log;
        _table = new CheckedFile<AbGroups>(tablePath, (string text, out string problem) => Check(text, tablePath, log, out problem), log);
        _settings = settings;
    }

    public async Task<IResult> HandleAsync(HttpContext context)
    {
        context.Response.Headers.CacheControl = "no-store";
        var users = context.Request.Query["user"];
        // A repeated parameter (?user=a&user=b) becomes null like a missing one, instead of one
        // value being picked.
        var user = users.Count == 1 ? users[0] : null;
        if (!InputRules.IsUserId(user))
            return Results.Text("user must be 1 to " + InputRules.MaxUserIdLength + " letters, digits, '-', '_' or '.'",
                statusCode: StatusCodes.Status400BadRequest);

        var delayMs = _settings.Current().RemoteConfigDelayMs;
        // Waits on the injected clock and stops as soon as the client disconnects.
        if (delayMs > 0) await Task.Delay(TimeSpan.FromMilliseconds(delayMs), _clock, context.RequestAborted).ConfigureAwait(false);

        // Taken once, after the delay: the group index and the values must come from the same
        // table, even if the file changes during the lookup.
        var table = _table.Current();
        if (table == null)
            return Results.Text("The A/B table is unavailable.", statusCode: StatusCodes.Status503ServiceUnavailable);

        int group;
        try
        {
            // Cancellation is not among the exceptions caught below, so a dropped request is not
            // logged as a storage failure.
            group = await GroupOfAsync(table, user!, context.RequestAborted).ConfigureAwait(false);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException)
        {
            _log.LogError("Cannot read or keep the A/B group of a device: {Reason}", e.Message);
            return Results.Text("The A/B groups are unavailable; try again later.", statusCode: StatusCodes.Status503ServiceUnavailable);
        }

        var buffer = new MemoryStream();
        // The writer buffers, so it must be disposed before ToArray or the end of the object would
        // be missing.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            // The group can be -1 here, so ValuesOf has to accept a negative index.
            foreach (var (key, value) in table.ValuesOf(group)) json.WriteString(key, value);
            json.WriteEndObject();
        }
        return Results.Bytes(buffer.ToArray(), "application/json; charset=utf-8");
    }

    /// <summary>The group the device was given in this experiment; one seen for the first time is placed by the weights now.</summary>
    async Task<int> GroupOfAsync(AbGroups table, string user, CancellationToken cancellationToken)
    {
        // A table with no weight at all is switched off: nobody gets values, whatever group they had.
        if (table.TotalWeight <= 0) return -1;
        var kept = await _assignments.FindAsync(table.Experiment, user, cancellationToken).ConfigureAwait(false);
        // Only the index is checked, not the group's weight: with two groups left, a stored 1
        // stays and a stored 2 is drawn again.
        if (kept is { } group && group < table.Groups.Count) return group;
        var drawn = table.GroupOf(user);
        // A negative draw means no group; it is returned without being stored.
        if (drawn < 0) return drawn;
        if (kept != null) _log.LogInformation("A device's group {Old} is gone from the A/B table; it is placed again", kept);
        return kept == null
            ? await _assignments.AssignAsync(table.Experiment, user, drawn, cancellationToken).ConfigureAwait(false)
            : await ReassignAsync(table.Experiment, user, drawn, cancellationToken).ConfigureAwait(false);
    }

    async Task<int> ReassignAsync(string experiment, string user, int group, CancellationToken cancellationToken)
    {
        // The old row must go first: AssignAsync keeps an existing row, so it would hand back the
        // group that is gone.
        await _assignments.ForgetAsync(experiment, user, cancellationToken).ConfigureAwait(false);
        return await _assignments.AssignAsync(experiment, user, group, cancellationToken).ConfigureAwait(false);
    }

    static AbGroups? Check(string text, string path, ILogger log, out string problem)
    {
        if (!AbGroups.TryParse(text, out var table, out problem)) return null;
        // Zero weight is a valid table, so it is accepted with a warning rather than refused.
        if (table.TotalWeight == 0) log.LogWarning("The A/B table {Path} has no group with weight: players get no remote values", path);
        return table;
    }
}
