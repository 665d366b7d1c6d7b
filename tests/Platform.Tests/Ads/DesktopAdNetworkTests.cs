/*
 * Runs DesktopAdNetwork and its overlay and banner on the fixture's host, where time passes only
 * as the tests step it. Start builds a network with known timings, hooks up the load callbacks and
 * initializes it. Load and show callbacks write to the same list, so tests can check the order
 * between the two kinds. Most tests step past the first loads, clear the list and then call Show,
 * which leaves only the show's own answers to compare.
 */
using System.Numerics;
using Engine;

namespace Platform.Tests.Ads;

public class DesktopAdNetworkTests : PlatformFixture
{
    readonly List<string> _heard = new();

    /// <summary>
    /// A fill of 1 makes each load succeed and 0 makes each fail. The other timings are fixed, and
    /// the waits in the tests are chosen around them.
    /// </summary>
    DesktopAdNetwork Start(float fill = 1f, float loadDelay = 0.5f)
    {
        var settings = new DesktopAdSettings
        {
            loadDelay = loadDelay,
            rewardedFillRate = fill,
            interstitialFillRate = fill,
            bannerFillRate = fill,
            retryDelay = 30f,
            rewardedSeconds = 6f,
            interstitialSeconds = 5f,
            interstitialCloseAfter = 2f,
        };
        var network = new DesktopAdNetwork(settings, () => 0.5f);
        // The callbacks go in before Initialize, which sets off the first loads.
        foreach (var kind in new[] { AdKind.Banner, AdKind.Rewarded, AdKind.Interstitial })
            network.SetLoadCallbacks(kind, k => _heard.Add("loaded " + k), k => _heard.Add("failed " + k));
        network.Initialize(AdNetworkHost.FindOrCreate());
        return network;
    }

    AdShowCallbacks Callbacks() => new()
    {
        Opened = () => _heard.Add("opened"),
        Closed = () => _heard.Add("closed"),
        Rewarded = () => _heard.Add("rewarded"),
        Error = () => _heard.Add("error"),
    };

    // The close button sits in the top-right corner of the 1080×1920 screen, inside the 48-unit margin.
    static readonly Vector2 CloseButtonCentre = new(1080 - 48 - 70, 1920 - 48 - 70);

    /// <summary>
    /// Taps at (962, 1802), then steps two frames so the click is handled before the caller
    /// asserts.
    /// </summary>
    void TapClose()
    {
        Host.Tap(CloseButtonCentre);
        Host.Step(2);
    }

    [Fact]
    public void Initialize_LoadsOneInterstitialAndOneRewarded_AfterTheDelay()
    {
        var network = Start();
        Host.StepSeconds(0.3f);
        Assert.Empty(_heard);
        // The two waits add up to 0.7 s, past the 0.5 s load delay; the first alone stops short of
        // it.
        Host.StepSeconds(0.4f);
        Assert.Equal(new[] { "loaded Interstitial", "loaded Rewarded" }, _heard);
        Assert.True(network.IsReady(AdKind.Rewarded));
        // Initialize does not stock a banner; that load starts with ShowBanner.
        Assert.False(network.IsReady(AdKind.Banner));
    }

    [Theory]
    [InlineData(1.0f, "closed")]
    [InlineData(5.5f, "closed")]
    [InlineData(6.2f, "rewarded")]
    public void RewardedOverlay_PaysOnlyWhenWatchedToTheEnd(float watchSeconds, string outcome)
    {
        var network = Start();
        Host.StepSeconds(0.6f);
        _heard.Clear();
        network.Show(AdKind.Rewarded, Callbacks());
        Host.Step(2);
        Assert.Equal(new[] { "opened" }, _heard);
        var overlay = network.Overlay!;
        Assert.True(overlay.IsOpen);
        Assert.True(overlay.SceneObject.ActiveInHierarchy);
        // The overlay needs 6 s to pay. After 5.5 s the same tap gives "closed", after 6.2 s
        // "rewarded", and "rewarded" comes instead of "closed", not as well as it.
        Host.StepSeconds(watchSeconds);
        TapClose();
        Assert.Equal(new[] { "opened", outcome }, _heard);
        Assert.False(overlay.IsOpen);
    }

