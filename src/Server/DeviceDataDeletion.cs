/*
 * Opens the stores that the options select, deletes one device's data through the dashboard
 * database, prints the outcome and returns the number of events deleted. The A/B assignments are
 * attached to that database before the deletion, so that it can reach them as well.
 */
namespace Server;

/// <summary>--delete-device ID: a player's data deleted on request, from the command line, while the server runs or not.</summary>
public static class DeviceDataDeletion
{
    public static async Task<long> RunAsync(ServerOptions options, TextWriter console, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(console);
        var device = options.DeleteDevice ?? throw new ArgumentException("--delete-device needs a device id");
        var data = new DataFolder(options.DataFolder);
        // Must come before OpenAsync, which is handed these options; the caller's own object is
        // changed.
        if (options.SqlitePath.Length == 0) options.SqlitePath = Path.Combine(data.Root, EventStores.SqliteFileName);
        await using var store = await EventStores.OpenAsync(options, cancellationToken).ConfigureAwait(false);
        var figures = Dashboard.DashboardDatabase.For(store, options, data.Root);
        // Its sticky A/B groups go too, wherever this server keeps them.
        await using var shared = options.Store == EventStoreKind.Postgres
            ? await Shared.SharedDatabase.OpenAsync(options.PostgresConnectionString, cancellationToken).ConfigureAwait(false)
            : null;
        // Without PostgreSQL the assignments open from the data folder, whatever SqlitePath says.
        // Disposal runs in reverse order, so they close before the shared database whose source
        // they use.
        await using IAbAssignments assignments = shared != null
            ? new Shared.PostgresAbAssignments(shared.Source, options.Clock)
            : await SqliteAbAssignments.OpenAsync(data.Root, options.Clock, cancellationToken).ConfigureAwait(false);
        figures.Assignments = assignments;
        var by = options.DeletedBy.Trim();
        // A blank DeletedBy is recorded as "command line".
        var deletion = await figures.DeleteDeviceAsync(device, by.Length > 0 ? by : "command line", cancellationToken).ConfigureAwait(false);
        await console.WriteLineAsync("Deleted the data of device " + device + ": " + deletion.Events + " events, and its place in the dashboard's figures").ConfigureAwait(false);
        return deletion.Events;
    }
}
