/*
 * Checks what KivoAnalytics sends to the analytics and attribution services, and how its A/B
 * values are read from the remote configuration. Each test calls StartUp, which runs the startup
 * hooks and steps two frames so that the service is running. Remote or DeliverRemote then hands
 * over configuration values, and the recorded events, dimensions and log are compared. A test that
 * replaces a service in PlatformServices does so before StartUp, so that start-up meets the
 * replacement.
 */
using Engine;
using Kivo.Gameplay;
using Kivo.Services;

namespace Game.Tests.Services;

public class KivoAnalyticsTests : ServicesFixture
{
    /// <summary>
    /// Runs the startup hooks of the whole assembly that holds KivoAnalytics, so other parts of the
    /// game start along with it.
    /// </summary>
    void StartUp()
    {
        Host.Runtime.RunStartupHooks(typeof(KivoAnalytics).Assembly);
        // the service starts once the first frame is drawn
        Host.Step(2);
    }

    /// <summary>
    /// Keys must differ within one call, because ToDictionary throws on a repeated key.
    /// </summary>
    void Remote(params (string Key, string Value)[] values) =>
        Analytics.DeliverRemote(values.ToDictionary(v => v.Key, v => v.Value));

    [Fact]
    public void StartupHook_StartsTheServiceOnItsOwnObject_Once()
    {
        StartUp();
        // The hooks run a second time on purpose: InitializeCount has to stay at 1.
        Host.Runtime.RunStartupHooks(typeof(KivoAnalytics).Assembly);
        var so = SceneObject.Find(KivoAnalytics.ObjectName)!;
        Assert.Same(so.GetComponent<KivoAnalyticsMono>(), Analytics.Owner);
        Assert.Equal(1, Analytics.InitializeCount);
        Assert.True(Analytics.HasRemoteListener);
        Assert.Equal("Google", Analytics.Dimension02);
        // The object that owns the service must survive a change of scene.
        SceneManager.LoadScene("Next", _ => { });
        Host.Step();
        Assert.True(so.IsAlive);
    }

    [Fact]
    public void BeforeTheRemoteConfiguration_ReadsGiveTheirDefaults_Silently()
    {
        StartUp();
        Assert.Equal(7.5f, KivoAnalytics.ABTest.Get("speed", 7.5f));
        Assert.Equal(2, KivoAnalytics.ABTest.Get("level_mode", 2));
        Assert.Equal("x", KivoAnalytics.ABTest.Get("name", "x"));
        // Reading the group also reports it: Dimension01 is set by this call, even when the value
        // is only the default.
        Assert.Equal(1, KivoAnalytics.ABTest.GetGroup(1));
        Assert.Equal("group_1", Analytics.Dimension01);
        // the same start-up hooks start the cross-promotion cache, which may report the missing server meanwhile
        Assert.DoesNotContain(Logs.Entries, e => !e.Message.StartsWith("Cross video", StringComparison.Ordinal));
    }

    /// <summary>
    /// A number is parsed; text that is no number and an empty value both give the caller's
    /// fallback, here 7.5.
    /// </summary>
    [Theory]
    [InlineData("speed", "5.5", 7.5f, 5.5f)]
    [InlineData("speed", "fast", 7.5f, 7.5f)]
    [InlineData("speed", "", 7.5f, 7.5f)]
    public void FloatValues_ParseOrFallBack(string key, string remote, float fallback, float expected)
    {
        StartUp();
        Remote((key, remote));
        Assert.Equal(expected, KivoAnalytics.ABTest.Get(key, fallback));
    }

    [Fact]
    public void UnparsableInteger_GivesTheDefault_AndTheLogShowsTheRawValue()
    {
        StartUp();
        Remote(("level_mode", "abc"));
        Assert.Equal(1, KivoAnalytics.ABTest.Get("level_mode", 1));
        // The log puts the value in use on the left and the raw remote text on the right, so a bad
        // remote value can be recognised.
        Assert.True(Logs.Contains(LogLevel.Info, "level_mode = 1 ~> abc"));
    }

    [Fact]
    public void MissingKey_GivesTheDefaultThroughTheService()
    {
        StartUp();
        // The configuration has arrived but lacks level_mode. The default then passes through the
        // service and comes back as the raw value, hence 4 on both sides of the log line.
        Remote(("group", "2"));
        Assert.Equal(4, KivoAnalytics.ABTest.Get("level_mode", 4));
        Assert.True(Logs.Contains(LogLevel.Info, "level_mode = 4 ~> 4"));
    }

