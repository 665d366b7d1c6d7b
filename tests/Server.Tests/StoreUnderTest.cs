namespace Server.Tests;

/// <summary>A fresh, empty store of one back end ("sqlite" or "postgres"); removed at the end.</summary>
public sealed class StoreUnderTest : IAsyncDisposable
{
    public static readonly TheoryData<string> Backends = new() { "sqlite", "postgres" };

    readonly string? _folder;
    readonly string? _database;

    StoreUnderTest(IEventStore store, string? folder, string? database)
    {
        Store = store;
        _folder = folder;
        _database = database;
    }

    public IEventStore Store { get; }

    /// <summary>The PostgreSQL database of the store (null on SQLite).</summary>
    public string? ConnectionString => _database;

    /// <summary>Skips the test when the back end is PostgreSQL and none could be started.</summary>
    public static async Task<StoreUnderTest> OpenAsync(string backend, TimeProvider? clock = null)
    {
        var options = await OptionsForAsync(backend);
        if (clock != null) options.Clock = clock;
        var store = await EventStores.OpenAsync(options);
        return new StoreUnderTest(store, backend == "sqlite" ? options.DataFolder : null, backend == "postgres" ? options.PostgresConnectionString : null);
    }

    /// <summary>Server options pointing at a fresh store of the back end (the caller removes a PostgreSQL database with <see cref="ForgetAsync"/>).</summary>
    public static async Task<ServerOptions> OptionsForAsync(string backend)
    {
        var options = new ServerOptions { DataFolder = Directory.CreateTempSubdirectory("publisher-store-").FullName };
        if (backend == "postgres")
        {
            PostgresCluster.SkipWhenMissing();
            options.Store = EventStoreKind.Postgres;
            options.PostgresConnectionString = await PostgresCluster.NewDatabaseAsync();
        }
        return options;
    }

    public static async Task ForgetAsync(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Store == EventStoreKind.Postgres) await PostgresCluster.DropDatabaseAsync(options.PostgresConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
        if (_database != null) await PostgresCluster.DropDatabaseAsync(_database);
        if (_folder != null) ScratchFolder.Remove(_folder);
    }
}
