/*
 * Pins down what an event store promises on each back end: batches stored whole, repeats
 * recognised, days counted in UTC and data kept across reopening. Most tests take a fresh store
 * from StoreUnderTest and fill it with TestEvents. The reopening test handles options and cleanup
 * itself, because it needs two stores over the same data.
 */
namespace Server.Tests;

/// <summary>The same behaviour asked of both back ends.</summary>
public class EventStoreTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Batch_IsStoredWhole_AndReadBackAsSent_InIdOrder(string backend)
    {
        await using var test = await StoreUnderTest.OpenAsync(backend);
        var sent = TestEvents.Run("device-a", 12, TestEvents.Noon);

        // Sent in reverse, so reading back in the order of the run shows that the store sorts by
        // id and not by insertion.
        var outcome = await test.Store.InsertAsync(new EventBatch("device-a", sent.AsEnumerable().Reverse().ToList(), 0));

        // The first number counts newly stored events, the second those already known.
        Assert.Equal(new InsertOutcome(12, 0), outcome);
        var stored = await test.Store.ReadDeviceAsync("device-a");
        Assert.Equal(sent.Count, stored.Count);
        for (var i = 0; i < sent.Count; i++) TestEvents.AssertSame(sent[i], stored[i]);
        // A device without events reads as an empty list, not as an error.
        Assert.Empty(await test.Store.ReadDeviceAsync("device-b"));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task ResentBatch_IsStoredOnce_AndSoIsItsDropReport(string backend)
    {
        await using var test = await StoreUnderTest.OpenAsync(backend);
        var first = TestEvents.Run("device-a", 5, TestEvents.Noon);
        // Skipping 3 of 5 leaves 2 known events; with 4 new ones the batch holds 6, hence the
        // outcome of 4 stored and 2 repeated below.
        var overlapping = first.Skip(3).Concat(TestEvents.Run("device-a", 4, TestEvents.Noon.AddMinutes(1))).ToList();

        // The 7 is the number of events the device reports as dropped, sent along with the batch.
        Assert.Equal(new InsertOutcome(5, 0), await test.Store.InsertAsync(new EventBatch("device-a", first, 7)));
        // The answer was lost: the device sends the same batch again, then one that overlaps it.
        Assert.Equal(new InsertOutcome(0, 5), await test.Store.InsertAsync(new EventBatch("device-a", first, 7)));
        Assert.Equal(new InsertOutcome(4, 2), await test.Store.InsertAsync(new EventBatch("device-a", overlapping, 0)));

        // 5 from the first batch and 4 from the overlapping one.
        Assert.Equal(9, (await test.Store.ReadDeviceAsync("device-a")).Count);
        // The report came twice with the same batch but counts once: 7, not 14.
        Assert.Equal(7, await test.Store.DroppedByDeviceAsync("device-a"));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task ManyDevicesAtOnce_EveryEventLandsOnce(string backend)
    {
        await using var test = await StoreUnderTest.OpenAsync(backend);
        const int devices = 40, batches = 5, perBatch = 20;
        var runs = Enumerable.Range(0, devices).Select(d => TestEvents.Run("dev-" + d, batches * perBatch, TestEvents.Noon.AddMilliseconds(d))).ToList();

        // The devices run side by side, while each one awaits its own batches in turn, so the
        // contention is between devices.
        await Task.WhenAll(runs.Select(async run =>
        {
            for (var b = 0; b < batches; b++)
            {
                var batch = new EventBatch(run[0].Device, run.Skip(b * perBatch).Take(perBatch).ToList(), 0);
                await test.Store.InsertAsync(batch);
                // Batches 0, 2 and 4 go out twice, so every device repeats 60 of its 100 events.
                if (b % 2 == 0) await test.Store.InsertAsync(batch); // every other answer lost
            }
        }));

        // Comparing whole id lists catches lost, doubled and misplaced events at once.
        foreach (var run in runs)
            Assert.Equal(run.Select(e => e.Id), (await test.Store.ReadDeviceAsync(run[0].Device)).Select(e => e.Id));
        var counts = await test.Store.CountByDayAsync(new DateOnly(2026, 3, 14), new DateOnly(2026, 3, 14));
        // 40 devices with 5 batches of 20 make 4000; the repeated 2400 must not show.
        Assert.Equal(devices * batches * perBatch, counts.Sum(c => c.Events));
        // Holds for each event name because every device's run contains the same mix of names.
        Assert.All(counts, c => Assert.Equal(devices, c.Devices));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Days_AreCountedByName_AndADayReadsOnlyItsOwnEvents(string backend)
    {
        await using var test = await StoreUnderTest.OpenAsync(backend, new FixedClock(TestEvents.Noon));
        // 100 ms before midnight UTC, so the event one second later falls on 15 March at
        // 00:00:00.900.
        var lateEvening = new DateTimeOffset(2026, 3, 14, 23, 59, 59, 900, TimeSpan.Zero);
        var events = new List<StoredEvent>
        {
            TestEvents.Progression("a", 1, lateEvening),
            TestEvents.Progression("b", 1, lateEvening),
            TestEvents.Resource("a", lateEvening),
            TestEvents.Progression("a", 2, lateEvening.AddSeconds(1)),
            // Weeks old: an outbox that waited for the network a long time.
            TestEvents.Progression("a", 3, TestEvents.Noon.AddDays(-40)),
        };
        // The batch is labelled "mixed", but the counts below go by the device of each event.
        await test.Store.InsertAsync(new EventBatch("mixed", events, 0));

        // Both ends of the range are included.
        var counts = await test.Store.CountByDayAsync(new DateOnly(2026, 3, 14), new DateOnly(2026, 3, 15));
        // The rows come by day and then by name. Devices a and b give progression 2 events from 2
        // devices on the 14th; the event of 2 February lies outside the range.
        Assert.Equal(
            [new DayCount(new DateOnly(2026, 3, 14), "progression", 2, 2), new DayCount(new DateOnly(2026, 3, 14), "resource", 1, 1),
             new DayCount(new DateOnly(2026, 3, 15), "progression", 1, 1)],
            counts);
        var old = new List<StoredEvent>();
        await foreach (var e in test.Store.ReadDayAsync(DateOnly.FromDateTime(TestEvents.Noon.AddDays(-40).UtcDateTime))) old.Add(e);
        TestEvents.AssertSame(events[4], Assert.Single(old));
    }

    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Schema_IsMadeOnce_AndAStoreOpenedAgainKeepsItsEvents(string backend)
    {
        var options = await StoreUnderTest.OptionsForAsync(backend);
        try
        {
            var sent = TestEvents.Run("device-a", 3, TestEvents.Noon);
            await using (var first = await EventStores.OpenAsync(options))
            {
                // The insert works before InitializeAsync is called, so opening has already made
                // the schema. The call that follows is a repeat and must leave the three events
                // alone.
                await first.InsertAsync(new EventBatch("device-a", sent, 0));
                await first.InitializeAsync();
            }
            // Opened only after the first store has closed, and disposed at the end of the try
            // block, before the cleanup in finally.
            await using var again = await EventStores.OpenAsync(options);
            Assert.Equal(sent.Select(e => e.Id), (await again.ReadDeviceAsync("device-a")).Select(e => e.Id));
            Assert.True(await again.SizeBytesAsync() > 0);
        }
        finally
        {
            await StoreUnderTest.ForgetAsync(options);
            ScratchFolder.Remove(options.DataFolder);
        }
    }
}
