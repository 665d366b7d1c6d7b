/*
 * Fills an empty store with a repeatable mix of events, bypassing the server for speed.
 * EnsureAsync opens the store, then hands over to the SQLite or the PostgreSQL writer; both pull
 * rows lazily from Generate, so the events are never all in memory. A marker file written at the
 * end tells later runs that the data is there. AddTodayAsync is separate: it sends one small batch
 * through the store itself, after the fill.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using NpgsqlTypes;
using Server;

namespace DashboardBenchmarks;

/// <summary>
/// A large store written straight into the database (not posted): 30 days of a game that gains 1,000 devices a
/// day, each coming back on some later days and sending a realistic mix of progression, ad, resource and design
/// events. Kept in the folder, so later runs reuse it.
/// </summary>
public static class SyntheticEvents
{
    /// <summary>
    /// The dashboard benchmark's page addresses name dates in this range, 1 to 30 November 2026, so
    /// moving this day means changing them too.
    /// </summary>
    static readonly DateOnly FirstDay = new(2026, 11, 1);
    const int Days = 30;
    /// <summary>
    /// With 30 days this makes 30,000 devices, bench-000000 to bench-029999.
    /// </summary>
    const int NewDevicesPerDay = 1_000;

    /// <summary>
    /// Only the marker's existence counts; the total inside it isn't read back, so the caller must
    /// use a different folder for a different total.
    /// </summary>
    public static async Task EnsureAsync(ServerOptions options, long total)
    {
        var marker = Path.Combine(options.DataFolder, "synthetic.done");
        if (File.Exists(marker)) return;
        var watch = Stopwatch.StartNew();
        // The writers insert into an events table that they don't create, so the store is opened
        // first; for SQLite it also supplies the database path.
        await using (var store = await EventStores.OpenAsync(WithSqlitePath(options)))
        {
            if (options.Store == EventStoreKind.Postgres) await WritePostgresAsync(options.PostgresConnectionString, total);
            else await WriteSqliteAsync(((SqliteEventStore)store).DatabasePath, total);
        }
        // Written last, so a fill that throws or is stopped leaves no marker behind.
        File.WriteAllText(marker, total.ToString(CultureInfo.InvariantCulture));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Wrote {total:N0} events in {watch.Elapsed.TotalSeconds:0} s"));
    }

    /// <summary>
    /// Changes the caller's own object and returns it, which is how the server started later finds
    /// the same file. A path that is already set is kept.
    /// </summary>
    static ServerOptions WithSqlitePath(ServerOptions options)
    {
        if (options.SqlitePath.Length == 0) options.SqlitePath = Path.Combine(options.DataFolder, EventStores.SqliteFileName);
        return options;
    }

    /// <summary>Each event: (device, session, day, name, level, group, parameters, time).</summary>
    static IEnumerable<(string Device, string Session, DateOnly Day, string Name, string? Level, int Group, string Parameters, DateTimeOffset Time)> Generate(long total)
    {
        // The fixed seed repeats the same draws for the same total, so active days, event kinds
        // and outcomes stay comparable between fills. Adding or moving a draw shifts all that
        // follow.
        var random = new Random(12345);
        var devices = Days * NewDevicesPerDay;
        // Whole division: 10,000,000 events over 30,000 devices gives 333 each, and the last
        // device makes up the rest.
        var perDevice = total / devices;
        long written = 0;
        for (var d = 0; d < devices && written < total; d++)
        {
            var device = "bench-" + d.ToString("000000", CultureInfo.InvariantCulture);
            // Day offset on which the device first appears: device 2500 gives 2, the third day.
            var first = d / NewDevicesPerDay;
            // The cast to uint keeps the remainder at 0 or 1; a negative odd hash would otherwise
            // give -1.
            var group = (int)((uint)device.GetHashCode(StringComparison.Ordinal) % 2);
            // A release a week, and a third of the players on windows.
            var segment = ",\"build\":\"1.0." + (first / 7).ToString(CultureInfo.InvariantCulture) + "\",\"platform\":\"" + (d % 3 == 0 ? "windows" : "linux") + "\"";
            var activeDays = new List<int> { first };
            // Each later day is drawn on its own with a chance of one in four, so a device of the
            // first day is active on 1 + 29 × 0.25 = 8.25 days on average.
            for (var day = first + 1; day < Days; day++) if (random.NextDouble() < 0.25) activeDays.Add(day);
            // The last device starts on the last day and so has a single active day, which takes
            // everything left over from rounding. That makes the number of events exactly the
            // total.
            var budget = d == devices - 1 ? total - written : perDevice;
            // At least one event a day, even when the budget is smaller than the number of active
            // days; the checks on written then stop at the total.
            var perDay = Math.Max(1, budget / activeDays.Count);
            var level = 1;
            foreach (var day in activeDays)
            {
                var session = device + "-" + day.ToString(CultureInfo.InvariantCulture);
                // Starting at second 80,000 at the latest, 333 events three seconds apart end by
                // second 80,996, before midnight at 86,400.
                var start = new DateTimeOffset(FirstDay.ToDateTime(TimeOnly.MinValue), TimeSpan.Zero).AddDays(day).AddSeconds(random.Next(0, 80_000));
                for (var e = 0; e < perDay && written < total; e++, written++)
                {
                    var time = start.AddSeconds(e * 3);
                    // Ten equal outcomes set the mix: 0 to 3 progression (40%), 4 and 5 ads (20%),
                    // 6 to 8 resources (30%), 9 design (10%).
                    var kind = random.Next(10);
                    var dim = "\"dimension01\":\"group_" + group.ToString(CultureInfo.InvariantCulture) + "\",\"dimension02\":\"Google\"" + segment;
                    var lv = level.ToString(CultureInfo.InvariantCulture);
                    if (kind < 4)
                    {
                        // a run is a start and then its outcome: a win moves the player on to the next level
                        var status = kind < 2 ? "start" : random.NextDouble() < 0.8 ? "complete" : "fail";
                        // The text in lv was taken before this step, so the event carries the
                        // level just won and the next one the new level.
                        if (status == "complete") level++;
                        yield return (device, session, FirstDay.AddDays(day), "progression", lv, group,
                            "{\"status\":\"" + status + "\",\"progression\":[\"Levels\",\"0\",\"" + lv + "\"],\"score\":0," + dim + "}", time);
                    }
                    else if (kind < 6)
                    {
                        // Kind 4 is a rewarded video at the revive placement, kind 5 an
                        // interstitial at the lose placement.
                        var type = kind == 4 ? "rewarded_video" : "interstitial";
                        var action = random.NextDouble() < 0.85 ? "show" : "failed_show";
                        yield return (device, session, FirstDay.AddDays(day), "ad", null, group,
                            "{\"action\":\"" + action + "\",\"adType\":\"" + type + "\",\"sdk\":\"dorvane\",\"placement\":\"" + (kind == 4 ? "revive" : "lose") + "\"," + dim + "}", time);
                    }
                    else if (kind < 9)
                    {
                        // Kinds 6 and 7 earn 40 gems and kind 8 spends 150, so earning is twice as
                        // frequent as spending.
                        var source = kind != 8;
                        yield return (device, session, FirstDay.AddDays(day), "resource", null, group,
                            "{\"flow\":\"" + (source ? "source" : "sink") + "\",\"currency\":\"gem\",\"amount\":" + (source ? "40" : "150") +
                            ",\"itemType\":\"" + (source ? "win" : "unlock") + "\",\"itemId\":\"" + (source ? "winlevel" : "Hero_3") + "\"," + dim + "}", time);
                    }
                    else
                    {
                        yield return (device, session, FirstDay.AddDays(day), "design", null, group,
                            "{\"eventId\":\"ad:cross:show:spacerace2\",\"value\":1," + dim + "}", time);
                    }
                }
            }
        }
    }

    /// <summary>
    /// One command with reused parameters runs for all rows, inside transactions of 500,000 rows; a
    /// commit per row would be far slower.
    /// </summary>
    static async Task WriteSqliteAsync(string path, long total)
    {
        await using var connection = new SqliteConnection("Data Source=" + path);
        await connection.OpenAsync();
        await using (var pragma = connection.CreateCommand())
        {
            // With synchronous off, SQLite doesn't wait for the disk, so a power cut during the
            // fill can damage the database. The setting holds for this connection only, while WAL
            // mode stays with the file.
            pragma.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=OFF;";
            await pragma.ExecuteNonQueryAsync();
        }
        var transaction = connection.BeginTransaction();
        await using var insert = connection.CreateCommand();
        insert.CommandText = "INSERT INTO events (id, device, session, name, level, ab_group, parameters, client_time, day, received_at) VALUES ($1,$2,$3,$4,$5,$6,$7,$8,$9,$10)";
        var p = new SqliteParameter[10];
        // Created once as $1 to $10; p[0] is $1, so the assignments below must keep the column
        // order of the INSERT.
        for (var i = 0; i < 10; i++) p[i] = insert.Parameters.Add(new SqliteParameter("$" + (i + 1).ToString(CultureInfo.InvariantCulture), null));
        long n = 0;
        foreach (var e in Generate(total))
        {
            // UTC text with milliseconds, used both as client time and as time of receipt.
            var iso = e.Time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            // A version 7 id starts with the event's own timestamp, so ids sort by event time and
            // not by the moment of writing.
            p[0].Value = Guid.CreateVersion7(e.Time).ToString();
            p[1].Value = e.Device;
            p[2].Value = e.Session;
            p[3].Value = e.Name;
            // The provider rejects a plain null as a parameter value, so a missing level has to be
            // DBNull.
            p[4].Value = (object?)e.Level ?? DBNull.Value;
            p[5].Value = e.Group;
            p[6].Value = e.Parameters;
            p[7].Value = iso;
            p[8].Value = e.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            p[9].Value = iso;
            // Set for every row because the transaction object is replaced after each 500,000
            // rows, and the provider refuses a command that doesn't carry the connection's current
            // one.
            insert.Transaction = transaction;
            insert.ExecuteNonQuery();
            if (++n % 500_000 == 0)
            {
                transaction.Commit();
                transaction.Dispose();
                transaction = connection.BeginTransaction();
                Console.Write(string.Create(CultureInfo.InvariantCulture, $"\r{n:N0} events written"));
            }
        }
        // Commits the rows since the last full 500,000; with an exact multiple this transaction is
        // simply empty.
        transaction.Commit();
        transaction.Dispose();
        Console.WriteLine();
    }

    /// <summary>
    /// Makes one partition per generated day, then streams all rows through a single binary COPY.
    /// </summary>
    static async Task WritePostgresAsync(string connectionString, long total)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        for (var day = 0; day < Days; day++)
        {
            var d = FirstDay.AddDays(day);
            var name = "events_" + d.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
            // The upper bound is exclusive, so events_20261101 runs from 2026-11-01 to 2026-11-02
            // and holds one day. Partitions that already exist are left alone.
            await using var partition = new NpgsqlCommand("CREATE TABLE IF NOT EXISTS " + name + " PARTITION OF events FOR VALUES FROM ('" +
                d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "') TO ('" + d.AddDays(1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) + "')", connection);
            await partition.ExecuteNonQueryAsync();
        }
        // Binary COPY matches values by position, so the writes below must follow this column list
        // in order and type.
        await using var writer = await connection.BeginBinaryImportAsync(
            "COPY events (id, device, session, name, level, ab_group, parameters, client_time, day, received_at) FROM STDIN (FORMAT BINARY)");
        long n = 0;
        foreach (var e in Generate(total))
        {
            await writer.StartRowAsync();
            await writer.WriteAsync(Guid.CreateVersion7(e.Time), NpgsqlDbType.Uuid);
            await writer.WriteAsync(e.Device, NpgsqlDbType.Text);
            await writer.WriteAsync(e.Session, NpgsqlDbType.Text);
            await writer.WriteAsync(e.Name, NpgsqlDbType.Text);
            if (e.Level == null) await writer.WriteNullAsync(); else await writer.WriteAsync(e.Level, NpgsqlDbType.Text);
            await writer.WriteAsync(e.Group, NpgsqlDbType.Integer);
            await writer.WriteAsync(e.Parameters, NpgsqlDbType.Jsonb);
            // Npgsql accepts a DateTimeOffset for this type only with a zero offset, which
            // Generate guarantees by building its times with TimeSpan.Zero.
            await writer.WriteAsync(e.Time, NpgsqlDbType.TimestampTz);
            await writer.WriteAsync(e.Day, NpgsqlDbType.Date);
            await writer.WriteAsync(e.Time, NpgsqlDbType.TimestampTz);
            if (++n % 500_000 == 0) Console.Write(string.Create(CultureInfo.InvariantCulture, $"\r{n:N0} events written"));
        }
        // Without this call, disposing the writer cancels the import and none of the rows are
        // kept.
        await writer.CompleteAsync();
        Console.WriteLine();
    }

    /// <summary>One batch of <paramref name="count"/> events on the last day, as a device would post it now.</summary>
    public static async Task AddTodayAsync(IEventStore store, int count)
    {
        // The last generated day, 30 November 2026, and not the calendar's today.
        var day = FirstDay.AddDays(Days - 1);
        var time = new DateTimeOffset(day.ToDateTime(new TimeOnly(23, 0)), TimeSpan.Zero);
        var events = new List<StoredEvent>();
        for (var i = 0; i < count; i++)
        {
            // One second apart from 23:00, so 20 events end at 23:00:19; fewer than 3,601 stay
            // within the day.
            var at = time.AddSeconds(i);
            events.Add(new StoredEvent(Guid.CreateVersion7(at), "bench-late", "bench-late-1", "progression", "1", 0,
                "{\"status\":\"start\",\"progression\":[\"Levels\",\"0\",\"1\"],\"score\":0}", at, day, DateTimeOffset.UtcNow));
        }
        // Goes through the store, unlike the bulk fill, so that its own insert path handles the
        // changed day.
        await store.InsertAsync(new EventBatch("bench-late", events, 0));
    }
}
