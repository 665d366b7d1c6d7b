using Engine;
using Kivo;
using Kivo.Config;
using Vardek;

namespace Game.Tests.Screens;

public sealed class PopupPreloseTests : GameFixture
{
    readonly List<bool> _results = new();
    readonly Popup_Prelose _popup;

    public PopupPreloseTests()
    {
        KivoConfig.AdPlaces.prelose.reward = 5;
        _popup = GameManager.Game.OpenPopup<Popup_Prelose>()!.Setup(_results.Add);
        Host.Step();
    }

    [Fact]
    public void Countdown_RunsInRealTime_EmptiesItsFill_AndLosesTheRunAfterFiveSeconds()
    {
        Time.TimeScale = 0f;
        foreach (var expected in new[] { 0.75f, 0.5f, 0.25f })
        {
            Host.StepSeconds(1.25f);
            Assert.InRange(_popup.progress!.FillAmount, expected - 0.02f, expected + 0.02f);
        }
        Host.StepSeconds(1f);
        Assert.Empty(_results);

        Host.StepSeconds(0.3f);
        Assert.Equal([false], _results);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Null(GameManager.Game.CurrentPopup);
    }

    [Fact]
    public void AdButton_StopsTheCountdown_WhichGoesOnFromWhereItStoodWhenNoAnswerCame()
    {
        Host.StepSeconds(1f);
        _popup.adButton!.onClick.Invoke();
        var stoppedAt = _popup.timer;
        Host.StepSeconds(2.9f);
        Assert.Equal(stoppedAt, _popup.timer);
        Assert.False(_popup.adButton.Interactable);

        Host.StepSeconds(0.3f);
        Assert.True(_popup.adButton.Interactable);
        Assert.True(_popup.timer < stoppedAt);
        Host.StepSeconds(stoppedAt);
        Assert.Equal([false], _results);
    }

    [Fact]
    public void BackKey_LosesTheRun_Once()
    {
        Host.PressKey(KeyCode.Escape);
        Host.Step(2);
        Host.PressKey(KeyCode.Escape);
        Host.Step(2);
        Assert.Equal([false], _results);
    }

    [Fact]
    public void UnplayableCountdown_FallsBackToFiveSeconds_InsteadOfLosingAtOnce()
    {
        KivoConfig.AdPlaces.prelose.reward = 0;
        var results = new List<bool>();
        GameManager.Game.ClosePopup(closeAll: true);
        var popup = GameManager.Game.OpenPopup<Popup_Prelose>()!.Setup(results.Add);
        Host.StepSeconds(4.5f);
        Assert.Empty(results);
        Assert.True(popup.timer > 0f);
        Host.StepSeconds(1f);
        Assert.Equal([false], results);
    }
}
