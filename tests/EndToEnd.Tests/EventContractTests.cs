/*
 * Plays two scripted levels with the real analytics writer, sends its events to a real publisher
 * server, and compares the dashboard's figures with what the test saw in the game. The server
 * starts first, because the analytics object needs its address, and the game is then built around
 * that object. Gems and ad calls are counted on the game's side before it quits. After the quit
 * the remaining events are flushed, and only then are the dashboard's queries run on the server's
 * store.
 */
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Profiles;
using Kivo.Screens;
using Platform;
using Platform.Testing;
using Server;
using Server.Dashboard;
using ServerLogLevel = Microsoft.Extensions.Logging.LogLevel;
using Rewards = Kivo.Gameplay.Rewards;

namespace EndToEnd.Tests;

/// <summary>
/// The analytics events as one contract from end to end: the game's own writer records what a player's runs cause,
/// the publisher server's reader takes the batches, and the dashboard's roll-ups count them. What the player did
/// and what the dashboard shows must be the same figures.
/// </summary>
[Collection(RealClockCollection.Name)]
public sealed class EventContractTests : IDisposable
{
    /// <summary>The server's A/B table puts every device in this group (the only one with weight).</summary>
    const int ServedGroup = 2;

    readonly string _serverData = GameHarness.NewDataDir();
    GameHarness? _game;

    /// <summary>
    /// The folder is removed after the game has been disposed; the game is null if the server or
    /// the analytics failed to start.
    /// </summary>
    public void Dispose()
    {
        _game?.Dispose();
        GameHarness.DeleteData(_serverData);
    }

    [Fact]
    public async Task RevivedWinThenDeclinedLoss_AreCountedByTheDashboard_AsThePlayerPlayedThem()
    {
        Directory.CreateDirectory(_serverData);
        // Three groups with weights 0, 0 and 1: only index 2 can be drawn, which is the group
        // expected below.
        File.WriteAllText(Path.Combine(_serverData, "ab.json"),
            """[{"weight": 0, "values": {}}, {"weight": 0, "values": {}}, {"weight": 1, "values": {}}]""");
        // With refresh and settle both at 0 seconds, the queries at the end need not wait for the
        // latest events to appear in the figures.
        var options = new ServerOptions
        {
            Urls = "http://127.0.0.1:0",
            DataFolder = _serverData,
            SeedConfigPath = Path.Combine(_serverData, "none.json"),
            MinimumLogLevel = ServerLogLevel.Warning,
            DashboardRefreshSeconds = 0,
            DashboardSettleSeconds = 0,
        };
        await using var server = await PublisherServer.StartAsync(options);
        var analytics = new DesktopAnalytics(new DesktopAnalyticsSettings { useServer = true, flushSeconds = 0.5f, quitWaitSeconds = 10f },
            server.Address.AbsoluteUri);
        _game = new GameHarness(analytics: analytics, wallClock: true);

        _game.BootReturning(2);
        // The group comes with the remote values. Playing before they arrive could record runs
        // without it, and the dashboard is expected to show a single group.
        _game.Until("the remote values arrive", () => analytics.IsRemoteConfigsReady, 10f);
        var gemsBefore = Profile.Gems;

        // Level 2: lost, revived by a rewarded ad, then won and left the plain way.
        _game.StartRun();
        Assert.Equal(Player.StateMode.Losing, _game.PlayRun(avoid: true));
        _game.Until("the revive offer opens", GameHarness.IsTopPopup<Popup_Prelose>, 2f);
        var offer = GameHarness.Popup<Popup_Prelose>();
        // The outcome is queued before the tap, because the tap is what asks for the ad.
        _game.Ads.Enqueue(ScriptedAdOutcome.Rewarded, 0.2f, 0.5f);
        _game.Tap(offer.adButton);
        _game.Until("the ready view shows", () => offer.readyContent!.ActiveSelf, 3f);
        _game.Tap(offer.continueButton);
        Assert.Equal(Player.StateMode.Finished, _game.PlayRun());
        _game.Until("the win screen opens", GameHarness.IsOpen<State_Win>, 5f);
        var win = (State_Win)GameHarness.CurrentState!;
        _game.Host.Step(2);
        // The win screen offers either Next or the refusal button, depending on the result; this
        // takes whichever one leads on without an ad.
        _game.Tap(win.nextButton!.SceneObject.ActiveSelf ? win.nextButton : win.noButton);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 6f);

