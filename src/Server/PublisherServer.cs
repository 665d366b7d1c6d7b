using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// The publisher's server, started in-process (the executable and the game's end-to-end tests both use it):
/// GET {version}/config.txt, GET remote-config?user=, POST analytics/events, GET videos/{name}.
/// </summary>
public sealed class PublisherServer : IAsyncDisposable
{
    readonly WebApplication _app;
    readonly IReadOnlyList<IAsyncDisposable> _owned;
    readonly Shared.ServerCopies _copies;

    readonly IAbAssignments _assignments;

    PublisherServer(WebApplication app, IEventStore store, IAbAssignments assignments, IReadOnlyList<Uri> addresses, string dataFolder,
        IReadOnlyList<IAsyncDisposable> owned, Shared.ServerCopies copies)
    {
        _app = app;
        _assignments = assignments;
        _copies = copies;
        _owned = owned;
        Store = store;
        Addresses = addresses;
        DataFolder = dataFolder;
    }

    /// <summary>The base address the game puts in front of every path, ending with a slash (the real port when 0 was asked).</summary>
    public Uri Address => Addresses[0];

    public IReadOnlyList<Uri> Addresses { get; }

    public string DataFolder { get; }

    /// <summary>Copies of the server up on the same PostgreSQL database, this one included (1 on SQLite); the rate limits are split between them.</summary>
    public int Copies => _copies.Count;

    /// <summary>Where the collected events are kept.</summary>
    public IEventStore Store { get; }

