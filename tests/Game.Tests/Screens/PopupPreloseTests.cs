/*
 * Checks the revive offer: its countdown, its ad button and the single answer it gives the caller.
 * The constructor sets a countdown of 5 seconds, loads a rewarded ad and opens the popup with
 * Told, which collects the answers in _results, true to go on and false for a lost run. Tests
 * queue an ad outcome where they need one, then press buttons or the back key and move the host's
 * time. An empty _results means the run is still undecided.
 */
using Engine;
using Game.Tests.Services;
using Kivo.Config;
using Kivo.Screens;
using Kivo.Services;
using Platform.Testing;
using Vardek;

namespace Game.Tests.Screens;

public sealed class PopupPreloseTests : ServicesFixture
{
    /// <summary>How long the desktop ad network's rewarded video plays.</summary>
    const float DesktopAdSeconds = 8f;

    readonly List<bool> _results = new();
    readonly Popup_Prelose _popup;
    /// <summary>Whether a revive popup was still on screen when the caller heard the run was lost.</summary>
    bool _offerShownWhenLost;

    public PopupPreloseTests()
    {
        KivoConfig.AdPlaces.prelose.reward = 5;
        KivoAd.Initialize(new KivoAd.Zone(), new KivoAd.Zone(), new KivoAd.Zone());
        Ads.Load(Engine.AdKind.Rewarded);
        _popup = GameManager.Game.OpenPopup<Popup_Prelose>()!.Setup(Told);
        Host.Step();
    }

    void Told(bool keepmove)
    {
        // Looked up during the callback, because by the time a test can check, the popup may have
        // gone anyway.
        if (!keepmove) _offerShownWhenLost = SceneObject.FindObjectsByType<Popup_Prelose>().Any(p => p.IsAlive && p.SceneObject.ActiveInHierarchy);
        _results.Add(keepmove);
    }

    [Fact]
    public void Countdown_RunsInRealTime_EmptiesItsFill_AndLosesTheRunOnceTheOfferHasFadedOut()
    {
        // With scaled time frozen, the countdown can only move if it uses real time. Closing the
        // offer must also put the scale back to 1.
        Time.TimeScale = 0f;
        // Each 1.25 seconds is a quarter of the 5, so the fill drops by 0.25 a round. One more
        // second makes 4.75, just short of the end.
        foreach (var expected in new[] { 0.75f, 0.5f, 0.25f })
        {
            Host.StepSeconds(1.25f);
            Assert.InRange(_popup.progress!.FillAmount, expected - 0.02f, expected + 0.02f);
        }
        Host.StepSeconds(1f);
        Assert.Empty(_results);

        Assert.True(Host.StepUntil(() => _results.Count > 0, 120));
        Assert.Equal([false], _results);
        Assert.False(_offerShownWhenLost);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameManager.Game.CurrentPopup);
    }

    [Theory]
    // how the revive ad goes: it pays after the desktop's 8 s, it is closed early, it fails, it never opens
    [InlineData(ScriptedAdOutcome.Rewarded, 0.3f, DesktopAdSeconds)]
    [InlineData(ScriptedAdOutcome.Closed, 0.3f, DesktopAdSeconds - 3f)]
    [InlineData(ScriptedAdOutcome.Error, 0.5f, 0f)]
    [InlineData(null, 0f, 0f)]
    public void WhileTheAdIsUp_TheCountdownWaits_AndOnlyAWatchedAdRevives(ScriptedAdOutcome? outcome, float openAfter, float answerAfter)
    {
        // A null outcome queues nothing, so the click below opens no ad.
        if (outcome is { } scripted) Ads.Enqueue(scripted, openAfter, answerAfter);
        Host.StepSeconds(1f);
        _popup.adButton!.onClick.Invoke();
        var stoppedAt = _popup.timer;

        // an ad longer than the whole countdown: the run is not lost under it, nor by the back key
        var adEnds = outcome == null ? 0f : openAfter + answerAfter;
        // Stops 0.2 seconds before the ad's answer. For the rewarded ad that is 8.3 - 0.2 = 8.1
        // seconds, well past the 5 of the countdown; with no ad the minimum of 0.1 applies.
        Host.StepSeconds(MathF.Max(0.1f, adEnds - 0.2f));
        Host.PressKey(KeyCode.Escape);
        Host.Step();
        Assert.Empty(_results);
        if (adEnds > 0f) Assert.Equal(stoppedAt, _popup.timer);
        if (outcome == null)
        {
            // nothing opened: the offer comes back after the wait
            Assert.Equal(stoppedAt, _popup.timer);
            Host.StepSeconds(Popup_Prelose.AdWait + 0.1f);
        }
        Host.StepSeconds(0.3f);

        if (outcome == ScriptedAdOutcome.Rewarded)
        {
            Assert.True(_popup.readyContent!.ActiveSelf);
            // Once the ad has paid, no countdown runs: the popup waits for the continue button,
            // whose click answers at once.
            Host.StepSeconds(30f);
            Assert.Empty(_results);
            _popup.continueButton!.onClick.Invoke();
            Assert.Equal([true], _results);
            return;
        }
        // the offer is back where the countdown stopped, and runs out from there
        Assert.False(_popup.WaitingForAd);
        Assert.True(_popup.adButton.Interactable);
        Assert.InRange(_popup.timer, stoppedAt - 0.7f, stoppedAt);
        Assert.False(_popup.readyContent!.ActiveSelf);
        // The timer is at least stoppedAt - 0.7 here, so waiting stoppedAt - 0.8 leaves 0.1
        // seconds or more and the run must still be undecided.
        Host.StepSeconds(stoppedAt - 0.8f);
        Assert.Empty(_results);
        Assert.True(Host.StepUntil(() => _results.Count > 0, 120));
        Assert.Equal([false], _results);
    }

    [Fact]
    public void AdOpenedAndNeverAnswered_HoldsTheRun()
    {
        Ads.Enqueue(ScriptedAdOutcome.OpenOnly, 0.2f);
        _popup.adButton!.onClick.Invoke();
        // Twelve times the countdown, so a timer still running under the open ad would have lost
        // the run.
        Host.StepSeconds(60f);
        Assert.Empty(_results);
        Assert.True(_popup.WaitingForAd);
    }

    [Fact]
    public void BackKey_LosesTheRun_Once()
    {
        Host.PressKey(KeyCode.Escape);
        Host.Step(2);
        // The second press comes while the first may still be fading the offer out; the 30 steps
        // after the answer leave time for a wrong second one to show.
        Host.PressKey(KeyCode.Escape);
        Host.Step(2);
        Assert.True(Host.StepUntil(() => _results.Count > 0, 120));
        Host.Step(30);
        Assert.Equal([false], _results);
    }

    [Fact]
    public void UnplayableCountdown_FallsBackToFiveSeconds_InsteadOfLosingAtOnce()
    {
        KivoConfig.AdPlaces.prelose.reward = 0;
        var results = new List<bool>();
        // The constructor's popup was set up with 5 seconds, so it is closed and a new one opened
        // under the changed setting, with its own list to keep the answers apart.
        GameManager.Game.ClosePopup(closeAll: true);
        var popup = GameManager.Game.OpenPopup<Popup_Prelose>()!.Setup(results.Add);
        Host.StepSeconds(4.5f);
        Assert.Empty(results);
        Assert.True(popup.timer > 0f);
        Assert.True(Host.StepUntil(() => results.Count > 0, 120));
        Assert.Equal([false], results);
    }
}
