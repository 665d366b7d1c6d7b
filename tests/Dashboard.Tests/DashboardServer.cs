/*
 * Starts a server in a new temporary folder, optionally with a password and seeded events, and on
 * disposal closes the client, then the server, then deletes the folder.
 */
using Microsoft.Extensions.Logging;
using Server;
using Server.Tests.Dashboard;

namespace Dashboard.Tests;

/// <summary>A real publisher server on 127.0.0.1 with its own data folder, its figures always up to date.</summary>
public sealed class DashboardServer : IAsyncDisposable
{
    readonly string _folder;

    DashboardServer(PublisherServer server, string folder)
    {
        Server = server;
        _folder = folder;
        Http = new HttpClient { BaseAddress = server.Address };
    }

    public PublisherServer Server { get; }
    public HttpClient Http { get; }
    public string Url(string path) => new Uri(Server.Address, path).ToString();

    public static async Task<DashboardServer> StartAsync(DashboardDataSet? seed = null, bool isPublic = false, string? password = null)
    {
        var folder = Directory.CreateTempSubdirectory("dashboard-").FullName;
        // Saved before the start, so the server finds the password in its data folder. The
        // global:: prefix is needed because plain Server means the property in this class.
        if (password != null) global::Server.Dashboard.DashboardPassword.Save(folder, password);
        var server = await PublisherServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = folder,
            Public = isPublic,
            DashboardRefreshSeconds = 0,
            DashboardSettleSeconds = 0,
            MinimumLogLevel = LogLevel.Warning,
        });
        // Port 0 above lets the system pick a free port; the real one is known only from
        // server.Address.
        if (seed != null) await seed.StoreAsync(server.Store);
        return new DashboardServer(server, folder);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        // A leftover temporary folder must not fail a test that passed.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
