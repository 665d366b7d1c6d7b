/*
 * Times dashboard pages over HTTP against a publisher server started in this same process. The
 * options pick the store and its size, and SyntheticEvents fills that store unless an earlier run
 * already did. The first funnel request is timed alone, then the listed pages are requested one
 * after another, and at the end one new batch is inserted and the funnel timed once more. An
 * unknown option ends the program with code 2 before anything is created.
 */
using System.Diagnostics;
using System.Globalization;
using DashboardBenchmarks;
using Microsoft.Extensions.Logging;
using Server;

// dotnet run -c Release --project bench/DashboardBenchmarks -- [--events N] [--postgres CONNECTION] [--folder DIR] [--runs N]
var events = 10_000_000L;
// Must be at least 1, because the median and the maximum below index into the list of times.
var runs = 15;
string? postgres = null;
var folder = Path.Combine(Path.GetTempPath(), "pothole-dashboard-bench");
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--events": events = long.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--runs": runs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--postgres": postgres = args[++i]; break;
        case "--folder": folder = Path.GetFullPath(args[++i]); break;
        default: Console.Error.WriteLine("Unknown option " + args[i]); return 2;
    }
}
var backend = postgres != null ? "postgres" : "sqlite";
// Backend and size are part of the folder name, so 1,000 events on SQLite live in sqlite-1000 and
// never pass for the data of another size.
folder = Path.Combine(folder, backend + "-" + events.ToString(CultureInfo.InvariantCulture));
Directory.CreateDirectory(folder);

// Port 0 lets the system pick a free port; the real address is read from server.Address once the
// server runs.
var options = new ServerOptions
{
    Urls = "http://127.0.0.1:0",
    DataFolder = folder,
    DashboardRefreshSeconds = 0,
    MinimumLogLevel = LogLevel.Warning,
    QuotaBytes = 0,
};
if (postgres != null)
{
    options.Store = EventStoreKind.Postgres;
    options.PostgresConnectionString = postgres;
}

// Has to run before the server starts: it fills the store and also sets options.SqlitePath when
// that is empty, so the server opens the same database.
await SyntheticEvents.EnsureAsync(options, events);
await using var server = await PublisherServer.StartAsync(options);
using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromMinutes(30) };

var first = Stopwatch.StartNew();
await http.GetStringAsync("dashboard/funnel");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{backend}, {events:N0} events: first page with the roll-ups brought up to date: {first.Elapsed.TotalMilliseconds:0} ms"));

foreach (var page in (string[])["dashboard/funnel", "dashboard/retention", "dashboard/groups", "dashboard", "dashboard/ads", "dashboard/funnel?group=1&from=2026-11-05&to=2026-11-20",
             "dashboard/funnel?first_from=2026-11-10&first_to=2026-11-12", "dashboard/funnel?version=1.0.2&platform=windows", "dashboard/groups?first_from=2026-11-10", "dashboard/players?stopped=5",
             "dashboard/player?device=bench-012345", "dashboard/live", "dashboard/funnel?format=csv&table=funnel",
             "dashboard/steps?type1=progression&field1=level&value1=1&type2=progression&field2=level&value2=3&window=48&from=2026-11-01&to=2026-11-03",
             "dashboard/steps?type1=progression&field1=level&value1=1&type2=ad&field2=placement&value2=revive&window=48&from=2026-11-01&to=2026-11-30"])
{
    var times = new List<double>();
    for (var r = 0; r < runs; r++)
    {
        var watch = Stopwatch.StartNew();
        var response = await http.GetAsync(page);
        response.EnsureSuccessStatusCode();
        await response.Content.ReadAsStringAsync();
        times.Add(watch.Elapsed.TotalMilliseconds);
    }
    // Sorting turns positions into percentiles. With 15 runs the median is times[7] and p95 is
    // times[14], which is also the maximum; the two differ only from 21 runs up.
    times.Sort();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"  {page,-58} median {times[times.Count / 2],7:0.0} ms   p95 {times[(int)(times.Count * 0.95)],7:0.0} ms   max {times[^1],7:0.0} ms"));
}

// A new batch today makes that one day dirty: what the next page pays to fold it in.
await SyntheticEvents.AddTodayAsync(server.Store, 20);
// The clock starts after the insert, so only the page request is measured.
var refresh = Stopwatch.StartNew();
await http.GetStringAsync("dashboard/funnel");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  funnel after a new batch of the busiest day (that day rebuilt): {refresh.Elapsed.TotalMilliseconds:0} ms"));
return 0;
