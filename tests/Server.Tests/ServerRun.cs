using Microsoft.Extensions.Logging;

namespace Server.Tests;

/// <summary>A real publisher server on 127.0.0.1 with a free port and its own scratch data folder.</summary>
public sealed class ServerRun : IAsyncDisposable
{
    readonly bool _ownsFolder;

    ServerRun(PublisherServer server, string folder, bool ownsFolder)
    {
        _ownsFolder = ownsFolder;
        Server = server;
        Folder = folder;
        Http = new HttpClient { BaseAddress = server.Address };
    }

    public PublisherServer Server { get; }
    public string Folder { get; }
    public HttpClient Http { get; }

    /// <summary>
    /// Starts on <paramref name="folder"/> after <paramref name="setup"/> has shaped the options (and may fill
    /// <see cref="ServerOptions.DataFolder"/>). Without a folder the run makes its own and removes it at the end.
    /// </summary>
    public static async Task<ServerRun> StartAsync(Action<ServerOptions>? setup = null, string? folder = null)
    {
        var ownsFolder = folder == null;
        folder ??= Directory.CreateTempSubdirectory("publisher-server-").FullName;
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = folder,
            MinimumLogLevel = LogLevel.Warning,
        };
        setup?.Invoke(options);
        return new ServerRun(await PublisherServer.StartAsync(options), folder, ownsFolder);
    }

    public string PathOf(string relative) => Path.Combine(Folder, relative);

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        if (_ownsFolder) ScratchFolder.Remove(Folder);
    }
}
