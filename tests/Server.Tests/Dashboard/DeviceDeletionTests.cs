using Server.Dashboard;

namespace Server.Tests.Dashboard;

/// <summary>A player's data deleted on request: gone from the store and from every figure, the other players' figures intact.</summary>
public sealed class DeviceDeletionTests
{
    public static readonly TheoryData<string, string> BackendsAndWays = new()
    {
        { "sqlite", "dashboard" },
        { "sqlite", "command line" },
        { "postgres", "dashboard" },
        { "postgres", "command line" },
    };

    [SkippableTheory]
    [MemberData(nameof(BackendsAndWays))]
    public async Task DeletedDevice_IsGoneFromTheStoreAndEveryFigure(string backend, string way)
    {
        var set = DashboardDataSet.Generate(seed: 11, devicesPerGroup: [10, 8], days: 12);
        var device = set.Events.GroupBy(e => e.Device).OrderByDescending(g => g.Count()).First().Key;
        var options = await StoreUnderTest.OptionsForAsync(backend);
        options.DashboardRefreshSeconds = 0;
        options.DashboardSettleSeconds = 0;
        try
        {
            await using var run = await ServerRun.StartAsync(o =>
            {
                (o.Store, o.PostgresConnectionString, o.DashboardRefreshSeconds, o.DashboardSettleSeconds) =
                    (options.Store, options.PostgresConnectionString, 0, 0);
            }, options.DataFolder);
            var store = run.Server.Store;
            await set.StoreAsync(store);
            // The figures count the device once (a pass folds it in), then more of its events arrive that no pass has seen yet.
            var figures = DashboardDatabase.For(store, options, options.DataFolder);
            Assert.Equal(set.ExpectedFunnel(), await figures.FunnelAsync(DashboardFilter.None, default));
            var now = DateTimeOffset.UtcNow;
            var late = Enumerable.Range(0, 5).Select(i => new StoredEvent(Guid.CreateVersion7(now), device, "late", "progression", "30", 0,
                """{"status":"start","progression":["Levels","0","30"]}""", now, DateOnly.FromDateTime(now.UtcDateTime), now)).ToList();
            await store.InsertAsync(new EventBatch(device, late, Dropped: 4));
            Assert.Equal(4, await store.DroppedByDeviceAsync(device));

            // The device has its sticky A/B group, as a player who opened the game has.
            await run.Http.GetStringAsync("remote-config?user=" + device);
            Assert.Equal(1, await AssignmentsOfAsync(options, device));

            if (way == "dashboard")
            {
                // From the player's own page, as support would find them.
                Assert.Contains("/dashboard/data-requests?device=" + device, await run.Http.GetStringAsync("/dashboard/player?device=" + device), StringComparison.Ordinal);
                using var answer = await DashboardForm.PostAsync(run.Http, "/dashboard/data-requests?device=" + device,
                    [new("device", device), new("confirm", device), new("author", "support desk")]);
                var page = await answer.Content.ReadAsStringAsync();
                Assert.True(answer.IsSuccessStatusCode, page);
                Assert.Contains("id=\"deleted\"", page, StringComparison.Ordinal);
            }
            else
            {
                var command = ServerOptions.Parse(["--data", options.DataFolder, "--delete-device", device, "--by", "support desk"]);
                (command.Store, command.PostgresConnectionString) = (options.Store, options.PostgresConnectionString);
                using var console = new StringWriter();
                Assert.Equal(set.Events.Count(e => e.Device == device) + late.Count, await DeviceDataDeletion.RunAsync(command, console));
            }

            Assert.Empty(await store.ReadDeviceAsync(device));
            Assert.Equal(0, await AssignmentsOfAsync(options, device));
            Assert.Equal(0, await store.DroppedByDeviceAsync(device));
            var others = new DashboardDataSet();
            others.Events.AddRange(set.Events.Where(e => e.Device != device));
            Assert.Equal(others.ExpectedFunnel(), await figures.FunnelAsync(DashboardFilter.None, default));
            Assert.Equal(others.ExpectedFunnel(group: 0), await figures.FunnelAsync(new DashboardFilter(0, null, null), default));
            Assert.Equal(others.ExpectedRetention(), await figures.RetentionAsync(DashboardFilter.None, default));
            DashboardQueryTests.AssertGroups(others.ExpectedGroups(), await figures.GroupsAsync(DashboardFilter.None, default));
            Assert.Equal(others.ExpectedAdPlaces(), (await figures.AdPlacesAsync(DashboardFilter.None, default))
                .OrderBy(p => p.Placement, StringComparer.Ordinal).ThenBy(p => p.AdType, StringComparer.Ordinal));
            var days = await figures.DaysAsync(30, DashboardFilter.None, default);
            foreach (var day in days)
            {
                var ofDay = others.Events.Where(e => e.Day == day.Day).ToList();
                Assert.Equal((ofDay.Count, ofDay.Select(e => e.Device).Distinct().Count(), ofDay.Select(e => e.Session).Distinct().Count()),
                    (day.Events, day.ActiveDevices, day.Sessions));
            }
            Assert.DoesNotContain((await figures.RecentEventsAsync(100, default)), e => e.Device == device);

            // The request stays on record, with who asked.
            var recorded = Assert.Single(await figures.DeletionsAsync(10, default));
            Assert.Equal(device, recorded.Device);
            Assert.StartsWith("support desk", recorded.RequestedBy, StringComparison.Ordinal);
            Assert.Contains(device, await run.Http.GetStringAsync("/dashboard/data-requests"), StringComparison.Ordinal);
        }
        finally
        {
            await StoreUnderTest.ForgetAsync(options);
            ScratchFolder.Remove(options.DataFolder);
        }
    }

