/*
 * Keeps one row per sign-in, found by the SHA-256 of its key, so Add, Find and Remove depend on
 * the same Hash. Add also sweeps out rows whose end has passed, but Find checks the end time
 * itself and does not rely on that sweep. Both take the time from the injected clock, not from the
 * database.
 */
using System.Security.Cryptography;
using System.Text;
using Npgsql;
using Server.Dashboard;

namespace Server.Shared;

/// <summary>
/// Dashboard sign-ins in the shared database: a sign-in on one copy holds on every copy, and a sign-out ends it on all.
/// Only a hash of each key is stored; ended sessions are removed as new ones are made.
/// </summary>
internal sealed class PostgresSessionStore : ISessionStore
{
    readonly NpgsqlDataSource _source;
    readonly TimeProvider _clock;

    public PostgresSessionStore(NpgsqlDataSource source, TimeProvider clock)
    {
        _source = source;
        _clock = clock;
    }

    /// <summary>
    /// Adding a key that is already stored replaces its whole row.
    /// </summary>
    public void Add(string key, DashboardSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        using var batch = _source.CreateBatch();
        var add = new NpgsqlBatchCommand("""
            INSERT INTO dashboard_sessions (key_hash, account, stamp, signed_in_at, ends_at) VALUES ($1, $2, $3, $4, $5)
            ON CONFLICT (key_hash) DO UPDATE SET account = excluded.account, stamp = excluded.stamp, signed_in_at = excluded.signed_in_at, ends_at = excluded.ends_at
            """);
        add.Parameters.Add(new NpgsqlParameter { Value = Hash(key) });
        add.Parameters.Add(new NpgsqlParameter { Value = session.Account });
        add.Parameters.Add(new NpgsqlParameter { Value = session.PasswordStamp });
        add.Parameters.Add(new NpgsqlParameter { Value = session.SignedInAt.UtcDateTime });
        add.Parameters.Add(new NpgsqlParameter { Value = session.EndsAt.UtcDateTime });
        // The comparison mirrors the one in Find: a session ending at 12:00 is already over at
        // exactly 12:00 in both.
        var ended = new NpgsqlBatchCommand("DELETE FROM dashboard_sessions WHERE ends_at <= $1");
        ended.Parameters.Add(new NpgsqlParameter { Value = _clock.GetUtcNow().UtcDateTime });
        // The sweep runs after the insert, so a session added with an end already past is removed
        // in the same call.
        batch.BatchCommands.Add(add);
        batch.BatchCommands.Add(ended);
        batch.ExecuteNonQuery();
    }

    /// <summary>
    /// Null for an unknown key and for an ended session alike. The password stamp is returned
    /// without being compared here.
    /// </summary>
    public DashboardSession? Find(string key)
    {
        using var command = _source.CreateCommand("SELECT account, stamp, signed_in_at, ends_at FROM dashboard_sessions WHERE key_hash = $1 AND ends_at > $2");
        command.Parameters.Add(new NpgsqlParameter { Value = Hash(key) });
        command.Parameters.Add(new NpgsqlParameter { Value = _clock.GetUtcNow().UtcDateTime });
        using var reader = command.ExecuteReader();
        return reader.Read()
            ? new DashboardSession(reader.GetString(0), reader.GetString(1), new DateTimeOffset(reader.GetDateTime(2), TimeSpan.Zero),
                new DateTimeOffset(reader.GetDateTime(3), TimeSpan.Zero))
            : null;
    }

    /// <summary>
    /// A key with no row deletes nothing and raises no error.
    /// </summary>
    public void Remove(string key)
    {
        using var command = _source.CreateCommand("DELETE FROM dashboard_sessions WHERE key_hash = $1");
        command.Parameters.Add(new NpgsqlParameter { Value = Hash(key) });
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Unsalted on purpose of lookup: the same key must give the same 64 hex digits for the
    /// equality match. Changing the format would make stored sessions unfindable.
    /// </summary>
    static string Hash(string key) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
}