    [Fact]
    public void Interstitial_ClosesOnlyAfterTwoSeconds_AndNeverPays()
    {
        var network = Start();
        Host.StepSeconds(0.6f);
        _heard.Clear();
        network.Show(AdKind.Interstitial, Callbacks());
        Host.Step(2);
        var overlay = network.Overlay!;
        Host.StepSeconds(1.5f);
        Assert.False(overlay.CanClose);
        // A tap before the 2 s limit is ignored and not remembered: the overlay stays open, and a
        // second tap is needed once 1.5 + 0.6 s have passed.
        TapClose();
        Assert.True(overlay.IsOpen);
        Assert.Equal(new[] { "opened" }, _heard);

        Host.StepSeconds(0.6f);
        TapClose();
        Assert.Equal(new[] { "opened", "closed" }, _heard);
    }

    [Fact]
    public void Overlay_RunsOnRealTime_WhileTheGameIsPaused()
    {
        var network = Start();
        Host.StepSeconds(0.6f);
        _heard.Clear();
        // Time stops only after the ad has loaded, so the test covers the overlay's 6 s countdown
        // and not the load delay.
        Time.TimeScale = 0f;
        network.Show(AdKind.Rewarded, Callbacks());
        Host.StepSeconds(6.5f);
        TapClose();
        Assert.Equal(new[] { "opened", "rewarded" }, _heard);
    }

    [Fact]
    public void NoFill_LoadFailureReachesTheWaitingShow()
    {
        var network = Start(fill: 0f);
        Host.StepSeconds(0.6f);
        Assert.Equal(new[] { "failed Interstitial", "failed Rewarded" }, _heard);
        _heard.Clear();

        // Nothing in stock: the request waits for the next load, which fails too.
        network.Show(AdKind.Rewarded, Callbacks());
        // The first failures come at about 0.5 s. Even if the next load waits out the full 30 s
        // retry delay and takes 0.5 s itself, it fails near 31.0 s, and this wait reaches 31.6 s.
        Host.StepSeconds(31f);
        // The first failure after the request ends it: the failed callback first, then the show's error, once.
        Assert.Equal(1, _heard.Count(h => h == "error"));
        int error = _heard.IndexOf("error");
        // An index above 0 means something was heard before the error, and it keeps the lookup
        // below in range.
        Assert.True(error > 0);
        Assert.StartsWith("failed ", _heard[error - 1]);
        Assert.DoesNotContain("opened", _heard);
    }

    [Fact]
    public void ShowBeforeLoaded_OpensOnceTheLoadArrives_AndRestocksAfter()
    {
        var network = Start(loadDelay: 1f);
        network.Show(AdKind.Interstitial, Callbacks());
        Host.StepSeconds(0.5f);
        Assert.Empty(_heard);
        Host.StepSeconds(0.6f);
        // False sorts before true and OrderBy is stable, so "loaded Rewarded" moves to the end
        // while the other two keep their order. The interstitial must load before it opens, but
        // the rewarded load may fall anywhere among the three.
        Assert.Equal(new[] { "loaded Interstitial", "opened", "loaded Rewarded" }, _heard.Take(3).OrderBy(h => h == "loaded Rewarded").ToArray());
        Host.StepSeconds(2.1f);
        TapClose();
        Assert.Contains("closed", _heard);
        // The ad has been open for about 2.1 s and a load takes 1 s, so not being ready here shows
        // that restocking did not begin at the opening. The 1.1 s below then cover the new load.
        Assert.False(network.IsReady(AdKind.Interstitial));
        Host.StepSeconds(1.1f);
        Assert.True(network.IsReady(AdKind.Interstitial));
    }

