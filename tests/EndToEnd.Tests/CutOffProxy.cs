/*
 * Stands between a test's client and a real HTTP server to imitate a connection that breaks
 * partway or hangs. The constructor starts listening and leaves the accept loop running in the
 * background, where each connection gets its own serving task and is closed when that task ends. A
 * null target selects the hanging behaviour; otherwise the request is repeated to the target and
 * its answer replayed by hand. Disposal cancels the shared token, which ends both the loop and the
 * hanging connections.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace EndToEnd.Tests;

/// <summary>
/// A line that drops: forwards each GET to the real server and passes its answer on, headers whole but the body cut
/// off after <see cref="CutAfter"/> bytes, then closes the connection. Or, with <see cref="Silent"/>, a server that
/// takes the request and never answers. Listens on 127.0.0.1 on a free port.
/// </summary>
public sealed class CutOffProxy : IDisposable
{
    static readonly HttpClient Client = new();

    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    readonly Uri? _target;
    readonly CancellationTokenSource _stop = new();

    CutOffProxy(Uri? target)
    {
        _target = target;
        // Port 0 lets the system choose, so Address has a real port only once the listener has
        // started.
        _listener.Start();
        _ = AcceptAsync();
    }

    public static CutOffProxy Forwarding(Uri target, int cutAfter) => new(target) { CutAfter = cutAfter };

    public static CutOffProxy Silent() => new(null);

    public int CutAfter { get; private init; }

    public Uri Address => new($"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/");

    async Task AcceptAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await _listener.AcceptTcpClientAsync(_stop.Token); }
            catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException) { return; }
            _ = ServeAsync(client);
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        using (client)
        {
            var stream = client.GetStream();
            var head = await ReadHeadAsync(stream);
            if (_target == null)
            {
                try { await Task.Delay(Timeout.Infinite, _stop.Token); } catch (OperationCanceledException) { }
                return;
            }
            var lines = head.Split("\r\n");
            var path = lines[0].Split(' ')[1];
            // The leading slash is dropped so that the path resolves below the target's own: with
            // a target path of /base/, a request for /a.bin goes to /base/a.bin.
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(_target, path.TrimStart('/')));
            foreach (var line in lines.Skip(1))
            {
                var colon = line.IndexOf(':', StringComparison.Ordinal);
                // Skips the request line and the empty strings that the closing blank line leaves
                // after the split.
                if (colon <= 0) continue;
                var name = line[..colon];
                if (name is "Range" or "If-Range") request.Headers.TryAddWithoutValidation(name, line[(colon + 1)..].Trim());
            }
            using var response = await Client.SendAsync(request);
            var body = await response.Content.ReadAsByteArrayAsync();
            var answer = new StringBuilder($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}\r\n");
            foreach (var h in response.Headers.Concat(response.Content.Headers))
                answer.Append(h.Key).Append(": ").Append(string.Join(", ", h.Value)).Append("\r\n");
            answer.Append("Connection: close\r\n\r\n");
            await stream.WriteAsync(Encoding.ASCII.GetBytes(answer.ToString()));
            // A Content-Length passed on above still states the full size: with 1000 bytes and
            // CutAfter 300, the client is promised 1000 and gets 300.
            await stream.WriteAsync(body.AsMemory(0, Math.Min(CutAfter, body.Length)));
            await stream.FlushAsync();
        }
    }

    static async Task<string> ReadHeadAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        while (await stream.ReadAsync(one) == 1)
        {
            bytes.Add(one[0]);
            if (bytes.Count >= 4 && bytes[^1] == '\n' && bytes[^2] == '\r' && bytes[^3] == '\n' && bytes[^4] == '\r') break;
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    public void Dispose()
    {
        // Cancelling comes first, so a pending accept or silent wait ends through its token.
        _stop.Cancel();
        _listener.Stop();
        _stop.Dispose();
    }
}
