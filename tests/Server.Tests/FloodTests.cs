using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Server.Tests;

/// <summary>
/// The server as its own process with a low open-file limit, flooded with connections that send nothing and
/// connections that send their headers a byte at a time, as an attacker on the internet would.
/// </summary>
public sealed class FloodTests
{
    const int FileLimit = 1024;
    const int IdleConnections = 2000;
    const int SlowConnections = 100;

    [SkippableFact]
    public async Task AFloodOfIdleAndSlowConnections_BelowTheFileLimit_LeavesTheServerAnswering()
    {
        Skip.IfNot(File.Exists("/usr/bin/prlimit"), "prlimit is not installed");
        var folder = Directory.CreateTempSubdirectory("publisher-flood-").FullName;
        using var server = StartUnderFileLimit(folder, out var output);
        var flood = new List<Socket>();
        try
        {
            var address = await AddressAsync(server, output);
            using var player = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1, PooledConnectionIdleTimeout = TimeSpan.FromMinutes(5) })
            {
                BaseAddress = address,
                Timeout = TimeSpan.FromSeconds(20),
            };
            Assert.Equal(HttpStatusCode.OK, (await player.GetAsync("remote-config?user=before")).StatusCode);

            using var stop = new CancellationTokenSource();
            var opening = OpenFloodAsync(address.Port, flood, stop.Token);
            var answered = 0;
            var watch = Stopwatch.StartNew();
            while (watch.Elapsed < TimeSpan.FromSeconds(8))
            {
                Assert.False(server.HasExited, "the server ended during the flood:\n" + output);
                using var answer = await player.GetAsync("remote-config?user=during-" + answered);
                Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
                answered++;
                await Task.Delay(200);
            }
            await stop.CancelAsync();
            var opened = await opening;
            var cap = ConnectionCap(output);
            Assert.True(opened >= cap, "the flood opened " + opened + " connections, the server holds " + cap);
            Assert.True(answered > 10, "answered " + answered + " times in 8 s");
            foreach (var socket in flood) socket.Dispose();

            // A new player, on a new connection, is served once the flood is gone.
            using var later = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(5) };
            Assert.Equal(HttpStatusCode.OK, await EventuallyAsync(() => later.GetAsync("remote-config?user=after")));
            Assert.False(server.HasExited);
            Assert.DoesNotContain("Out of memory", output.ToString(), StringComparison.OrdinalIgnoreCase);
        }
        finally
        {
            foreach (var socket in flood) socket.Dispose();
            if (!server.HasExited) server.Kill();
            await server.WaitForExitAsync();
            ScratchFolder.Remove(folder);
        }
    }

    static Process StartUnderFileLimit(string folder, out StringBuilder output)
    {
        var serverDll = typeof(PublisherServer).Assembly.Location;
        var start = new ProcessStartInfo("/usr/bin/prlimit",
            ["--nofile=" + FileLimit + ":" + FileLimit, "dotnet", "exec", serverDll, "--urls", "http://127.0.0.1:0", "--data", folder, "--idle-seconds", "5"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var process = Process.Start(start)!;
        var log = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        output = log;
        return process;
    }

    /// <summary>The cap the server chose, from its start-up line "At most N connections".</summary>
    static int ConnectionCap(StringBuilder output)
    {
        string text;
        lock (output) text = output.ToString();
        var match = System.Text.RegularExpressions.Regex.Match(text, "At most ([0-9]+) connections");
        Assert.True(match.Success, "no connection cap in the log:\n" + text);
        var cap = int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(cap, 16, FileLimit - 1);
        return cap;
    }

    static async Task<Uri> AddressAsync(Process server, StringBuilder output)
    {
        const string marker = "listening on ";
        for (var i = 0; i < 600; i++)
        {
            string text;
            lock (output) text = output.ToString();
            var at = text.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0 && text.IndexOf(' ', at + marker.Length) is var end and > 0)
                return new Uri(text[(at + marker.Length)..end]);
            Assert.False(server.HasExited, "the server did not start:\n" + text);
            await Task.Delay(100);
        }
        throw new TimeoutException("the server did not say where it listens:\n" + output);
    }

    /// <summary>Idle connections that never send a byte, and slow ones that send a header line now and then.</summary>
    static async Task<int> OpenFloodAsync(int port, List<Socket> flood, CancellationToken stop)
    {
        var opened = 0;
        var slow = new List<Socket>();
        for (var i = 0; i < IdleConnections + SlowConnections && !stop.IsCancellationRequested; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            lock (flood) flood.Add(socket);
            try
            {
                using var timeout = CancellationTokenSource.CreateLinkedTokenSource(stop);
                timeout.CancelAfter(TimeSpan.FromSeconds(2));
                await socket.ConnectAsync(IPAddress.Loopback, port, timeout.Token);
                opened++;
                if (i >= IdleConnections)
                {
                    await socket.SendAsync(Encoding.ASCII.GetBytes("GET / HTTP/1.1\r\nHost: 127.0.0.1\r\n"), SocketFlags.None, stop);
                    slow.Add(socket);
                }
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                // Refused or closed at the door: what a capped server does.
            }
        }
        while (!stop.IsCancellationRequested)
        {
            foreach (var socket in slow)
            {
                try { await socket.SendAsync("X"u8.ToArray(), SocketFlags.None, stop); }
                catch (Exception e) when (e is SocketException or OperationCanceledException or ObjectDisposedException) { }
            }
            try { await Task.Delay(500, stop); } catch (OperationCanceledException) { }
        }
        return opened;
    }

    static async Task<HttpStatusCode> EventuallyAsync(Func<Task<HttpResponseMessage>> request)
    {
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                using var answer = await request();
                return answer.StatusCode;
            }
            catch (Exception e) when ((e is HttpRequestException or TaskCanceledException) && attempt < 40)
            {
                await Task.Delay(500);
            }
        }
    }
}
