/*
 * Stores events, mostly from a generated crowd, in a real event store and compares what the
 * dashboard's queries answer with plain counts over the same events. Each test opens a run with
 * DashboardStore.OpenAsync, inserts through run.Store and asks through run.Figures(). Besides the
 * main figures and their filters, the tests cover late and repeated events, malformed fields,
 * single players, step funnels and the last hour. List comparisons go element by element, so the
 * order of rows counts wherever a test doesn't sort them first.
 */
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
        // The groups differ in size, so device counts swapped between them would show, and the
        // default 35 days leave room for day-30 retention in the earliest cohorts.
        var set = DashboardDataSet.Generate(seed: 7, devicesPerGroup: [30, 24]);
        await using var run = await DashboardStore.OpenAsync(backend);
        await set.StoreAsync(run.Store);
        var data = run.Figures();

        Assert.Equal(set.ExpectedFunnel(), await data.FunnelAsync(DashboardFilter.None, default));
        Assert.Equal(set.ExpectedFunnel(group: 1), await data.FunnelAsync(new DashboardFilter(1, null, null), default));
        // Segments: the version and platform the events were sent from.
        Assert.Equal(set.ExpectedFunnel(version: "1.1.0"), await data.FunnelAsync(DashboardFilter.None with { Version = "1.1.0" }, default));
        Assert.Equal(set.ExpectedFunnel(group: 0, platform: "windows"), await data.FunnelAsync(new DashboardFilter(0, null, null) { Platform = "windows" }, default));
        Assert.Equal(new SegmentChoices(["1.0.0", "1.1.0"], ["linux", "windows"]) with { }, await data.SegmentChoicesAsync(default), new ChoicesComparer());
        // First seen: a cohort's retention is the same whether asked by first-seen or by cohort days.
        var cohortDay = DashboardDataSet.FirstDay.AddDays(4);
        Assert.Equal(set.ExpectedRetention().Where(c => c.FirstSeen >= cohortDay),
            await data.RetentionAsync(DashboardFilter.None with { FirstFrom = cohortDay }, default));
        Assert.Equal(set.ExpectedRetention(), await data.RetentionAsync(DashboardFilter.None, default));
        AssertGroups(set.ExpectedGroups(), await data.GroupsAsync(DashboardFilter.None, default));
        // Sorted here the way ExpectedAdPlaces sorts, so the order the store returns is not under
        // test.
        Assert.Equal(set.ExpectedAdPlaces(), (await data.AdPlacesAsync(DashboardFilter.None, default))
            .OrderBy(p => p.Placement, StringComparer.Ordinal).ThenBy(p => p.AdType, StringComparer.Ordinal));

        var days = await data.DaysAsync(7, DashboardFilter.None, default);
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
        // The events of the third day are held back, and the rest stored first.
        var late = set.Events.Where(e => e.Day == DashboardDataSet.FirstDay.AddDays(2)).ToList();
        var onTime = set.Events.Except(late).ToList();
        await using var run = await DashboardStore.OpenAsync(backend);
        var data = run.Figures();
        // Has events but no Segments; the unfiltered counts below don't need them, and the JSON
        // was written when the events were made.
        var onTimeSet = new DashboardDataSet();
        onTimeSet.Events.AddRange(onTime);
        await onTimeSet.StoreAsync(run.Store);
        // This query must come before the late insert: it makes the figures take in the early
        // events, so the later query has to add to figures already built.
        Assert.Equal(onTimeSet.ExpectedFunnel(), await data.FunnelAsync(DashboardFilter.None, default));

        // A device that was offline sends its day-2 events days later (arrival times after the last pass), some of them twice.
        var arrival = DateTimeOffset.UtcNow;
        // Only the arrival time changes. Ids, days and client times stay, so the full set's
        // expected figures still hold.
        var resent = late.Select(e => e with { ReceivedAt = arrival }).ToList();
        var lateSet = new DashboardDataSet();
        lateSet.Events.AddRange(resent);
        await lateSet.StoreAsync(run.Store);
        // The same ids again: if they were stored twice, that day's starts and wins would double
        // in the funnel below.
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
        // In turn: a level that isn't a number, one too large for 32 bits, an amount in words, one
        // too large for 64 bits, an ad without a placement, and one sound event that must still be
        // counted.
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

    [SkippableTheory]
    [MemberData(nameof(Backends))]
    public async Task PlayersStepsAndTheLastHour_MatchThePlainCount(string backend)
    {
        var set = DashboardDataSet.Generate(seed: 7, devicesPerGroup: [12, 12], days: 12);
        await using var run = await DashboardStore.OpenAsync(backend);
        await set.StoreAsync(run.Store);
        var data = run.Figures();

        // One player's story: every event, in order, a page at a time.
        var device = set.Events[0].Device;
        // Ids made from the client time sort as the events happened.
        var mine = set.Events.Where(e => e.Device == device).OrderBy(e => e.Id).ToList();
        var page = await data.PlayerAsync(device, null, 10, default);
        Assert.NotNull(page);
        Assert.True(page.More);
        Assert.Equal(mine.Take(10).Select(e => e.Id), page.Events.Select(e => e.Id));
        // The last id seen is the cursor and isn't repeated; the limit is far above the 552 events
        // that 12 days can give one device.
        var rest = await data.PlayerAsync(device, page.Events[^1].Id, 100_000, default);
        Assert.Equal(mine.Skip(10).Select(e => e.Id), rest!.Events.Select(e => e.Id));
        Assert.Equal(mine.Min(e => e.Day), page.Device.FirstSeen);
        Assert.Null(await data.PlayerAsync("nobody", null, 10, default));
        Assert.Contains(await data.FindDevicesAsync("device-00", default), d => d.Device == device);

        // Stopped at a level: the devices whose furthest start it is.
        var furthest = set.Events.Where(e => e.Name == "progression").GroupBy(e => e.Device)
            .ToDictionary(g => g.Key, g => g.Max(e => int.Parse(e.Level!, System.Globalization.CultureInfo.InvariantCulture)));
        // The lowest such level is sure to have at least one device.
        var level = furthest.Values.Min();
        Assert.Equal(furthest.Where(f => f.Value == level).Select(f => f.Key).Order(StringComparer.Ordinal),
            (await data.StoppedAtAsync(level, DashboardFilter.None, default)).Select(d => d.Device));

        // Two steps: started level 1, then won level 2 within two days.
        var steps = new[] { new FunnelStep("progression", "level", "1"), new FunnelStep("progression", "status", "complete") };
        var result = await data.StepFunnelAsync(steps, TimeSpan.FromDays(2), DashboardDataSet.FirstDay, DashboardDataSet.FirstDay.AddDays(11), DashboardFilter.None, default);
        var starters = set.Events.Where(e => e.Level == "1").GroupBy(e => e.Device).ToList();
        Assert.Equal(starters.Count, result.Steps[0].Devices);
        // The two days run from the device's first level-1 event, and the win needs a later id
        // than that event.
        var won = starters.Count(g => set.Events.Any(e => e.Device == g.Key && e.Id.CompareTo(g.Min(x => x.Id)) > 0
            && e.ParametersJson.Contains("\"status\":\"complete\"", StringComparison.Ordinal) && e.ClientTime - g.Min(x => x.ClientTime) <= TimeSpan.FromDays(2)));
        Assert.Equal(won, result.Steps[1].Devices);

        // The last hour: events received a few minutes ago land in their minute.
        var now = DateTimeOffset.UtcNow;
        // Client time is now but arrival three minutes ago, so the check below tells which of the
        // two the minutes go by.
        var fresh = Enumerable.Range(0, 7).Select(i => new StoredEvent(Guid.CreateVersion7(now), "live", "s", "design", null, 0, "{}", now,
            DateOnly.FromDateTime(now.UtcDateTime), now.AddMinutes(-3))).ToList();
        await run.Store.InsertAsync(new EventBatch("live", fresh, 0));
        var minutes = await data.EventsPerMinuteAsync(now, default);
        Assert.Equal(60, minutes.Count);
        Assert.Equal(7, minutes.Sum(m => m.Events));
        // The last entry is the current minute: asked at 12:30, events received at 12:27 are
        // fourth from the end.
        Assert.Equal(7, minutes[^4].Events);
    }

    /// <summary>
    /// Needed because record equality would compare the lists by reference, not by what they hold.
    /// </summary>
    sealed class ChoicesComparer : IEqualityComparer<SegmentChoices>
    {
        public bool Equals(SegmentChoices? x, SegmentChoices? y) => x!.Versions.SequenceEqual(y!.Versions) && x.Platforms.SequenceEqual(y.Platforms);
        /// <summary>
        /// A constant keeps the rule that equal values share a hash code.
        /// </summary>
        public int GetHashCode(SegmentChoices obj) => 0;
    }

    /// <summary>
    /// Rates are compared to nine decimals because a different order of arithmetic may change the
    /// last digits; retention must match exactly, null included.
    /// </summary>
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
