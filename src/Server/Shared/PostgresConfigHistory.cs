/*
 * Keeps numbered bodies per kind in served_versions and treats the highest number that is not
 * staged as the one being served. Open seeds the table in one locked transaction, mirrors once and
 * then starts the polling loop. A served save commits its row and calls Mirror itself, so the
 * saving copy does not wait for a tick, while other copies pick the row up through FollowAsync.
 * Mirror compares the database with the number and file stamp remembered from its last write, and
 * _mirrorGate guards that memory because saves and the loop can arrive together.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;
using Npgsql;
using Server.Dashboard;

namespace Server.Shared;

/// <summary>
/// The versions of config.json and ab.json in the shared database: a save on any copy is a new numbered version
/// there, and every copy writes the newest version into its own data folder within <see cref="PollEvery"/>
/// (the endpoints serve those files as on one machine). A file edited by hand in a copy's folder is put back.
/// A rollout of config.json to a share of the players is one row, followed into each copy's rollout.json the same way.
/// </summary>
internal sealed class PostgresConfigHistory : VersionedConfigStore, IRolloutStore, IAsyncDisposable
{
    public static readonly TimeSpan PollEvery = TimeSpan.FromMilliseconds(400);

    readonly NpgsqlDataSource _source;
    readonly IReadOnlyDictionary<ServedFileKind, string> _servedPaths;
    readonly string _rolloutPath;
    readonly Func<ServedFileKind, string, string?> _check;
    readonly TimeProvider _clock;
    readonly Lock _mirrorGate = new();
    /// <summary>
    /// Number written last for each kind, with the file's time and length as read back after that
    /// write. A kind without an entry has not been written by this instance yet, so the first
    /// Mirror writes it even if the file already matches.
    /// </summary>
    readonly Dictionary<ServedFileKind, (int Number, DateTime Time, long Length)> _mirrored = [];
    (string? State, DateTime Time, long Length)? _mirroredRollout;
    readonly CancellationTokenSource _stop = new();
    /// <summary>
    /// Null until Open has seeded and mirrored, which is why DisposeAsync checks it before
    /// awaiting.
    /// </summary>
    Task? _loop;

    /// <param name="servedPaths">The files this copy serves from (its mirror of the database).</param>
    /// <param name="rolloutPath">This copy's rollout.json, likewise.</param>
    public PostgresConfigHistory(NpgsqlDataSource source, IReadOnlyDictionary<ServedFileKind, string> servedPaths, string rolloutPath,
        Func<ServedFileKind, string, string?> check, TimeProvider clock, ILogger log)
        : base(check, log)
    {
        _source = source;
        _servedPaths = servedPaths;
        _rolloutPath = rolloutPath;
        _check = check;
        _clock = clock;
    }

    /// <summary>
    /// The first copy on an empty database records the files it was seeded with as the first versions; every copy
    /// then serves the database's newest versions and keeps following them.
    /// </summary>
    public void Open()
    {
        // Import and seeding share one transaction, so an exception leaves no half-imported
        // history. The block ends before Mirror runs because Mirror reads over its own connection
        // and sees only committed rows.
        using (var connection = _source.OpenConnection())
        using (var transaction = connection.BeginTransaction())
        {
            // The lock lasts until the transaction ends. A second copy starting meanwhile waits
            // here, then finds the first copy's versions in the check below and skips those kinds.
            Execute(connection, transaction, "SELECT pg_advisory_xact_lock(" + SharedDatabase.SetupLock + ")");
            var earlier = EarlierHistory();
            foreach (var kind in _servedPaths.Keys)
            {
                // Newest ignores staged rows, so a kind that has only staged versions still gets
                // seeded.
                if (Newest(connection, transaction, kind) != null) continue;
                // A server that ran alone before keeps its versions, numbers and authors when it moves to the database.
                foreach (var version in earlier?.Versions(kind).Reverse() ?? [])
                {
                    // Insert hands out the numbers itself, so the order of these calls decides
                    // them: versions 1, 2 and 3 inserted in that order into an empty kind become
                    // 1, 2 and 3 again.
                    if (earlier!.ReadVersion(kind, version.Number) is { } old)
                        Insert(connection, transaction, kind, old, version.Author, version.RestoredFrom, version.Note, version.SavedAt, version.Staged);
                }
                string text;
                try
                {
                    text = File.ReadAllText(_servedPaths[kind]);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // An unreadable file adds no version of its own, but versions imported above
                    // stay in the transaction.
                    continue;
                }
                // The file may differ from the last imported version. With 1 to 3 imported, a file
                // equal to version 3 adds nothing, while a different one becomes version 4 and is
                // the one served.
                if (Newest(connection, transaction, kind) is { } imported && imported.Body == text) continue;
                Insert(connection, transaction, kind, text, "server", null, "served at first start");
            }
            transaction.Commit();
        }
        // A failure in this first pass reaches the caller of Open, unlike later passes, whose
        // database and file errors the loop logs.
        Mirror();
        _loop = FollowAsync();
    }

    /// <summary>
    /// Lists staged versions too, newest first, without loading their bodies.
    /// </summary>
    public override IReadOnlyList<ConfigVersion> Versions(ServedFileKind kind)
    {
        using var command = _source.CreateCommand(
            "SELECT number, author, saved_at, restored_from, note, staged FROM served_versions WHERE kind = $1 ORDER BY number DESC");
        command.Parameters.Add(new NpgsqlParameter { Value = Key(kind) });
        using var reader = command.ExecuteReader();
        var versions = new List<ConfigVersion>();
        while (reader.Read())
        {
            versions.Add(new ConfigVersion(kind, reader.GetInt32(0), reader.GetString(1), new DateTimeOffset(reader.GetDateTime(2), TimeSpan.Zero),
                reader.IsDBNull(3) ? null : reader.GetInt32(3), reader.GetString(4), reader.GetBoolean(5)));
        }
        return versions;
    }

    /// <summary>
    /// Reads the database and not the mirrored file, so it can be ahead of this copy's disk until
    /// the next Mirror. Null when the kind has no served version.
    /// </summary>
    public override string? ReadServed(ServedFileKind kind)
    {
        using var connection = _source.OpenConnection();
        return Newest(connection, null, kind)?.Body;
    }

    /// <summary>
    /// Finds staged versions as well as served ones; a number that does not exist gives null.
    /// </summary>
    public override string? ReadVersion(ServedFileKind kind, int number)
    {
        using var command = _source.CreateCommand("SELECT body FROM served_versions WHERE kind = $1 AND number = $2");
        command.Parameters.Add(new NpgsqlParameter { Value = Key(kind) });
        command.Parameters.Add(new NpgsqlParameter { Value = number });
        return command.ExecuteScalar() as string;
    }

    protected override bool SharedByCopies => true;

    /// <summary>
    /// Stores the text under the next number without calling Mirror, since the queries Mirror
    /// relies on leave staged rows out and the served files would not change.
    /// </summary>
    protected override int KeepStaged(ServedFileKind kind, string text, string author, string note)
    {
        using var connection = _source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        // Insert computes the next number from the current maximum. Without the lock two copies
        // could both compute 8, and the second would break the primary key on kind and number.
        Execute(connection, transaction, "SELECT pg_advisory_xact_lock(" + SharedDatabase.SetupLock + ")");
        var number = Insert(connection, transaction, kind, text, author, null, note, staged: true);
        transaction.Commit();
        return number;
    }

    protected override int KeepServed(ServedFileKind kind, string text, string author, int? restoredFrom, string note)
    {
        int number;
        using (var connection = _source.OpenConnection())
        using (var transaction = connection.BeginTransaction())
        {
            // Numbers are handed out one at a time across copies.
            Execute(connection, transaction, "SELECT pg_advisory_xact_lock(" + SharedDatabase.SetupLock + ")");
            number = Insert(connection, transaction, kind, text, author, restoredFrom, note);
            transaction.Commit();
        }
        // Has to follow the commit, because Mirror opens another connection that cannot see an
        // uncommitted row.
        Mirror();
        return number;
    }

    /// <summary>
    /// Staged numbers are passed over: with 1 and 2 served and 3 staged the result is 2, and the
    /// next save becomes 4. MAX over no rows yields a database null, which is not an int and so
    /// becomes null here.
    /// </summary>
    public override int? ServedNumber(ServedFileKind kind)
    {
        using var command = _source.CreateCommand("SELECT MAX(number) FROM served_versions WHERE kind = $1 AND NOT staged");
        command.Parameters.Add(new NpgsqlParameter { Value = Key(kind) });
        return command.ExecuteScalar() is int number ? number : null;
    }

    /// <summary>
    /// Keeps a single row named config, replaced on each write, and stores the JSON as given.
    /// </summary>
    public void Write(string json)
    {
        using (var command = _source.CreateCommand("INSERT INTO served_rollout (name, state) VALUES ('config', $1) ON CONFLICT (name) DO UPDATE SET state = excluded.state"))
        {
            command.Parameters.Add(new NpgsqlParameter { Value = json });
            command.ExecuteNonQuery();
        }
        Mirror();
    }

    /// <summary>
    /// With the row gone, Mirror reads a null state and deletes this copy's rollout.json; the other
    /// copies do so on their next pass.
    /// </summary>
    public void Delete()
    {
        using (var command = _source.CreateCommand("DELETE FROM served_rollout WHERE name = 'config'"))
            command.ExecuteNonQuery();
        Mirror();
    }

    /// <summary>Writes the newest version of each file into this copy's folder where it differs from what is there.</summary>
    public void Mirror()
    {
        lock (_mirrorGate)
        {
            using var connection = _source.OpenConnection();
            // Fetches only the numbers, so a pass that finds nothing new does not load the bodies
            // on each tick.
            var numbers = NewestNumbers(connection);
            foreach (var (kind, path) in _servedPaths)
            {
                var file = new FileInfo(path);
                // A missing file gets a stamp no written file can have, since a length is never
                // -1, so a deleted file counts as changed and is written again.
                var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : (DateTime.MinValue, -1L);
                int? newestNumber = numbers.TryGetValue(Key(kind), out var n) ? n : null;
                // Without a served version there is nothing to put in place, so the file is left
                // as it is.
                if (newestNumber == null) continue;
                // Skipping needs both the number and the stamp to match. If version 5 was written
                // with 1200 bytes and the file now has 1201, it falls through and version 5 is
                // written again.
                if (_mirrored.TryGetValue(kind, out var mirrored) && mirrored.Number == newestNumber && (mirrored.Time, mirrored.Length) == stamp) continue;
                // The same number with another stamp means the file itself changed. A higher
                // number is an ordinary update and passes without a warning, as does the first
                // write.
                if (_mirrored.ContainsKey(kind) && mirrored.Number == newestNumber)
                    Log.LogWarning("{Path} was changed in the data folder; with PostgreSQL the served files come from the database (edit them in the dashboard), so version {Number} is put back",
                        path, newestNumber);
                // Reads number and body together, since a newer version may have been committed
                // after the numbers were fetched; the number remembered below then belongs to the
                // body written.
                var newest = Newest(connection, null, kind);
                if (newest == null) continue;
                ConfigHistory.WriteAtomically(path, newest.Value.Body);
                // FileInfo caches what it read before the write. Without the refresh the old stamp
                // would be remembered, and the next pass would take this write for a hand edit.
                file.Refresh();
                _mirrored[kind] = (newest.Value.Number, file.LastWriteTimeUtc, file.Length);
            }
            MirrorRollout(connection);
        }
    }

    /// <summary>
    /// Runs under _mirrorGate on Mirror's connection. A null state means there is no rollout, and
    /// then the file must not exist.
    /// </summary>
    void MirrorRollout(NpgsqlConnection connection)
    {
        string? state;
        using (var command = new NpgsqlCommand("SELECT state FROM served_rollout WHERE name = 'config'", connection))
            state = command.ExecuteScalar() as string;
        var file = new FileInfo(_rolloutPath);
        var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : (DateTime.MinValue, -1L);
        // The first pass has nothing remembered and always goes on. Later, no row and no file
        // match as null, the minimum time and -1, whereas a file that appears without a row
        // differs in stamp and is deleted.
        if (_mirroredRollout is { } done && done.State == state && (done.Time, done.Length) == stamp) return;
        if (state == null)
        {
            if (file.Exists) file.Delete();
        }
        else
        {
            ConfigHistory.WriteAtomically(_rolloutPath, state);
        }
        file.Refresh();
        _mirroredRollout = (state, file.Exists ? file.LastWriteTimeUtc : DateTime.MinValue, file.Exists ? file.Length : -1L);
    }

    async Task FollowAsync()
    {
        // Ticks come from the system clock, whatever clock stamps the versions. The loop awaits
        // the next tick only after Mirror returns, so its own passes do not overlap.
        using var timer = new PeriodicTimer(PollEvery, TimeProvider.System);
        try
        {
            while (await timer.WaitForNextTickAsync(_stop.Token).ConfigureAwait(false))
            {
                // Caught inside the loop, so a failed pass costs one tick. Cancellation is caught
                // outside it, which lets the task finish normally for DisposeAsync.
                try
                {
                    Mirror();
                }
                catch (Exception e) when (e is NpgsqlException or IOException or UnauthorizedAccessException or InvalidOperationException or TimeoutException)
                {
                    // What this copy serves stays as it is until the database answers again.
                    Log.LogWarning("Could not follow the served versions in the database: {Reason}", e.Message);
                }
            }
        }
        catch (OperationCanceledException)
        {
        }
    }

    /// <summary>The versions kept in the data folder's history/ by a server that ran on its own, if any.</summary>
    ConfigHistory? EarlierHistory()
    {
        // Takes the folder of the first served path as the data folder, so at least one path must
        // be given.
        var folder = Path.GetDirectoryName(_servedPaths.Values.First())!;
        if (!File.Exists(Path.Combine(folder, "history", "index.json"))) return null;
        var files = new ConfigHistory(folder, _servedPaths, _check, _clock, Log);
        files.Open();
        return files;
    }

    /// <summary>
    /// Numbers and stores a version in one statement; callers hold the setup lock. MAX counts
    /// staged rows too, so 7 leads to 8 whichever sort 7 was. For a kind without rows the aggregate
    /// still returns one row, and COALESCE makes the first number 1.
    /// </summary>
    int Insert(NpgsqlConnection connection, NpgsqlTransaction transaction, ServedFileKind kind, string text, string author, int? restoredFrom, string note,
        DateTimeOffset? savedAt = null, bool staged = false)
    {
        using var command = new NpgsqlCommand("""
            INSERT INTO served_versions (kind, number, body, author, saved_at, restored_from, note, staged)
            SELECT $1, COALESCE(MAX(number), 0) + 1, $2, $3, $4, $5, $6, $7 FROM served_versions WHERE kind = $1
            RETURNING number
            """, connection, transaction);
        command.Parameters.Add(new NpgsqlParameter { Value = Key(kind) });
        command.Parameters.Add(new NpgsqlParameter { Value = text });
        command.Parameters.Add(new NpgsqlParameter { Value = author });
        // Imported versions bring their own time; others are stamped now.
        command.Parameters.Add(new NpgsqlParameter { Value = (savedAt ?? _clock.GetUtcNow()).UtcDateTime });
        // A database null carries no type of its own, so the integer type is named.
        command.Parameters.Add(new NpgsqlParameter { Value = (object?)restoredFrom ?? DBNull.Value, NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Integer });
        command.Parameters.Add(new NpgsqlParameter { Value = note });
        command.Parameters.Add(new NpgsqlParameter { Value = staged });
        return (int)command.ExecuteScalar()!;
    }

    /// <summary>
    /// A kind with no served version is absent from the result, which Mirror reads as nothing to
    /// write.
    /// </summary>
    static Dictionary<string, int> NewestNumbers(NpgsqlConnection connection)
    {
        using var command = new NpgsqlCommand("SELECT kind, MAX(number) FROM served_versions WHERE NOT staged GROUP BY kind", connection);
        using var reader = command.ExecuteReader();
        var numbers = new Dictionary<string, int>(StringComparer.Ordinal);
        while (reader.Read()) numbers[reader.GetString(0)] = reader.GetInt32(1);
        return numbers;
    }

    /// <summary>
    /// In Open this runs on the seeding connection, so it sees imported rows before they are
    /// committed.
    /// </summary>
    static (int Number, string Body)? Newest(NpgsqlConnection connection, NpgsqlTransaction? transaction, ServedFileKind kind)
    {
        using var command = new NpgsqlCommand("SELECT number, body FROM served_versions WHERE kind = $1 AND NOT staged ORDER BY number DESC LIMIT 1", connection, transaction);
        command.Parameters.Add(new NpgsqlParameter { Value = Key(kind) });
        using var reader = command.ExecuteReader();
        return reader.Read() ? (reader.GetInt32(0), reader.GetString(1)) : null;
    }

    static void Execute(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql)
    {
        using var command = new NpgsqlCommand(sql, connection, transaction);
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// These texts are stored in the kind column, so changing one would cut existing rows off.
    /// Every kind other than Config maps to ab.
    /// </summary>
    static string Key(ServedFileKind kind) => kind == ServedFileKind.Config ? "config" : "ab";

    /// <summary>
    /// The loop must have ended before the token source it waits on is disposed. The data source
    /// came from the caller and is left open.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync().ConfigureAwait(false);
        if (_loop != null) await _loop.ConfigureAwait(false);
        _stop.Dispose();
    }
}