    /// <summary>
    /// The caller gets the parsed number as it is, while the dimension is held between 0 and 3:
    /// remote 5 returns 5 but reports group_3, and -2 reports group_0. Unparsable text gives the
    /// default of 1 in both.
    /// </summary>
    [Theory]
    [InlineData("5", 5, "group_3")]
    [InlineData("-2", -2, "group_0")]
    [InlineData("2", 2, "group_2")]
    [InlineData("two", 1, "group_1")]
    public void Group_ComesBackUnclamped_ButIsReportedClamped(string remote, int expected, string dimension)
    {
        StartUp();
        Remote(("group", remote));
        Assert.Equal(expected, KivoAnalytics.ABTest.GetGroup(1));
        Assert.Equal(dimension, Analytics.Dimension01);
    }

    /// <summary>
    /// Four and five characters sit on either side of the logging limit. The handler is called once
    /// in both cases, whatever the text's length.
    /// </summary>
    [Theory]
    [InlineData("abcd", false)]
    [InlineData("abcde", true)]
    public void RemoteArrival_CallsTheHandler_AndLogsTextsOfFiveOrMore(string text, bool logged)
    {
        StartUp();
        int received = 0;
        KivoAnalytics.ABTest.OnRecieved = () => received++;
        Analytics.DeliverRemote(new Dictionary<string, string>(), text);
        Assert.Equal(1, received);
        Assert.Equal(logged, Logs.Contains(LogLevel.Info, "remote configuration received:\n" + text));
    }

    [Fact]
    public void NotificationWithoutReadiness_DoesNothing()
    {
        StartUp();
        int received = 0;
        // The handler is set before the notification, so a count of 0 means that the notification
        // was ignored.
        KivoAnalytics.ABTest.OnRecieved = () => received++;
        Analytics.NotifyNotReady();
        Assert.Equal(0, received);
    }

    [Fact]
    public void EarlyArrival_BeforeTheHandlerIsSet_OnlyLogs()
    {
        StartUp();
        // Nobody has set OnRecieved, so the arrival must pass without a handler. The values still
        // count: group reads 3 afterwards, not the default 0.
        Analytics.DeliverRemote(new Dictionary<string, string> { ["group"] = "3" }, "{\"group\":\"3\"}");
        Assert.True(Logs.Contains(LogLevel.Info, "{\"group\":\"3\"}"));
        Assert.Equal(3, KivoAnalytics.ABTest.GetGroup(0));
    }

    [Fact]
    public void Vocabulary_ReachesTheServiceAsSent()
    {
        StartUp();
        // Start and Fail carry no score and are recorded with 0, while Complete passes its third
        // argument on.
        KivoAnalytics.Levels.Start("0", "12");
        KivoAnalytics.Levels.Complete("0", "12", 3);
        KivoAnalytics.Levels.Fail("0", "13");
        KivoAnalytics.SourceGem("rush", 40, "winrush");
        KivoAnalytics.SinkGem("unlock", 1000, "Hero_2");
        KivoAnalytics.SourceKey("win", 1, "win");
        KivoAnalytics.SinkKey("chest", 1, "openchest");
        // The argument order differs from the gem and key helpers: here the currency comes first
        // and the amount last.
        KivoAnalytics.Resources.Source("coin", "shop", "pack", 5);
        KivoAnalytics.Resources.Sink("coin", "shop", "pack", 2);
        KivoAnalytics.Ad.Rewarded.Showed("prelose");
        KivoAnalytics.Ad.Interstitial.Loaded("zone-i");
        KivoAnalytics.Ad.Banner.Showed("main-banner");
        // The game's name becomes part of the event id, so it is lower-cased and loses its spaces:
        // "Space Race 2" turns into spacerace2.
        KivoAnalytics.Ad.Cross.Show("Space Race 2");
        KivoAnalytics.Ad.Cross.Clicked("Space Race 2");
        Assert.Equal([
            "progression start Levels/0/12 0",
            "progression complete Levels/0/12 3",
            "progression fail Levels/0/13 0",
            "resource source gem 40 rush/winrush",
            "resource sink gem 1000 unlock/Hero_2",
            "resource source key 1 win/win",
            "resource sink key 1 chest/openchest",
            "resource source coin 5 shop/pack",
            "resource sink coin 2 shop/pack",
            "ad show rewarded_video dorvane prelose",
            "ad loaded interstitial dorvane zone-i",
            "ad show banner dorvane main-banner",
            "design ad:cross:show:spacerace2 1",
            "design ad:cross:clicked:spacerace2 1",
        ], Analytics.Events);
    }

