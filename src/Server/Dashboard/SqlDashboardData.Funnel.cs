/*
 * Builds a step funnel straight from the stored events. StepFunnelAsync composes one SELECT for
 * just the event types and fields the steps name, bounded by ids from FirstIdOf on SQLite and by
 * the day column on PostgreSQL, and feeds the rows in time order to a FunnelWalk. TimeOf recovers
 * each event's moment from its id, and DevicesFirstSeenAsync supplies the devices to keep when the
 * filter names first days. The days read come from the from and to arguments; the filter's own
 * From and To play no part here.
 */
using System.Globalization;

namespace Server.Dashboard;

/// <summary>The funnel of any steps, read from the events themselves in time order over a bounded range of days.</summary>
public sealed partial class SqlDashboardData
{
    /// <summary>The most days one funnel reads, and the most events: past either the page says so and counts what it read.</summary>
    public const int FunnelMaxDays = 31;
    public const long FunnelMaxEvents = 1_000_000;
    public const int FunnelMaxDevices = 500_000;

    public async Task<FunnelResult> StepFunnelAsync(IReadOnlyList<FunnelStep> steps, TimeSpan window, DateOnly from, DateOnly to, DashboardFilter filter,
        CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (steps.Count == 0) return new FunnelResult([], 0, false);
        var walk = new FunnelWalk(steps, window);
        await using var connection = await _open(cancellationToken).ConfigureAwait(false);

        var types = steps.Select(s => s.Type).Distinct(StringComparer.Ordinal).ToList();
        // "level" has a column of its own that is selected anyway, so it is not read out of the
        // JSON.
        var fields = steps.Where(s => s.HasField && s.Field != "level").Select(s => s.Field).Distinct(StringComparer.Ordinal).ToList();
        // One row past the maximum is asked for, so the loop can tell exactly 1,000,000 events
        // from more than that.
        var parameters = new List<(string, object)> { ("@limit", FunnelMaxEvents + 1) };
        // The reader takes these by position, 0 to 3; the JSON fields follow from 4 in the order
        // of the fields list.
        var columns = "device, id, name, level";
        for (var i = 0; i < fields.Count; i++)
        {
            // Field names go in as values, never as SQL.
            var name = "@field" + i.ToString(CultureInfo.InvariantCulture);
            // PostgreSQL's ->> takes either a text key or an integer index, so the cast settles
            // which one the parameter is.
            columns += ", parameters ->> " + (_sql.IsPostgres ? "CAST(" + name + " AS text)" : name);
            parameters.Add((name, fields[i]));
        }
        var typeNames = new List<string>();
        for (var i = 0; i < types.Count; i++)
        {
            typeNames.Add("@type" + i.ToString(CultureInfo.InvariantCulture));
            parameters.Add((typeNames[^1], types[i]));
        }
        // The ids are UUID v7, so in id order is in the order the devices made the events, and a range of days is a range of
        // ids: SQLite walks its primary key from the first to the last (no sort of a month of events), PostgreSQL its (day, id) key.
        string where;
        if (_sql.IsPostgres)
        {
            where = "day >= @from AND day <= @to";
            parameters.Add(("@from", _sql.Day(from)));
            parameters.Add(("@to", _sql.Day(to)));
        }
        else
        {
            where = "id >= @first_id AND id < @end_id";
            parameters.Add(("@first_id", FirstIdOf(from)));
            // The end is the first id of the day after and is itself excluded, so the whole of the
            // last day is read.
            parameters.Add(("@end_id", FirstIdOf(to.AddDays(1))));
        }
        where += " AND name IN (" + string.Join(", ", typeNames) + ")";
        if (filter.Group is { } g) { where += " AND ab_group = @group"; parameters.Add(("@group", g)); }
        if (filter.Version is { } version) { where += " AND " + DashboardRollups.VersionOf + " = @version"; parameters.Add(("@version", version)); }
        if (filter.Platform is { } platform) { where += " AND " + DashboardRollups.PlatformOf + " = @platform"; parameters.Add(("@platform", platform)); }
        var order = _sql.IsPostgres ? " ORDER BY day, id" : " ORDER BY id";
        await using var command = Command(connection, "SELECT " + columns + " FROM " + _sql.Events + " WHERE " + where + order + " LIMIT @limit", parameters.ToArray());
        command.CommandTimeout = 300;

        // Null means no first-day filter is set; an empty set means no device passes and every row
        // is skipped.
        HashSet<string>? firstSeen = null;
        if (filter.FirstFrom != null || filter.FirstTo != null)
            firstSeen = await DevicesFirstSeenAsync(filter, cancellationToken).ConfigureAwait(false);

        long read = 0;
        var stoppedEarly = false;
        var values = new string?[fields.Count];
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            // The row that trips a limit is not walked, so it is taken off the count again: row
            // 1,000,001 ends the loop with read at 1,000,000. Rows skipped by the first-day filter
            // do count.
            if (++read > FunnelMaxEvents || walk.DeviceCount > FunnelMaxDevices) { stoppedEarly = true; read--; break; }
            var device = reader.GetString(0);
            if (firstSeen != null && !firstSeen.Contains(device)) continue;
            var id = reader.GetValue(1) is Guid guid ? guid : Guid.Parse(reader.GetString(1));
            var name = reader.GetString(2);
            var level = reader.IsDBNull(3) ? null : reader.GetString(3);
            for (var i = 0; i < fields.Count; i++) values[i] = reader.IsDBNull(4 + i) ? null : Convert.ToString(reader.GetValue(4 + i), CultureInfo.InvariantCulture);
            // The test reads the shared values array, which the next row overwrites, so it holds
            // only while this row is the current one.
            walk.Add(device, TimeOf(id), step =>
            {
                var s = steps[step];
                if (s.Type != name) return false;
                if (!s.HasField) return true;
                var value = s.Field == "level" ? level : values[fields.IndexOf(s.Field)];
                return value == s.Value;
            });
        }
        return new FunnelResult(walk.Results(), read, stoppedEarly);
    }

    /// <summary>
    /// Goes through FreshAsync, so the roll-up tables exist before they are queried. Both bounds
    /// are inclusive, and either may be absent.
    /// </summary>
    async Task<HashSet<string>> DevicesFirstSeenAsync(DashboardFilter filter, CancellationToken cancellationToken)
    {
        await using var connection = await FreshAsync(cancellationToken).ConfigureAwait(false);
        var sql = "SELECT device FROM rollup_device WHERE 1 = 1";
        var parameters = new List<(string, object)>();
        if (filter.FirstFrom is { } f) { sql += " AND first_day >= @first_from"; parameters.Add(("@first_from", SqlDialect.DayNumberOf(f))); }
        if (filter.FirstTo is { } t) { sql += " AND first_day <= @first_to"; parameters.Add(("@first_to", SqlDialect.DayNumberOf(t))); }
        await using var command = Command(connection, sql + " LIMIT " + FunnelMaxDevices.ToString(CultureInfo.InvariantCulture), parameters.ToArray());
        var devices = new HashSet<string>(StringComparer.Ordinal);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) devices.Add(reader.GetString(0));
        return devices;
    }

    /// <summary>The smallest UUID v7, as text, made on <paramref name="day"/> at midnight UTC.</summary>
    static string FirstIdOf(DateOnly day)
    {
        var ms = new DateTimeOffset(day.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).ToUnixTimeMilliseconds();
        // Padding to twelve lower-case digits makes text order equal time order. 1,704,067,200,000
        // ms is 018cc251f400, which gives 018cc251-f400-0000-0000-000000000000; the zeros after it
        // sort before any real id of that millisecond, whose version digit is 7.
        var hex = ms.ToString("x12", CultureInfo.InvariantCulture);
        return hex[..8] + "-" + hex[8..] + "-0000-0000-000000000000";
    }

    /// <summary>The moment a UUID v7 was made.</summary>
    static DateTimeOffset TimeOf(Guid id)
    {
        Span<byte> bytes = stackalloc byte[16];
        // Big-endian order is needed because a Guid's default byte layout swaps its first three
        // fields. The shift then drops 16 of the first 64 bits and leaves the 48-bit millisecond
        // count.
        id.TryWriteBytes(bytes, bigEndian: true, out _);
        var ms = (long)(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes) >> 16);
        // 48 bits reach past the last year DateTimeOffset can hold, so an id with such a time
        // gives MinValue instead of an exception.
        return ms <= DateTimeOffset.MaxValue.ToUnixTimeMilliseconds() ? DateTimeOffset.FromUnixTimeMilliseconds(ms) : DateTimeOffset.MinValue;
    }
}
