using System.Data.Common;
using System.Globalization;

namespace Server.Dashboard;

/// <summary>
/// Roll-ups of the events, so the dashboard's pages read a few thousand rows instead of millions: per device and
/// day (events, early levels, ads, gems, furthest level), the sessions of each device and day, per level and day,
/// per ad place and day. A pass folds in exactly the events that arrived since the last one, whatever day they
/// were made on (a device offline for a week sends its week late), so the cost follows what arrives, not what is kept.
/// Events younger than the settling time are left for the next pass: a batch received just before a pass may
/// commit just after it, and must not be skipped. Each pass is one transaction, so two servers never fold twice.
/// </summary>
public sealed class DashboardRollups
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS rollup_device_day (
            day_number INTEGER NOT NULL, device TEXT NOT NULL, ab_group INTEGER NOT NULL, events BIGINT NOT NULL,
            starts_early INTEGER NOT NULL, completes_early INTEGER NOT NULL, max_level INTEGER NOT NULL,
            rewarded INTEGER NOT NULL, interstitials INTEGER NOT NULL, gems_earned BIGINT NOT NULL, gems_spent BIGINT NOT NULL,
            version TEXT NOT NULL, platform TEXT NOT NULL, first_day INTEGER NOT NULL,
            PRIMARY KEY (day_number, device));
        CREATE INDEX IF NOT EXISTS rollup_device_day_device ON rollup_device_day (device, day_number);
        CREATE TABLE IF NOT EXISTS rollup_device (device TEXT PRIMARY KEY, first_day INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS rollup_session (
            day_number INTEGER NOT NULL, device TEXT NOT NULL, session TEXT NOT NULL,
            PRIMARY KEY (day_number, device, session));
        CREATE TABLE IF NOT EXISTS rollup_level (
            day_number INTEGER NOT NULL, ab_group INTEGER NOT NULL, level INTEGER NOT NULL,
            version TEXT NOT NULL, platform TEXT NOT NULL, first_day INTEGER NOT NULL,
            starts BIGINT NOT NULL, completes BIGINT NOT NULL, fails BIGINT NOT NULL,
            PRIMARY KEY (day_number, ab_group, level, version, platform, first_day));
        CREATE TABLE IF NOT EXISTS rollup_ads (
            day_number INTEGER NOT NULL, ab_group INTEGER NOT NULL, placement TEXT NOT NULL, ad_type TEXT NOT NULL,
            version TEXT NOT NULL, platform TEXT NOT NULL, first_day INTEGER NOT NULL,
            requests BIGINT NOT NULL, shows BIGINT NOT NULL, rewards BIGINT NOT NULL,
            PRIMARY KEY (day_number, ab_group, placement, ad_type, version, platform, first_day));
        CREATE TABLE IF NOT EXISTS rollup_state (name TEXT PRIMARY KEY, value TEXT NOT NULL);
        CREATE TABLE IF NOT EXISTS data_deletions (
            deleted_at TEXT NOT NULL, device TEXT NOT NULL, requested_by TEXT NOT NULL, events BIGINT NOT NULL,
            PRIMARY KEY (deleted_at, device));
        """;

    /// <summary>Levels counted in the groups' early completion rate.</summary>
    public const int EarlyLevels = 10;

    /// <summary>
    /// Key of the one rollup_state row that RefreshAsync reads at its start and writes at its end.
    /// Under another name the old mark would not be found, and the next pass would add all events
    /// again to the existing totals.
    /// </summary>
    const string Watermark = "received_before";

    /// <summary>The shape of the roll-ups; tables of another shape are dropped and folded again from the events.</summary>
    const string Shape = "segments-1";

    const string Tables = "rollup_device_day, rollup_device, rollup_session, rollup_level, rollup_ads, rollup_state";

    readonly SqlDialect _sql;
    /// <summary>
    /// How far behind the clock a pass stops. With five minutes, a pass at 12:00 counts what
    /// arrived before 11:55. It has to be longer than a batch can take from its received_at to its
    /// commit, since a later pass does not look below the mark.
    /// </summary>
    readonly TimeSpan _settle;

    public DashboardRollups(SqlDialect sql, TimeSpan settle)
    {
        _sql = sql;
        _settle = settle;
    }

    /// <summary>Creates the roll-up tables, and with <paramref name="arrivalIndex"/> the events' arrival index the passes read by.</summary>
    public async Task CreateAsync(DbConnection connection, CancellationToken cancellationToken, bool arrivalIndex = true)
    {
        await ExecuteAsync(connection, null, "CREATE TABLE IF NOT EXISTS rollup_state (name TEXT PRIMARY KEY, value TEXT NOT NULL)", cancellationToken).ConfigureAwait(false);
        await using (var read = connection.CreateCommand())
        {
            read.CommandText = "SELECT value FROM rollup_state WHERE name = 'shape'";
            var shape = await read.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) as string;
            if (shape != Shape)
            {
                foreach (var table in Tables.Split(", "))
                    await ExecuteAsync(connection, null, "DROP TABLE IF EXISTS " + table, cancellationToken).ConfigureAwait(false);
                await ExecuteAsync(connection, null, Schema, cancellationToken).ConfigureAwait(false);
                await ExecuteAsync(connection, null, "INSERT INTO rollup_state (name, value) VALUES ('shape', '" + Shape + "')", cancellationToken).ConfigureAwait(false);
            }
        }
        await ExecuteAsync(connection, null, Schema, cancellationToken).ConfigureAwait(false);
        // Over millions of stored events the index takes seconds to build: a pass builds it, a page never waits for it.
        if (!arrivalIndex) return;
        var index = _sql.IsPostgres
            ? "CREATE INDEX IF NOT EXISTS events_received ON events (received_at)"
            : "CREATE INDEX IF NOT EXISTS ev.events_received ON events (received_at)";
        await ExecuteAsync(connection, null, index, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Folds in the events received since the last pass and up to <paramref name="now"/> less the settling time.</summary>
    public async Task RefreshAsync(DbConnection connection, DateTimeOffset now, CancellationToken cancellationToken)
    {
        var before = now - _settle;
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        if (_sql.IsPostgres) await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7243002)", cancellationToken).ConfigureAwait(false);
        var since = await WatermarkAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
        if (since is { } from && from >= before) return;

        var range = since == null ? "received_at < @before" : "received_at >= @since AND received_at < @before";
        foreach (var sql in (string[])[DeviceSql(range), DeviceDaySql(range), SessionSql(range), LevelSql(range), AdsSql(range)])
        {
            await using var command = connection.CreateCommand();
            command.Transaction = transaction;
            command.CommandText = sql;
            command.CommandTimeout = 3600;
            Add(command, "@before", _sql.Moment(before));
            if (since is { } s) Add(command, "@since", _sql.Moment(s));
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await using (var save = connection.CreateCommand())
        {
            save.Transaction = transaction;
            save.CommandText = "INSERT INTO rollup_state (name, value) VALUES ('" + Watermark + "', @value) ON CONFLICT (name) DO UPDATE SET value = excluded.value";
            Add(save, "@value", before.ToString("O", CultureInfo.InvariantCulture));
            await save.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        // After the first pass the tables went from empty to full: give the planner their new shape.
        if (since == null)
            await ExecuteAsync(connection, null, "ANALYZE rollup_device_day; ANALYZE rollup_device; ANALYZE rollup_session; ANALYZE rollup_level; ANALYZE rollup_ads;", cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Until when the events are folded in; null before the first pass.</summary>
    static async Task<DateTimeOffset?> WatermarkAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken)
    {
        await using var read = connection.CreateCommand();
        read.Transaction = transaction;
        read.CommandText = "SELECT value FROM rollup_state WHERE name = '" + Watermark + "'";
        return await read.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is string text
            && DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var mark)
            ? mark : null;
    }

    /// <summary>
    /// Deletes every event and drop report of one device, takes what was folded in of it back out of the roll-ups and
    /// records the deletion, in one transaction that no pass runs beside; the number of events deleted.
    /// </summary>
    public async Task<long> DeleteDeviceAsync(DbConnection connection, string device, string requestedBy, DateTimeOffset now, CancellationToken cancellationToken)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        if (_sql.IsPostgres) await ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(7243002)", cancellationToken).ConfigureAwait(false);
        if (await WatermarkAsync(connection, transaction, cancellationToken).ConfigureAwait(false) is { } folded)
        {
            // The per-device tables lose the device's rows; the shared counts lose what its folded events added.
            const string Range = "device = @device AND received_at < @before";
            foreach (var sql in (string[])[LevelSql(Range, -1), AdsSql(Range, -1),
                         "DELETE FROM rollup_level WHERE starts = 0 AND completes = 0 AND fails = 0",
                         "DELETE FROM rollup_ads WHERE requests = 0 AND shows = 0 AND rewards = 0"])
                await ExecuteAsync(connection, transaction, sql, cancellationToken, ("@device", device), ("@before", _sql.Moment(folded))).ConfigureAwait(false);
        }
        await ExecuteAsync(connection, transaction, "DELETE FROM rollup_device_day WHERE device = @device", cancellationToken, ("@device", device)).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, "DELETE FROM rollup_session WHERE device = @device", cancellationToken, ("@device", device)).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, "DELETE FROM rollup_device WHERE device = @device", cancellationToken, ("@device", device)).ConfigureAwait(false);
        var events = await ExecuteAsync(connection, transaction, "DELETE FROM " + _sql.Events + " WHERE device = @device", cancellationToken, ("@device", device)).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction, "DELETE FROM " + _sql.Drops + " WHERE device = @device", cancellationToken, ("@device", device)).ConfigureAwait(false);
        await ExecuteAsync(connection, transaction,
            "INSERT INTO data_deletions (deleted_at, device, requested_by, events) VALUES (@at, @device, @by, @events) ON CONFLICT DO NOTHING", cancellationToken,
            ("@at", now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fffffff'Z'", CultureInfo.InvariantCulture)), ("@device", device), ("@by", requestedBy), ("@events", (long)events)).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        return events;
    }

    /// <summary>
    /// Larger of two values within a row. PostgreSQL's MAX is only an aggregate, so it needs
    /// GREATEST; the other dialect accepts MAX with two arguments.
    /// </summary>
    string Max(string a, string b) => (_sql.IsPostgres ? "GREATEST(" : "MAX(") + a + ", " + b + ")";

    /// <summary>The version and platform an event was sent from ('' when the game did not say), cut short.</summary>
    public static readonly string VersionOf = "COALESCE(SUBSTR(" + SqlDialect.Field("build") + ", 1, 32), '')";
    public static readonly string PlatformOf = "COALESCE(SUBSTR(" + SqlDialect.Field("platform") + ", 1, 32), '')";

    /// <summary>Each device's first day; a week-late batch of an earlier day moves it back.</summary>
    string DeviceSql(string range) => $"""
        INSERT INTO rollup_device (device, first_day)
        SELECT device, MIN({_sql.DayNumber}) FROM {_sql.Events} WHERE {range} GROUP BY device
        ON CONFLICT (device) DO UPDATE SET first_day = {Min("rollup_device.first_day", "excluded.first_day")}
        """;

    string Min(string a, string b) => (_sql.IsPostgres ? "LEAST(" : "MIN(") + a + ", " + b + ")";

    /// <summary>
    /// The win screen's multiplier places, as the game names them. The game reports a multiplied win's gems twice, by
    /// design of its events: once as the ad's worth (gate "ad", the place's name) and once when the win grants them;
    /// the player got them once.
    /// </summary>
    static readonly string WinAdPlaces = WinPlaceNames(new Kivo.Config.AdPlaces());

    static string WinPlaceNames(Kivo.Config.AdPlaces places) =>
        "'" + places.winLevelRewarded.name + "', '" + places.winRushRewarded.name + "'";

    string DeviceDaySql(string range)
    {
        var amount = "CASE WHEN " + _sql.Number("amount") + " BETWEEN 0 AND 1000000000 THEN " + _sql.Number("amount") + " ELSE 0 END";
        return $"""
            INSERT INTO rollup_device_day (day_number, device, ab_group, events, starts_early, completes_early, max_level,
                                           rewarded, interstitials, gems_earned, gems_spent, version, platform, first_day)
            SELECT dn, e.device, COALESCE(MAX(ab_group), -1), COUNT(*),
                SUM(CASE WHEN name = 'progression' AND lvl BETWEEN 1 AND {EarlyLevels} AND act = 'start' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'progression' AND lvl BETWEEN 1 AND {EarlyLevels} AND act = 'complete' THEN 1 ELSE 0 END),
                COALESCE(MAX(CASE WHEN name = 'progression' AND act = 'start' THEN lvl END), 0),
                SUM(CASE WHEN name = 'ad' AND act = 'show' AND kind = 'rewarded_video' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'ad' AND act = 'show' AND kind = 'interstitial' THEN 1 ELSE 0 END),
                CAST(SUM(CASE WHEN name = 'resource' AND act = 'source' AND kind = 'gem' AND retold = 0 THEN amount ELSE 0 END) AS BIGINT),
                CAST(SUM(CASE WHEN name = 'resource' AND act = 'sink' AND kind = 'gem' THEN amount ELSE 0 END) AS BIGINT),
                MAX(ver), MAX(plat), MIN(r.first_day)
            FROM (SELECT {_sql.DayNumber} AS dn, device, ab_group, name, {VersionOf} AS ver, {PlatformOf} AS plat,
                         CASE WHEN name = 'progression' THEN {_sql.LevelNumber} END AS lvl,
                         CASE name WHEN 'progression' THEN {SqlDialect.Field("status")} WHEN 'ad' THEN {SqlDialect.Field("action")}
                                   WHEN 'resource' THEN {SqlDialect.Field("flow")} END AS act,
                         CASE name WHEN 'ad' THEN {SqlDialect.Field("adType")} WHEN 'resource' THEN {SqlDialect.Field("currency")} END AS kind,
                         CASE WHEN name = 'resource' THEN {amount} ELSE 0 END AS amount,
                         CASE WHEN name = 'resource' AND {SqlDialect.Field("itemType")} = 'ad' AND {SqlDialect.Field("itemId")} IN ({WinAdPlaces})
                              THEN 1 ELSE 0 END AS retold
                  FROM {_sql.Events} WHERE {range}) AS e
            JOIN rollup_device r ON r.device = e.device
            GROUP BY dn, e.device
            ON CONFLICT (day_number, device) DO UPDATE SET
                version = {Max("rollup_device_day.version", "excluded.version")},
                platform = {Max("rollup_device_day.platform", "excluded.platform")},
                ab_group = CASE WHEN rollup_device_day.ab_group < 0 THEN excluded.ab_group ELSE rollup_device_day.ab_group END,
                events = rollup_device_day.events + excluded.events,
                starts_early = rollup_device_day.starts_early + excluded.starts_early,
                completes_early = rollup_device_day.completes_early + excluded.completes_early,
                max_level = {Max("rollup_device_day.max_level", "excluded.max_level")},
                rewarded = rollup_device_day.rewarded + excluded.rewarded,
                interstitials = rollup_device_day.interstitials + excluded.interstitials,
                gems_earned = rollup_device_day.gems_earned + excluded.gems_earned,
                gems_spent = rollup_device_day.gems_spent + excluded.gems_spent
            """;
    }

    /// <summary>
    /// DISTINCT removes repeats within the pass, and DO NOTHING skips sessions stored by an earlier
    /// one, so a session spanning two passes still has one row per day.
    /// </summary>
    string SessionSql(string range) => $"""
        INSERT INTO rollup_session (day_number, device, session)
        SELECT DISTINCT {_sql.DayNumber}, device, session FROM {_sql.Events} WHERE {range}
        ON CONFLICT DO NOTHING
        """;

    /// <param name="sign">1 folds the events in, -1 takes them back out (a deleted device).</param>
    string LevelSql(string range, int sign = 1) => $"""
        INSERT INTO rollup_level (day_number, ab_group, level, version, platform, first_day, starts, completes, fails)
        SELECT dn, g, lvl, ver, plat, r.first_day, {sign} * SUM(CASE WHEN act = 'start' THEN 1 ELSE 0 END), {sign} * SUM(CASE WHEN act = 'complete' THEN 1 ELSE 0 END),
               {sign} * SUM(CASE WHEN act = 'fail' THEN 1 ELSE 0 END)
        FROM (SELECT {_sql.DayNumber} AS dn, device, COALESCE(ab_group, -1) AS g, {_sql.LevelNumber} AS lvl, {SqlDialect.Field("status")} AS act,
                     {VersionOf} AS ver, {PlatformOf} AS plat
              FROM {_sql.Events} WHERE {range} AND name = 'progression') AS e
        JOIN rollup_device r ON r.device = e.device
        WHERE lvl IS NOT NULL
        GROUP BY dn, g, lvl, ver, plat, r.first_day
        ON CONFLICT (day_number, ab_group, level, version, platform, first_day) DO UPDATE SET
            starts = rollup_level.starts + excluded.starts, completes = rollup_level.completes + excluded.completes,
            fails = rollup_level.fails + excluded.fails
        """;

    string AdsSql(string range, int sign = 1) => $"""
        INSERT INTO rollup_ads (day_number, ab_group, placement, ad_type, version, platform, first_day, requests, shows, rewards)
        SELECT dn, g, placement, ad_type, ver, plat, r.first_day, {sign} * SUM(requests), {sign} * SUM(shows), {sign} * SUM(rewards)
        FROM (SELECT {_sql.DayNumber} AS dn, device, COALESCE(ab_group, -1) AS g, {VersionOf} AS ver, {PlatformOf} AS plat, {SqlDialect.Field("placement")} AS placement,
                     {SqlDialect.Field("adType")} AS ad_type,
                     CASE WHEN {SqlDialect.Field("action")} IN ('show', 'failed_show') THEN 1 ELSE 0 END AS requests,
                     CASE WHEN {SqlDialect.Field("action")} = 'show' THEN 1 ELSE 0 END AS shows, 0 AS rewards
              FROM {_sql.Events} WHERE {range} AND name = 'ad'
              UNION ALL
              SELECT {_sql.DayNumber}, device, COALESCE(ab_group, -1), {VersionOf}, {PlatformOf}, {SqlDialect.Field("itemId")}, 'rewarded_video', 0, 0, 1
              FROM {_sql.Events} WHERE {range} AND name = 'resource' AND {SqlDialect.Field("itemType")} = 'ad' AND {SqlDialect.Field("flow")} = 'source') AS e
        JOIN rollup_device r ON r.device = e.device
        WHERE placement IS NOT NULL AND ad_type IS NOT NULL
        GROUP BY dn, g, placement, ad_type, ver, plat, r.first_day
        HAVING SUM(requests) + SUM(shows) + SUM(rewards) > 0
        ON CONFLICT (day_number, ab_group, placement, ad_type, version, platform, first_day) DO UPDATE SET
            requests = rollup_ads.requests + excluded.requests, shows = rollup_ads.shows + excluded.shows,
            rewards = rollup_ads.rewards + excluded.rewards
        """;

    /// <summary>
    /// Creates the parameter through the command, so the code works with whichever database
    /// provider the connection belongs to.
    /// </summary>
    internal static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    static async Task<int> ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellationToken,
        params (string Name, object Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.CommandTimeout = 3600;
        foreach (var (name, value) in parameters) Add(command, name, value);
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }
}
