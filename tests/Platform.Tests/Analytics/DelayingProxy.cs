using System.Net;
using System.Net.Sockets;

namespace Platform.Tests.Analytics;

/// <summary>
/// A slow, unreliable link on 127.0.0.1 between the game and the server: every chunk waits
/// <see cref="DelayMs"/> each way, every <see cref="LoseEveryNthAnswer"/>-th answer is lost after the
/// server gave it (the connection closes instead), and <see cref="Upstream"/> null is a server that is down.
/// </summary>
public sealed class DelayingProxy : IDisposable
{
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource _stop = new();
    int _answers;

    public DelayingProxy()
    {
        _listener.Start();
        Address = $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/";
        _ = Task.Run(AcceptLoop);
    }

    public string Address { get; }

    /// <summary>Where the server listens; null refuses every connection.</summary>
    public Uri? Upstream { get; set; }

    public int DelayMs { get; set; } = 300;

    /// <summary>0 loses none.</summary>
    public int LoseEveryNthAnswer { get; set; }

    /// <summary>Called once a request has been handed to the server (on the proxy's thread).</summary>
    public Action? RequestForwarded { get; set; }

    public int AnswersLost { get; private set; }

    async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = Task.Run(() => CarryAsync(client));
        }
    }

    async Task CarryAsync(TcpClient client)
    {
        using (client)
        {
            var upstream = Upstream;
            if (upstream == null) return; // down: the connection closes at once
            using var server = new TcpClient();
            try
            {
                await server.ConnectAsync(upstream.Host, upstream.Port, _stop.Token);
            }
            catch (Exception e) when (e is SocketException or OperationCanceledException)
            {
                return;
            }
            using var both = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            var up = PumpAsync(client.GetStream(), server.GetStream(), toServer: true, both.Token);
            var down = PumpAsync(server.GetStream(), client.GetStream(), toServer: false, both.Token);
            await Task.WhenAny(up, down);
            await both.CancelAsync();
        }
    }

    async Task PumpAsync(NetworkStream from, NetworkStream to, bool toServer, CancellationToken cancel)
    {
        var buffer = new byte[64 * 1024];
        try
        {
            while (true)
            {
                var read = await from.ReadAsync(buffer, cancel);
                if (read == 0) return;
                await Task.Delay(DelayMs, cancel);
                if (!toServer && LoseEveryNthAnswer > 0 && Interlocked.Increment(ref _answers) % LoseEveryNthAnswer == 0)
                {
                    AnswersLost++;
                    return; // the server has answered; the game never hears it
                }
                await to.WriteAsync(buffer.AsMemory(0, read), cancel);
                if (toServer) RequestForwarded?.Invoke();
            }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException or SocketException)
        {
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