        // Level 3: lost, the revive declined.
        _game.StartRun();
        Assert.Equal(Player.StateMode.Losing, _game.PlayRun(avoid: true));
        _game.Until("the revive offer opens", GameHarness.IsTopPopup<Popup_Prelose>, 2f);
        _game.Tap(GameHarness.Popup<Popup_Prelose>().noButton);
        _game.Until("the lose popup opens", GameHarness.IsTopPopup<Popup_Lose>, 2f);
        _game.Tap(GameHarness.Popup<Popup_Lose>().button);
        _game.Until("back at the main menu", GameHarness.IsOpen<State_Main>, 3f);
        // A difference, not the balance, because the returning player may already own gems.
        var gemsEarned = Profile.Gems - gemsBefore;
        var rewardedShown = _game.Ads.Calls.Count(c => c == "Show Rewarded");
        var interstitialsShown = _game.Ads.Calls.Count(c => c == "Show Interstitial");
        _game.Quit();
        // Comes after the quit so that events written while closing are sent too. An unsent count
        // of 0 shows that the server has taken them all before the figures are read.
        analytics.FlushAndWait();
        Assert.Equal(0, analytics.UnsentCount);

        var figures = DashboardDatabase.For(server.Store, options, _serverData);
        Assert.True(gemsEarned > 0, "the won level pays gems");
        Assert.Equal(1, rewardedShown);
        // The revived loss on level 2 is no fail: it counts as one start and one completion. On
        // level 3 the loss stands, and as the last level played it is also where the device
        // stopped.
        Assert.Equal(
            [new FunnelLevel(2, Starts: 1, Completes: 1, Fails: 0, StoppedHere: 0), new FunnelLevel(3, Starts: 1, Completes: 0, Fails: 1, StoppedHere: 1)],
            await figures.FunnelAsync(DashboardFilter.None, default));
        var group = Assert.Single(await figures.GroupsAsync(DashboardFilter.None, default));
        Assert.Equal((ServedGroup, 1L), (group.Group, group.Devices));
        // Two levels started and one completed gives 1 / 2 = 0.5.
        Assert.Equal(0.5, group.CompletionRate1To10, 6);
        // With one device, the averages per device equal the totals counted from the ad calls.
        Assert.Equal((1.0, (double)interstitialsShown), (group.RewardedPerDevice, group.InterstitialsPerDevice));
        Assert.Equal(((long)gemsEarned, 0L), (group.GemsEarned, group.GemsSpent));
        var prelose = Assert.Single(await figures.AdPlacesAsync(DashboardFilter.None, default), p => p.Placement == KivoConfig.AdPlaces.prelose.name);
        Assert.Equal(new AdPlaceFigures(KivoConfig.AdPlaces.prelose.name, "rewarded_video", Requests: 1, Shows: 1, Rewards: 0), prelose);
        // The last entry is the most recent day, and days are cut by UTC date.
        var day = (await figures.DaysAsync(1, DashboardFilter.None, default))[^1];
        Assert.Equal(DateOnly.FromDateTime(DateTime.UtcNow), day.Day);
        Assert.Equal((1L, 1L), (day.ActiveDevices, day.Sessions));
        // The day's total must equal the number of events stored for this device, so none is lost
        // or counted twice in the roll-up.
        Assert.Equal((await server.Store.ReadDeviceAsync(DeviceInfo.UniqueIdentifier)).Count, day.Events);
    }
}
