using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Server.Tests;

/// <summary>Two copies of the server on one PostgreSQL database, each with its own data folder, as behind a load balancer.</summary>
public sealed class SharedCopiesTests
{
    [SkippableFact]
    public async Task AnEditOnOneCopy_IsServedByTheOther_AndItsFormsAreAcceptedThere()
    {
        await using var pair = await CopyPair.StartAsync(deviceRate: 0);
        using var cookies = new HttpClientHandler { CookieContainer = new CookieContainer() };
        using var browser = new HttpClient(cookies);

        // The form comes from the first copy and its post reaches the second, as a load balancer may send them.
        var page = await browser.GetStringAsync(new Uri(pair.First.Address, "dashboard/config"));
        var token = System.Text.RegularExpressions.Regex.Match(page, "name=\"__RequestVerificationToken\" value=\"([^\"]+)\"").Groups[1].Value;
        const string Table = """[{"name": "control", "weight": 1, "values": {"speed": "6.25", "level_mode": "0"}}]""";
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__RequestVerificationToken"] = WebUtility.HtmlDecode(token), ["kind"] = "ab", ["mode"] = "raw", ["raw"] = Table, ["author"] = "tuner", ["note"] = "faster",
        });
        using var saved = await browser.PostAsync(new Uri(pair.Second.Address, "dashboard/config"), form);
        Assert.True(saved.StatusCode is HttpStatusCode.Redirect or HttpStatusCode.Found or HttpStatusCode.OK, saved.StatusCode.ToString());

        // Both copies hand the new values out within a second, and list the same versions.
        foreach (var copy in new[] { pair.First, pair.Second })
        {
            using var http = new HttpClient { BaseAddress = copy.Address };
            var values = await Eventually(() => http.GetStringAsync("remote-config?user=player-1"), text => text.Contains("6.25", StringComparison.Ordinal), TimeSpan.FromSeconds(3));
            Assert.Contains("\"speed\":\"6.25\"", values, StringComparison.Ordinal);
            var history = await http.GetStringAsync("dashboard/config");
            Assert.Contains("tuner", history, StringComparison.Ordinal);
        }
    }

    [SkippableFact]
    public async Task ARolloutStartedOnOneCopy_IsServedAndRolledBackOnBoth()
    {
        await using var pair = await CopyPair.StartAsync(deviceRate: 0);
        using var browser = new HttpClient(new HttpClientHandler { CookieContainer = new CookieContainer() });
        using var plain = new HttpClient();
        async Task<string> ConfigOn(PublisherServer copy)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(copy.Address, "1/config.txt"));
            request.Headers.Add("X-Device-Id", "device-in-the-rollout");
            using var answer = await plain.SendAsync(request);
            return await answer.Content.ReadAsStringAsync();
        }
        var before = await ConfigOn(pair.First);
        var staged = System.Text.Json.Nodes.JsonNode.Parse(before)!.AsObject();
        staged["rolloutMark"] = "staged on the first copy";
        using (var started = await DashboardForm.PostAsync(browser, new Uri(pair.First.Address, "dashboard/config").ToString(),
                   [new("kind", "config"), new("mode", "raw"), new("raw", staged.ToJsonString()), new("rollout", "1"), new("percent", "100"), new("author", "tuner")]))
            Assert.True(started.IsSuccessStatusCode, await started.Content.ReadAsStringAsync());

        foreach (var copy in new[] { pair.First, pair.Second })
            Assert.Contains("staged on the first copy", await Eventually(() => ConfigOn(copy), t => t.Contains("rolloutMark", StringComparison.Ordinal), TimeSpan.FromSeconds(3)),
                StringComparison.Ordinal);

        // Rolled back through the second copy: both serve what everyone had.
        using (var back = await DashboardForm.PostAsync(browser, new Uri(pair.Second.Address, "dashboard/rollout").ToString(), [new("action", "rollback"), new("author", "tuner")],
                   new Uri(pair.Second.Address, "dashboard/config").ToString()))
            Assert.True(back.IsSuccessStatusCode, await back.Content.ReadAsStringAsync());
        foreach (var copy in new[] { pair.First, pair.Second })
            Assert.DoesNotContain("rolloutMark", await Eventually(() => ConfigOn(copy), t => !t.Contains("rolloutMark", StringComparison.Ordinal), TimeSpan.FromSeconds(3)),
                StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task ADevicesRateLimit_HoldsOverBothCopies()
    {
        await using var pair = await CopyPair.StartAsync(deviceRate: 10);
        // Each copy hears of the other within a heartbeat.
        await Eventually(() => Task.FromResult(pair.First.Copies + pair.Second.Copies), sum => sum == 4, TimeSpan.FromSeconds(10));

        var accepted = 0;
        foreach (var copy in new[] { pair.First, pair.Second })
        {
            using var http = new HttpClient { BaseAddress = copy.Address };
            for (var i = 0; i < 8; i++)
            {
                var id = Guid.CreateVersion7();
                using var body = new StringContent("{\"device\":\"greedy\",\"events\":[{\"id\":\"" + id + "\",\"session\":\"s\",\"type\":\"design\",\"eventId\":\"x\"}]}",
                    Encoding.UTF8, "application/json");
                using var request = new HttpRequestMessage(HttpMethod.Post, "analytics/events") { Content = body };
                request.Headers.Add("X-Device-Id", "greedy");
                using var answer = await http.SendAsync(request);
                if (answer.IsSuccessStatusCode) accepted++;
                else Assert.Equal(HttpStatusCode.TooManyRequests, answer.StatusCode);
            }
        }
        Assert.Equal(10, accepted);
    }

    [SkippableFact]
    public async Task AServerThatRanAlone_KeepsItsVersionsWhenItMovesToTheDatabase()
    {
        PostgresCluster.SkipWhenMissing();
        var folder = Directory.CreateTempSubdirectory("publisher-moving-").FullName;
        var database = await PostgresCluster.NewDatabaseAsync();
        try
        {
            const string Table = """[{"name": "only", "weight": 1, "values": {"speed": "5.5", "level_mode": "0"}}]""";
            await using (var alone = await ServerRun.StartAsync(folder: folder))
            {
                using var saved = await DashboardForm.PostAsync(alone.Http, "dashboard/config",
                    [new("kind", "ab"), new("mode", "raw"), new("raw", Table), new("author", "early tuner"), new("note", "one group")]);
                Assert.True(saved.IsSuccessStatusCode);
            }
            await using var moved = await ServerRun.StartAsync(o => (o.Store, o.PostgresConnectionString) = (EventStoreKind.Postgres, database), folder);
            var page = await moved.Http.GetStringAsync("dashboard/config");
            Assert.Contains("early tuner", page, StringComparison.Ordinal);
            Assert.Contains("one group", page, StringComparison.Ordinal);
            Assert.Contains("\"speed\":\"5.5\"", await moved.Http.GetStringAsync("remote-config?user=p"), StringComparison.Ordinal);
        }
        finally
        {
            await PostgresCluster.DropDatabaseAsync(database);
            ScratchFolder.Remove(folder);
        }
    }

    static async Task<T> Eventually<T>(Func<Task<T>> read, Func<T, bool> done, TimeSpan within)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var value = await read();
            if (done(value) || watch.Elapsed > within) return value;
            await Task.Delay(50);
        }
    }

    sealed class CopyPair : IAsyncDisposable
    {
        readonly string _database;
        readonly string[] _folders;

        CopyPair(PublisherServer first, PublisherServer second, string database, string[] folders)
        {
            (First, Second, _database, _folders) = (first, second, database, folders);
        }

        public PublisherServer First { get; }
        public PublisherServer Second { get; }

        public static async Task<CopyPair> StartAsync(int deviceRate)
        {
            PostgresCluster.SkipWhenMissing();
            var database = await PostgresCluster.NewDatabaseAsync();
            var folders = new[] { Directory.CreateTempSubdirectory("publisher-copy-").FullName, Directory.CreateTempSubdirectory("publisher-copy-").FullName };
            ServerOptions Options(string folder) => new()
            {
                Urls = "http://127.0.0.1:0", DataFolder = folder, MinimumLogLevel = LogLevel.Warning,
                Store = EventStoreKind.Postgres, PostgresConnectionString = database, DeviceBatchesPerMinute = deviceRate,
            };
            var starting = folders.Select(f => PublisherServer.StartAsync(Options(f))).ToArray();
            var servers = await Task.WhenAll(starting);
            return new CopyPair(servers[0], servers[1], database, folders);
        }

        public async ValueTask DisposeAsync()
        {
            await First.DisposeAsync();
            await Second.DisposeAsync();
            await PostgresCluster.DropDatabaseAsync(_database);
            foreach (var folder in _folders) ScratchFolder.Remove(folder);
        }
    }
}
