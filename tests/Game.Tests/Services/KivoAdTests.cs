/*
 * Drives KivoAd against a scripted ad network: start-up, zone states after loads, the OnPreOpen
 * gate, banners, and the order of events and answers. The constructor subscribes to the events,
 * initialises the three zones and steps two frames, so a test begins with four start-up calls
 * already in Ads.Calls. Events are collected in _events and the caller's results in _answers. A
 * test scripts the network with Enqueue, Open, Reward or FailLoad, then steps Host, because the
 * answer to an ad that reached the network comes on a later frame than its events.
 */
using Engine;
using Kivo.Config;
using Kivo.Services;
using Platform;
using Platform.Testing;

namespace Game.Tests.Services;

public class KivoAdTests : ServicesFixture
{
    /// <summary>
    /// Each zone has a name of its own, so a result that lands on the wrong zone is visible in the
    /// event text.
    /// </summary>
    readonly KivoAd.Zone _banner = new() { zoneGoogle = "zone-b" };
    readonly KivoAd.Zone _rewarded = new() { zoneGoogle = "zone-r" };
    readonly KivoAd.Zone _interstitial = new() { zoneGoogle = "zone-i" };
    readonly List<string> _events = new();
    readonly List<bool> _answers = new();

    public KivoAdTests()
    {
        // Subscribed before Initialize, so that an event raised during start-up would be recorded
        // as well.
        KivoAd.OnLoaded += z => _events.Add("loaded " + z.zoneGoogle);
        KivoAd.OnLoadFailed += z => _events.Add("loadfailed " + z.zoneGoogle);
        KivoAd.OnOpened += p => _events.Add("opened " + p.name);
        KivoAd.OnOpenFailed += p => _events.Add("openfailed " + p.name);
        KivoAd.OnClosed += (p, rewarded) => _events.Add($"closed {p.name} {rewarded}");
        KivoAd.Initialize(_banner, _rewarded, _interstitial);
        Host.Step(2);
    }

    static AdPlace Place(AdPlace.Type type, string name = "spot") => new(type, name, 1);

    void Answer(bool result) => _answers.Add(result);

    [Fact]
    public void Initialize_StartsTheNetworkOnItsComponent_BeforeItsFirstFrame()
    {
        // The load callbacks are set for all three kinds before the network is initialised, so a
        // load result always finds a receiver.
        Assert.Equal(["SetLoadCallbacks Banner", "SetLoadCallbacks Rewarded", "SetLoadCallbacks Interstitial", "Initialize"], Ads.Calls);
        var so = SceneObject.Find(KivoAd.ObjectName)!;
        Assert.Same(KivoAd.admono, so.GetComponent<KivoAd.AdMono>());
        Assert.NotNull(Ads.Host);
        // Loading another scene must not destroy the ad component, which has to outlive the scene
        // it was made in.
        SceneManager.LoadScene("Next", _ => { });
        Host.Step();
        Assert.True(KivoAd.admono!.IsAlive);
    }

    [Theory]
    [InlineData(AdKind.Banner, "zone-b", "RequestBanner")]
    [InlineData(AdKind.Rewarded, "zone-r", "RequestRewarded")]
    [InlineData(AdKind.Interstitial, "zone-i", "RequestInterstitial")]
    public void LoadResults_MoveTheZone_AndReachTheEvents(AdKind kind, string zone, string request)
    {
        // Single throws unless exactly one zone carries the name, so a mistake in the test data
        // can't pass unnoticed.
        var z = new[] { _banner, _rewarded, _interstitial }.Single(x => x.zoneGoogle == zone);
        Ads.Load(kind);
        Assert.Equal(KivoAd.Zone.State.Ready, z.CurrentState);
        Assert.True(Logs.Contains(LogLevel.Info, $"ScriptedAds.{request}.Loaded: {zone}"));
        // The failure arrives while the zone is Ready, and must take it back to Idle rather than
        // leave the earlier load standing.
        Ads.FailLoad(kind);
        Assert.Equal(KivoAd.Zone.State.Idle, z.CurrentState);
        Assert.True(Logs.Contains(LogLevel.Info, $"ScriptedAds.{request}.Error: {kind}"));
        Assert.Equal([$"loaded {zone}", $"loadfailed {zone}"], _events);
    }

