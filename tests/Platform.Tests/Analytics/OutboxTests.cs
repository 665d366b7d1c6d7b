/*
 * Exercises the file in which DesktopAnalytics keeps unsent events, together with the EventIds and
 * UploadBackoff helpers. Most tests take the same path: build the analytics object, initialize it
 * with a pump component, add design events, then pause or quit the host and read the outbox file
 * back. The file is read straight after that call, so the tests depend on pausing and quitting
 * having written it. The base fixture gives each test its own data folder and host, so what one
 * test leaves in the outbox can't reach another.
 */
using System.Text.Json;
using Engine;
using Server;

namespace Platform.Tests.Analytics;

public class OutboxTests : PlatformFixture
{
    static DesktopAnalyticsSettings Settings(float megabytes = 5f) => new() { flushSeconds = 0.5f, requestTimeout = 5f, outboxMegabytes = megabytes };

    Behaviour Owner() => new SceneObject("Analytics").AddComponent<AnalyticsPump>();

    string OutboxPath => Path.Combine(DataDir, DesktopAnalytics.OutboxFileName);

    /// <summary>
    /// Reads the names in file order. Lines without an eventId, such as the one holding the dropped
    /// count, are passed over, but a line that isn't valid JSON makes the parse throw and fails the
    /// test.
    /// </summary>
    List<string> OutboxNames() => File.ReadAllLines(OutboxPath)
        .Select(l => JsonDocument.Parse(l).RootElement)
        .Where(e => e.TryGetProperty("eventId", out _))
        .Select(e => e.GetProperty("eventId").GetString()!).ToList();

