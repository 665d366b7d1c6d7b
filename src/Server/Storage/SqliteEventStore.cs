/*
 * Keeps events in one SQLite file, with inserts funnelled through a single background writer.
 * InitializeAsync must come first: it opens the write connection, creates the schema and starts
 * WriteLoopAsync. InsertAsync only queues a PendingBatch and hands back its task, which the loop
 * completes after the commit that contains the batch. Reads and removals use pooled connections of
 * their own, so a removal competes with the loop for SQLite's write lock. Days and times are
 * stored as fixed-width text whose string order is time order, which the range queries rely on.
 * DisposeAsync lets the loop finish the queue before closing the connection.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>
/// The embedded store: one SQLite file in WAL mode. One writer owns the write connection and commits the
/// batches that queued up meanwhile in one transaction (each batch whole), so a thousand devices posting at
/// once cost one disk flush per round, not one each. Readers open their own connections.
/// </summary>
public sealed class SqliteEventStore : IEventStore
{
    /// <summary>
    /// Bounds one transaction, and so how long its senders wait for the commit. With 300 batches
    /// waiting, one round takes 256 and the next 44.
    /// </summary>
    const int MaxBatchesPerCommit = 256;

    readonly string _connectionString;
    readonly bool _flushEachCommit;
    /// <summary>
    /// Being unbounded, the queue never refuses a batch for lack of room, only after DisposeAsync
    /// completes it. SingleReader is a promise that WriteLoopAsync stays the only reader.
    /// </summary>
    readonly Channel<PendingBatch> _pending = Channel.CreateUnbounded<PendingBatch>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Null means not initialised or already disposed. Once the loop runs, the loop alone executes
    /// commands on this connection.
    /// </summary>
    SqliteConnection? _writer;
    Task? _writerLoop;

    /// <param name="flushEachCommit">
    /// True: a commit reaches the disk before its batch is answered, so acknowledged events survive a power
    /// cut (synchronous=FULL). False: they survive a crash of the server process but not of the machine
    /// (synchronous=NORMAL), for many more small commits a second on a slow disk.
    /// </param>
    public SqliteEventStore(string databasePath, bool flushEachCommit = true)
    {
        _flushEachCommit = flushEachCommit;
        // Made absolute once, so a later change of the working directory cannot point new
        // connections or SizeBytesAsync at another file.
        DatabasePath = Path.GetFullPath(databasePath);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
        }.ToString();
    }

    public string Kind => "sqlite";

    public string DatabasePath { get; }

    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        // A repeated call after a successful one does nothing, so a second writer loop is not
        // started.
        if (_writer != null) return;
        var folder = Path.GetDirectoryName(DatabasePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var writer = new SqliteConnection(_connectionString);
        await writer.OpenAsync(cancellationToken).ConfigureAwait(false);
        // Group commits keep FULL cheap when batches come together; each round is one flush.
        var synchronous = _flushEachCommit ? "FULL" : "NORMAL";
        // WAL mode is stored in the database file; the other settings hold for this connection
        // only. busy_timeout waits up to 5 seconds for a lock held by a removal. A negative
        // cache_size counts KiB, so this is 64 MiB.
        await ExecuteAsync(writer, "PRAGMA journal_mode=WAL; PRAGMA synchronous=" + synchronous + "; PRAGMA busy_timeout=5000; PRAGMA cache_size=-65536;", cancellationToken).ConfigureAwait(false);
        await ExecuteAsync(writer, EventSchema.Sqlite, cancellationToken).ConfigureAwait(false);
        // Set only once the settings and schema have succeeded, so after a failure the store still
        // counts as uninitialised. It must precede the loop, which uses the field straight away.
        _writer = writer;
        // Passes no token: the caller's token covers the start-up, not the life of the loop.
        _writerLoop = Task.Run(WriteLoopAsync, CancellationToken.None);
    }

    public Task<InsertOutcome> InsertAsync(EventBatch batch, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(batch);
        if (_writer == null) throw new InvalidOperationException("The store is not initialised");
        var pending = new PendingBatch(batch);
        if (!_pending.Writer.TryWrite(pending)) throw new ObjectDisposedException(nameof(SqliteEventStore));
        // Not cancelled once queued: the writer commits it or fails it whole.
        return pending.Done.Task;
    }

    /// <summary>
    /// Collects whatever is queued, up to the limit, commits it as one transaction and then answers
    /// each sender. It does not wait for a round to fill, so a lone batch is committed at once.
    /// </summary>
    async Task WriteLoopAsync()
    {
        var round = new List<PendingBatch>(MaxBatchesPerCommit);
        // Both commands are made once and reused for each row, with only their parameter values
        // changing. They are disposed when the loop ends, which DisposeAsync awaits before it
        // closes their connection.
        using var insert = EventSchema.SqliteInsert(_writer!);
        using var drop = EventSchema.SqliteInsertDrop(_writer!);
        // Returns false only when the queue is completed and empty, so batches queued before
        // disposal are still written.
        while (await _pending.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            round.Clear();
            while (round.Count < MaxBatchesPerCommit && _pending.Reader.TryRead(out var next)) round.Add(next);
            if (round.Count == 0) continue;
            // Results wait here until the commit. Completing a sender's task earlier would
            // acknowledge events that a rollback could still take away.
            var outcomes = new InsertOutcome[round.Count];
            // A round succeeds or fails as a whole: if the third of five batches throws, the
            // transaction is rolled back on disposal and all five senders get that exception, with
            // none of their events stored.
            try
            {
                using var transaction = _writer!.BeginTransaction();
                // Microsoft.Data.Sqlite refuses a command whose Transaction is not the
                // connection's current one, so both are set again each round.
                insert.Transaction = transaction;
                drop.Transaction = transaction;
                for (var i = 0; i < round.Count; i++) outcomes[i] = Insert(insert, drop, round[i].Batch);
                transaction.Commit();
            }
            catch (Exception e)
            {
                // Whatever went wrong, the round's senders hear it and the writer goes on with the next round.
                foreach (var failed in round) failed.Done.TrySetException(e);
                // Skips the success loop below, since the outcomes gathered so far were rolled
                // back.
                continue;
            }
            for (var i = 0; i < round.Count; i++) round[i].Done.TrySetResult(outcomes[i]);
        }
    }

    /// <summary>
    /// Runs inside the round's transaction and commits nothing itself. Parameters are set by
    /// position, so their order must match the one in which EventSchema.SqliteInsert declares them.
    /// Events whose insert affects no row are reported as already stored.
    /// </summary>
    static InsertOutcome Insert(SqliteCommand insert, SqliteCommand drop, EventBatch batch)
    {
        var inserted = 0;
        // A batch's events share their arrival and mostly their day: formatted once.
        var received = batch.Events.Count > 0 ? Text(batch.Events[0].ReceivedAt) : "";
        var day = batch.Events.Count > 0 ? batch.Events[0].Day : default;
        var dayText = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        foreach (var e in batch.Events)
        {
            var p = insert.Parameters;
            p[0].Value = e.Id.ToString();
            p[1].Value = e.Device;
            p[2].Value = e.Session;
            p[3].Value = e.Name;
            // ADO.NET writes SQL NULL as DBNull.Value, so each optional value is converted.
            p[4].Value = (object?)e.Level ?? DBNull.Value;
            p[5].Value = e.AbGroup is { } group ? group : DBNull.Value;
            p[6].Value = e.ParametersJson;
            p[7].Value = e.ClientTime is { } time ? Text(time) : DBNull.Value;
            // The shared text is used only if the day really matches the first event's. In a batch
            // of 200 with 3 events of another day, only those 3 are formatted separately.
            p[8].Value = e.Day == day ? dayText : e.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            p[9].Value = e.ReceivedAt == batch.Events[0].ReceivedAt ? received : Text(e.ReceivedAt);
            inserted += insert.ExecuteNonQuery();
        }
        // The report is keyed by the first event's id, so a batch without events cannot have one.
        if (batch.Dropped > 0 && batch.Events.Count > 0)
        {
            drop.Parameters[0].Value = batch.Device;
            drop.Parameters[1].Value = batch.Events[0].Id.ToString();
            drop.Parameters[2].Value = batch.Dropped;
            drop.Parameters[3].Value = Text(batch.Events[0].ReceivedAt);
            drop.ExecuteNonQuery();
        }
        return new InsertOutcome(inserted, batch.Events.Count - inserted);
    }

    /// <summary>
    /// Streams the rows, so its connection goes back to the pool only when the caller ends or
    /// disposes the enumeration.
    /// </summary>
    public async IAsyncEnumerable<StoredEvent> ReadDayAsync(DateOnly day, [EnumeratorCancellation] CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenReaderAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = EventSchema.SelectColumns + " WHERE day = $day ORDER BY id";
        command.Parameters.AddWithValue("$day", day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) yield return Read(reader);
    }

    public async Task<IReadOnlyList<StoredEvent>> ReadDeviceAsync(string device, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenReaderAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = EventSchema.SelectColumns + " WHERE device = $device ORDER BY id";
        command.Parameters.AddWithValue("$device", device);
        var events = new List<StoredEvent>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) events.Add(Read(reader));
        return events;
    }

    public async Task<IReadOnlyList<DayCount>> CountByDayAsync(DateOnly from, DateOnly to, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenReaderAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // The shared query's @ placeholders are renamed to the $ form used in this class, by plain
        // text replacement.
        command.CommandText = EventSchema.CountByDay.Replace("@from", "$from", StringComparison.Ordinal).Replace("@to", "$to", StringComparison.Ordinal);
        // The bounds are formatted exactly like the stored days; yyyy-MM-dd text compares in
        // calendar order.
        command.Parameters.AddWithValue("$from", from.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        command.Parameters.AddWithValue("$to", to.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        var counts = new List<DayCount>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
            counts.Add(new DayCount(DateOnly.ParseExact(reader.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture),
                reader.GetString(1), reader.GetInt64(2), reader.GetInt64(3)));
        return counts;
    }

    public async Task<long> DroppedByDeviceAsync(string device, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenReaderAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT COALESCE(SUM(dropped), 0) FROM event_drops WHERE device = $device";
        command.Parameters.AddWithValue("$device", device);
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false), CultureInfo.InvariantCulture);
    }

    /// <summary>Rows removed per transaction: each holds the write lock for a few milliseconds, between the collector's rounds.</summary>
    const int RemovedPerRound = 2000;

    /// <summary>
    /// The cutoff day itself is kept, as the comparison is strict. The LIMIT sits in a subselect
    /// because SQLite accepts it directly on DELETE only in special builds.
    /// </summary>
    public Task<long> RemoveEventsBeforeAsync(DateOnly firstKeptDay, CancellationToken cancellationToken = default) =>
        RemoveInRoundsAsync("DELETE FROM events WHERE id IN (SELECT id FROM events WHERE day < $before LIMIT " + RemovedPerRound + ")",
            firstKeptDay.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), cancellationToken);

    /// <summary>
    /// The cutoff goes through Text, the same format as the stored arrival times. In another format
    /// the string comparison would no longer follow time.
    /// </summary>
    public Task<long> RemoveDropsBeforeAsync(DateTimeOffset firstKept, CancellationToken cancellationToken = default) =>
        RemoveInRoundsAsync("DELETE FROM event_drops WHERE (device, first_event) IN (SELECT device, first_event FROM event_drops WHERE received_at < $before LIMIT " + RemovedPerRound + ")",
            Text(firstKept), cancellationToken);

    /// <summary>
    /// Each execution is its own transaction, so cancelling keeps the rounds already done. It stops
    /// at the first round that finds nothing: 4,500 old rows take rounds of 2,000, 2,000, 500 and
    /// 0.
    /// </summary>
    async Task<long> RemoveInRoundsAsync(string sql, string before, CancellationToken cancellationToken)
    {
        await using var connection = await OpenReaderAsync(cancellationToken).ConfigureAwait(false);
        // The timeout belongs to a connection, so the writer's setting does not reach this one. It
        // lets a DELETE wait while the loop holds the write lock.
        await ExecuteAsync(connection, "PRAGMA busy_timeout=5000", cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Parameters.AddWithValue("$before", before);
        long removed = 0;
        int round;
        do
        {
            round = await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            removed += round;
            // Let the collector's writer in between rounds.
            await Task.Yield();
        } while (round > 0);
        return removed;
    }

    /// <summary>
    /// Adds the write-ahead log, since committed pages stay there until a checkpoint moves them to
    /// the main file. A file that does not exist counts as zero.
    /// </summary>
    public Task<long> SizeBytesAsync(CancellationToken cancellationToken = default)
    {
        long size = 0;
        foreach (var suffix in (string[])["", "-wal"])
        {
            var file = new FileInfo(DatabasePath + suffix);
            if (file.Exists) size += file.Length;
        }
        return Task.FromResult(size);
    }

    /// <summary>
    /// The connection string allows writing as well, which is why RemoveInRoundsAsync can use this
    /// for its deletes. Disposing the connection returns it to the pool.
    /// </summary>
    async Task<SqliteConnection> OpenReaderAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    /// <summary>
    /// Depends on the column order of EventSchema.SelectColumns and undoes the text forms written
    /// by Insert. Columns 4, 5 and 7 may be NULL.
    /// </summary>
    static StoredEvent Read(SqliteDataReader r) => new(
        Guid.Parse(r.GetString(0)),
        r.GetString(1),
        r.GetString(2),
        r.GetString(3),
        r.IsDBNull(4) ? null : r.GetString(4),
        r.IsDBNull(5) ? null : r.GetInt32(5),
        r.GetString(6),
        r.IsDBNull(7) ? null : DateTimeOffset.Parse(r.GetString(7), CultureInfo.InvariantCulture),
        DateOnly.ParseExact(r.GetString(8), "yyyy-MM-dd", CultureInfo.InvariantCulture),
        DateTimeOffset.Parse(r.GetString(9), CultureInfo.InvariantCulture));

    /// <summary>
    /// Converts to UTC and always has the same width, so string order equals time order. Digits
    /// below a millisecond are cut off: 14:30:05.1239 at +02:00 ends as 12:30:05.123Z.
    /// </summary>
    static string Text(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    static async Task ExecuteAsync(SqliteConnection connection, string sql, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>
    /// The order matters: first refuse new batches, then let the loop commit what is queued, and
    /// only then close its connection. A second call finds the queue completed and _writer null, so
    /// it does no harm.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        _pending.Writer.TryComplete();
        if (_writerLoop != null) await _writerLoop.ConfigureAwait(false);
        if (_writer != null) await _writer.DisposeAsync().ConfigureAwait(false);
        _writer = null;
        // Closes idle pooled connections that would keep the file open. It acts on the pools of
        // the whole process, not only this store's.
        SqliteConnection.ClearAllPools();
    }

    sealed class PendingBatch(EventBatch batch)
    {
        public EventBatch Batch { get; } = batch;
        /// <summary>
        /// Without this option a sender's continuation could run inside TrySetResult on the writer
        /// loop, holding up the other senders and the next round.
        /// </summary>
        public TaskCompletionSource<InsertOutcome> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