    /// <summary>
    /// Prepares the data folder and starts listening. Throws <see cref="ArgumentException"/> for an address it
    /// refuses (not loopback without <see cref="ServerOptions.Public"/>), and the listener's error when the port is taken.
    /// </summary>
    public static async Task<PublisherServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var listen = ListenAddresses.ParseWithScheme(options.Urls, options.Public);
        var endpoints = listen.Select(a => a.EndPoint).ToList();
        var certificate = listen.Any(a => a.Https) ? HttpsCertificate.Load(options) : null;
        var fileLimit = Protection.FileLimit.Read();
        var maxConnections = Protection.ConnectionLimits.Cap(options.MaxConnections, fileLimit, Protection.FileLimit.OpenNow());

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(PublisherServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o => { o.SingleLine = true; o.TimestampFormat = "HH:mm:ss "; });
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
        // A failed start (port taken) reaches the caller as an exception; the host's own stack dump adds nothing.
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        // The dashboard's cookie keys sit in the data folder's keys/, as private as the events beside them; Linux has no
        // key encryptor of its own, and the warning that says so at every start tells the operator nothing to do.
        builder.Logging.AddFilter("Microsoft.AspNetCore.DataProtection", LogLevel.Error);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            // Only the analytics batch has a body; nothing needs more than its limit.
            Protection.ConnectionLimits.Apply(kestrel.Limits, maxConnections, options.IdleSeconds, options.MaxEventsBytes);
            foreach (var address in listen)
                kestrel.Listen(address.EndPoint, l => { if (address.Https) l.UseHttps(certificate!); });
        });
        // With PostgreSQL the copies behind a load balancer keep everything they share in it; alone, the data folder does.
        var shared = options.Store == EventStoreKind.Postgres && !string.IsNullOrWhiteSpace(options.PostgresConnectionString)
            ? await Shared.SharedDatabase.OpenAsync(options.PostgresConnectionString, cancellationToken).ConfigureAwait(false)
            : null;
        var copies = new Shared.ServerCopies(shared?.Source);
        var owned = new List<IAsyncDisposable>();
        Protection.CappedConnections.Add(builder.Services, maxConnections);
        EventRateLimits.Add(builder.Services, options, copies);
        Dashboard.DashboardEndpoints.AddServices(builder.Services, Path.GetFullPath(options.DataFolder), options, shared);

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Server");
        var data = new DataFolder(options.DataFolder);
        IEventStore? store = null;
        IAbAssignments? assignments = null;
        try
        {
            data.Prepare(options.SeedConfigPath, log);
            VideoSeeds.CopyMissing(options.SeedVideosFolder, data.VideosFolder, log);
            store = await EventStores.OpenAsync(WithDataFolder(options, data), cancellationToken).ConfigureAwait(false);
            assignments = shared != null
                ? new Shared.PostgresAbAssignments(shared.Source, options.Clock)
                : await SqliteAbAssignments.OpenAsync(data.Root, options.Clock, cancellationToken).ConfigureAwait(false);
            await copies.StartAsync(log, cancellationToken).ConfigureAwait(false);
            owned.Add(copies);
            var collector = new AnalyticsCollector(store, new StorageQuota(store, options.QuotaBytes, options.Clock), options, log);
            if (options.TrustedProxies.Count > 0) app.UseForwardedHeaders(ForwardedFrom(options.TrustedProxies));
            var hosts = new Protection.HostAllowList(options.HostNames);
            app.Use(hosts.InvokeAsync);
            app.Use(new Protection.InFlightLimit(options.MaxRequests).InvokeAsync);
            app.UseRateLimiter();
            var configuration = Map(app, options, data, collector, assignments, log);
            if (Dashboard.DashboardSetup.Map(app, options, data, store, configuration, assignments, collector, shared, log) is IAsyncDisposable history)
                owned.Insert(0, history);
            owned.Add(new Retention(store, options, log).Start());
            if (shared != null) owned.Add(shared);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            foreach (var part in owned) await part.DisposeAsync().ConfigureAwait(false);
            if (store != null) await store.DisposeAsync().ConfigureAwait(false);
            if (assignments != null) await assignments.DisposeAsync().ConfigureAwait(false);
            if (shared != null && !owned.Contains(shared)) await shared.DisposeAsync().ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }
        log.LogInformation("Events are kept in the {Kind} store", store.Kind);
        log.LogInformation("At most {Connections} connections (open-file limit {FileLimit}) and {Requests} requests at once",
            maxConnections, fileLimit?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "unknown", options.MaxRequests);

        var bound = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        var addresses = bound.Select(a => new Uri(a.EndsWith('/') ? a : a + "/")).ToList();
        foreach (var address in addresses)
            log.LogInformation("Publisher server listening on {Address} (data in {Folder})", address, data.Root);
        if (endpoints.Any(e => !System.Net.IPAddress.IsLoopback(e.Address)))
            log.LogWarning("Listening beyond loopback (--public): anyone who can reach this machine can read the configuration and post events");
        if (options.Public && certificate == null && options.TrustedProxies.Count == 0)
            log.LogWarning("The dashboard's sign-in travels as plain HTTP: give --https-cert and --https-key, or serve it behind a TLS proxy named with --trusted-proxy");
        return new PublisherServer(app, store, assignments, addresses, data.Root, owned, copies);
    }

    /// <summary>The client's address and scheme as a trusted proxy saw them; from anyone else the headers are ignored.</summary>
    static ForwardedHeadersOptions ForwardedFrom(IEnumerable<System.Net.IPAddress> proxies)
    {
        var forwarded = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            ForwardLimit = 1,
        };
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        foreach (var proxy in proxies)
        {
            forwarded.KnownProxies.Add(proxy);
            if (!proxy.IsIPv4MappedToIPv6 && proxy.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork) forwarded.KnownProxies.Add(proxy.MapToIPv6());
        }
        return forwarded;
    }

    static ServerOptions WithDataFolder(ServerOptions options, DataFolder data)
    {
        if (options.SqlitePath.Length == 0) options.SqlitePath = Path.Combine(data.Root, EventStores.SqliteFileName);
        return options;
    }

    static ConfigurationEndpoint Map(WebApplication app, ServerOptions options, DataFolder data, AnalyticsCollector collector, IAbAssignments assignments, ILogger log)
    {
        var settings = new ResponseSettings(options, data.SettingsPath, log);
        var configuration = new ConfigurationEndpoint(data, settings, options.Clock, log);
        var remote = new RemoteConfigEndpoint(data.AbTablePath, settings, assignments, options.Clock, log);
        var videos = new VideoEndpoint(data.VideosFolder, log);

        app.MapGet("/{version}/config.txt", (HttpContext context, string version) => configuration.HandleAsync(context, version));
        app.MapGet("/remote-config", (Func<HttpContext, Task<IResult>>)remote.HandleAsync);
        app.MapPost("/analytics/events", (Func<HttpContext, Task<IResult>>)collector.HandleAsync);
        app.MapGet("/videos/{name}", (string name) => videos.Handle(name));
        app.MapGet("/", () => Results.Text("Pothole Rush publisher server"));
        return configuration;
    }

    /// <summary>Runs until the process is asked to stop (Ctrl+C, SIGTERM) or the token fires.</summary>
    public Task WaitForShutdownAsync(CancellationToken cancellationToken = default) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        foreach (var part in _owned) await part.DisposeAsync().ConfigureAwait(false);
        await Store.DisposeAsync().ConfigureAwait(false);
        await _assignments.DisposeAsync().ConfigureAwait(false);
    }
}