    [Fact]
    public async Task FullOutbox_DropsTheOldest_AndTheNextBatchTellsTheServerHowMany()
    {
        // 0.01 MB is about 10,486 bytes, far too little for 200 events, so the oldest have to go
        // while events are still being added.
        var offline = new DesktopAnalytics(Settings(megabytes: 0.01f));
        offline.Initialize(Owner());
        for (var i = 0; i < 200; i++) offline.AddDesignEvent("e" + i, 1f);
        Host.Pause();

        var kept = OutboxNames();
        Assert.InRange(kept.Count, 10, 60);
        // With 40 events kept, for example, the expected names run from e160 to e199, and the
        // dropped count must be 160.
        Assert.Equal(Enumerable.Range(200 - kept.Count, kept.Count).Select(i => "e" + i), kept); // the newest, in order
        Assert.Equal(200 - kept.Count, offline.DroppedCount);
        Assert.InRange(new FileInfo(OutboxPath).Length, 1, 0.01 * 1024 * 1024 + 64);

        // The next start, with a server: the kept events and the count of the lost ones arrive.
        var folder = Directory.CreateTempSubdirectory("pothole-outbox-").FullName;
        try
        {
            // Port 0 lets the system pick a free port, so the session has to take the address from
            // the running server.
            await using var server = await PublisherServer.StartAsync(new ServerOptions { Urls = "http://127.0.0.1:0", DataFolder = folder });
            using var session = new DeviceSession(server.Address.ToString(), Settings(megabytes: 0.01f));
            Assert.True(session.RunUntilSent());
            Assert.Equal(kept.Count, (await server.Store.ReadDeviceAsync(DeviceInfo.UniqueIdentifier)).Count);
            Assert.Equal(200 - kept.Count, await server.Store.DroppedByDeviceAsync(DeviceInfo.UniqueIdentifier));
            // Once the server has recorded the loss, the local count must return to zero, or the
            // next batch would report the same events again.
            Assert.Equal(0, session.Analytics.DroppedCount);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void NearlyFullDisk_StopsTheOutboxGrowing_AndItGrowsAgainWithSpace()
    {
        // The lambda below captures this variable, so assigning to it later changes the free space
        // the analytics object sees.
        long free = long.MaxValue;
        using var log = Log.Capture();
        var analytics = new DesktopAnalytics(Settings(), freeDiskBytes: _ => free);
        analytics.Initialize(Owner());
        analytics.AddDesignEvent("a", 1f);
        analytics.AddDesignEvent("b", 1f);
        Host.Pause();
        var size = new FileInfo(OutboxPath).Length;

        free = 10 * 1024 * 1024; // below the 50 MB the saves keep
        analytics.AddDesignEvent("c", 1f);
        analytics.AddDesignEvent("d", 1f);
        analytics.AddDesignEvent("e", 1f);
        Host.Pause();

        // No bigger than before (but for the line counting the dropped): the oldest made room for the newest.
        Assert.True(new FileInfo(OutboxPath).Length <= size + 32);
        // The file may stay as big as it was with two events, so of the five added only d and e
        // fit; a, b and c make up the dropped count of 3.
        Assert.Equal(["d", "e"], OutboxNames());
        Assert.Equal(3, analytics.DroppedCount);
        Assert.True(log.Contains(LogLevel.Warning, "nearly full"));

        free = long.MaxValue;
        analytics.AddDesignEvent("f", 1f);
        Host.Pause();
        Assert.Equal("f", OutboxNames()[^1]);
        Assert.Equal(["d", "e", "f"], OutboxNames());
    }

    /// <summary>
    /// Both names the outbox is written under are tried: the final one and the temporary one with
    /// the suffix. A write that followed either link would change the file outside the data folder.
    /// </summary>
    [Theory]
    [InlineData(DesktopAnalytics.OutboxFileName)]
    [InlineData(DesktopAnalytics.OutboxFileName + AtomicFile.TempSuffix)]
    public void LinkNamedLikeTheOutbox_IsReplaced_NeverWrittenThrough(string linkName)
    {
        var outside = Path.Combine(Path.GetTempPath(), "pothole-outside-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(outside, "precious");
        try
        {
            File.CreateSymbolicLink(Path.Combine(DataDir, linkName), outside);
            var analytics = new DesktopAnalytics(Settings());
            analytics.Initialize(Owner());
            analytics.AddDesignEvent("x", 1f);
            Host.Pause();

            Assert.Equal("precious", File.ReadAllText(outside));
            Assert.Equal(0, analytics.DroppedCount); // what the link pointed at was never read as events
            // LinkTarget is null only when the path isn't a link, so this shows that a regular
            // file has taken the link's place.
            Assert.Null(new FileInfo(OutboxPath).LinkTarget);
            Assert.Equal(["x"], OutboxNames());
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Fact]
    public void EventsLeftByTheLastRun_AreKept_AndNewOnesSortAfterThem()
    {
        var first = new DesktopAnalytics(Settings());
        first.Initialize(Owner());
        first.AddDesignEvent("old-1", 1f);
        first.AddDesignEvent("old-2", 1f);
        Host.Quit();

        // A second host on the same data folder plays the next start of the game, so the second
        // analytics object finds the outbox the first one left.
        using var next = new HeadlessHost(new HeadlessHostOptions { DataFolder = DataDir });
        var second = new DesktopAnalytics(Settings());
        second.Initialize(new SceneObject("Analytics").AddComponent<AnalyticsPump>());
        second.AddDesignEvent("new-1", 1f);
        next.Quit();

        Assert.Equal(3, second.UnsentCount);
        Assert.Equal(["old-1", "old-2", "new-1"], OutboxNames());
        // GetProperty throws when a line has no id, so this also shows that the file holds nothing
        // but events, with no dropped-count line.
        var ids = File.ReadAllLines(OutboxPath).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("id").GetString()).ToList();
        Assert.Equal(ids.Order(StringComparer.Ordinal), ids);
        Assert.NotEqual(first.Session, second.Session);
    }

    [Fact]
    public void DamagedLines_AreSkippedWithAWarning_AndCountedAsDropped()
    {
        var id = Guid.CreateVersion7();
        // The outbox has to exist before Initialize, which reads it. The 2 already recorded plus
        // the one cut-off line give a dropped count of 3; the blank last line counts for nothing.
        File.WriteAllText(OutboxPath, "{\"dropped\":2}\n{\"id\":\"" + id + "\",\"type\":\"design\",\"eventId\":\"kept\"}\n{\"id\":\"half\n\n");
        using var log = Log.Capture();

        var analytics = new DesktopAnalytics(Settings());
        analytics.Initialize(Owner());

        Assert.Equal(1, analytics.UnsentCount);
        Assert.Equal(3, analytics.DroppedCount);
        Assert.True(log.Contains(LogLevel.Warning, "skipped 1 unreadable"));
    }

    [Fact]
    public void EventIds_KeepGrowing_WhenTheClockStepsBackOrStandsStill()
    {
        var ids = new EventIds();
        var now = new DateTimeOffset(2026, 3, 14, 12, 0, 0, TimeSpan.Zero);
        var made = new List<Guid>();
        for (var i = 0; i < 5000; i++) made.Add(ids.Next(now)); // more than one millisecond's counter
        // An id asked for three hours in the past must still sort after the 5000 before it, so the
        // generator can't rely on the clock alone.
        made.Add(ids.Next(now.AddHours(-3)));
        made.Add(ids.Next(now.AddSeconds(1)));

        var text = made.Select(g => g.ToString()).ToList();
        Assert.Equal(text.Order(StringComparer.Ordinal), text);
        Assert.Equal(made.Count, made.Distinct().Count());
        Assert.All(made, g => Assert.Equal(7, g.Version));

        // The last id was made at one second past now. A fresh generator asked at now would fall
        // behind it unless ContinueAfter carries the order over, as a restart needs.
        var after = new EventIds();
        after.ContinueAfter(made[^1]);
        Assert.True(string.CompareOrdinal(after.Next(now).ToString(), text[^1]) > 0);
    }

    /// <summary>
    /// Waits start at 2 seconds, double, and vary by a quarter either way: the third failure gives
    /// 8, so 6 to 10, and the twelfth is held at 60, so 45 to 75. A retry-after value is used
    /// exactly, up to 300.
    /// </summary>
    [Theory]
    [InlineData(1, null, 1.5, 2.5)]
    [InlineData(3, null, 6, 10)]
    [InlineData(12, null, 45, 75)]
    [InlineData(1, 30.0, 30, 30)]
    [InlineData(1, 9999.0, 300, 300)]
    public void Backoff_DoublesUpToAMinute_AndHonoursRetryAfter(int failures, double? retryAfter, double min, double max)
    {
        var backoff = new UploadBackoff(new System.Random(7));
        var wait = 0.0;
        for (var i = 0; i < failures; i++) wait = backoff.Failed(retryAfter);
        Assert.InRange(wait, min, max);
        // A success clears the run of failures, so even after twelve of them the next wait is back
        // in the range of a first failure.
        backoff.Succeeded();
        Assert.InRange(backoff.Failed(), 1.5, 2.5);
    }
}
