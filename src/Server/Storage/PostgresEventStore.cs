/*
 * Stores events in PostgreSQL, in one partition per recent day plus a default partition for the
 * rest. InitializeAsync runs the schema script first; the other methods need the tables it makes.
 * InsertAsync asks EnsurePartitionAsync for the partition of each event's day, then writes events
 * and drop report in one transaction. Each operation rents its own connection from _source, and
 * _partitions is the state that inserts and RemoveEventsBeforeAsync share, so a dropped day can be
 * made again. Removal drops whole day partitions and deletes from the default partition and the
 * drop reports in limited rounds.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using Npgsql;
using NpgsqlTypes;

namespace Server;

/// <summary>
/// The shared store for several server instances: PostgreSQL through Npgsql, events partitioned by day.
/// Each batch is one transaction of one INSERT over arrays; a day's partition is made when the first batch
/// of a recent day arrives (older or far-future days fall into the default partition).
/// </summary>
public sealed class PostgresEventStore : IEventStore
{
    /// <summary>Days around today that get their own partition; others go to the default one.</summary>
    const int PartitionDaysBack = 7, PartitionDaysAhead = 1;

    readonly NpgsqlDataSource _source;
    /// <summary>
    /// Only decides which days count as recent enough for a partition of their own; the times
    /// stored come from the events.
    /// </summary>
    readonly TimeProvider _clock;
    /// <summary>
    /// One task per day, shared by the batches that need it: a running task is awaited by them
    /// together, a completed one means this instance has nothing more to create. An entry leaves
    /// when creation fails or the partition is dropped.
    /// </summary>
    readonly ConcurrentDictionary<DateOnly, Task> _partitions = new();

    /// <summary>
    /// Creating the data source opens no connection, so an unreachable server shows up in
    /// InitializeAsync, not here.
    /// </summary>
    public PostgresEventStore(string connectionString, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(connectionString);
        _source = NpgsqlDataSource.Create(connectionString);
        _clock = clock ?? TimeProvider.System;
    }

    public string Kind => "postgres";

    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // Two instances starting together must not both create the schema.
        await using (var lockCommand = new NpgsqlCommand("SELECT pg_advisory_lock(7243001)", connection))
            await lockCommand.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // An instance that waited for the lock runs the same script again afterwards, so the
            // script must tolerate tables that already exist.
            await using var command = new NpgsqlCommand(EventSchema.Postgres, connection);
            await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            // The advisory lock belongs to the session, so it must be released on the connection
            // that took it. It takes no token because a cancelled start would otherwise skip the
            // unlock.
            await using var unlock = new NpgsqlCommand("SELECT pg_advisory_unlock(7243001)", connection);
            await unlock.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
        }
    }

    public async Task<InsertOutcome> InsertAsync(EventBatch batch, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(batch);
        // An empty batch writes nothing and returns (0, 0). The code below relies on this when it
        // takes ids[0] and received[0].
        if (batch.Events.Count == 0) return default;
        // Partitions come before the transaction and on other connections. A creation error that
        // is not tolerated there fails the batch here, with nothing written. Further events of the
        // same day cost only a dictionary lookup.
        foreach (var e in batch.Events) await EnsurePartitionAsync(e.Day).ConfigureAwait(false);

        var count = batch.Events.Count;
        // One array per column, where index i across the arrays is one event. The statement so
        // keeps ten parameters whatever the batch size: 500 events still send ten arrays, and
        // unnest turns them back into 500 rows. The tuple order, the $ numbers and the column list
        // must stay in step.
        var ids = new Guid[count];
        var devices = new string[count];
        var sessions = new string[count];
        var names = new string[count];
        var levels = new string?[count];
        var groups = new int?[count];
        var parameters = new string[count];
        var clientTimes = new DateTime?[count];
        var days = new DateOnly[count];
        var received = new DateTime[count];
        for (var i = 0; i < count; i++)
        {
            var e = batch.Events[i];
            (ids[i], devices[i], sessions[i], names[i], levels[i], groups[i], parameters[i]) =
                (e.Id, e.Device, e.Session, e.Name, e.Level, e.AbGroup, e.ParametersJson);
            // UtcDateTime yields a DateTime of kind Utc, which is what Npgsql maps to timestamptz.
            // A missing client time stays null.
            clientTimes[i] = e.ClientTime?.UtcDateTime;
            days[i] = e.Day;
            received[i] = e.ReceivedAt.UtcDateTime;
        }

        // The batch is committed before the caller answers; a cancelled request must not cut it in half.
        await using var connection = await _source.OpenConnectionAsync(CancellationToken.None).ConfigureAwait(false);
        // Leaving this method by an exception before CommitAsync disposes the transaction, which
        // rolls back the events and the drop report together.
        await using var transaction = await connection.BeginTransactionAsync(CancellationToken.None).ConfigureAwait(false);
        int inserted;
        await using (var insert = new NpgsqlCommand("""
            INSERT INTO events (id, device, session, name, level, ab_group, parameters, client_time, day, received_at)
            SELECT * FROM unnest($1::uuid[], $2::text[], $3::text[], $4::text[], $5::text[], $6::int[], $7::jsonb[], $8::timestamptz[], $9::date[], $10::timestamptz[])
            ON CONFLICT DO NOTHING
            """, connection, transaction))
        {
            // The parameters have no names, so their order of adding is their number: the first is
            // $1.
            insert.Parameters.Add(new NpgsqlParameter { Value = ids });
            insert.Parameters.Add(new NpgsqlParameter { Value = devices });
            insert.Parameters.Add(new NpgsqlParameter { Value = sessions });
            insert.Parameters.Add(new NpgsqlParameter { Value = names });
            // From here on the element type is named explicitly. For the JSON column it matters
            // most: a string array would otherwise be taken as text.
            insert.Parameters.Add(new NpgsqlParameter { Value = levels, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
            insert.Parameters.Add(new NpgsqlParameter { Value = groups, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Integer });
            insert.Parameters.Add(new NpgsqlParameter { Value = parameters, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Jsonb });
            insert.Parameters.Add(new NpgsqlParameter { Value = clientTimes, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.TimestampTz });
            insert.Parameters.Add(new NpgsqlParameter { Value = days, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Date });
            insert.Parameters.Add(new NpgsqlParameter { Value = received, NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.TimestampTz });
            // The affected row count leaves out rows skipped by ON CONFLICT. If 3 of 10 events are
            // already held, this gives 7 and the method returns (7, 3).
            inserted = await insert.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
        }
        if (batch.Dropped > 0)
        {
            // The report is identified by the device and the batch's first event id. A re-sent
            // batch offers the same pair, and a row that clashes with a stored one is skipped
            // instead of failing the transaction.
            await using var drop = new NpgsqlCommand(
                "INSERT INTO event_drops (device, first_event, dropped, received_at) VALUES ($1, $2, $3, $4) ON CONFLICT DO NOTHING",
                connection, transaction);
            drop.Parameters.Add(new NpgsqlParameter { Value = batch.Device });
            drop.Parameters.Add(new NpgsqlParameter { Value = ids[0] });
            drop.Parameters.Add(new NpgsqlParameter { Value = batch.Dropped });
            drop.Parameters.Add(new NpgsqlParameter { Value = received[0] });
            await drop.ExecuteNonQueryAsync(CancellationToken.None).ConfigureAwait(false);
        }
        await transaction.CommitAsync(CancellationToken.None).ConfigureAwait(false);
        return new InsertOutcome(inserted, count - inserted);
    }

    /// <summary>
    /// Completes at once for a day outside the window, leaving its rows to the default partition.
    /// With today the 20th, the 13th to the 21st inclusive get their own partition; the 12th and
    /// the 22nd do not.
    /// </summary>
    Task EnsurePartitionAsync(DateOnly day)
    {
        var today = DateOnly.FromDateTime(_clock.GetUtcNow().UtcDateTime);
        if (day < today.AddDays(-PartitionDaysBack) || day > today.AddDays(PartitionDaysAhead)) return Task.CompletedTask;
        // GetOrAdd may run the factory twice when two batches race for a new day. That is
        // harmless, because CreatePartitionAsync accepts a table that is already there.
        return _partitions.GetOrAdd(day, CreatePartitionAsync);
    }

    /// <summary>
    /// Takes no cancellation token because its task is shared: one caller giving up would otherwise
    /// fail the other batches waiting for the same day. The tolerated errors end it normally, so
    /// the day stays in _partitions and is not tried again while that entry remains.
    /// </summary>
    async Task CreatePartitionAsync(DateOnly day)
    {
        // The name and bounds are made here from a date, never from request text.
        var name = "events_" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);
        var from = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        // The upper bound of a range partition is exclusive, so the 5th runs FROM the 5th TO the
        // 6th and neighbouring days do not overlap.
        var to = day.AddDays(1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        try
        {
            await using var connection = await _source.OpenConnectionAsync().ConfigureAwait(false);
            await using var command = new NpgsqlCommand(
                $"CREATE TABLE IF NOT EXISTS {name} PARTITION OF events FOR VALUES FROM ('{from}') TO ('{to}')", connection);
            await command.ExecuteNonQueryAsync().ConfigureAwait(false);
        }
        catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DuplicateTable or PostgresErrorCodes.CheckViolation
                                              or PostgresErrorCodes.UniqueViolation or PostgresErrorCodes.InvalidObjectDefinition)
        {
            // Another instance made it first, or the default partition already holds rows of that day: they stay there.
        }
        catch
        {
            _partitions.TryRemove(day, out _); // a lost connection: the next batch of that day tries again
            throw;
        }
    }

    /// <summary>
    /// Rows are streamed, not collected, so the connection stays rented until the caller finishes
    /// or disposes the enumeration.
    /// </summary>
    public async IAsyncEnumerable<StoredEvent> ReadDayAsync(DateOnly day, [EnumeratorCancellation] CancellationToken cancellationToken = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = new NpgsqlCommand(EventSchema.SelectColumns + " WHERE day = $1 ORDER BY id", connection);
        command.Parameters.Add(new NpgsqlParameter { Value = day });
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) yield return Read(reader);
    }

    /// <summary>
    /// Unlike ReadDayAsync this collects the rows before returning, so the connection is free again
    /// by then. An unknown device gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<StoredEvent>> ReadDeviceAsync(string device, CancellationToken cancellationToken = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = new NpgsqlCommand(EventSchema.SelectColumns + " WHERE device = $1 ORDER BY id", connection);
        command.Parameters.Add(new NpgsqlParameter { Value = device });
        var events = new List<StoredEvent>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) events.Add(Read(reader));
        return events;
    }

    public async Task<IReadOnlyList<DayCount>> CountByDayAsync(DateOnly from, DateOnly to, CancellationToken cancellationToken = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = new NpgsqlCommand(EventSchema.CountByDay.Replace("@from", "$1", StringComparison.Ordinal).Replace("@to", "$2", StringComparison.Ordinal), connection);
        command.Parameters.Add(new NpgsqlParameter { Value = from });
        command.Parameters.Add(new NpgsqlParameter { Value = to });
        var counts = new List<DayCount>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            counts.Add(new DayCount(reader.GetFieldValue<DateOnly>(0), reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        return counts;
    }

    public async Task<long> DroppedByDeviceAsync(string device, CancellationToken cancellationToken = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // SUM over no rows is NULL, hence the COALESCE to 0. The cast to bigint makes the scalar
        // arrive as a boxed long, the only type the unboxing below accepts.
        await using var command = new NpgsqlCommand("SELECT COALESCE(SUM(dropped), 0)::bigint FROM event_drops WHERE device = $1", connection);
        command.Parameters.Add(new NpgsqlParameter { Value = device });
        return (long)(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
    }

    /// <summary>
    /// Upper limit of rows for one DELETE in RemoveInRoundsAsync, used for the default partition
    /// and the drop reports.
    /// </summary>
    const int RemovedPerRound = 10_000;

    /// <summary>
    /// Removes the days before firstKeptDay; that day itself stays. The result mixes estimates for
    /// dropped partitions with exact counts for deleted rows: partitions estimated at 1,200 and 0
    /// rows plus 35 deleted rows give 1,235. It suits a log line, not bookkeeping.
    /// </summary>
    public async Task<long> RemoveEventsBeforeAsync(DateOnly firstKeptDay, CancellationToken cancellationToken = default)
    {
        long removed = 0;
        await using var connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // Whole days go as whole partitions: no row by row deletion, no table to vacuum afterwards.
        var old = new List<(string Name, DateOnly Day)>();
        // The names are read to the end and the reader is closed before anything is dropped,
        // because a connection runs one command at a time.
        await using (var list = new NpgsqlCommand("SELECT c.relname FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid WHERE i.inhparent = 'events'::regclass", connection))
        await using (var reader = await list.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false))
        {
            while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            {
                var name = reader.GetString(0);
                // Lets through only names whose last eight characters are a real date.
                // "events_default" has 14 characters, not 15, so the default partition is never
                // dropped here.
                if (name.Length == "events_yyyyMMdd".Length && DateOnly.TryParseExact(name["events_".Length..], "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                    && day < firstKeptDay)
                    old.Add((name, day));
            }
        }
        // Oldest first, with a separate command for each. If one fails or times out the exception
        // ends the call, but the partitions dropped before it stay gone and a later call starts
        // from what remains.
        foreach (var (name, day) in old.OrderBy(p => p.Day))
        {
            // The planner's estimate: counting a day of a big game row by row would take longer than dropping it.
            await using (var count = new NpgsqlCommand("SELECT GREATEST(reltuples, 0)::bigint FROM pg_class WHERE relname = $1", connection))
            {
                count.Parameters.Add(new NpgsqlParameter { Value = name });
                // PostgreSQL can hold -1 for a table not yet analysed; GREATEST turns that into 0.
                // A table that vanished since the listing gives no row and also counts as 0.
                removed += await count.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is long rows ? rows : 0;
            }
            // Dropping a partition locks the parent table for a moment; waiting long for it would hold up the batches behind.
            await using var drop = new NpgsqlCommand("SET lock_timeout = '5s'; DROP TABLE IF EXISTS " + name + "; RESET lock_timeout", connection);
            await drop.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            // Without this the completed task would suggest the partition still exists. When
            // events are kept for 3 days, a day 5 days back is dropped but still inside the
            // creation window, so a late batch must be able to make it again.
            _partitions.TryRemove(day, out _);
        }
        // Days kept in the default partition (they came late or far ahead) go row by row.
        removed += await RemoveInRoundsAsync(connection,
            "DELETE FROM events_default WHERE ctid = ANY(ARRAY(SELECT ctid FROM events_default WHERE day < $1 LIMIT " + RemovedPerRound + "))", firstKeptDay, cancellationToken).ConfigureAwait(false);
        return removed;
    }

    public async Task<long> RemoveDropsBeforeAsync(DateTimeOffset firstKept, CancellationToken cancellationToken = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        return await RemoveInRoundsAsync(connection,
            "DELETE FROM event_drops WHERE ctid = ANY(ARRAY(SELECT ctid FROM event_drops WHERE received_at < $1 LIMIT " + RemovedPerRound + "))",
            firstKept.UtcDateTime, cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// Repeats a limited DELETE until a round removes nothing. With 25,000 old rows the rounds
    /// remove 10,000, 10,000, 5,000 and 0. Each round commits by itself, so cancelling keeps the
    /// earlier ones. The limit sits in a subselect over ctid because DELETE has no LIMIT in
    /// PostgreSQL.
    /// </summary>
    static async Task<long> RemoveInRoundsAsync(NpgsqlConnection connection, string sql, object before, CancellationToken cancellationToken)
    {
        long removed = 0;
        int round;
        do
        {
            await using var command = new NpgsqlCommand(sql, connection);
            // The type of the boxed value picks the column type: a DateOnly is compared as date, a
            // UTC DateTime as timestamptz.
            command.Parameters.Add(new NpgsqlParameter { Value = before });
            round = await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            removed += round;
        } while (round > 0);
        return removed;
    }

    public async Task<long> SizeBytesAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        // The rows live in the partitions, so their sizes are summed instead of asking for the
        // parent's. pg_total_relation_size includes indexes and TOAST data. COALESCE covers having
        // no partitions, and the cast again makes the result a long.
        await using var command = new NpgsqlCommand(
            "SELECT (COALESCE(SUM(pg_total_relation_size(inhrelid)), 0) + pg_total_relation_size('event_drops'))::bigint FROM pg_inherits WHERE inhparent = 'events'::regclass",
            connection);
        return (long)(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false))!;
    }

    /// <summary>
    /// Reads by position, so it depends on the column order of EventSchema.SelectColumns. Columns
    /// 4, 5 and 7 may be NULL. timestamptz values arrive as UTC, which is why a zero offset fits
    /// them.
    /// </summary>
    static StoredEvent Read(NpgsqlDataReader r) => new(
        r.GetGuid(0),
        r.GetString(1),
        r.GetString(2),
        r.GetString(3),
        r.IsDBNull(4) ? null : r.GetString(4),
        r.IsDBNull(5) ? null : r.GetInt32(5),
        r.GetString(6),
        r.IsDBNull(7) ? null : new DateTimeOffset(r.GetDateTime(7), TimeSpan.Zero),
        r.GetFieldValue<DateOnly>(8),
        new DateTimeOffset(r.GetDateTime(9), TimeSpan.Zero));

    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
