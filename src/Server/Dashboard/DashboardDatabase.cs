using System.Data.Common;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Server.Dashboard;

/// <summary>
/// The dashboard's view of the event store. On SQLite the roll-ups live in their own file (dashboard.db) with the
/// events database attached, so rebuilding a day never holds the write lock that collecting events needs.
/// On PostgreSQL they are tables beside the events.
/// </summary>
public static class DashboardDatabase
{
    public const string SqliteFileName = "dashboard.db";

    public static SqlDashboardData For(IEventStore store, ServerOptions options, string dataFolder, ILogger? log = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(options);
        var refresh = TimeSpan.FromSeconds(options.DashboardRefreshSeconds);
        var settle = TimeSpan.FromSeconds(options.DashboardSettleSeconds);
        if (store is SqliteEventStore sqlite)
        {
            var rollups = new SqliteConnectionStringBuilder
            {
                DataSource = Path.Combine(dataFolder, SqliteFileName),
                Mode = SqliteOpenMode.ReadWriteCreate,
                Pooling = true,
            }.ToString();
            var events = sqlite.DatabasePath;
            return new SqlDashboardData(SqlDialect.Sqlite, async cancellationToken =>
            {
                var connection = new SqliteConnection(rollups);
                await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
                await using var attach = connection.CreateCommand();
                attach.CommandText = "PRAGMA busy_timeout=5000; PRAGMA journal_mode=WAL; ATTACH DATABASE $events AS ev";
                attach.Parameters.AddWithValue("$events", events);
                await attach.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
                return connection;
            }, settle, options.Clock, log) { RefreshInterval = refresh };
        }
        var source = NpgsqlDataSource.Create(options.PostgresConnectionString);
        return new SqlDashboardData(SqlDialect.Postgres,
            async cancellationToken => await source.OpenConnectionAsync(cancellationToken).ConfigureAwait(false), settle, options.Clock, log) { RefreshInterval = refresh };
    }
}
