/*
 * Fills a store with events and drop reports of several ages, runs the retention sweep and checks
 * what is left, once for each back end. The two periods differ, so events and drop reports are
 * checked separately. A second round stores an old event after the sweep and expects the next
 * sweep to take it; a helper asks PostgreSQL whether a day's partition still exists.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Npgsql;

namespace Server.Tests;

/// <summary>Old events and drop reports leave the store after their period; the recent ones stay, on both back ends.</summary>
public sealed class RetentionTests
{
    [SkippableTheory]
    [MemberData(nameof(StoreUnderTest.Backends), MemberType = typeof(StoreUnderTest))]
    public async Task Sweep_RemovesWhatIsPastItsPeriod_AndKeepsTheRest(string backend)
    {
        // All ages and day keys come from this one reading, so a test that runs across midnight
        // still looks up the days it wrote.
        var now = DateTimeOffset.UtcNow;
        var today = DateOnly.FromDateTime(now.UtcDateTime);
        await using var run = await StoreUnderTest.OpenAsync(backend);
        var store = run.Store;
        // 20 days back lands in PostgreSQL's catch-all partition, 5 days back and today in partitions of their own.
        int[] daysBack = [20, 5, 3, 2, 0];
        foreach (var back in daysBack)
        {
            var time = now.AddDays(-back);
            var events = Enumerable.Range(0, 30).Select(i => new StoredEvent(Guid.CreateVersion7(time), "d-" + back, "s", "design", null, 0,
                """{"eventId":"x"}""", time, DateOnly.FromDateTime(time.UtcDateTime), time)).ToList();
            await store.InsertAsync(new EventBatch("d-" + back, events, Dropped: 2));
        }

        // With 3 and 4 days, the events and drops of 20 and 5 days back go. Events exactly 3 days
        // old stay, as the limit itself is still kept.
        var options = new ServerOptions { KeepEventsDays = 3, KeepDropsDays = 4 };
        var (removedEvents, removedDrops) = await new Retention(store, options, NullLogger.Instance).SweepAsync(default);

        foreach (var back in daysBack)
        {
            var day = today.AddDays(-back);
            var left = 0;
            await foreach (var _ in store.ReadDayAsync(day)) left++;
            // The age is part of both tuples, so a failure shows which day went wrong.
            Assert.Equal((back, back > 3 ? 0 : 30), (back, left));
            Assert.Equal((back, back > 4 ? 0 : 2), (back, (int)await store.DroppedByDeviceAsync("d-" + back)));
        }
        // Counts reports, not the events they tell of: two batches went, each reporting 2 drops,
        // which would otherwise make 4.
        Assert.Equal(2, removedDrops);
        // SQLite must report 2 days of 30 events, 60 in all; on PostgreSQL the check is that the
        // partition itself is gone.
        if (backend == "sqlite") Assert.Equal(60, removedEvents);
        else Assert.False(await PartitionExistsAsync(run, today.AddDays(-5)), "the old day's partition was dropped, not emptied");

        // A device that was offline sends an old day late: stored, and removed by the next sweep.
        var old = now.AddDays(-5);
        // The id, time and day are five days old but the last value is now, so a sweep going by
        // that last value would keep the event. On PostgreSQL it must be stored although its day's
        // partition was dropped.
        await store.InsertAsync(new EventBatch("late", [new StoredEvent(Guid.CreateVersion7(old), "late", "s", "design", null, 0, """{"eventId":"x"}""", old,
            DateOnly.FromDateTime(old.UtcDateTime), now)], 0));
        Assert.Single(await store.ReadDeviceAsync("late"));
        await new Retention(store, options, NullLogger.Instance).SweepAsync(default);
        Assert.Empty(await store.ReadDeviceAsync("late"));
    }

    static async Task<bool> PartitionExistsAsync(StoreUnderTest run, DateOnly day)
    {
        await using var connection = new NpgsqlConnection(run.ConnectionString);
        await connection.OpenAsync();
        // to_regclass gives NULL for a table that does not exist instead of raising an error, so
        // the query always returns a boolean. A day such as 2026-03-14 is looked up as
        // events_20260314.
        await using var command = new NpgsqlCommand("SELECT to_regclass($1) IS NOT NULL", connection);
        command.Parameters.Add(new NpgsqlParameter { Value = "events_" + day.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture) });
        return (bool)(await command.ExecuteScalarAsync())!;
    }
}
