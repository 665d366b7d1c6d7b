/*
 * Answers the dashboard's questions about segments, single devices, the last hour and recent fail
 * rates. Segment choices, device lists and fail rates come from the roll-ups through FreshAsync,
 * which makes sure the tables exist and may start a pass; a player's events and the per-minute
 * counts are read from the events table on a plain connection. PlayerAsync uses both: it finds the
 * device in the roll-ups first, then pages through its events. The only state kept here is
 * _choices, a cache tied to the time of the last pass.
 */
using System.Data.Common;
using System.Globalization;

namespace Server.Dashboard;

/// <summary>The dashboard's reads of single devices, segments and the last hour: each bounded by a limit, whatever the store holds.</summary>
public sealed partial class SqlDashboardData
{
    /// <summary>
    /// Applies to versions and to platforms separately; the most common ones win a place.
    /// </summary>
    public const int ChoiceLimit = 40;
    public const int DeviceListLimit = 200;

    /// <summary>
    /// Pairs the choices with the pass they were counted after, so both are swapped in as one
    /// reference and a reader cannot see one without the other.
    /// </summary>
    sealed record CountedChoices(DateTimeOffset? At, SegmentChoices Choices);

    /// <summary>
    /// Read and written without a lock: two requests may count at the same time, and the later
    /// write stays.
    /// </summary>
    CountedChoices? _choices;