    [Theory]
    [InlineData(true, "ad failed_show banner dorvane main-banner|ad failed_show rewarded_video dorvane prelose|ad failed_show interstitial dorvane lose|ad loaded banner dorvane zone-b")]
    [InlineData(false, "ad loaded banner dorvane zone-b")]
    public void AdFailures_AreSentOnlyOnline_LoadsAlways(bool online, string expected)
    {
        StartUp();
        // Offline, the three Failed calls below are dropped and not kept for later; the Loaded
        // call doesn't depend on the network state.
        Network.IsReachable = online;
        KivoAnalytics.Ad.Banner.Failed("main-banner");
        KivoAnalytics.Ad.Rewarded.Failed("prelose");
        KivoAnalytics.Ad.Interstitial.Failed("lose");
        KivoAnalytics.Ad.Banner.Loaded("zone-b");
        Assert.Equal(expected, string.Join("|", Analytics.Events));
    }

    /// <summary>
    /// One to seven characters are sent and eight or more only warned about. Empty and null names
    /// are dropped without a warning.
    /// </summary>
    [Theory]
    [InlineData("abcdefgh", false, true)]
    [InlineData("abcdefghijk", false, true)]
    [InlineData("abcdefg", true, false)]
    [InlineData("x", true, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    public void MetrixNames_OfOneToSevenCharactersPass(string? name, bool sent, bool warned)
    {
        StartUp();
        KivoAnalytics.Metrix.NewEvent(name!);
        KivoAnalytics.Metrix.NewEvent(name!, new Dictionary<string, string> { ["a"] = "1" });
        // Both overloads are called with the same name, so a valid one gives two events and the
        // name check must hold in each.
        Assert.Equal(sent ? 2 : 0, Attribution.Events.Count);
        Assert.Equal(warned, Logs.Contains(LogLevel.Warning, "Wrong metrix event: " + name));
    }

    [Fact]
    public void MetrixAttributes_KeepTheirOrder()
    {
        StartUp();
        KivoAnalytics.Metrix.NewEvent("crossv", new Dictionary<string, string> { ["name"] = "Space Race", ["level"] = "7" });
        Assert.Equal(["crossv {name=Space Race,level=7}"], Attribution.Events);
    }

    [Fact]
    public void UnboundAttribution_ValidatesThenSendsNothing()
    {
        // Replaced before StartUp, which then leaves KivoAnalytics.Metrix.metrix null; events must
        // cope with that.
        PlatformServices.Attribution = new Engine.UnboundAttribution();
        StartUp();
        Assert.Null(KivoAnalytics.Metrix.metrix);
        // The length check still runs with no service behind it: this name has 11 characters and
        // is warned about, while the five-letter one passes and goes nowhere.
        KivoAnalytics.Metrix.NewEvent("toolongname");
        KivoAnalytics.Metrix.NewEvent("xsrea");
        Assert.True(Logs.Contains(LogLevel.Warning, "Wrong metrix event: toolongname"));
        Assert.Empty(Attribution.Events);
    }

    [Fact]
    public void DesktopService_EventsFileHoldsWhatTheGameReported()
    {
        // With a flush interval of 60 s, the few frames stepped here do not reach a timed flush,
        // so the test relies on Host.Pause to get the events into the file.
        var desktop = new Platform.DesktopAnalytics(new Platform.DesktopAnalyticsSettings { flushSeconds = 60f }, serverAddress: null);
        PlatformServices.Analytics = desktop;
        StartUp();
        // Read before the events are sent, so that each of the lines carries group_2. The read
        // adds no line of its own: the three lines are the three events after it.
        KivoAnalytics.ABTest.GetGroup(2);
        KivoAnalytics.Levels.Start("0", "12");
        KivoAnalytics.SourceGem("rush", 40, "winrush");
        KivoAnalytics.Ad.Cross.Show("Space Race 2");
        Host.Pause();

        var lines = File.ReadAllLines(desktop.EventsPath);
        Assert.Equal(3, lines.Length);
        Assert.All(lines, l => Assert.Contains("\"dimension01\":\"group_2\",\"dimension02\":\"Google\"", l));
        Assert.Contains("\"progression\":[\"Levels\",\"0\",\"12\"]", lines[0]);
        Assert.Contains("\"itemId\":\"winrush\"", lines[1]);
        Assert.Contains("\"eventId\":\"ad:cross:show:spacerace2\"", lines[2]);
    }
}