    [Fact]
    public void CloseTap_WithTheGamesEventSystemToo_AnswersOnce()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var network = Start();
        Host.StepSeconds(0.6f);
        _heard.Clear();
        network.Show(AdKind.Interstitial, Callbacks());
        Host.StepSeconds(2.5f);
        TapClose();
        // Extra time for a second answer to turn up; the exact list below would fail on it.
        Host.StepSeconds(0.3f);
        Assert.Equal(new[] { "opened", "closed" }, _heard);
        Assert.False(network.Overlay!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Backdrop_KeepsTouchesFromTheGameBelow()
    {
        var network = Start();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = new SceneObject("GameCanvas").AddComponent<Canvas>();
        var button = new SceneObject("GameButton");
        var rt = button.AddComponent<RectTransform>();
        rt.SetParent(canvas.Transform, false);
        // Anchored to the centre with a size of 400, the button lies under the taps at (540, 960),
        // the middle of the screen.
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        rt.SizeDelta = new Vector2(400, 400);
        button.AddComponent<Image>();
        int clicks = 0;
        button.AddComponent<Button>().onClick.AddListener(() => clicks++);
        Host.StepSeconds(0.6f);

        Host.Tap(new Vector2(540, 960));
        Host.Step(2);
        // This first tap proves that the button can be clicked, so an unchanged count later is due
        // to the overlay.
        Assert.Equal(1, clicks);

        network.Show(AdKind.Rewarded, Callbacks());
        Host.Step(2);
        Host.Tap(new Vector2(540, 960));
        Host.Step(2);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Banner_ShowsAfterItsLoad_AndHides()
    {
        var network = Start();
        network.ShowBanner("bottom");
        Assert.Null(network.Banner);
        Host.StepSeconds(0.6f);
        Assert.Contains("loaded Banner", _heard);
        Assert.True(network.Banner!.Visible);
        network.HideBanner();
        Assert.False(network.Banner.Visible);
        // No time is stepped after this call: a banner that has loaded once shows again at once.
        network.ShowBanner("bottom");
        Assert.True(network.Banner.Visible);
    }

    [Fact]
    public void BannerHiddenBeforeItsLoad_StaysHidden()
    {
        var network = Start();
        network.ShowBanner("bottom");
        network.HideBanner();
        Host.StepSeconds(0.6f);
        Assert.Contains("loaded Banner", _heard);
        // Either result is accepted: no banner created, or one created but not visible.
        Assert.True(network.Banner == null || !network.Banner.Visible);
    }

    [Theory]
    [InlineData(-1f, float.NaN, 2f, 0f, 1f, 2f)]
    [InlineData(0.2f, 3f, 9f, 0.2f, 1f, 5f)]
    [InlineData(float.PositiveInfinity, -0.5f, -1f, 1.5f, 0f, 0f)]
    public void Settings_OutOfRangeValuesComeBackInRange(float loadDelay, float fill, float closeAfter, float expectedDelay, float expectedFill, float expectedCloseAfter)
    {
        // Finite values move to the nearest bound: a fill of 3 becomes 1, and a close time of 9
        // becomes 5, the length of the interstitial. A NaN fill and an infinite delay have no
        // nearest bound to use and come back as 1 and 1.5.
        var s = new DesktopAdSettings { loadDelay = loadDelay, rewardedFillRate = fill, interstitialCloseAfter = closeAfter, interstitialSeconds = 5f }.Sanitised();
        Assert.Equal(expectedDelay, s.loadDelay);
        Assert.Equal(expectedFill, s.rewardedFillRate);
        Assert.Equal(expectedCloseAfter, s.interstitialCloseAfter);
    }

    [Fact]
    public void ShippedSettings_Load()
    {
        var s = DesktopAdSettings.Load();
        // Changing the shipped close time or rewarded fill rate means changing this test too; the
        // load delay may move within its range.
        Assert.Equal(2f, s.interstitialCloseAfter);
        Assert.InRange(s.loadDelay, 0.1f, 5f);
        Assert.Equal(1f, s.rewardedFillRate);
    }
}
