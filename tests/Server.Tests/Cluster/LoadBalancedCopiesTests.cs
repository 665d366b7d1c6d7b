using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Npgsql;
using Server.Dashboard;

namespace Server.Tests.Cluster;

/// <summary>
/// Three copies of the server behind HAProxy on one PostgreSQL, with the real game played headless by simulated
/// players through the proxy; one copy is killed mid-load and started again. Every event the games recorded is
/// stored once, the dashboard's figures equal a count of the store, and an edit made through the proxy while a
/// copy was down is served by every copy.
/// </summary>
public sealed partial class LoadBalancedCopiesTests
{
    const int Players = 24, Workers = 3, Days = 5;

    [GeneratedRegex(@"^device (\d+): .* (\d+) events recorded, (\d+) unsent$", RegexOptions.Multiline)]
    private static partial Regex DeviceLine();

    [SkippableFact]
    public async Task KilledCopy_LosesNoEvent_AndEveryCopyServesOneConfiguration()
    {
        var haproxy = ClusterProcess.FindProgram("haproxy");
        if (haproxy == null) Console.Error.WriteLine("SKIP load balancer test: haproxy is not installed");
        Skip.If(haproxy == null, "SKIP: haproxy is not installed (the distribution's haproxy package)");
        PostgresCluster.SkipWhenMissing();
        var playerSim = PlayerSimDll();
        Skip.If(playerSim == null, "SKIP: tools/PlayerSim is not built");

        var database = await PostgresCluster.NewDatabaseAsync();
        var devices = Directory.CreateTempSubdirectory("pothole-cluster-devices-").FullName;
        var copies = Enumerable.Range(0, 3).Select(_ => new ServerCopy(database)).ToList();
        HaProxy? proxy = null;
        try
        {
            await Task.WhenAll(copies.Select(c => c.StartAsync()));
            proxy = HaProxy.Start(haproxy!, copies.Select(c => c.Port).ToList());
            using var browser = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() }) { BaseAddress = proxy.Address, Timeout = TimeSpan.FromSeconds(20) };
            await UntilAsync(async () => (await Answer(browser, "")) == HttpStatusCode.OK, TimeSpan.FromSeconds(30), "the proxy answers");

            // Phase one: the players play their days; a third of the way in, copy 1 is killed without warning.
            var phaseOne = StartPlayers(playerSim!, proxy.Address, devices, Days, seed: 5);
            await UntilAsync(async () => await CountAsync(database, "SELECT count(*) FROM events") >= 100 || phaseOne.All(p => p.HasExited),
                TimeSpan.FromMinutes(4), "the first events arrive");
            var runningAtKill = phaseOne.Count(p => !p.HasExited);
            var storedAtKill = await CountAsync(database, "SELECT count(*) FROM events");
            copies[1].Kill();

            // An edit through the proxy while copy 1 is down (the form from one copy, the post perhaps to another).
            var speed = "5.75";
            var table = "[{\"name\": \"control\", \"weight\": 1, \"values\": {\"speed\": \"5\", \"level_mode\": \"0\"}}, " +
                        "{\"name\": \"faster\", \"weight\": 1, \"values\": {\"speed\": \"" + speed + "\", \"level_mode\": \"0\"}}]";
            using (var saved = await DashboardForm.PostAsync(browser, "dashboard/config",
                       [new("kind", "ab"), new("mode", "raw"), new("raw", table), new("author", "tuner"), new("note", "a bit faster")]))
                Assert.True(saved.IsSuccessStatusCode, await saved.Content.ReadAsStringAsync());
            // Followed within 0.4 s; the room above that is for a machine busy with other tests.
            var savedAt = System.Diagnostics.Stopwatch.StartNew();
            await AllServeAsync(copies.Where(c => c != copies[1]), speed, TimeSpan.FromSeconds(3));
            var followedIn = savedAt.Elapsed;

