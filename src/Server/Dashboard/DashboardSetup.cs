using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.DataProtection.KeyManagement;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Server.Dashboard;

/// <summary>Puts the dashboard on a started server: its figures from the store, its history of the served files.</summary>
internal static class DashboardSetup
{
    /// <param name="shared">The database copies behind one load balancer share; null for one machine.</param>
    /// <returns>The history, which the caller disposes when it has a background part.</returns>
    public static IConfigHistory Map(WebApplication app, ServerOptions options, DataFolder data, IEventStore store, ConfigurationEndpoint configuration,
        IAbAssignments assignments, AnalyticsCollector collector, Shared.SharedDatabase? shared, ILogger log)
    {
        var served = new Dictionary<ServedFileKind, string> { [ServedFileKind.Config] = data.ConfigPath, [ServedFileKind.AbTable] = data.AbTablePath };
        IConfigHistory history;
        IRolloutStore rolloutStore;
        if (shared != null)
        {
            var sharedHistory = new Shared.PostgresConfigHistory(shared.Source, served, data.RolloutPath, Check, options.Clock, log);
            sharedHistory.Open();
            history = sharedHistory;
            rolloutStore = sharedHistory;
            MakeFirstKey(app, shared.Source);
        }
        else
        {
            var files = new ConfigHistory(data.Root, served, Check, options.Clock, log);
            files.Open();
            history = files;
            rolloutStore = new RolloutFile(data.RolloutPath);
        }
        var rollout = new ConfigRollout(data.RolloutPath, history, rolloutStore, text => Check(ServedFileKind.Config, text), options.Clock, log);
        configuration.RolloutText = rollout.TextFor;
        var figures = DashboardDatabase.For(store, options, data.Root, log);
        // A deleted device loses its A/B groups too.
        figures.Assignments = assignments;
        DashboardEndpoints.Map(app, options.Public, data.Root, history, rollout, () => figures, () => DashboardEndpoints.ReadWeights(data.AbTablePath), figures,
            options.Clock, log, new AbMoves(assignments), () => collector.DatedAhead);
        return history;
    }

    /// <summary>The same checks the server applies when it loads the files, so the dashboard never saves what would not be served.</summary>
    static string? Check(ServedFileKind kind, string text)
    {
        if (kind == ServedFileKind.Config) return ServedConfig.Check(text, out var problem) == null ? problem : null;
        return AbGroups.TryParse(text, out _, out var abProblem) ? null : abProblem;
    }

    /// <summary>
    /// Copies starting together on a new database would each make a key of their own, and a form from one would be refused
    /// by another until they read each other's: the first makes the one key while the others wait.
    /// </summary>
    static void MakeFirstKey(WebApplication app, NpgsqlDataSource source)
    {
        using var connection = source.OpenConnection();
        using var transaction = connection.BeginTransaction();
        using (var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(" + Shared.SharedDatabase.SetupLock + ")", connection, transaction))
            command.ExecuteNonQuery();
        var keys = app.Services.GetRequiredService<IKeyManager>();
        var now = TimeProvider.System.GetUtcNow();
        if (!keys.GetAllKeys().Any(k => !k.IsRevoked && k.ExpirationDate > now.AddDays(7)))
            keys.CreateNewKey(now, now.AddDays(90));
        transaction.Commit();
    }
}
