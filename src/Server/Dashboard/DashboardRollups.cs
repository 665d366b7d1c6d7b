using System.Data.Common;
using System.Globalization;

namespace Server.Dashboard;

/// <summary>
/// Daily roll-ups of the events, so the dashboard's pages read a few thousand rows instead of millions:
/// per device and day (sessions, events, early levels, ads, gems), per level and day, per ad place and day.
/// A day is recomputed whole whenever events of that day arrived since the last pass, which keeps the roll-ups
/// exact however late a device sends (an event's day is the day it was made on the device).
/// </summary>
public sealed class DashboardRollups
{
    public const string Schema = """
        CREATE TABLE IF NOT EXISTS rollup_device_day (
            day_number INTEGER NOT NULL, device TEXT NOT NULL, ab_group INTEGER NOT NULL,
            sessions INTEGER NOT NULL, events BIGINT NOT NULL,
            starts_early INTEGER NOT NULL, completes_early INTEGER NOT NULL, max_level INTEGER NOT NULL,
            rewarded INTEGER NOT NULL, interstitials INTEGER NOT NULL, gems_earned BIGINT NOT NULL, gems_spent BIGINT NOT NULL,
            PRIMARY KEY (day_number, device));
        CREATE INDEX IF NOT EXISTS rollup_device_day_device ON rollup_device_day (device, day_number);
        CREATE TABLE IF NOT EXISTS rollup_level (
            day_number INTEGER NOT NULL, ab_group INTEGER NOT NULL, level INTEGER NOT NULL,
            starts BIGINT NOT NULL, completes BIGINT NOT NULL, fails BIGINT NOT NULL,
            PRIMARY KEY (day_number, ab_group, level));
        CREATE TABLE IF NOT EXISTS rollup_ads (
            day_number INTEGER NOT NULL, ab_group INTEGER NOT NULL, placement TEXT NOT NULL, ad_type TEXT NOT NULL,
            requests BIGINT NOT NULL, shows BIGINT NOT NULL, rewards BIGINT NOT NULL,
            PRIMARY KEY (day_number, ab_group, placement, ad_type));
        CREATE TABLE IF NOT EXISTS rollup_state (name TEXT PRIMARY KEY, value TEXT NOT NULL);
        """;

    /// <summary>Levels counted in the groups' early completion rate.</summary>
    public const int EarlyLevels = 10;

    // Batches committed out of order around a pass land within this margin; their days are looked at again.
    static readonly TimeSpan CommitSkew = TimeSpan.FromSeconds(10);
    const string Watermark = "received_through";

    readonly SqlDialect _sql;

    public DashboardRollups(SqlDialect sql) => _sql = sql;

