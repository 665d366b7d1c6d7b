/*
 * Runs several server processes on loopback ports behind one HAProxy, so a load run can send its
 * requests to a single address. StartAsync is the way in: it starts the copies, waits until each
 * one answers, then writes the proxy's configuration, starts the proxy and waits for it too.
 * Processes and temporary folders are recorded on the instance as they are made, and DisposeAsync
 * works from those two lists.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace ServerLoad;

/// <summary>
/// Copies of the server as processes of their own (the built Server.dll) on one PostgreSQL, behind the distribution's
/// HAProxy on loopback: what a publisher runs past one machine, measured on one.
/// </summary>
public sealed class ProxiedCopies : IAsyncDisposable
{
    readonly List<Process> _processes = [];
    readonly List<string> _folders = [];

    ProxiedCopies() { }

    public Uri Address { get; private set; } = new("http://127.0.0.1/");

    /// <summary>
    /// Folders on PATH come first, in their order, then the two sbin folders, which an ordinary
    /// user's PATH often lacks. Null when none holds the file.
    /// </summary>
    public static string? FindHaProxy() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Concat(["/usr/sbin", "/usr/local/sbin"])
            .Select(f => Path.Combine(f, "haproxy")).FirstOrDefault(File.Exists);

    public static async Task<ProxiedCopies> StartAsync(string haproxy, string connection, int copies)
    {
        var run = new ProxiedCopies();
        var ports = new List<int>();
        for (var i = 0; i < copies; i++)
        {
            var port = FreePort();
            var folder = Directory.CreateTempSubdirectory("pothole-load-copy-").FullName;
            run._folders.Add(folder);
            ports.Add(port);
            // The folder was just created empty, so the seed path names a file that does not exist
            // yet.
            run.Start("dotnet", Path.Combine(AppContext.BaseDirectory, "Server.dll"), "--urls", "http://127.0.0.1:" + Text(port), "--data", folder,
                "--seed", Path.Combine(folder, "none.json"), "--postgres", connection, "--quota-mb", "0", "--device-rate", "0", "--address-rate", "0");
        }
        foreach (var port in ports) await WaitAsync(new Uri("http://127.0.0.1:" + Text(port) + "/"));
        var proxyPort = FreePort();
        // Lives in the first copy's folder and is deleted with it; this index needs copies to be
        // at least 1.
        var config = Path.Combine(run._folders[0], "haproxy.cfg");
        File.WriteAllText(config, $"""
            global
                maxconn 8000
            defaults
                mode http
                timeout connect 2s
                timeout client 60s
                timeout server 60s
                option http-keep-alive
            frontend publisher
                bind 127.0.0.1:{proxyPort}
                default_backend copies
            backend copies
                balance roundrobin
            {string.Concat(ports.Select((p, i) => $"    server copy{i} 127.0.0.1:{p} maxconn 500\n"))}
            """);
        // -db keeps HAProxy in the foreground, so the process recorded here is the proxy itself
        // and killing it on disposal stops it.
        run.Start(haproxy, "-f", config, "-db");
        run.Address = new Uri("http://127.0.0.1:" + Text(proxyPort) + "/");
        await WaitAsync(run.Address);
        return run;
    }

    void Start(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each entry reaches the program as one argument without quoting, so a connection string
        // or path may contain spaces.
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        // Read and dropped: a full pipe would stall the server's log.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        _processes.Add(process);
    }

    /// <summary>
    /// Polls about every 100 ms until a success status; refused connections, attempts over 2
    /// seconds and error statuses all lead to another try. The 60-second limit is checked between
    /// attempts.
    /// </summary>
    static async Task WaitAsync(Uri address)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            try
            {
                using var answer = await http.GetAsync(address);
                if (answer.IsSuccessStatusCode) return;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
            }
            await Task.Delay(100);
        }
        throw new TimeoutException(address + " did not answer");
    }

    static int FreePort()
    {
        // Port 0 makes the system choose a free port; the listener closes on return so the child
        // process can bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    public async ValueTask DisposeAsync()
    {
        foreach (var process in _processes)
        {
            if (!process.HasExited) process.Kill();
            // Kill only requests the end; waiting for the exit keeps the folders from being
            // deleted under a running process.
            await process.WaitForExitAsync();
            process.Dispose();
        }
        foreach (var folder in _folders)
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