    /// <summary>The filter's choices, counted again only after a pass folded new events in.</summary>
    public async Task<SegmentChoices> SegmentChoicesAsync(CancellationToken cancellationToken)
    {
        await using var connection = await FreshAsync(cancellationToken).ConfigureAwait(false);
        var known = Volatile.Read(ref _choices);
        // A null stamp is not reused. Before the first pass both sides are null and would compare
        // equal, which would keep choices counted from tables not yet filled.
        if (known != null && known.At != null && known.At == _refreshedAt) return known.Choices;
        // Taken before the counting: if a pass ends meanwhile, the stored stamp is already older
        // than _refreshedAt and the next call counts again.
        var at = _refreshedAt;
        // The column name becomes part of the SQL text, so only fixed names such as the two below
        // may be passed. Empty values are left out, and the ranking counts device days, not
        // events.
        async Task<IReadOnlyList<string>> Distinct(string column)
        {
            var list = new List<string>();
            await using var command = Command(connection, "SELECT " + column + ", COUNT(*) FROM rollup_device_day WHERE " + column +
                " <> '' GROUP BY " + column + " ORDER BY COUNT(*) DESC, " + column + " LIMIT @limit", ("@limit", ChoiceLimit));
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) list.Add(reader.GetString(0));
            // SQL picked the most common values; this puts the survivors in a stable order for the
            // reader.
            list.Sort(StringComparer.Ordinal);
            return list;
        }
        // The two counts run one after the other, since they share a connection and the first
        // reader is closed before the second opens.
        var choices = new SegmentChoices(await Distinct("version").ConfigureAwait(false), await Distinct("platform").ConfigureAwait(false));
        Volatile.Write(ref _choices, new CountedChoices(at, choices));
        return choices;
    }

    /// <summary>Devices whose furthest level started is <paramref name="level"/>, under the filter; at most <see cref="DeviceListLimit"/>.</summary>
    public async Task<IReadOnlyList<DeviceSummary>> StoppedAtAsync(int level, DashboardFilter filter, CancellationToken cancellationToken)
    {
        await using var connection = await FreshAsync(cancellationToken).ConfigureAwait(false);
        // The filter's conditions land between the head and the GROUP BY, so the furthest level is
        // the highest within the days and segment the filter leaves, not over the device's whole
        // life.
        await using var command = Filtered(connection, """
            SELECT device, MIN(first_day), MIN(ab_group), MAX(version), MAX(platform), SUM(events), MAX(max_level) FROM rollup_device_day WHERE 1 = 1
            """, filter, " GROUP BY device HAVING MAX(max_level) = @level ORDER BY device LIMIT @limit", "", ("@level", level), ("@limit", DeviceListLimit));
        return await DevicesAsync(command, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Devices whose id starts with <paramref name="text"/> (the exact one first); at most <see cref="DeviceListLimit"/>.</summary>
    public async Task<IReadOnlyList<DeviceSummary>> FindDevicesAsync(string text, CancellationToken cancellationToken)
    {
        await using var connection = await FreshAsync(cancellationToken).ConfigureAwait(false);
        // The inner query picks at most 200 ids before the join, so only those devices' days are
        // summed. SUBSTR compares the text literally, where LIKE would treat % and _ as wildcards.
        // A device without a row in rollup_device_day drops out at the join.
        await using var command = Command(connection, """
            SELECT d.device, MIN(d.first_day), MIN(d.ab_group), MAX(d.version), MAX(d.platform), SUM(d.events), MAX(d.max_level)
            FROM (SELECT device FROM rollup_device WHERE SUBSTR(device, 1, @length) = @text ORDER BY device LIMIT @limit) AS found
            JOIN rollup_device_day d ON d.device = found.device
            GROUP BY d.device ORDER BY CASE WHEN d.device = @text THEN 0 ELSE 1 END, d.device
            """, ("@length", text.Length), ("@text", text), ("@limit", DeviceListLimit));
        return await DevicesAsync(command, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Shared by the two device lists. The command must select device, first day, group, version,
    /// platform, events and highest level in this order, because they are read by position.
    /// </summary>
    static async Task<IReadOnlyList<DeviceSummary>> DevicesAsync(DbCommand command, CancellationToken cancellationToken)
    {
        var list = new List<DeviceSummary>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            list.Add(new DeviceSummary(reader.GetString(0), SqlDialect.DayOf((int)Long(reader, 1)), (int)Long(reader, 2),
                reader.IsDBNull(3) ? "" : reader.GetString(3), reader.IsDBNull(4) ? "" : reader.GetString(4), Long(reader, 5), (int)Long(reader, 6)));
        }
        return list;
    }

    /// <summary>
    /// A device's events in the order it made them, <paramref name="limit"/> at a time from just after <paramref name="after"/>
    /// (the last event of the page before). Null when the store has never heard of the device.
    /// </summary>
    public async Task<PlayerStory?> PlayerAsync(string device, Guid? after, int limit, CancellationToken cancellationToken)
    {
        // The prefix search may return longer ids too, so the exact one is picked out. The device
        // is known by its roll-up rows: one whose events are not folded in yet gives null as well.
        var found = (await FindDevicesAsync(device, cancellationToken).ConfigureAwait(false)).FirstOrDefault(d => d.Device == device);
        if (found == null) return null;
        await using var connection = await _open(cancellationToken).ConfigureAwait(false);
        var afterClause = after is { } a ? " AND id > @after" : "";
        // One event more than the page holds shows whether another page follows.
        var parameters = new List<(string, object)> { ("@device", device), ("@limit", limit + 1) };
        // The id has to be compared in the form it is stored in: a native uuid on PostgreSQL,
        // hyphenated text on SQLite.
        if (after is { } id) parameters.Add(("@after", _sql.IsPostgres ? id : id.ToString("D")));
        await using var command = Command(connection, "SELECT id, received_at, client_time, session, name, parameters, ab_group FROM " + _sql.Events +
            " WHERE device = @device" + afterClause + " ORDER BY id LIMIT @limit", parameters.ToArray());
        var events = new List<StoryEvent>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            var eventId = reader.GetValue(0) is Guid g ? g : Guid.Parse(reader.GetString(0));
            // The device's own time is preferred; the arrival time stands in when it sent none.
            var time = reader.IsDBNull(2) ? Moment(reader.GetValue(1)) : Moment(reader.GetValue(2));
            var name = reader.GetString(4);
            events.Add(new StoryEvent(eventId, time, reader.GetString(3), name, Describe(name, reader.GetString(5)),
                reader.IsDBNull(6) ? null : Convert.ToInt32(reader.GetValue(6), CultureInfo.InvariantCulture)));
        }
        // With a limit of 50, 51 rows mean there is more; the 51st is dropped and comes first on
        // the page that starts after the 50th.
        var more = events.Count > limit;
        if (more) events.RemoveAt(events.Count - 1);
        return new PlayerStory(found, events, more);
    }

    /// <summary>Events received in each of the last 60 minutes up to <paramref name="now"/> (minutes with none are zero).</summary>
    public async Task<IReadOnlyList<MinuteCount>> EventsPerMinuteAsync(DateTimeOffset now, CancellationToken cancellationToken)
    {
        // Integer division cuts the seconds off. For 12:34:56 the end is 12:34 and the start
        // 11:35, which makes 60 minutes with both ends included, the last one still filling.
        var end = new DateTimeOffset(now.UtcDateTime.Ticks / TimeSpan.TicksPerMinute * TimeSpan.TicksPerMinute, TimeSpan.Zero);
        var start = end.AddMinutes(-59);
        await using var connection = await _open(cancellationToken).ConfigureAwait(false);
        // Both forms give a key like the "yyyy-MM-dd'T'HH:mm" one built below. If either side
        // changed its format, the lookups would miss and the minutes would show zero.
        var minute = _sql.IsPostgres ? "to_char(received_at AT TIME ZONE 'UTC', 'YYYY-MM-DD\"T\"HH24:MI')" : "SUBSTR(received_at, 1, 16)";
        await using var command = Command(connection, "SELECT " + minute + ", COUNT(*) FROM " + _sql.Events +
            " WHERE received_at >= @start GROUP BY " + minute, ("@start", _sql.Moment(start)));
        var counts = new Dictionary<string, long>(StringComparer.Ordinal);
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) counts[reader.GetString(0)] = Long(reader, 1);
        return Enumerable.Range(0, 60).Select(i => start.AddMinutes(i))
            .Select(m => new MinuteCount(m, counts.GetValueOrDefault(m.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm", CultureInfo.InvariantCulture)))).ToList();
    }

    /// <summary>Per level, the runs and fails of the last day folded in against the <paramref name="daysBefore"/> days before it.</summary>
    public async Task<IReadOnlyList<LevelFailRates>> FailRatesAsync(int daysBefore, CancellationToken cancellationToken)
    {
        await using var connection = await FreshAsync(cancellationToken).ConfigureAwait(false);
        var last = await ScalarIntAsync(connection, "SELECT MAX(day_number) FROM rollup_level", cancellationToken).ConfigureAwait(false);
        // MAX over an empty table is null: nothing has been folded in yet.
        if (last == null) return [];
        var list = new List<LevelFailRates>();
        // Runs are completes plus fails, so starts without an end do not count. With the last day
        // at 100 and daysBefore 7, day 100 fills the first pair and days 93 to 99 the second; a
        // level played only earlier still gets a row, with zeros for the last day.
        await using var command = Command(connection, """
            SELECT level, SUM(CASE WHEN day_number = @last THEN completes + fails ELSE 0 END), SUM(CASE WHEN day_number = @last THEN fails ELSE 0 END),
                   SUM(CASE WHEN day_number < @last THEN completes + fails ELSE 0 END), SUM(CASE WHEN day_number < @last THEN fails ELSE 0 END)
            FROM rollup_level WHERE day_number >= @first AND level > 0 GROUP BY level ORDER BY level
            """, ("@last", last.Value), ("@first", last.Value - daysBefore));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            list.Add(new LevelFailRates((int)Long(reader, 0), Long(reader, 1), Long(reader, 2), Long(reader, 3), Long(reader, 4)));
        return list;
    }

    /// <summary>
    /// The drivers hand times over as DateTime, DateTimeOffset or text. A DateTime is marked as UTC
    /// first, because the constructor would otherwise apply the server's local offset; text without
    /// an offset is taken as UTC too.
    /// </summary>
    static DateTimeOffset Moment(object value) => value switch
    {
        DateTime t => new DateTimeOffset(DateTime.SpecifyKind(t, DateTimeKind.Utc)),
        DateTimeOffset t => t,
        var other => DateTimeOffset.Parse(Convert.ToString(other, CultureInfo.InvariantCulture)!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
    };
}
