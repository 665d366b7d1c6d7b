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

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_serverData, true); } catch (IOException) { }
    }
}
