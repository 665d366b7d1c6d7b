/*
 * Ties an opened event store to the options it was opened with, so that queries and cleanup reach
 * the same database and data folder. OpenAsync is the way in, Figures reads, and disposal clears
 * up.
 */
using Server.Dashboard;

namespace Server.Tests.Dashboard;

/// <summary>A fresh event store of one back end and the dashboard's figures over it (always up to date).</summary>
public sealed class DashboardStore : IAsyncDisposable
{
    readonly ServerOptions _options;

    DashboardStore(IEventStore store, ServerOptions options)
    {
        Store = store;
        _options = options;
    }

    public IEventStore Store { get; }

    public static async Task<DashboardStore> OpenAsync(string backend)
    {
        var options = await StoreUnderTest.OptionsForAsync(backend);
        // With both at zero, a query straight after an insert already counts it, so tests need no
        // waiting.
        options.DashboardRefreshSeconds = 0;
        options.DashboardSettleSeconds = 0;
        return new DashboardStore(await EventStores.OpenAsync(options), options);
    }

    public SqlDashboardData Figures() => DashboardDatabase.For(Store, _options, _options.DataFolder);

    public async ValueTask DisposeAsync()
    {
        // The store closes first, since the next steps remove what it was working on.
        await Store.DisposeAsync();
        await StoreUnderTest.ForgetAsync(_options);
        ScratchFolder.Remove(_options.DataFolder);
    }
}