    static async Task<long> AssignmentsOfAsync(ServerOptions options, string device)
    {
        if (options.Store == EventStoreKind.Postgres)
        {
            await using var connection = new Npgsql.NpgsqlConnection(options.PostgresConnectionString);
            await connection.OpenAsync();
            await using var command = new Npgsql.NpgsqlCommand("SELECT count(*) FROM ab_assignments WHERE device = $1", connection);
            command.Parameters.Add(new Npgsql.NpgsqlParameter { Value = device });
            return (long)(await command.ExecuteScalarAsync())!;
        }
        await using var sqlite = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(options.DataFolder, SqliteAbAssignments.FileName) + ";Pooling=False");
        await sqlite.OpenAsync();
        await using var count = sqlite.CreateCommand();
        count.CommandText = "SELECT count(*) FROM assignments WHERE device = $d";
        count.Parameters.AddWithValue("$d", device);
        return (long)(await count.ExecuteScalarAsync())!;
    }

    [Fact]
    public async Task ADeletionNotConfirmed_DeletesNothing()
    {
        await using var run = await ServerRun.StartAsync(o => (o.DashboardRefreshSeconds, o.DashboardSettleSeconds) = (0, 0));
        var now = DateTimeOffset.UtcNow;
        await run.Server.Store.InsertAsync(new EventBatch("keep-me", [new StoredEvent(Guid.CreateVersion7(now), "keep-me", "s", "design", null, 0,
            """{"eventId":"x"}""", now, DateOnly.FromDateTime(now.UtcDateTime), now)], 0));

        foreach (var (device, confirm) in new[] { ("keep-me", "keep-m"), ("keep me", "keep me"), ("", "") })
        {
            using var answer = await DashboardForm.PostAsync(run.Http, "/dashboard/data-requests", [new("device", device), new("confirm", confirm)]);
            Assert.Equal(System.Net.HttpStatusCode.UnprocessableEntity, answer.StatusCode);
        }
        Assert.Single(await run.Server.Store.ReadDeviceAsync("keep-me"));
    }
}
