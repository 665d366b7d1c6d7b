using Npgsql;

namespace Server.Shared;

/// <summary>
/// What copies of the server behind one load balancer share besides the events, in the same PostgreSQL database:
/// the served files' versions, the copies that are up (for the rate limits), the dashboard's cookie keys, accounts and
/// sign-ins, and the devices' A/B groups.
/// </summary>
public sealed class SharedDatabase : IAsyncDisposable
{
    /// <summary>Held while the schema is made and while a first version is imported, so two copies starting together do it once.</summary>
    public const long SetupLock = 7243003;

    const string Schema = """
        CREATE TABLE IF NOT EXISTS served_versions (
            kind text NOT NULL,
            number integer NOT NULL,
            body text NOT NULL,
            author text NOT NULL,
            saved_at timestamptz NOT NULL,
            restored_from integer,
            note text NOT NULL,
            staged boolean NOT NULL DEFAULT false,
            PRIMARY KEY (kind, number)
        );
        CREATE TABLE IF NOT EXISTS served_rollout (
            name text PRIMARY KEY,
            state text NOT NULL
        );
        CREATE TABLE IF NOT EXISTS server_copies (
            id uuid PRIMARY KEY,
            started_at timestamptz NOT NULL,
            seen_at timestamptz NOT NULL
        );
        CREATE TABLE IF NOT EXISTS dashboard_keys (
            name text PRIMARY KEY,
            xml text NOT NULL
        );
        CREATE TABLE IF NOT EXISTS dashboard_accounts (
            name text PRIMARY KEY,
            role text NOT NULL,
            hash text NOT NULL
        );
        CREATE TABLE IF NOT EXISTS dashboard_sessions (
            key_hash text PRIMARY KEY,
            account text NOT NULL,
            stamp text NOT NULL,
            signed_in_at timestamptz NOT NULL,
            ends_at timestamptz NOT NULL
        );
        CREATE TABLE IF NOT EXISTS ab_assignments (
            device text NOT NULL,
            experiment text NOT NULL,
            ab_group integer NOT NULL,
            assigned_at timestamptz NOT NULL,
            PRIMARY KEY (device, experiment)
        );
        CREATE INDEX IF NOT EXISTS ab_assignments_experiment ON ab_assignments (experiment, ab_group);
        """;

    SharedDatabase(NpgsqlDataSource source) => Source = source;

    public NpgsqlDataSource Source { get; }

    public static async Task<SharedDatabase> OpenAsync(string connectionString, CancellationToken cancellationToken)
    {
        var source = NpgsqlDataSource.Create(connectionString);
        try
        {
            await using var connection = await source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken).ConfigureAwait(false);
            await using (var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(" + SetupLock + ")", connection, transaction))
                await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            await using (var command = new NpgsqlCommand(Schema, connection, transaction))
                await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
            await transaction.CommitAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await source.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return new SharedDatabase(source);
    }

    public ValueTask DisposeAsync() => Source.DisposeAsync();
}