    [Theory]
    [InlineData(AdPlace.Type.Rewarded, "Show Rewarded")]
    [InlineData(AdPlace.Type.Interstitial, "Show Interstitial")]
    public void OpenGate_EveryShowReachesTheNetwork_AndCounts(AdPlace.Type type, string call)
    {
        var place = Place(type);
        // No outcome is queued, so the first ad is still unanswered when the second is requested;
        // both must reach the network and raise Index to 2.
        KivoAd.Show(place, Answer);
        KivoAd.Show(place, Answer);
        Assert.Equal(2, Ads.Calls.Count(c => c == call));
        Assert.Equal(2, place.Index);
        Assert.True(Logs.Contains(LogLevel.Info, "KivoAd.ShowAd: " + (type == AdPlace.Type.Rewarded ? "zone-r" : "zone-i")));
    }

    [Theory]
    [InlineData(AdPlace.Type.Rewarded)]
    [InlineData(AdPlace.Type.Interstitial)]
    public void RefusingGate_AnswersFalseBeforeReturning_WithoutTheNetworkOrTheCount(AdPlace.Type type)
    {
        var place = Place(type);
        // The gate refuses this one place and would let others through.
        KivoAd.OnPreOpen = p => p != place;
        KivoAd.Show(place, Answer);
        // No frame is stepped after Show: a refusal is answered inside the call, unlike the
        // outcome of an ad that was shown.
        Assert.Equal([false], _answers);
        Assert.Equal(0, place.Index);
        Assert.DoesNotContain(Ads.Calls, c => c.StartsWith("Show ", StringComparison.Ordinal));
    }

    [Fact]
    public void BannerPlace_ShowsTheBanner_AndNeverCallsBack()
    {
        var place = Place(AdPlace.Type.Banner, "main-banner");
        KivoAd.Show(place, Answer);
        // A whole second passes so that a late callback would be caught too.
        Host.StepSeconds(1f);
        Assert.True(Ads.BannerVisible);
        Assert.Contains("ShowBanner bottom", Ads.Calls);
        Assert.Empty(_answers);
        Assert.True(Logs.Contains(LogLevel.Info, "ScriptedAds.Banner.Show: zone-b"));
    }

    [Fact]
    public void RefusedBanner_RemovesTheBannerOnScreen()
    {
        var place = Place(AdPlace.Type.Banner, "playing-banner");
        KivoAd.Banner.Show(place);
        // The banner is already on screen when the gate closes. Refusing the second request must
        // also take that banner down, not just ignore the request.
        KivoAd.OnPreOpen = _ => false;
        KivoAd.Banner.Show(place);
        Assert.False(Ads.BannerVisible);
        Assert.Equal("HideBanner", Ads.Calls[^1]);
        Assert.True(Logs.Contains(LogLevel.Info, "KivoAd.Banner.Hide: zone-b"));
    }

    // The events come at once, the caller's answer 0.01 s later.
    [Theory]
    [InlineData(ScriptedAdOutcome.Rewarded, AdPlace.Type.Rewarded, "opened p,closed p True", true)]
    [InlineData(ScriptedAdOutcome.Closed, AdPlace.Type.Rewarded, "opened p,closed p False", false)]
    [InlineData(ScriptedAdOutcome.Closed, AdPlace.Type.Interstitial, "opened p,closed p False", false)]
    [InlineData(ScriptedAdOutcome.Error, AdPlace.Type.Rewarded, "openfailed p", false)]
    [InlineData(ScriptedAdOutcome.Error, AdPlace.Type.Interstitial, "openfailed p", false)]
    public void Outcome_RaisesItsEventFirst_ThenAnswersTheCaller(ScriptedAdOutcome outcome, AdPlace.Type type, string events, bool answer)
    {
        // The outcome is queued before Show, which then plays it at once, so the events are
        // already raised when Show returns.
        Ads.Enqueue(outcome);
        KivoAd.Show(Place(type, "p"), Answer);
        Assert.Equal(events, string.Join(",", _events));
        // Still empty because the answer has its own short delay; the one frame stepped next is
        // long enough to cover it.
        Assert.Empty(_answers);
        Host.Step();
        Assert.Equal([answer], _answers);
    }

    [Fact]
    public void TwoShowsInARow_OnlyTheSecondIsAnswered()
    {
        var first = Place(AdPlace.Type.Rewarded, "first");
        var second = Place(AdPlace.Type.Rewarded, "second");
        var answers = new List<string>();
        // Nothing is queued, so both places wait until Open and Reward. The second takes the place
        // of the first, whose callback is dropped: it isn't answered with false either.
        KivoAd.Show(first, r => answers.Add("first " + r));
        KivoAd.Show(second, r => answers.Add("second " + r));
        Ads.Open();
        Ads.Reward();
        Host.StepSeconds(0.1f);
        Assert.Equal(["second True"], answers);
        Assert.Equal(["opened second", "closed second True"], _events);
    }

