using Server.Dashboard;

namespace Server.Tests.Dashboard;

/// <summary>The dashboard's figures from a real store, against the same events counted the plain way, on both back ends.</summary>
public sealed class DashboardQueryTests
{
    public static readonly TheoryData<string> Backends = new() { "sqlite", "postgres" };

    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public async Task Figures_MatchThePlainCount_OnEveryPage(string backend)
    {
        var set = DashboardDataSet.Generate(seed: 7, devicesPerGroup: [30, 24]);
        await using var run = await DashboardStore.OpenAsync(backend);
        await set.StoreAsync(run.Store);
        var data = run.Figures();

        Assert.Equal(set.ExpectedFunnel(), await data.FunnelAsync(DashboardFilter.None, default));
        Assert.Equal(set.ExpectedFunnel(group: 1), await data.FunnelAsync(new DashboardFilter(1, null, null), default));
        Assert.Equal(set.ExpectedRetention(), await data.RetentionAsync(DashboardFilter.None, default));
        AssertGroups(set.ExpectedGroups(), await data.GroupsAsync(DashboardFilter.None, default));
        Assert.Equal(set.ExpectedAdPlaces(), (await data.AdPlacesAsync(DashboardFilter.None, default))
            .OrderBy(p => p.Placement, StringComparer.Ordinal).ThenBy(p => p.AdType, StringComparer.Ordinal));

        var days = await data.DaysAsync(7, default);
        var lastDay = set.Events.Max(e => e.Day);
        Assert.Equal(lastDay, days[^1].Day);
        Assert.Equal(set.Events.Count(e => e.Day == lastDay), days[^1].Events);
        Assert.Equal(set.Events.Where(e => e.Day == lastDay).Select(e => e.Device).Distinct().Count(), days[^1].ActiveDevices);
        Assert.Equal(set.Events.Where(e => e.Day == lastDay).Select(e => e.Session).Distinct().Count(), days[^1].Sessions);
    }

    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public async Task LateEventsOfAnOldDay_AreCountedOnTheNextRefresh_AndAResentBatchOnce(string backend)
    {
        var set = DashboardDataSet.Generate(seed: 3, devicesPerGroup: [6, 6], days: 10);
        var late = set.Events.Where(e => e.Day == DashboardDataSet.FirstDay.AddDays(2)).ToList();
        var onTime = set.Events.Except(late).ToList();
        await using var run = await DashboardStore.OpenAsync(backend);
        var data = run.Figures();
        var onTimeSet = new DashboardDataSet();
        onTimeSet.Events.AddRange(onTime);
        await onTimeSet.StoreAsync(run.Store);
        Assert.Equal(onTimeSet.ExpectedFunnel(), await data.FunnelAsync(DashboardFilter.None, default));

        // A device that was offline sends its day-2 events days later (arrival times after the last pass), some of them twice.
        var arrival = DateTimeOffset.UtcNow;
        var resent = late.Select(e => e with { ReceivedAt = arrival }).ToList();
        var lateSet = new DashboardDataSet();
        lateSet.Events.AddRange(resent);
        await lateSet.StoreAsync(run.Store);
        await lateSet.StoreAsync(run.Store);

        Assert.Equal(set.ExpectedFunnel(), await data.FunnelAsync(DashboardFilter.None, default));
        Assert.Equal(set.ExpectedRetention(), await data.RetentionAsync(DashboardFilter.None, default));
    }

    [Fact]
    public async Task EventsWithHostileFields_DoNotBreakTheRollups()
    {
        await using var run = await DashboardStore.OpenAsync("sqlite");
        var time = DateTimeOffset.UtcNow;
        StoredEvent Event(string name, string? level, string json) =>
            new(Guid.CreateVersion7(time), "d1", "s1", name, level, 0, json, time, DateOnly.FromDateTime(time.UtcDateTime), time);
        await run.Store.InsertAsync(new EventBatch("d1",
        [
            Event("progression", "12abc", """{"status":"start"}"""),
            Event("progression", "99999999999", """{"status":"start"}"""),
            Event("resource", null, """{"flow":"source","currency":"gem","amount":"lots"}"""),
            Event("resource", null, """{"flow":"source","currency":"gem","amount":1e300}"""),
            Event("ad", null, """{"action":"show","adType":"interstitial"}"""),
            Event("progression", "3", """{"status":"start"}"""),
        ], 0));

        var data = run.Figures();
        var funnel = await data.FunnelAsync(DashboardFilter.None, default);
        Assert.Equal([new FunnelLevel(3, 1, 0, 0, 1)], funnel);
        var group = Assert.Single(await data.GroupsAsync(DashboardFilter.None, default));
        Assert.Equal(0, group.GemsEarned);
        Assert.Empty(await data.AdPlacesAsync(DashboardFilter.None, default));
    }

    internal static void AssertGroups(IReadOnlyList<GroupFigures> expected, IReadOnlyList<GroupFigures> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (var i = 0; i < expected.Count; i++)
        {
            Assert.Equal(expected[i].Group, actual[i].Group);
            Assert.Equal(expected[i].Devices, actual[i].Devices);
            Assert.Equal(expected[i].CompletionRate1To10, actual[i].CompletionRate1To10, 9);
            Assert.Equal(expected[i].Day1Retention, actual[i].Day1Retention);
            Assert.Equal(expected[i].Day7Retention, actual[i].Day7Retention);
            Assert.Equal(expected[i].RewardedPerDevice, actual[i].RewardedPerDevice, 9);
            Assert.Equal(expected[i].InterstitialsPerDevice, actual[i].InterstitialsPerDevice, 9);
            Assert.Equal(expected[i].GemsEarned, actual[i].GemsEarned);
            Assert.Equal(expected[i].GemsSpent, actual[i].GemsSpent);
        }
    }
}
