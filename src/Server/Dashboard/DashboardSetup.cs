using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Server.Dashboard;

/// <summary>Puts the dashboard on a started server: its figures from the store, its history of the served files.</summary>
internal static class DashboardSetup
{
    public static void Map(WebApplication app, ServerOptions options, DataFolder data, IEventStore store, ConfigurationEndpoint configuration,
        IAbMoves moves, AnalyticsCollector collector, ILogger log)
    {
        var history = new ConfigHistory(data.Root,
            new Dictionary<ServedFileKind, string> { [ServedFileKind.Config] = data.ConfigPath, [ServedFileKind.AbTable] = data.AbTablePath },
            Check, options.Clock, log);
        history.Open();
        var rollout = new ConfigRollout(data.Root, history, text => Check(ServedFileKind.Config, text), options.Clock, log);
        configuration.RolloutText = rollout.TextFor;
        var figures = DashboardDatabase.For(store, options, data.Root, log);
        DashboardEndpoints.Map(app, options.Public, data.Root, history, rollout, () => figures, () => DashboardEndpoints.ReadWeights(data.AbTablePath), options.Clock, log,
            moves, () => collector.DatedAhead);
    }

    /// <summary>The same checks the server applies when it loads the files, so the dashboard never saves what would not be served.</summary>
    static string? Check(ServedFileKind kind, string text)
    {
        if (kind == ServedFileKind.Config) return ServedConfig.Check(text, out var problem) == null ? problem : null;
        return AbGroups.TryParse(text, out _, out var abProblem) ? null : abProblem;
    }
}
