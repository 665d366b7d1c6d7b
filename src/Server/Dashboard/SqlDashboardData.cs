/*
 * Serves the dashboard's main figures from roll-up tables and keeps those tables up to date. A
 * page query calls FreshAsync, which makes sure the tables exist, starts a background pass when
 * the figures are stale and returns an open connection; the query then builds its command with
 * Filtered or Command and reads the rows by position. Passes and device deletions take turns on
 * the _refresh semaphore, while _passing and _refreshedAt tell pages how things stand without
 * waiting for it. RecentEventsAsync and DeletionsAsync need no fresh figures and open their
 * connection directly.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Microsoft.Extensions.Logging;

namespace Server.Dashboard;

/// <summary>
/// The dashboard's figures from the event store's database, read from <see cref="DashboardRollups"/> (brought up to
/// date first, at most once per <see cref="RefreshInterval"/>). The same SQL runs on SQLite and PostgreSQL.
/// </summary>
public sealed partial class SqlDashboardData : IDashboardData, IDeviceDeletions
{
    /// <summary>
    /// Rows a query reads at most, whatever the events hold: levels, retention cohorts (days), ad places. Past the rows
    /// a page draws (<see cref="PageTables.ShownRows"/>), so the CSV still has every row a real game makes.
    /// </summary>
    public const int MaxLevels = 10_000;
    /// <summary>
    /// Cohorts are cut from the oldest end, because the query takes the newest first.
    /// </summary>
    public const int MaxCohorts = 3_000;
    /// <summary>
    /// Places are cut by number of requests, so the busiest ones stay.
    /// </summary>
    public const int MaxAdPlaces = 5_000;

    readonly SqlDialect _sql;
    /// <summary>
    /// Each call gives a connection that the caller must dispose.
    /// </summary>
    readonly Func<CancellationToken, Task<DbConnection>> _open;
    readonly DashboardRollups _rollups;
    readonly TimeProvider _clock;
    readonly ILogger? _log;
    /// <summary>
    /// Held by a pass or a deletion, one at a time. It is not re-entrant, so code that holds it
    /// must not call RefreshNowAsync.
    /// </summary>
    readonly SemaphoreSlim _refresh = new(1, 1);
    /// <summary>
    /// Set once the roll-up tables exist, whether a page or a pass created them.
    /// </summary>
    bool _created;
    /// <summary>
    /// Set only by a pass, after the creation that does not leave out the arrival index. It is
    /// separate from _created because a page may have made the tables without that index.
    /// </summary>
    bool _indexed;
    /// <summary>
    /// 1 while a pass runs, otherwise 0. It is an int so that Interlocked and Volatile can handle
    /// it, and it is read without holding _refresh.
    /// </summary>
    int _passing;
    /// <summary>
    /// When the last successful pass began; null until the first one has ended.
    /// </summary>
    DateTimeOffset? _refreshedAt;

    /// <param name="open">Opens a connection on which <see cref="SqlDialect.Events"/> names the events table and the roll-ups can be written.</param>
    /// <param name="settle">How long after its arrival an event is folded in (see <see cref="DashboardRollups"/>).</param>
    public SqlDashboardData(SqlDialect sql, Func<CancellationToken, Task<DbConnection>> open, TimeSpan settle, TimeProvider? clock = null, ILogger? log = null)
    {
        _sql = sql;
        _open = open;
        _rollups = new DashboardRollups(sql, settle);
        // Staleness, the time stamps and the cap at today all go by this clock, so a test can set
        // the time by passing its own.
        _clock = clock ?? TimeProvider.System;
        _log = log;
    }

    /// <summary>
    /// How stale the pages may be. A page that finds the figures older starts a pass in the background and shows what
    /// there is; zero makes every page wait for its own pass (the tests' setting).
    /// </summary>
    public TimeSpan RefreshInterval { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Before the first pass ends there is no time to show, so the text says the count is under
    /// way; after that it gives the time, and adds a note while another pass runs.
    /// </summary>
    public string Freshness => _refreshedAt is { } at
        ? "Figures as of " + at.UtcDateTime.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " UTC" + (Volatile.Read(ref _passing) != 0 ? ", updating…" : "")
        : "The stored events are being counted for the first time; the figures fill in when that ends.";

    /// <summary>Folds in what arrived, now; waits for a pass already running.</summary>
    public async Task RefreshNowAsync(CancellationToken cancellationToken)
    {
        // Stands outside the try: if the wait is cancelled the semaphore was not taken and must
        // not be released.
        await _refresh.WaitAsync(cancellationToken).ConfigureAwait(false);
        Interlocked.Exchange(ref _passing, 1);
        try
        {
            await using var connection = await _open(cancellationToken).ConfigureAwait(false);
            if (!_indexed)
            {
                // Runs while _refresh is held. The flags are set only afterwards, so a creation
                // that fails is tried again by the next pass.
                await _rollups.CreateAsync(connection, cancellationToken).ConfigureAwait(false);
                _indexed = _created = true;
            }
            // Taken before the events are read, so the stamp does not claim anything that arrived
            // during the pass.
            var now = _clock.GetUtcNow();
            await _rollups.RefreshAsync(connection, now, cancellationToken).ConfigureAwait(false);
            // Reached only when the pass succeeded. After a failure the old time stays, the
            // figures still count as stale and a later page tries again.
            _refreshedAt = now;
        }
        finally
        {
            // Cleared before the release; the other way round, this could wipe out the flag of the
            // next pass, which may start at once.
            Interlocked.Exchange(ref _passing, 0);
            _refresh.Release();
        }
    }

    /// <summary>
    /// The light creation a page can wait for: it leaves out the arrival index and leaves _indexed
    /// false, so the first pass still does the full one.
    /// </summary>
    async Task CreateAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        if (_created) return;
        await _rollups.CreateAsync(connection, cancellationToken, arrivalIndex: false).ConfigureAwait(false);
        _created = true;
    }

    /// <summary>
    /// The way in for queries on the roll-ups. The caller owns the connection returned and must
    /// dispose it.
    /// </summary>
    async Task<DbConnection> FreshAsync(CancellationToken cancellationToken)
    {
        if (RefreshInterval <= TimeSpan.Zero)
        {
            // The pass uses a connection of its own and closes it before this one is opened, so
            // the query sees what the pass wrote.
            await RefreshNowAsync(cancellationToken).ConfigureAwait(false);
            return await _open(cancellationToken).ConfigureAwait(false);
        }
        var connection = await _open(cancellationToken).ConfigureAwait(false);
        // The tables first, then the pass: the two never create them at once.
        await CreateAsync(connection, cancellationToken).ConfigureAwait(false);
        // With 20 seconds, figures from 10:00:00 are still fresh at 10:00:19 and stale at
        // 10:00:20. No pass yet counts as stale.
        var stale = _refreshedAt is not { } at || _clock.GetUtcNow() - at >= RefreshInterval;
        // The check only spares needless passes. Two pages may both get past it; their passes then
        // run one after the other on _refresh.
        if (stale && Volatile.Read(ref _passing) == 0) StartPass();
        return connection;
    }

    // On a thread of its own: SQLite's calls finish before they return, so an awaited pass would hold up its caller throughout.
    void StartPass() => _ = Task.Run(PassInBackgroundAsync);

    /// <summary>
    /// Nothing awaits this task, so a failure has to be handled here to be noticed at all.
    /// </summary>
    async Task PassInBackgroundAsync()
    {
        try
        {
            // The pass serves later pages too, so it is not tied to the request that happened to
            // start it.
            await RefreshNowAsync(CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DbException or IOException or InvalidOperationException)
        {
            // Pages go on showing the figures of the last good pass.
            _log?.LogError("The dashboard's roll-ups could not be brought up to date: {Reason}", e.Message);
        }
    }

    /// <summary>Where the devices' A/B groups are kept, forgotten with a deleted device; null: none kept.</summary>
    public IAbAssignments? Assignments { get; set; }

    /// <summary>
    /// Takes _refresh as a pass does but leaves _passing at 0: pages do not say "updating", and a
    /// pass they start meanwhile waits its turn.
    /// </summary>
    public async Task<DeviceDeletion> DeleteDeviceAsync(string device, string requestedBy, CancellationToken cancellationToken)
    {
        // No pass of this server beside it; other servers on PostgreSQL wait on the roll-ups' lock.
        await _refresh.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            await using var connection = await _open(cancellationToken).ConfigureAwait(false);
            // A deletion may come before any page was opened, so the tables are made sure of
            // first.
            await CreateAsync(connection, cancellationToken).ConfigureAwait(false);
            // The same moment goes to the roll-ups and into the result, so the two agree.
            var now = _clock.GetUtcNow();
            var events = await _rollups.DeleteDeviceAsync(connection, device, requestedBy, now, cancellationToken).ConfigureAwait(false);
            // Its A/B groups too: a player who comes back is placed afresh.
            if (Assignments != null) await Assignments.ForgetDeviceAsync(device, cancellationToken).ConfigureAwait(false);
            _log?.LogInformation("Deleted the data of device {Device} on the request of {By}: {Events} events", device, requestedBy, events);
            return new DeviceDeletion(now, device, requestedBy, events);
        }
        finally
        {
            _refresh.Release();
        }
    }

    public async Task<IReadOnlyList<DeviceDeletion>> DeletionsAsync(int count, CancellationToken cancellationToken)
    {
        await using var connection = await _open(cancellationToken).ConfigureAwait(false);
        // The tables must exist, but the list does not depend on a pass, so FreshAsync is not
        // used.
        await CreateAsync(connection, cancellationToken).ConfigureAwait(false);
        // deleted_at is stored as text and sorted as text, so newest first holds only while its
        // rows share one sortable format.
        await using var command = Command(connection,
            "SELECT deleted_at, device, requested_by, events FROM data_deletions ORDER BY deleted_at DESC LIMIT @count", ("@count", count));
        var deletions = new List<DeviceDeletion>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            deletions.Add(new DeviceDeletion(DateTimeOffset.Parse(reader.GetString(0), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                reader.GetString(1), reader.GetString(2), Long(reader, 3)));
        }
        return deletions;
    }

    public async Task<IReadOnlyList<DayFigures>> DaysAsync(int lastDays, DashboardFilter filter, CancellationToken cancellationToken)
    {
        await using var connection = await FreshAsync(cancellationToken).ConfigureAwait(false);
        var last = await LastDayAsync(connection, cancellationToken).ConfigureAwait(false);
        // No day with events up to today, so there is nothing to chart.
        if (last == null) return [];
        // Both ends count: with the last day at 100 and lastDays 7, the first is 94.
        var first = last.Value - lastDays + 1;
        var byDay = new Dictionary<int, DayFigures>();
        var sessions = new Dictionary<int, long>();
        // COUNT(*) stands for devices, which relies on rollup_device_day having one row per device
        // and day.
        await using (var command = Filtered(connection, "SELECT d.day_number, COUNT(*), SUM(d.events) FROM rollup_device_day d WHERE d.day_number >= @first",
            filter, " GROUP BY d.day_number", "d.", ("@first", first)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                var day = Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture);
                // Sessions start at 0 here and are filled in when the two results are joined at
                // the end.
                byDay[day] = new DayFigures(SqlDialect.DayOf(day), Long(reader, 1), 0, Long(reader, 2));
            }
        }
        // Sessions carry no segment, so a filter needs the join to the device's row of the same
        // day. Without a filter the join is spared, and the "d." prefix passed below goes unused,
        // because Filtered then adds no condition.
        var sessionSql = IsUnsegmented(filter)
            ? "SELECT s.day_number, COUNT(*) FROM rollup_session s WHERE s.day_number >= @first"
            : "SELECT s.day_number, COUNT(*) FROM rollup_session s JOIN rollup_device_day d ON d.day_number = s.day_number AND d.device = s.device WHERE s.day_number >= @first";
        await using (var command = Filtered(connection, sessionSql, filter, " GROUP BY s.day_number", "d.", ("@first", first)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                sessions[Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture)] = Long(reader, 1);
        }
        // A young game's chart starts on its first day, not with weeks of nothing.
        if (byDay.Count > 0) first = Math.Max(first, byDay.Keys.Min());
        // Days without a row become zeros, so the chart has no gaps. The query has no upper bound,
        // but the range ends at the last day, so rows dated later are left out.
        return Enumerable.Range(first, last.Value - first + 1)
            .Select(d => byDay.TryGetValue(d, out var figures) ? figures with { Sessions = sessions.GetValueOrDefault(d) } : new DayFigures(SqlDialect.DayOf(d), 0, 0, 0)).ToList();
    }

    /// <summary>
    /// Must test each filter field that Filtered turns into a condition. One left out here would
    /// put a "d." condition into the session query that has no d.
    /// </summary>
    static bool IsUnsegmented(DashboardFilter filter) =>
        filter.Group == null && filter.From == null && filter.To == null && filter.Version == null && filter.Platform == null && filter.FirstFrom == null && filter.FirstTo == null;

    /// <summary>
    /// Reads the events table itself, so events show here before any pass has folded them in.
    /// </summary>
    public async Task<IReadOnlyList<RecentEvent>> RecentEventsAsync(int count, CancellationToken cancellationToken)
    {
        await using var connection = await _open(cancellationToken).ConfigureAwait(false);
        await using var command = Command(connection, "SELECT received_at, device, name, parameters FROM " + _sql.Events +
            " ORDER BY received_at DESC LIMIT @count", ("@count", count));
        var events = new List<RecentEvent>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            // A DateTime is marked as UTC before conversion, since the server's local offset would
            // otherwise be applied; text without an offset is read as UTC.
            var time = reader.GetValue(0) switch
            {
                DateTime t => new DateTimeOffset(DateTime.SpecifyKind(t, DateTimeKind.Utc)),
                DateTimeOffset t => t,
                var other => DateTimeOffset.Parse(Convert.ToString(other, CultureInfo.InvariantCulture)!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
            };
            var name = reader.GetString(2);
            events.Add(new RecentEvent(time, reader.GetString(1), name, Describe(name, reader.GetString(3))));
        }
        return events;
    }

    /// <summary>What an event says, in a few words ("complete level 12", "show rewarded_video revive").</summary>
    static string Describe(string name, string parameters)
    {
        try
        {
            using var doc = JsonDocument.Parse(parameters);
            var p = doc.RootElement;
            // A missing key gives an empty text, a string comes without its quotes, and any other
            // value as its raw JSON, so an amount of 5 reads "5".
            string Text(string key) => p.TryGetProperty(key, out var v) ? (v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText()) : "";
            // The level is the third entry of the "progression" array: a status of "complete" with
            // ["a", "b", "12"] reads "complete level 12". With fewer than three entries it is "?".
            // An event name not listed shows its parameters whole.
            var detail = name switch
            {
                "progression" => Text("status") + " level " + (p.TryGetProperty("progression", out var levels) && levels.ValueKind == JsonValueKind.Array && levels.GetArrayLength() > 2 ? levels[2].GetString() : "?"),
                "ad" => Text("action") + " " + Text("adType") + " " + Text("placement"),
                "resource" => Text("flow") + " " + Text("amount") + " " + Text("currency") + " (" + Text("itemType") + "/" + Text("itemId") + ")",
                "design" => Text("eventId"),
                _ => parameters,
            };
            // Keeps a table row short: at most 120 characters and the ellipsis.
            return detail.Length > 120 ? detail[..120] + "…" : detail;
        }
        catch (JsonException)
        {
            // Parameters that are not valid JSON cost only this description, not the whole list.
            return "";
        }
    }

    public async Task<IReadOnlyList<FunnelLevel>> FunnelAsync(DashboardFilter filter, CancellationToken cancellationToken)
    {
        await using var connection = await FreshAsync(cancellationToken).ConfigureAwait(false);
        // Sorted by level, which fixes the order of the result below.
        var levels = new SortedDictionary<int, (long Starts, long Completes, long Fails)>();
        await using (var command = Filtered(connection, "SELECT level, SUM(starts), SUM(completes), SUM(fails) FROM rollup_level WHERE level > 0", filter,
            " GROUP BY level ORDER BY level LIMIT " + MaxLevels.ToString(CultureInfo.InvariantCulture)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                levels[Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture)] = (Long(reader, 1), Long(reader, 2), Long(reader, 3));
        }
        var stopped = new Dictionary<int, long>();
        // The head ends inside the subquery, so the filter's conditions apply to the device's days
        // before the highest level is taken; the tail then closes the bracket. A device with
        // highest levels 3, 7 and 5 on three days counts once, at level 7.
        await using (var command = Filtered(connection, "SELECT m, COUNT(*) FROM (SELECT device, MAX(max_level) AS m FROM rollup_device_day WHERE 1 = 1", filter,
            " GROUP BY device) AS furthest WHERE m > 0 GROUP BY m ORDER BY m LIMIT " + MaxLevels.ToString(CultureInfo.InvariantCulture)))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                stopped[Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture)] = Long(reader, 1);
        }
        // The list follows the levels found in rollup_level. A level where no device stopped gets
        // 0, and a stopped count for a level without such a row is not shown.
        return levels.Select(l => new FunnelLevel(l.Key, l.Value.Starts, l.Value.Completes, l.Value.Fails, stopped.GetValueOrDefault(l.Key))).ToList();
    }

    public async Task<IReadOnlyList<GroupFigures>> GroupsAsync(DashboardFilter filter, CancellationToken cancellationToken)
    {
        await using var connection = await FreshAsync(cancellationToken).ConfigureAwait(false);
        var activity = new List<(int Group, long Devices, long StartsEarly, long CompletesEarly, PerDevice Rewarded, PerDevice Interstitials, PerDevice Earned, PerDevice Spent)>();
        // With the number of devices, a sum and a sum of squares are enough to work out the spread
        // without reading each device: values 2 and 3 give 5 and 13.
        string Squares(string column) => "SUM(" + column + "), SUM(" + column + " * " + column + ")";
        // The cast makes the outer query square floating-point numbers, so a large total of gems
        // does not overflow an integer.
        string Summed(string column) => "SUM(CAST(" + column + " AS " + _sql.Real + ")) AS " + column;
        // Sums each device over its days first and then the devices of a group, so a device weighs
        // the same however many days it has. MIN(ab_group) puts it in a single group. The group
        // filter is taken off, because the groups are there to be compared.
        await using (var command = Filtered(connection, $"""
            SELECT g, COUNT(*), SUM(starts_early), SUM(completes_early), {Squares("rewarded")}, {Squares("interstitials")},
                   {Squares("gems_earned")}, {Squares("gems_spent")}
            FROM (SELECT device, MIN(ab_group) AS g, SUM(starts_early) AS starts_early, SUM(completes_early) AS completes_early,
                         {Summed("rewarded")}, {Summed("interstitials")}, {Summed("gems_earned")}, {Summed("gems_spent")}
                  FROM rollup_device_day WHERE ab_group >= 0 AND ab_group < {AbGroups.MaxGroups}
            """, filter with { Group = null }, " GROUP BY device) AS per_device GROUP BY g ORDER BY g"))
        await using (var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                var devices = Long(reader, 1);
                // Reads a sum and the sum of squares in the column after it, so the pairs start at
                // 4, 6, 8 and 10. A change to the SELECT's columns must move these numbers too.
                PerDevice Spread(int column) => new(devices, Real(reader, column), Real(reader, column + 1));
                activity.Add((Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture), devices, Long(reader, 2), Long(reader, 3),
                    Spread(4), Spread(6), Spread(8), Spread(10)));
            }
        }
        // Runs on the same connection, which is why the reader above is closed first. The filter's
        // From and To bound days of activity above but first days here.
        var retention = await RetentionRowsAsync(connection, filter with { Group = null }, "g", cancellationToken).ConfigureAwait(false);
        return activity.Select(a =>
        {
            // A group without retention rows gets a Cohort of zeros, whose shares are null.
            var r = retention.GetValueOrDefault(a.Group);
            // The cast avoids integer division, which would turn 3 of 4 into 0; a group without
            // early starts gets 0.
            return new GroupFigures(a.Group, a.Devices, a.StartsEarly == 0 ? 0 : (double)a.CompletesEarly / a.StartsEarly,
                r.Share(1), r.Share(7), a.Rewarded.Mean, a.Interstitials.Mean, (long)Math.Round(a.Earned.Sum), (long)Math.Round(a.Spent.Sum))
            {
                Samples = new GroupSamples(a.StartsEarly, a.CompletesEarly, r.Old1, r.Back1, r.Old7, r.Back7, a.Rewarded, a.Interstitials, a.Earned, a.Spent),
            };
        }).ToList();
    }

    public async Task<IReadOnlyList<RetentionCohort>> RetentionAsync(DashboardFilter filter, CancellationToken cancellationToken)
    {
        await using var connection = await FreshAsync(cancellationToken).ConfigureAwait(false);
        var rows = await RetentionRowsAsync(connection, filter, "f", cancellationToken).ConfigureAwait(false);
        // The query returns the newest cohorts first so that its limit drops the oldest; here they
        // are put back in date order.
        return rows.OrderBy(r => r.Key).Select(r => new RetentionCohort(SqlDialect.DayOf(r.Key), r.Value.Devices, r.Value.Share(1), r.Value.Share(7), r.Value.Share(30))).ToList();
    }

    /// <summary>Per key (first day "f" or group "g"): devices, and for days 1, 7 and 30 those old enough and those that came back.</summary>
    async Task<Dictionary<int, Cohort>> RetentionRowsAsync(DbConnection connection, DashboardFilter filter, string key, CancellationToken cancellationToken)
    {
        // Decides which devices are old enough. With the last day at 100, a first day of 95 counts
        // for day 1, since 96 has come, but not for day 7, since 102 has not.
        var last = await LastDayAsync(connection, cancellationToken).ConfigureAwait(false) ?? 0;
        var where = new List<string>();
        var parameters = new List<(string, object)> { ("@last", last) };
        // Group, version and platform are those of the device's first day, so a later update does
        // not move it to another cohort. Filtered cannot be used, because the columns have other
        // names here.
        if (filter.Group is { } g) { where.Add("firsts.g = @group"); parameters.Add(("@group", g)); }
        if (filter.From is { } from) { where.Add("firsts.f >= @from"); parameters.Add(("@from", SqlDialect.DayNumberOf(from))); }
        if (filter.To is { } to) { where.Add("firsts.f <= @to"); parameters.Add(("@to", SqlDialect.DayNumberOf(to))); }
        if (filter.FirstFrom is { } firstFrom) { where.Add("firsts.f >= @first_from"); parameters.Add(("@first_from", SqlDialect.DayNumberOf(firstFrom))); }
        if (filter.FirstTo is { } firstTo) { where.Add("firsts.f <= @first_to"); parameters.Add(("@first_to", SqlDialect.DayNumberOf(firstTo))); }
        if (filter.Version is { } version) { where.Add("firsts.v = @version"); parameters.Add(("@version", version)); }
        if (filter.Platform is { } platform) { where.Add("firsts.p = @platform"); parameters.Add(("@platform", platform)); }
        // The key is written into the SQL, so callers must pass only "f" or "g". Each LEFT JOIN
        // looks for the device exactly 1, 7 or 30 days after its first day, and COUNT of the
        // joined device skips the nulls of those that did not come back. More than one row per
        // device and day would inflate the counts.
        var sql = $"""
            SELECT firsts.{key}, COUNT(*),
                   SUM(CASE WHEN firsts.f + 1 <= @last THEN 1 ELSE 0 END), COUNT(d1.device),
                   SUM(CASE WHEN firsts.f + 7 <= @last THEN 1 ELSE 0 END), COUNT(d7.device),
                   SUM(CASE WHEN firsts.f + 30 <= @last THEN 1 ELSE 0 END), COUNT(d30.device)
            FROM (SELECT r.device, r.first_day AS f, d.ab_group AS g, d.version AS v, d.platform AS p FROM rollup_device r
                  JOIN rollup_device_day d ON d.device = r.device AND d.day_number = r.first_day) AS firsts
            LEFT JOIN rollup_device_day d1 ON d1.day_number = firsts.f + 1 AND d1.device = firsts.device
            LEFT JOIN rollup_device_day d7 ON d7.day_number = firsts.f + 7 AND d7.device = firsts.device
            LEFT JOIN rollup_device_day d30 ON d30.day_number = firsts.f + 30 AND d30.device = firsts.device
            {(where.Count > 0 ? "WHERE " + string.Join(" AND ", where) : "")}
            GROUP BY firsts.{key} ORDER BY firsts.{key} DESC LIMIT {MaxCohorts}
            """;
        var rows = new Dictionary<int, Cohort>();
        await using var command = Command(connection, sql, parameters.ToArray());
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
        {
            // The order of the SELECT matches the order of Cohort's parameters: devices, then old
            // enough and came back for each of the three days.
            rows[Convert.ToInt32(reader.GetValue(0), CultureInfo.InvariantCulture)] =
                new Cohort(Long(reader, 1), Long(reader, 2), Long(reader, 3), Long(reader, 4), Long(reader, 5), Long(reader, 6), Long(reader, 7));
        }
        return rows;
    }

    /// <summary>
    /// Old counts the devices whose first day lies at least that many days back, and Back those of
    /// the cohort seen on exactly that day.
    /// </summary>
    internal readonly record struct Cohort(long Devices, long Old1, long Back1, long Old7, long Back7, long Old30, long Back30)
    {
        /// <summary>
        /// Null means no device is old enough yet, which differs from 0, where none came back: 10
        /// of 40 gives 0.25. Any day other than 1 and 7 is answered with the figures for day 30.
        /// </summary>
        public double? Share(int day) => day switch
        {
            1 => Old1 == 0 ? null : (double)Back1 / Old1,
            7 => Old7 == 0 ? null : (double)Back7 / Old7,
            _ => Old30 == 0 ? null : (double)Back30 / Old30,
        };
    }

    public async Task<IReadOnlyList<AdPlaceFigures>> AdPlacesAsync(DashboardFilter filter, CancellationToken cancellationToken)
    {
        await using var connection = await FreshAsync(cancellationToken).ConfigureAwait(false);
        var places = new List<AdPlaceFigures>();
        // Ordering by requests decides which places survive the limit; name and type break ties,
        // so the cut is the same each time.
        await using var command = Filtered(connection, "SELECT placement, ad_type, SUM(requests), SUM(shows), SUM(rewards) FROM rollup_ads WHERE 1 = 1", filter,
            " GROUP BY placement, ad_type ORDER BY SUM(requests) DESC, placement, ad_type LIMIT " + MaxAdPlaces.ToString(CultureInfo.InvariantCulture));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            places.Add(new AdPlaceFigures(reader.GetString(0), reader.GetString(1), Long(reader, 2), Long(reader, 3), Long(reader, 4)));
        // Sorted again by name in ordinal order, which does not depend on the database's
        // collation.
        return places.OrderBy(p => p.Placement, StringComparer.Ordinal).ThenBy(p => p.AdType, StringComparer.Ordinal).ToList();
    }

    static DbCommand Filtered(DbConnection connection, string head, DashboardFilter filter, string tail, string prefix = "", params (string Name, object Value)[] more)
    {
        var sql = head;
        var parameters = new List<(string, object)>(more);
        if (filter.Group is { } g) { sql += " AND " + prefix + "ab_group = @group"; parameters.Add(("@group", g)); }
        // Days are compared as the day numbers the roll-ups store, with both ends included.
        if (filter.From is { } from) { sql += " AND " + prefix + "day_number >= @from"; parameters.Add(("@from", SqlDialect.DayNumberOf(from))); }
        if (filter.To is { } to) { sql += " AND " + prefix + "day_number <= @to"; parameters.Add(("@to", SqlDialect.DayNumberOf(to))); }
        if (filter.Version is { } version) { sql += " AND " + prefix + "version = @version"; parameters.Add(("@version", version)); }
        if (filter.Platform is { } platform) { sql += " AND " + prefix + "platform = @platform"; parameters.Add(("@platform", platform)); }
        if (filter.FirstFrom is { } firstFrom) { sql += " AND " + prefix + "first_day >= @first_from"; parameters.Add(("@first_from", SqlDialect.DayNumberOf(firstFrom))); }
        if (filter.FirstTo is { } firstTo) { sql += " AND " + prefix + "first_day <= @first_to"; parameters.Add(("@first_to", SqlDialect.DayNumberOf(firstTo))); }
        return Command(connection, sql + tail, parameters.ToArray());
    }

    /// <summary>
    /// The caller disposes the command. Only values can be parameters; table and column names have
    /// to be in the SQL already.
    /// </summary>
    static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // In seconds; a caller with a longer query sets its own value afterwards, as
        // StepFunnelAsync does.
        command.CommandTimeout = 120;
        foreach (var (name, value) in parameters) DashboardRollups.Add(command, name, value);
        return command;
    }

    /// <summary>The last day with events, never past today: an event dated in the future (kept from before its time was bounded) moves nothing.</summary>
    Task<int?> LastDayAsync(DbConnection connection, CancellationToken cancellationToken) =>
        ScalarIntAsync(connection, "SELECT MAX(day_number) FROM rollup_device_day WHERE day_number <= @today", cancellationToken,
            ("@today", SqlDialect.DayNumberOf(DateOnly.FromDateTime(_clock.GetUtcNow().UtcDateTime))));

    static async Task<int?> ScalarIntAsync(DbConnection connection, string sql, CancellationToken cancellationToken, params (string Name, object Value)[] parameters)
    {
        await using var command = Command(connection, sql, parameters);
        var value = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
        // MAX without matching rows still returns one row, holding a database null, so both kinds
        // of null mean "no value". Convert accepts whichever integer type the driver returns.
        return value is null or DBNull ? null : Convert.ToInt32(value, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// A SUM over no values is null and counts as 0.
    /// </summary>
    static double Real(DbDataReader reader, int column) => reader.IsDBNull(column) ? 0 : Convert.ToDouble(reader.GetValue(column), CultureInfo.InvariantCulture);

    /// <summary>
    /// Converts instead of calling GetInt64, because the type of a SUM or COUNT differs between the
    /// databases; PostgreSQL, for one, sums bigint columns to numeric.
    /// </summary>
    static long Long(DbDataReader reader, int column) => reader.IsDBNull(column) ? 0 : Convert.ToInt64(reader.GetValue(column), CultureInfo.InvariantCulture);
}
