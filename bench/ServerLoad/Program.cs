/*
 * Starts a server for each chosen backend and puts LoadRun on it once for every pair of rate and
 * client count, printing a line per run. Plain backends run a server inside this process, the
 * proxied one runs copies behind HAProxy, and the sweep compares answer times with and without a
 * large delete. PostgreSQL comes from a throwaway cluster that a script starts and stops. Backends
 * that can't be started are skipped with a message, and data folders and clusters are cleaned up
 * in finally blocks.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging;
using Server;
using ServerLoad;

// The publisher server under load, on 127.0.0.1 only: events/s and answer times at 100 and 1,000 clients,
// batches of 20, on SQLite and (when a cluster can be started) PostgreSQL.
//   dotnet run -c Release --project bench/ServerLoad -- [--seconds N] [--clients 100,1000] [--backends sqlite,sqlite-normal,postgres] [--rates 0,50000]
// (sqlite-normal: --sqlite-sync normal, commits not flushed to the disk before the answer;
//  proxied: copies of the server as processes on one PostgreSQL behind HAProxy, --copies 1,3 of them, in one run;
//  sqlite-sweep: the answer times with and without a retention sweep of 400,000 old events running beside them)
// A rate of 0 sends as fast as the answers come; others pace the clients to that many events a second in all.
var seconds = 10;
// Every rate is combined with every client count, so the defaults make four runs per backend, or
// about 40 seconds at 10 seconds each.
double[] rates = [0, 50_000];
int[] clients = [100, 1000];
string[] backends = ["sqlite", "sqlite-normal", "postgres"];
// Read only by the proxied backend.
int[] copyCounts = [1, 3];
// Arguments are taken in pairs, the option and then its value.
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--seconds": seconds = int.Parse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture); break;
        case "--clients": clients = args[i + 1].Split(',').Select(c => int.Parse(c, System.Globalization.CultureInfo.InvariantCulture)).ToArray(); break;
        case "--backends": backends = args[i + 1].Split(','); break;
        case "--copies": copyCounts = args[i + 1].Split(',').Select(c => int.Parse(c, System.Globalization.CultureInfo.InvariantCulture)).ToArray(); break;
        case "--rates": rates = args[i + 1].Split(',').Select(r => double.Parse(r, System.Globalization.CultureInfo.InvariantCulture)).ToArray(); break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}

Console.WriteLine($"Machine: {Environment.ProcessorCount} cores, load average {LoadAverage()}; load generator and server share it. {seconds} s a run.");
foreach (var backend in backends)
{
    // The two special backends set up and clean up their own servers, so they leave the loop
    // before the common path.
    if (backend == "proxied")
    {
        await RunProxiedAsync();
        continue;
    }
    if (backend == "sqlite-sweep")
    {
        await RunSweepAsync();
        continue;
    }
    var data = Directory.CreateTempSubdirectory("pothole-load-").FullName;
    // The process id keeps clusters of simultaneous runs apart. The same folder goes to the script
    // for start and stop.
    var cluster = Path.Combine(Path.GetTempPath(), "pothole-load-pg-" + Environment.ProcessId);
    try
    {
        // The seed path names a file that the fresh folder doesn't hold. SqliteFlushEachCommit is
        // false only for sqlite-normal, which is the whole difference between the two SQLite
        // backends.
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = data,
            SeedConfigPath = Path.Combine(data, "none.json"),
            MinimumLogLevel = LogLevel.Error,
            QuotaBytes = 0,
            DeviceBatchesPerMinute = 0,
            AddressBatchesPerMinute = 0,
            MaxEventsPerBatch = 1000,
            SqliteFlushEachCommit = backend != "sqlite-normal",
        };
        if (backend == "postgres")
        {
            var connection = StartCluster(cluster);
            // The continue still passes through the finally block, so the data folder is removed
            // for a skipped backend too.
            if (connection == null) { Console.WriteLine("SKIP postgres: no cluster could be started"); continue; }
            options.Store = EventStoreKind.Postgres;
            options.PostgresConnectionString = connection + ";Maximum Pool Size=200";
        }
        // Declared inside the try so that the server is disposed before the finally block stops
        // its cluster and deletes its data.
        await using var server = await PublisherServer.StartAsync(options);
        Console.WriteLine(backend + ":");
        // The runs follow one another on the same server, so later ones work on a store that
        // already holds the events of earlier ones.
        foreach (var rate in rates)
            foreach (var count in clients)
                Console.WriteLine("  " + await new LoadRun(server.Address, count, 20, TimeSpan.FromSeconds(seconds), rate).RunAsync() + "  load " + LoadAverage());
    }
    finally
    {
        // Also called when the start failed; its exit code is ignored.
        if (backend == "postgres") RunScript("stop", cluster);
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}
return 0;

async Task RunProxiedAsync()
{
    var haproxy = ProxiedCopies.FindHaProxy();
    if (haproxy == null) { Console.WriteLine("SKIP proxied: haproxy is not installed"); return; }
    var cluster = Path.Combine(Path.GetTempPath(), "pothole-load-pg-proxied-" + Environment.ProcessId);
    try
    {
        var connection = StartCluster(cluster);
        if (connection == null) { Console.WriteLine("SKIP proxied: no cluster could be started"); return; }
        // One copy gets a pool of 240 connections and three get 80 each; from 13 copies up the
        // floor of 20 applies. The copies of one pass are disposed before the next count starts,
        // while the cluster stays up.
        foreach (var copies in copyCounts)
        {
            // Each copy's pool is its share of what the cluster takes (300 connections).
            await using var run = await ProxiedCopies.StartAsync(haproxy, connection + ";Maximum Pool Size=" + Math.Max(20, 240 / copies), copies);
            Console.WriteLine($"proxied postgres, {copies} {(copies == 1 ? "copy" : "copies")} behind haproxy:");
            foreach (var rate in rates)
                foreach (var count in clients)
                    Console.WriteLine("  " + await new LoadRun(run.Address, count, 20, TimeSpan.FromSeconds(seconds), rate).RunAsync() + "  load " + LoadAverage());
        }
    }
    finally
    {
        RunScript("stop", cluster);
    }
}

// Measures what a large delete costs the clients: the store is loaded with old events, then the
// same paced load runs once alone and once beside the sweep.
async Task RunSweepAsync()
{
    var data = Directory.CreateTempSubdirectory("pothole-load-sweep-").FullName;
    try
    {
        await using var server = await PublisherServer.StartAsync(new ServerOptions
        {
            Urls = "http://127.0.0.1:0", DataFolder = data, SeedConfigPath = Path.Combine(data, "none.json"), MinimumLogLevel = LogLevel.Error,
            QuotaBytes = 0, DeviceBatchesPerMinute = 0, AddressBatchesPerMinute = 0,
        });
        // Forty days back: past any retention period.
        var old = DateTimeOffset.UtcNow.AddDays(-40);
        // 400 batches of 1,000 make the 400,000 events, spread over 50 devices with 8 batches
        // each. They go straight into the store, not over HTTP.
        for (var b = 0; b < 400; b++)
        {
            var events = Enumerable.Range(0, 1000).Select(i => new StoredEvent(Guid.CreateVersion7(old.AddSeconds(b)), "old-" + (b % 50), "s", "design", null, 0,
                "{\"eventId\":\"x\"}", old, DateOnly.FromDateTime(old.UtcDateTime), old)).ToList();
            await server.Store.InsertAsync(new EventBatch("old-" + (b % 50), events, 0));
        }
        Console.WriteLine("sqlite, a retention sweep of 400,000 old events beside the batches:");
        // The baseline runs first, while the old events are still there, so both runs start with
        // them in the store.
        Console.WriteLine("  no sweep:   " + await new LoadRun(server.Address, 100, 20, TimeSpan.FromSeconds(seconds), 20_000).RunAsync() + "  load " + LoadAverage());
        var watch = Stopwatch.StartNew();
        // Not awaited here, so the sweep can overlap the load run. The cutoff is 30 days back: the
        // events of 40 days ago fall before it, today's load doesn't.
        var sweep = server.Store.RemoveEventsBeforeAsync(DateOnly.FromDateTime(DateTimeOffset.UtcNow.UtcDateTime).AddDays(-30));
        var during = await new LoadRun(server.Address, 100, 20, TimeSpan.FromSeconds(seconds), 20_000).RunAsync();
        // Waits for a sweep that outlasts the load, and rethrows its failure if it had one.
        var removed = await sweep;
        Console.WriteLine("  with sweep: " + during + "  load " + LoadAverage());
        Console.WriteLine($"  the sweep removed {removed} events in {watch.Elapsed.TotalSeconds:0.0} s");
    }
    finally
    {
        try { Directory.Delete(data, true); } catch (IOException) { }
    }
}

// Takes the first field, the one-minute average. Where /proc doesn't exist the read throws an
// IOException and the result is "unknown".
static string LoadAverage()
{
    try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
    catch (IOException) { return "unknown"; }
}

// On exit code 0 the script's trimmed output is the connection string; any other code gives null,
// which the callers report as a skip.
static string? StartCluster(string folder)
{
    var (code, output) = RunScript("start", folder);
    return code == 0 ? output.Trim() : null;
}

// A missing script counts as code -1, so StartCluster returns null for it as for a failed start.
static (int, string) RunScript(string command, string folder)
{
    var script = FindScript();
    if (script == null) return (-1, "");
    using var process = Process.Start(new ProcessStartInfo("bash", [script, command, folder]) { RedirectStandardOutput = true })!;
    // Read to the end before waiting: a script that filled the pipe would otherwise block, and the
    // wait would never finish.
    var output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    return (process.ExitCode, output);
}

// Climbs from the program's own folder to the root, so the script is found whatever the working
// directory is.
static string? FindScript()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "tools", "Postgres", "throwaway.sh");
        if (File.Exists(candidate)) return candidate;
    }
    return null;
}
