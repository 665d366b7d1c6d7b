using System.Text.Json.Nodes;
using Engine;
using Server;

namespace Platform.Tests.Analytics;

/// <summary>
/// The whole way from the player's device to the server's database, with the real services, a real server
/// on 127.0.0.1 and a bad link between them: every event recorded is stored exactly once, in order.
/// </summary>
public class DeliveryTests : PlatformFixture
{
    readonly string _serverData = Directory.CreateTempSubdirectory("pothole-delivery-").FullName;

    Task<PublisherServer> StartServerAsync() => PublisherServer.StartAsync(new ServerOptions
    {
        Urls = "http://127.0.0.1:0",
        DataFolder = _serverData,
        SeedConfigPath = Path.Combine(_serverData, "none.json"),
        MinimumLogLevel = Microsoft.Extensions.Logging.LogLevel.Error,
    });

    /// <summary>The events the store holds for this device, by the names the test gave them, in id order.</summary>
    static List<string> StoredNames(IReadOnlyList<StoredEvent> stored) =>
        stored.Select(e => JsonNode.Parse(e.ParametersJson)!["eventId"]!.GetValue<string>()).ToList();

    static async Task<List<string>> StoredNamesAsync(IEventStore store) => StoredNames(await store.ReadDeviceAsync(DeviceInfo.UniqueIdentifier));

    [Fact]
    public async Task FiveShortSessions_ThroughASlowLinkThatLosesAnswers_StoreEveryEventOnce()
    {
        await using var server = await StartServerAsync();
        using var link = new DelayingProxy { Upstream = server.Address, DelayMs = 300, LoseEveryNthAnswer = 3 };
        var recorded = new List<string>();

        for (var session = 1; session <= 5; session++)
        {
            using var device = new DeviceSession(link.Address);
            recorded.AddRange(device.PlayRun("s" + session));
            device.Quit(); // at once: the last batch has 1.5 s, then waits for the next start
        }
        using (var next = new DeviceSession(link.Address)) Assert.True(next.RunUntilSent());

        Assert.True(link.AnswersLost > 0);
        Assert.Equal(recorded, await StoredNamesAsync(server.Store));
    }

    [Fact]
    public async Task SessionWithTheServerDown_IsDeliveredByTheNextTwo()
    {
        await using var server = await StartServerAsync();
        using var link = new DelayingProxy { Upstream = null, DelayMs = 20 };
        var recorded = new List<string>();

        using (var offline = new DeviceSession(link.Address))
        {
            recorded.AddRange(offline.PlayRun("down"));
            offline.Step(1);
            offline.Quit();
            Assert.Equal(4, offline.Analytics.UnsentCount);
        }
        Assert.Empty(await StoredNamesAsync(server.Store));

        link.Upstream = server.Address;
        for (var session = 1; session <= 2; session++)
        {
            using var device = new DeviceSession(link.Address);
            recorded.AddRange(device.PlayRun("up" + session));
            Assert.True(device.RunUntilSent());
            device.Quit();
        }

        Assert.Equal(recorded, await StoredNamesAsync(server.Store));
    }

    [Fact]
    public async Task ServerKilledInTheMiddleOfABatch_LosesNothing_AndStoresNothingTwice()
    {
        var process = ServerProcess.Start(_serverData);
        using var link = new DelayingProxy { Upstream = process.Address, DelayMs = 50 };
        var killed = 0;
        link.RequestForwarded = () =>
        {
            if (Interlocked.Exchange(ref killed, 1) == 0) process.Kill();
        };
        var recorded = new List<string>();
        try
        {
            using var device = new DeviceSession(link.Address);
            recorded.AddRange(device.PlayRun("before"));
            device.Step(1.5);
            Assert.Equal(1, killed);
            Assert.True(device.Analytics.UnsentCount > 0);

            process.Dispose();
            process = ServerProcess.Start(_serverData);
            link.Upstream = process.Address;
            recorded.AddRange(device.PlayRun("after"));
            Assert.True(device.RunUntilSent());
        }
        finally
        {
            process.Dispose();
        }

        await using var store = new SqliteEventStore(Path.Combine(_serverData, EventStores.SqliteFileName));
        await store.InitializeAsync();
        Assert.Equal(recorded, await StoredNamesAsync(store));
    }

    [Theory]
    [InlineData(50, true)] // the answer comes within the wait: nothing is left for the next start
    [InlineData(12000, false)] // it does not: the quit goes on, the events wait on the disk
    public async Task Quit_WaitsBrieflyForTheLastBatch(int delayMs, bool delivered)
    {
        await using var server = await StartServerAsync();
        using var link = new DelayingProxy { Upstream = server.Address, DelayMs = delayMs };
        // A wait far from both delays, so a busy machine cannot turn one case into the other.
        var settings = DeviceSession.Settings();
        settings.quitWaitSeconds = 5f;
        settings.requestTimeout = 20f;
        using var device = new DeviceSession(link.Address, settings);
        var recorded = device.PlayRun("last");

        device.Quit();

        Assert.Equal(delivered ? 0 : recorded.Count, device.Analytics.UnsentCount);
        Assert.Equal(delivered ? 0 : recorded.Count, File.ReadAllLines(device.Analytics.EventsPath).Length);
    }

    [Fact]
    public async Task NetworkComingBack_SendsAtOnce_NotAfterTheLongPause()
    {
        await using var server = await StartServerAsync();
        using var link = new DelayingProxy { Upstream = null, DelayMs = 10 };
        var network = new Testing.ScriptedNetworkReachability();
        using var device = new DeviceSession(link.Address, network: network);
        var recorded = device.PlayRun("tunnel");
        // Failures in a row: the pause before the next try grows past what a flush takes.
        Assert.True(device.RunUntil(() => device.Analytics.NextTryInSeconds > 6));
        network.IsReachable = false;
        var flush = (int)MathF.Ceiling(0.6f / device.FrameTime); // a little over one flush of 0.5 s
        device.StepFrames(flush);
        Assert.True(device.Analytics.NextTryInSeconds > 3);

        link.Upstream = server.Address;
        network.IsReachable = true;
        var tried = false;
        for (var i = 0; i < flush && !tried; i++)
        {
            device.StepFrames(1);
            tried = device.Analytics.IsUploading || device.Analytics.UnsentCount == 0;
        }

        Assert.True(tried, "the upload waited for the pause instead of the network");
        Assert.True(device.RunUntilSent());
        Assert.Equal(recorded, await StoredNamesAsync(server.Store));
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_serverData, true); } catch (IOException) { }
    }
}