            await Task.Delay(TimeSpan.FromSeconds(2));
            await copies[1].StartAsync();
            await AllServeAsync(copies, speed, TimeSpan.FromSeconds(3));
            foreach (var p in phaseOne) await p.WaitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(8)).Token);

            // Phase two: every player opens the game once more with all copies up; what waited in the outboxes goes now.
            var phaseTwo = StartPlayers(playerSim!, proxy.Address, devices, 1, seed: 6);
            foreach (var p in phaseTwo) await p.WaitAsync(new CancellationTokenSource(TimeSpan.FromMinutes(6)).Token);

            var lines = phaseOne.Concat(phaseTwo).SelectMany(p => DeviceLine().Matches(p.Output)).ToList();
            Assert.True(lines.Count == 2 * Players, "every device reports: " + string.Join("\n", phaseOne.Concat(phaseTwo).Select(p => p.Output[^Math.Min(p.Output.Length, 2000)..])));
            var recorded = lines.Sum(m => long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
            var lastUnsent = lines.Skip(Players).Sum(m => long.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
            Assert.Equal(0, lastUnsent);

            // Every event the games recorded is in the store, none twice, none dropped on the way.
            var stored = await CountAsync(database, "SELECT count(*) FROM events");
            Console.Error.WriteLine($"load balancer test: {recorded} events recorded by the games, {stored} stored; copy 1 killed at {storedAtKill} with {runningAtKill} of {Workers} players' processes running; the edit served by the other copies after {followedIn.TotalMilliseconds:0} ms");
            Assert.True(runningAtKill > 0, "the copy was killed while the games played");
            Assert.Equal(recorded, stored);
            Assert.Equal(stored, await CountAsync(database, "SELECT count(DISTINCT id) FROM events"));
            Assert.Equal(0, await CountAsync(database, "SELECT COALESCE(SUM(dropped), 0) FROM event_drops"));

            // The figures, folded by the copies and by this pass together, equal a plain count of the store.
            var options = new ServerOptions { Store = EventStoreKind.Postgres, PostgresConnectionString = database, DashboardRefreshSeconds = 0, DashboardSettleSeconds = 0 };
            await using (var store = await EventStores.OpenAsync(options))
            {
                var figures = DashboardDatabase.For(store, options, devices);
                var days = await figures.DaysAsync(30, DashboardFilter.None, default);
                Assert.Equal(stored, days.Sum(d => d.Events));
                foreach (var day in days)
                {
                    Assert.Equal(await CountAsync(database, "SELECT count(DISTINCT device) FROM events WHERE day = '" + Html.Day(day.Day) + "'"), day.ActiveDevices);
                    Assert.Equal(await CountAsync(database, "SELECT count(DISTINCT session) FROM events WHERE day = '" + Html.Day(day.Day) + "'"), day.Sessions);
                }
                var funnel = await figures.FunnelAsync(DashboardFilter.None, default);
                Assert.Equal(await CountAsync(database, "SELECT count(*) FROM events WHERE name = 'progression' AND parameters ->> 'status' = 'start'"), funnel.Sum(l => l.Starts));
                Assert.Equal(await CountAsync(database, "SELECT count(*) FROM events WHERE name = 'progression' AND parameters ->> 'status' = 'complete'"), funnel.Sum(l => l.Completes));
            }
            // And the copies' own pages say the same.
            var overview = await browser.GetStringAsync("dashboard");
            Assert.Contains("<div class=\"tile\" id=\"tile-total\"><div class=\"tile-value\">" + Html.Number(stored) + "</div>", overview, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is not SkipException)
        {
            throw new InvalidOperationException(e.Message + "\n--- copies:\n" + string.Join("\n---\n", copies.Select(c => Tail(c.Output))) + "\n--- proxy:\n" + Tail(proxy?.Output ?? ""), e);
        }
        finally
        {
            proxy?.Dispose();
            foreach (var copy in copies) copy.Dispose();
            await PostgresCluster.DropDatabaseAsync(database);
            ScratchFolder.Remove(devices);
        }
    }

    static List<ClusterProcess> StartPlayers(string playerSim, Uri proxy, string devices, int days, int seed) =>
        Enumerable.Range(0, Workers).Select(w => ClusterProcess.Start("dotnet", [playerSim, "--simulate-players", Text(Players), "--days", Text(days),
            "--server", proxy.ToString(), "--workers", Text(Workers), "--seed", Text(seed), "--worker", Text(w), "--devices", devices])).ToList();

    static async Task AllServeAsync(IEnumerable<ServerCopy> copies, string speed, TimeSpan within)
    {
        foreach (var copy in copies)
        {
            using var http = new HttpClient { BaseAddress = copy.Address };
            // A user whose hash falls in the second group.
            await UntilAsync(async () =>
            {
                for (var user = 0; user < 20; user++)
                    if ((await http.GetStringAsync("remote-config?user=u" + Text(user))).Contains("\"" + speed + "\"", StringComparison.Ordinal)) return true;
                return false;
            }, within, "copy on " + copy.Address + " serves the edit");
        }
    }

    static async Task UntilAsync(Func<Task<bool>> done, TimeSpan within, string what)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            try
            {
                if (await done()) return;
            }
            catch (HttpRequestException)
            {
            }
            if (watch.Elapsed > within) throw new TimeoutException("waited " + within.TotalSeconds + " s for: " + what);
            await Task.Delay(100);
        }
    }

    static async Task<HttpStatusCode> Answer(HttpClient http, string path)
    {
        using var answer = await http.GetAsync(path);
        return answer.StatusCode;
    }

    static async Task<long> CountAsync(string database, string sql)
    {
        await using var connection = new NpgsqlConnection(database);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>tools/PlayerSim built in the same configuration as these tests (the project reference builds it first).</summary>
    static string? PlayerSimDll()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd('/'));
        var (framework, configuration) = (output.Name, output.Parent?.Name ?? "Release");
        for (var dir = output; dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tools", "PlayerSim", "bin", configuration, framework, "PlayerSim.dll");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    static string Tail(string text) => text.Length > 3000 ? text[^3000..] : text;
}