    /// <summary>Creates the roll-up tables (and the events' arrival index the passes need).</summary>
    public async Task CreateAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        await ExecuteAsync(connection, Schema, cancellationToken).ConfigureAwait(false);
        var index = _sql.IsPostgres
            ? "CREATE INDEX IF NOT EXISTS events_received ON events (received_at)"
            : "CREATE INDEX IF NOT EXISTS ev.events_received ON events (received_at)";
        await ExecuteAsync(connection, index, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>Recomputes every day that got events since the last pass; the number of days recomputed.</summary>
    public async Task<int> RefreshAsync(DbConnection connection, CancellationToken cancellationToken)
    {
        var through = await ScalarAsync(connection, "SELECT MAX(received_at) FROM " + _sql.Events, cancellationToken).ConfigureAwait(false);
        if (through is null or DBNull) return 0;
        var newMark = ToMoment(through);
        var oldText = await ScalarAsync(connection, "SELECT value FROM rollup_state WHERE name = '" + Watermark + "'", cancellationToken).ConfigureAwait(false) as string;
        var days = new List<object>();
        await using (var command = connection.CreateCommand())
        {
            if (oldText != null && DateTimeOffset.TryParse(oldText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var oldMark))
            {
                if (oldMark >= newMark) return 0;
                command.CommandText = "SELECT DISTINCT day FROM " + _sql.Events + " WHERE received_at >= @since";
                Add(command, "@since", _sql.Moment(oldMark - CommitSkew));
            }
            else
            {
                command.CommandText = "SELECT DISTINCT day FROM " + _sql.Events;
            }
            await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) days.Add(reader.GetValue(0));
        }
        foreach (var day in days) await RecomputeDayAsync(connection, ToDay(day), cancellationToken).ConfigureAwait(false);
        await using (var save = connection.CreateCommand())
        {
            save.CommandText = "INSERT INTO rollup_state (name, value) VALUES ('" + Watermark + "', @value) ON CONFLICT (name) DO UPDATE SET value = excluded.value";
            Add(save, "@value", newMark.ToString("O", CultureInfo.InvariantCulture));
            await save.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        return days.Count;
    }

    async Task RecomputeDayAsync(DbConnection connection, DateOnly day, CancellationToken cancellationToken)
    {
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
        // Two servers on one database must not both rebuild a day at once.
        if (_sql.IsPostgres) await ExecuteAsync(connection, "SELECT pg_advisory_xact_lock(7243002)", cancellationToken, transaction).ConfigureAwait(false);
        var dayNumber = SqlDialect.DayNumberOf(day);
        foreach (var table in (string[])["rollup_device_day", "rollup_level", "rollup_ads"])
            await RunAsync(connection, transaction, "DELETE FROM " + table + " WHERE day_number = @dn", dayNumber, day, cancellationToken).ConfigureAwait(false);
        await RunAsync(connection, transaction, DeviceDaySql(), dayNumber, day, cancellationToken).ConfigureAwait(false);
        await RunAsync(connection, transaction, LevelSql(), dayNumber, day, cancellationToken).ConfigureAwait(false);
        await RunAsync(connection, transaction, AdsSql(), dayNumber, day, cancellationToken).ConfigureAwait(false);
        await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
    }

    string DeviceDaySql()
    {
        var amount = "CASE WHEN " + _sql.Number("amount") + " BETWEEN 0 AND 1000000000 THEN " + _sql.Number("amount") + " ELSE 0 END";
        return $"""
            INSERT INTO rollup_device_day (day_number, device, ab_group, sessions, events, starts_early, completes_early, max_level,
                                           rewarded, interstitials, gems_earned, gems_spent)
            SELECT @dn, device, COALESCE(MAX(ab_group), -1), COUNT(DISTINCT session), COUNT(*),
                SUM(CASE WHEN name = 'progression' AND lvl BETWEEN 1 AND {EarlyLevels} AND act = 'start' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'progression' AND lvl BETWEEN 1 AND {EarlyLevels} AND act = 'complete' THEN 1 ELSE 0 END),
                COALESCE(MAX(CASE WHEN name = 'progression' AND act = 'start' THEN lvl END), 0),
                SUM(CASE WHEN name = 'ad' AND act = 'show' AND kind = 'rewarded_video' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'ad' AND act = 'show' AND kind = 'interstitial' THEN 1 ELSE 0 END),
                CAST(SUM(CASE WHEN name = 'resource' AND act = 'source' AND kind = 'gem' THEN amount ELSE 0 END) AS BIGINT),
                CAST(SUM(CASE WHEN name = 'resource' AND act = 'sink' AND kind = 'gem' THEN amount ELSE 0 END) AS BIGINT)
            FROM (SELECT device, session, ab_group, name,
                         CASE WHEN name = 'progression' THEN {_sql.LevelNumber} END AS lvl,
                         CASE name WHEN 'progression' THEN {SqlDialect.Field("status")} WHEN 'ad' THEN {SqlDialect.Field("action")}
                                   WHEN 'resource' THEN {SqlDialect.Field("flow")} END AS act,
                         CASE name WHEN 'ad' THEN {SqlDialect.Field("adType")} WHEN 'resource' THEN {SqlDialect.Field("currency")} END AS kind,
                         CASE WHEN name = 'resource' THEN {amount} ELSE 0 END AS amount
                  FROM {_sql.Events} WHERE day = @day) AS e
            GROUP BY device
            """;
    }

    string LevelSql() => $"""
        INSERT INTO rollup_level (day_number, ab_group, level, starts, completes, fails)
        SELECT @dn, g, lvl, SUM(CASE WHEN act = 'start' THEN 1 ELSE 0 END), SUM(CASE WHEN act = 'complete' THEN 1 ELSE 0 END),
               SUM(CASE WHEN act = 'fail' THEN 1 ELSE 0 END)
        FROM (SELECT COALESCE(ab_group, -1) AS g, {_sql.LevelNumber} AS lvl, {SqlDialect.Field("status")} AS act
              FROM {_sql.Events} WHERE day = @day AND name = 'progression') AS e
        WHERE lvl IS NOT NULL
        GROUP BY g, lvl
        """;

    string AdsSql() => $"""
        INSERT INTO rollup_ads (day_number, ab_group, placement, ad_type, requests, shows, rewards)
        SELECT @dn, g, placement, ad_type, SUM(requests), SUM(shows), SUM(rewards)
        FROM (SELECT COALESCE(ab_group, -1) AS g, {SqlDialect.Field("placement")} AS placement, {SqlDialect.Field("adType")} AS ad_type,
                     CASE WHEN {SqlDialect.Field("action")} IN ('show', 'failed_show') THEN 1 ELSE 0 END AS requests,
                     CASE WHEN {SqlDialect.Field("action")} = 'show' THEN 1 ELSE 0 END AS shows, 0 AS rewards
              FROM {_sql.Events} WHERE day = @day AND name = 'ad'
              UNION ALL
              SELECT COALESCE(ab_group, -1), {SqlDialect.Field("itemId")}, 'rewarded_video', 0, 0, 1
              FROM {_sql.Events} WHERE day = @day AND name = 'resource' AND {SqlDialect.Field("itemType")} = 'ad' AND {SqlDialect.Field("flow")} = 'source') AS e
        WHERE placement IS NOT NULL AND ad_type IS NOT NULL
        GROUP BY g, placement, ad_type
        HAVING SUM(requests) + SUM(shows) + SUM(rewards) > 0
        """;

    async Task RunAsync(DbConnection connection, DbTransaction transaction, string sql, int dayNumber, DateOnly day, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.CommandTimeout = 600;
        Add(command, "@dn", dayNumber);
        if (sql.Contains("@day", StringComparison.Ordinal)) Add(command, "@day", _sql.Day(day));
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    static DateTimeOffset ToMoment(object value) => value switch
    {
        DateTimeOffset moment => moment,
        DateTime time => new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)),
        string text => DateTimeOffset.Parse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal),
        _ => throw new InvalidOperationException("received_at of an unexpected type " + value.GetType().Name),
    };

    static DateOnly ToDay(object value) => value switch
    {
        DateOnly day => day,
        DateTime time => DateOnly.FromDateTime(time),
        string text => DateOnly.ParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture),
        _ => throw new InvalidOperationException("day of an unexpected type " + value.GetType().Name),
    };

    internal static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }

    static async Task<object?> ScalarAsync(DbConnection connection, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
    }

    static async Task ExecuteAsync(DbConnection connection, string sql, CancellationToken cancellationToken, DbTransaction? transaction = null)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }
}