    [Fact]
    public void LoadFailureWhileAnInterstitialWaits_FailsTheWaitingPlace()
    {
        var place = Place(AdPlace.Type.Interstitial, "lose-interst");
        KivoAd.Show(place, Answer);
        // The load that fails is the rewarded one, although the waiting place is an interstitial:
        // the failure isn't matched by kind. The load event comes before the open failure.
        Ads.FailLoad(AdKind.Rewarded);
        Assert.Equal(["loadfailed zone-r", "openfailed lose-interst"], _events);
        Host.StepSeconds(0.05f);
        Assert.Equal([false], _answers);
    }

    [Fact]
    public void AbsentCallback_OutcomesStillReachTheEvents()
    {
        Ads.Enqueue(ScriptedAdOutcome.Closed);
        // Show is called without a callback here, so the outcome must be handled with nobody to
        // answer.
        KivoAd.Show(Place(AdPlace.Type.Interstitial, "win-interst"));
        Host.StepSeconds(0.05f);
        Assert.Equal(["opened win-interst", "closed win-interst False"], _events);
    }

    [Fact]
    public void DelayedAnswers_FollowTheNetworksTiming()
    {
        // After 0.6 s the ad is open but unanswered. Another 2 s makes 2.6 s, which is past the
        // opening delay and the answer delay together (2.5 s).
        Ads.Enqueue(ScriptedAdOutcome.Rewarded, openAfter: 0.5f, answerAfter: 2f);
        KivoAd.Show(Place(AdPlace.Type.Rewarded, "prelose"), Answer);
        Host.StepSeconds(0.6f);
        Assert.Equal(["opened prelose"], _events);
        Host.StepSeconds(2f);
        Assert.Equal([true], _answers);
    }

    [Fact]
    public void Answer_WaitsWhileGameTimeIsStopped()
    {
        Ads.Enqueue(ScriptedAdOutcome.Rewarded);
        // The answer's delay runs on game time, so a time scale of 0 holds it back while the
        // events still arrive. Once time runs again a single frame delivers it.
        Time.TimeScale = 0f;
        KivoAd.Show(Place(AdPlace.Type.Rewarded, "prelose"), Answer);
        Host.StepSeconds(1f);
        Assert.Equal(["opened prelose", "closed prelose True"], _events);
        Assert.Empty(_answers);
        Time.TimeScale = 1f;
        Host.Step();
        Assert.Equal([true], _answers);
    }

    [Fact]
    public void UnansweredShow_NeverCallsBack()
    {
        Ads.Enqueue(ScriptedAdOutcome.OpenOnly);
        KivoAd.Show(Place(AdPlace.Type.Rewarded), Answer);
        // No timeout steps in for an ad that opened and never reported back: five seconds bring no
        // answer.
        Host.StepSeconds(5f);
        Assert.Empty(_answers);
    }

    [Fact]
    public void ShowBeforeInitialize_AnswersFalse_InsteadOfFailing()
    {
        Restart(); // a new engine runtime: the ad manager is not initialised in it
        var place = Place(AdPlace.Type.Rewarded);
        KivoAd.Show(place, Answer);
        KivoAd.Banner.Show(Place(AdPlace.Type.Banner));
        KivoAd.Show(null!, Answer);
        // The two answers belong to the rewarded place and to the null place; the banner was
        // requested without a callback and only must not throw.
        Assert.Equal([false, false], _answers);
        Assert.Equal(0, place.Index);
        Assert.True(Logs.Contains(LogLevel.Warning, "before KivoAd.Initialize"));
    }

    [Fact]
    public void ConfiguredPlaces_ShowByTheirType()
    {
        var places = Kivo.Config.KivoConfig.AdPlaces;
        KivoAd.Show(places.prelose, Answer);
        KivoAd.Show(places.loseInterest);
        KivoAd.Show(places.mainBanner);
        // Skip(4) drops the start-up calls made by the constructor, leaving one call for each
        // place shown here.
        Assert.Equal(["Show Rewarded", "Show Interstitial", "ShowBanner bottom"], Ads.Calls.Skip(4));
    }
}
