/*
 * Runs the built server as a child process against the database the caller names. The constructor
 * fixes port, folder and address but launches nothing; StartAsync launches the process and polls
 * it until it answers with success. Kill leaves the folder in place, so a later StartAsync resumes
 * on the same port and data, while Dispose also removes the folder.
 */
using System.Globalization;

namespace Server.Tests.Cluster;

/// <summary>One copy of the publisher server as its own process (the built Server.dll), on a port and a data folder of its own.</summary>
public sealed class ServerCopy : IDisposable
{
    readonly string _connection;
    ClusterProcess? _process;

    public ServerCopy(string connection)
    {
        _connection = connection;
        Port = ClusterProcess.FreePort();
        Folder = Directory.CreateTempSubdirectory("pothole-copy-").FullName;
        Address = new Uri("http://127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture) + "/");
    }

    public int Port { get; }
    public string Folder { get; }
    public Uri Address { get; }
    public string Output => _process?.Output ?? "";

    static string ServerDll => Path.Combine(AppContext.BaseDirectory, "Server.dll");

    /// <summary>Starts (or starts again, on the same port and folder) and waits until it answers.</summary>
    public async Task StartAsync()
    {
        // Disposing kills a process that still runs, which frees the port for the next one; from
        // here on Output holds the new run only.
        _process?.Dispose();
        _process = ClusterProcess.Start("dotnet", [ServerDll, "--urls", Address.ToString().TrimEnd('/'), "--data", Folder, "--postgres", _connection,
            "--quota-mb", "0", "--address-rate", "0"], AppContext.BaseDirectory);
        using var http = new HttpClient { BaseAddress = Address, Timeout = TimeSpan.FromSeconds(2) };
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(90))
        {
            // An exited process can't answer any more, so its output is reported now and not after
            // the full 90 s.
            if (_process.HasExited) throw new InvalidOperationException("the server copy stopped: " + _process.Output);
            try
            {
                using var answer = await http.GetAsync("");
                if (answer.IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            // Reached after a refused connection, a try over 2 s or a non-success status: all
            // count as not ready yet.
            await Task.Delay(100);
        }
        throw new TimeoutException("the server copy did not answer: " + _process.Output);
    }

    public void Kill() => _process?.Kill();

    public void Dispose()
    {
        _process?.Dispose();
        ScratchFolder.Remove(Folder);
    }
}
