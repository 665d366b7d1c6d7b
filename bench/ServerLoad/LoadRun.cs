using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ServerLoad;

/// <summary>
/// Clients that each post a batch, wait for its answer and post the next, for a fixed time: the events per
/// second the server commits and how long the answers take. With an offered rate the clients are paced as
/// devices are (each sends its share of the rate, at once when it is behind); without one they send as fast
/// as the answers come (the server's ceiling, where the answer time is only the queue).
/// </summary>
public sealed class LoadRun
{
    readonly Uri _server;
    readonly int _clients;
    readonly int _batch;
    readonly TimeSpan _duration;
    readonly double _offeredEventsPerSecond;

    public LoadRun(Uri server, int clients, int batch, TimeSpan duration, double offeredEventsPerSecond = 0)
    {
        _offeredEventsPerSecond = Math.Max(0, offeredEventsPerSecond);
        if (!server.IsLoopback) throw new ArgumentException("the load generator only talks to 127.0.0.1");
        _server = server;
        _clients = Math.Clamp(clients, 1, LoadLimits.MaxClients);
        _batch = Math.Clamp(batch, 1, 1000);
        _duration = duration > LoadLimits.MaxDuration ? LoadLimits.MaxDuration : duration;
    }

    public async Task<LoadResult> RunAsync()
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = _clients, PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = _server,
            Timeout = TimeSpan.FromSeconds(30),
        };
        // Warm-up: connections, JIT, the store's first pages.
        await Task.WhenAll(Enumerable.Range(0, _clients).Select(c => PostAsync(http, "warm-" + c)));

        var latencies = new List<double>[_clients];
        var failures = 0;
        var watch = Stopwatch.StartNew();
        var until = watch.Elapsed + _duration;
        await Task.WhenAll(Enumerable.Range(0, _clients).Select(async c =>
        {
            var mine = latencies[c] = new List<double>(1024);
            var device = "load-" + c.ToString(CultureInfo.InvariantCulture);
            var period = _offeredEventsPerSecond > 0 ? TimeSpan.FromSeconds(_clients * (double)_batch / _offeredEventsPerSecond) : TimeSpan.Zero;
            // Spread the clients' first sends over one period, as devices are.
            var next = watch.Elapsed + period * (c / (double)_clients);
            while (watch.Elapsed < until)
            {
                if (period > TimeSpan.Zero)
                {
                    var wait = next - watch.Elapsed;
                    if (wait > TimeSpan.Zero) await Task.Delay(wait);
                    next = Max(next + period, watch.Elapsed - period);
                }
                var start = watch.Elapsed;
                if (await PostAsync(http, device)) mine.Add((watch.Elapsed - start).TotalMilliseconds);
                else Interlocked.Increment(ref failures);
            }
        }));
        var elapsed = watch.Elapsed;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        return new LoadResult(_clients, _batch, _offeredEventsPerSecond, all.Length, all.Length * (long)_batch, failures, elapsed,
            Percentile(all, 0.50), Percentile(all, 0.99));
    }

    async Task<bool> PostAsync(HttpClient http, string device)
    {
        var body = new StringBuilder(_batch * 260);
        body.Append("{\"device\":\"").Append(device).Append("\",\"dropped\":0,\"events\":[");
        var now = DateTimeOffset.UtcNow;
        for (var i = 0; i < _batch; i++)
        {
            if (i > 0) body.Append(',');
            body.Append("{\"id\":\"").Append(Guid.CreateVersion7(now)).Append("\",\"session\":\"s\",\"time\":\"")
                .Append(now.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
                .Append("\",\"type\":\"progression\",\"status\":\"start\",\"progression\":[\"Levels\",\"0\",\"")
                .Append(i + 1).Append("\"],\"score\":0,\"dimension01\":\"group_1\",\"dimension02\":\"Google\"}");
        }
        body.Append("]}");
        using var content = new StringContent(body.ToString(), Encoding.UTF8, "application/json");
        using var request = new HttpRequestMessage(HttpMethod.Post, "analytics/events") { Content = content };
        request.Headers.Add("X-Device-Id", device);
        try
        {
            using var answer = await http.SendAsync(request);
            return answer.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
}
