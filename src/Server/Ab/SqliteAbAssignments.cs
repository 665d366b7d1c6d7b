/*
 * Keeps one row per experiment and device in a SQLite file; the primary key over that pair is what
 * holds a group steady when two requests race. OpenAsync has to come first: the constructor is
 * private, and OpenAsync creates the table the other methods query. Each method then opens its own
 * connection through OpenConnectionAsync and disposes it, so callers share only the connection
 * string and the clock. DisposeAsync empties the pool those connections return to.
 */
using Microsoft.Data.Sqlite;

namespace Server;

/// <summary>The devices' A/B groups in ab-assignments.db of the data folder (SQLite, WAL).</summary>
public sealed class SqliteAbAssignments : IAbAssignments
{
    public const string FileName = "ab-assignments.db";
    /// <summary>
    /// The journal mode is stored in the database file, so setting it once also serves later
    /// connections. IF NOT EXISTS lets this run at each start but leaves an existing table as it
    /// is: a column added here does not reach a file made earlier.
    /// </summary>
    const string Schema = """
        PRAGMA journal_mode=WAL;
        CREATE TABLE IF NOT EXISTS assignments (
            experiment TEXT NOT NULL, device TEXT NOT NULL, ab_group INTEGER NOT NULL, assigned_at TEXT NOT NULL,
            PRIMARY KEY (experiment, device));
        """;

    readonly string _connectionString;
    readonly TimeProvider _clock;

    SqliteAbAssignments(string path, TimeProvider clock)
    {
        _clock = clock;
        // ReadWriteCreate makes the file when it is absent, but not its folder. A command that
        // meets another writer's lock is retried for up to 30 seconds before it fails.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 }.ToString();
    }

    public static async Task<SqliteAbAssignments> OpenAsync(string dataFolder, TimeProvider clock, CancellationToken cancellationToken)
    {
        var store = new SqliteAbAssignments(Path.Combine(dataFolder, FileName), clock);
        await using var connection = await store.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = Schema;
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        return store;
    }

    public async Task<int?> FindAsync(string experiment, string device, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        return await FindAsync(connection, experiment, device, cancellationToken).ConfigureAwait(false);
    }

    public async Task<int> AssignAsync(string experiment, string device, int group, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using (var insert = connection.CreateCommand())
        {
            // Insert and conflict check are one statement, so of two simultaneous calls for a
            // device only one writes. The affected-row count tells which: 1 means this call's
            // group was stored, 0 that a row was already there.
            insert.CommandText = "INSERT INTO assignments (experiment, device, ab_group, assigned_at) VALUES ($e, $d, $g, $t) ON CONFLICT DO NOTHING";
            insert.Parameters.AddWithValue("$e", experiment);
            insert.Parameters.AddWithValue("$d", device);
            insert.Parameters.AddWithValue("$g", group);
            insert.Parameters.AddWithValue("$t", _clock.GetUtcNow().ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            if (await insert.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false) == 1) return group;
        }
        // A device already in group 2 that is offered 1 gets 0 rows above and 2 here. The fallback
        // applies only when the row is deleted between the two statements.
        return await FindAsync(connection, experiment, device, cancellationToken).ConfigureAwait(false) ?? group;
    }

    public async Task ForgetAsync(string experiment, string device, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        command.CommandText = "DELETE FROM assignments WHERE experiment = $e AND device = $d";
        command.Parameters.AddWithValue("$e", experiment);
        command.Parameters.AddWithValue("$d", device);
        await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<int> ForgetDeviceAsync(string device, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // The key allows one row per experiment for a device, so the affected-row count is the
        // number of experiments it was in.
        command.CommandText = "DELETE FROM assignments WHERE device = $d";
        command.Parameters.AddWithValue("$d", device);
        return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
    }

    public async Task<IReadOnlyDictionary<int, long>> CountByGroupAsync(string experiment, CancellationToken cancellationToken)
    {
        await using var connection = await OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
        await using var command = connection.CreateCommand();
        // A group without devices yields no row, so it is missing from the dictionary rather than
        // 0.
        command.CommandText = "SELECT ab_group, COUNT(*) FROM assignments WHERE experiment = $e GROUP BY ab_group";
        command.Parameters.AddWithValue("$e", experiment);
        var counts = new Dictionary<int, long>();
        await using var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
        while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false)) counts[reader.GetInt32(0)] = reader.GetInt64(1);
        return counts;
    }

    static async Task<int?> FindAsync(SqliteConnection connection, string experiment, string device, CancellationToken cancellationToken)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = "SELECT ab_group FROM assignments WHERE experiment = $e AND device = $d";
        command.Parameters.AddWithValue("$e", experiment);
        command.Parameters.AddWithValue("$d", device);
        // SQLite integers arrive as long, so a test for int would never match. A missing row gives
        // null, which fails the pattern too.
        return await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false) is long group ? (int)group : null;
    }

    async Task<SqliteConnection> OpenConnectionAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
        return connection;
    }

    public ValueTask DisposeAsync()
    {
        // The pool is found by its connection string, so this connection is never opened. Without
        // clearing, idle pooled connections would keep the file open.
        SqliteConnection.ClearPool(new SqliteConnection(_connectionString));
        return ValueTask.CompletedTask;
    }
}
