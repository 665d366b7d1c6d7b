/*
 * Builds the event store that the server options select and initializes it before handing it out,
 * so the caller gets one that can take inserts at once and has to dispose it.
 */
namespace Server;

/// <summary>Opens the store the options name, with its schema in place.</summary>
public static class EventStores
{
    public const string SqliteFileName = "events.db";

    public static async Task<IEventStore> OpenAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // The guarded arm must stay first, or a blank connection string would reach the
        // constructor; any kind other than Postgres gets SQLite.
        IEventStore store = options.Store switch
        {
            EventStoreKind.Postgres when string.IsNullOrWhiteSpace(options.PostgresConnectionString) =>
                throw new ArgumentException("--store postgres needs a connection string (--postgres or " + ServerOptions.PostgresEnvironmentVariable + ")"),
            EventStoreKind.Postgres => new PostgresEventStore(options.PostgresConnectionString, options.Clock),
            _ => new SqliteEventStore(options.SqlitePath.Length > 0 ? options.SqlitePath : Path.Combine(options.DataFolder, SqliteFileName), options.SqliteFlushEachCommit),
        };
        // The caller never sees a store that failed to initialize, so it is disposed here before
        // the error goes on.
        try
        {
            await store.InitializeAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        return store;
    }
}
