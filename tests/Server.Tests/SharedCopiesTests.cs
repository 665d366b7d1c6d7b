/*
 * Checks that two publisher servers on one fresh PostgreSQL database behave as one: what is
 * written through either copy has to show on the other. Four tests start the servers through
 * CopyPair, whose disposal stops them before it drops the database and removes their folders. A
 * copy may learn of the other's change a moment later, so such reads go through Eventually, which
 * polls and leaves the verdict to the assertion after it. The remaining test uses no pair: it runs
 * a server alone on a folder, stops it, and starts another on that folder with the database as its
 * store.
 */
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
        // Without a match the group is an empty string and nothing is thrown, so a page that lacks
        // the field shows up only when the post is judged.
        var token = System.Text.RegularExpressions.Regex.Match(page, "name=\"__RequestVerificationToken\" value=\"([^\"]+)\"").Groups[1].Value;
        // The one group takes every player whatever its weight, so any user asked for below must
        // get 6.25.
        const string Table = """[{"name": "control", "weight": 1, "values": {"speed": "6.25", "level_mode": "0"}}]""";
        using var form = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["__RequestVerificationToken"] = WebUtility.HtmlDecode(token), ["kind"] = "ab", ["mode"] = "raw", ["raw"] = Table, ["author"] = "tuner", ["note"] = "faster",
        });
        // The second copy has to accept a token it did not issue, which works only if both copies
        // share the keys that protect it.
        using var saved = await browser.PostAsync(new Uri(pair.Second.Address, "dashboard/config"), form);
        // HttpClient follows redirects by default, so a save that redirects usually ends here as
        // 200. Redirect and Found are two names for 302.
        Assert.True(saved.StatusCode is HttpStatusCode.Redirect or HttpStatusCode.Found or HttpStatusCode.OK, saved.StatusCode.ToString());

        // Both copies hand the new values out within a second, and list the same versions.
        foreach (var copy in new[] { pair.First, pair.Second })
        {
            using var http = new HttpClient { BaseAddress = copy.Address };
            // Polls for up to three seconds and hands back the last text either way, so the
            // assertion below can show what was served instead.
            var values = await Eventually(() => http.GetStringAsync("remote-config?user=player-1"), text => text.Contains("6.25", StringComparison.Ordinal), TimeSpan.FromSeconds(3));
            Assert.Contains("\"speed\":\"6.25\"", values, StringComparison.Ordinal);
            // Read once without polling, since this copy already serves the new values by now.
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
        // Both copies are asked for the same device id, so a difference between their answers
        // can't come from the device being in the rollout on one and outside it on the other.
        async Task<string> ConfigOn(PublisherServer copy)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, new Uri(copy.Address, "1/config.txt"));
            request.Headers.Add("X-Device-Id", "device-in-the-rollout");
            using var answer = await plain.SendAsync(request);
            return await answer.Content.ReadAsStringAsync();
        }
        var before = await ConfigOn(pair.First);
        // The staged document is the served one plus a single property, so that property alone
        // tells the rollout from what everyone had.
        var staged = System.Text.Json.Nodes.JsonNode.Parse(before)!.AsObject();
        staged["rolloutMark"] = "staged on the first copy";
        // At 100 percent the device is in the rollout whatever its id, so the test doesn't depend
        // on how ids are spread.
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
        // The condition is reversed here: a copy that still serves the mark is asked again, and
        // one that has dropped it passes on the first read.
        foreach (var copy in new[] { pair.First, pair.Second })
            Assert.DoesNotContain("rolloutMark", await Eventually(() => ConfigOn(copy), t => !t.Contains("rolloutMark", StringComparison.Ordinal), TimeSpan.FromSeconds(3)),
                StringComparison.Ordinal);
    }

    [SkippableFact]
    public async Task ADevicesRateLimit_HoldsOverBothCopies()
    {
        // The limit of 10 is meant for the device over both copies together. The wait below ends
        // when the two counts add up to 4, that is when each copy counts both; before that a copy
        // could still act as if it were alone.
        await using var pair = await CopyPair.StartAsync(deviceRate: 10);
        // Each copy hears of the other within a heartbeat.
        await Eventually(() => Task.FromResult(pair.First.Copies + pair.Second.Copies), sum => sum == 4, TimeSpan.FromSeconds(10));

        var accepted = 0;
        foreach (var copy in new[] { pair.First, pair.Second })
        {
            using var http = new HttpClient { BaseAddress = copy.Address };
            // Eight posts to each copy stay below 10, so copies that each granted the full limit
            // would accept all 16 and fail the test.
            for (var i = 0; i < 8; i++)
            {
                // A new id for every event keeps a post from being taken for a repeat of an
                // earlier one.
                var id = Guid.CreateVersion7();
                using var body = new StringContent("{\"device\":\"greedy\",\"events\":[{\"id\":\"" + id + "\",\"session\":\"s\",\"type\":\"design\",\"eventId\":\"x\"}]}",
                    Encoding.UTF8, "application/json");
                using var request = new HttpRequestMessage(HttpMethod.Post, "analytics/events") { Content = body };
                request.Headers.Add("X-Device-Id", "greedy");
                using var answer = await http.SendAsync(request);
                // Only 429 counts as a refusal. Any other failure stops the test here instead of
                // lowering the count unnoticed.
                if (answer.IsSuccessStatusCode) accepted++;
                else Assert.Equal(HttpStatusCode.TooManyRequests, answer.StatusCode);
            }
        }
        // Only the total is fixed: 8 + 2 and 5 + 5 would both pass.
        Assert.Equal(10, accepted);
    }

    [SkippableFact]
    public async Task AServerThatRanAlone_KeepsItsVersionsWhenItMovesToTheDatabase()
    {
        // Skips before the folder and the database exist, because the finally block that removes
        // them is entered only later.
        PostgresCluster.SkipWhenMissing();
        var folder = Directory.CreateTempSubdirectory("publisher-moving-").FullName;
        var database = await PostgresCluster.NewDatabaseAsync();
        try
        {
            const string Table = """[{"name": "only", "weight": 1, "values": {"speed": "5.5", "level_mode": "0"}}]""";
            // A folder passed in is not owned by the run, so it outlives this block. The block
            // also ends the first server before the second opens the same folder.
            await using (var alone = await ServerRun.StartAsync(folder: folder))
            {
                using var saved = await DashboardForm.PostAsync(alone.Http, "dashboard/config",
                    [new("kind", "ab"), new("mode", "raw"), new("raw", Table), new("author", "early tuner"), new("note", "one group")]);
                Assert.True(saved.IsSuccessStatusCode);
            }
            // The folder is the only link to the earlier run, as the database is new. Being
            // declared inside the try, this server is stopped before the finally block drops its
            // database.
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

    [SkippableFact]
    public async Task ASignInAndAPlayersGroup_HoldOnEveryCopy()
    {
        const string EditorPassword = "correct horse battery", ViewerPassword = "staple paper clip";
        // The one-millisecond step keeps sign-in delays from slowing the test.
        await using var pair = await CopyPair.StartAsync(deviceRate: 0, o => (o.Public, o.SignInDelayStep) = (true, TimeSpan.FromMilliseconds(1)),
            source =>
            {
                // The accounts are saved through the shared database before either copy starts, so
                // each copy can sign in either user.
                var accounts = new Shared.PostgresAccountStore(source, Path.GetTempPath());
                Server.Dashboard.DashboardPassword.Save(Path.GetTempPath(), EditorPassword, "mira", Server.Dashboard.DashboardRole.Editor, accounts);
                Server.Dashboard.DashboardPassword.Save(Path.GetTempPath(), ViewerPassword, "theo", Server.Dashboard.DashboardRole.Viewer, accounts);
            });
        // An absolute address overrides a client's base address, so a client made for one copy can
        // be sent to the other.
        Uri On(PublisherServer copy, string path) => new(copy.Address, path);

        // Signed in on the first copy, the browser is signed in on the second; a viewer may not delete anywhere.
        using var editor = new DashboardClient(pair.First.Address);
        // The client returns redirects without following them: here 302 means signed in, while on
        // the dashboard page further down it means the session is over.
        Assert.Equal(HttpStatusCode.Redirect, (await editor.SignInAsync("mira", EditorPassword)).StatusCode);
        using (var page = await editor.Http.GetAsync(On(pair.Second, "dashboard")))
            Assert.Equal(HttpStatusCode.OK, page.StatusCode);
        using var viewer = new DashboardClient(pair.Second.Address);
        Assert.Equal(HttpStatusCode.Redirect, (await viewer.SignInAsync("theo", ViewerPassword)).StatusCode);
        // The viewer signed in on the second copy and posts to the first. A 403, not the redirect
        // a signed-out browser gets, shows that the first copy knows both the session and its
        // role.
        using (var refused = await viewer.PostFormAsync(On(pair.First, "dashboard/data-requests").ToString(), [new("device", "p-1"), new("confirm", "p-1")], On(pair.First, "dashboard/data-requests").ToString()))
            Assert.Equal(HttpStatusCode.Forbidden, refused.StatusCode);

        // Signed out on the second copy, the session is over on the first too.
        using (var signedOut = await editor.PostFormAsync(On(pair.Second, "dashboard/logout").ToString(), [], On(pair.Second, "dashboard").ToString()))
            Assert.Equal(HttpStatusCode.Redirect, signedOut.StatusCode);
        using (var after = await editor.Http.GetAsync(On(pair.First, "dashboard")))
            Assert.Equal(HttpStatusCode.Redirect, after.StatusCode);

        // A player placed by one copy has the same group on the other, from the one row both read.
        using var http = new HttpClient();
        for (var player = 0; player < 6; player++)
        {
            var user = "player-" + player.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Arguments are evaluated from left to right, so the first copy always places the
            // player and the second has to find that placement.
            Assert.Equal(await http.GetStringAsync(On(pair.First, "remote-config?user=" + user)), await http.GetStringAsync(On(pair.Second, "remote-config?user=" + user)));
        }
        await using var connection = new Npgsql.NpgsqlConnection(pair.Database);
        await connection.OpenAsync();
        await using var count = new Npgsql.NpgsqlCommand("SELECT count(*) FROM ab_assignments", connection);
        // Six players asked for on two copies must leave 6 rows, not 12. PostgreSQL's count(*) is
        // a bigint, hence the cast to long.
        Assert.Equal(6L, (long)(await count.ExecuteScalarAsync())!);
    }

    /// <summary>
    /// Reads at least once, then every 50 ms until the value passes or the time is up. It never
    /// throws on timeout but returns the last value, so callers must assert on it themselves. A
    /// slow read can carry it past the limit, which is checked only after each read.
    /// </summary>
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
        public string Database => _database;

        /// <param name="prepare">Fills the shared database before the copies start.</param>
        public static async Task<CopyPair> StartAsync(int deviceRate, Action<ServerOptions>? more = null, Action<Npgsql.NpgsqlDataSource>? prepare = null)
        {
            PostgresCluster.SkipWhenMissing();
            var database = await PostgresCluster.NewDatabaseAsync();
            if (prepare != null)
            {
                // This connection source is closed again before the copies start, so prepare must
                // finish its work before it returns.
                await using var shared = await Shared.SharedDatabase.OpenAsync(database, default);
                prepare(shared.Source);
            }
            // With a folder each, the copies can't pass anything to each other through files in
            // it.
            var folders = new[] { Directory.CreateTempSubdirectory("publisher-copy-").FullName, Directory.CreateTempSubdirectory("publisher-copy-").FullName };
            // Port 0 lets the system pick a free port, so both copies fit on one host.
            ServerOptions Options(string folder) => new()
            {
                Urls = "http://127.0.0.1:0", DataFolder = folder, MinimumLogLevel = LogLevel.Warning,
                Store = EventStoreKind.Postgres, PostgresConnectionString = database, DeviceBatchesPerMinute = deviceRate,
            };
            // Both starts are under way before either is awaited, so the copies meet the new
            // database together. The extra setup runs once per copy, after the defaults, and can
            // override them.
            var starting = folders.Select(f =>
            {
                var options = Options(f);
                more?.Invoke(options);
                return PublisherServer.StartAsync(options);
            }).ToArray();
            // WhenAll keeps the order of its tasks, so the first server belongs to the first
            // folder.
            var servers = await Task.WhenAll(starting);
            return new CopyPair(servers[0], servers[1], database, folders);
        }

        public async ValueTask DisposeAsync()
        {
            // The servers go first because they still use the database and the folders.
            await First.DisposeAsync();
            await Second.DisposeAsync();
            await PostgresCluster.DropDatabaseAsync(_database);
            foreach (var folder in _folders) ScratchFolder.Remove(folder);
        }
    }
}
