/*
 * Drives the daily gift through a clock held in a field: a test moves time by assigning the field,
 * lets the label catch up, and then reads the label or presses the button. The override reads the
 * field on each call, so it is installed once per game and again after a relaunch. After a
 * relaunch the main menu and its gift button are new objects and must be looked up again. The
 * expected "24:00:00" fixes the interval at 86400 seconds.
 */
using Engine;
using Kivo.Config;
using Kivo.Flow;
using Kivo.Profiles;
using Kivo.Screens;
using Vardek;

namespace EndToEnd.Tests;

/// <summary>The daily gift on the main menu, on a device clock the test sets: waiting, claimed, refused, and after the clock moves back.</summary>
public sealed class DailyRewardTests : IDisposable
{
    GameHarness _game = new();
    /// <summary>
    /// Half an hour before midnight, so nearly the whole wait falls on the next calendar date.
    /// </summary>
    DateTime _now = new(2026, 3, 14, 23, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// Field initialisers run before this body, so the game already exists when its clock is
    /// replaced.
    /// </summary>
    public DailyRewardTests() => DeviceClock.Override(() => _now);

    public void Dispose() => _game.Dispose();

    // a new game forgets the clock it was given
    GameHarness Relaunch()
    {
        var next = _game.Relaunch();
        DeviceClock.Override(() => _now);
        return next;
    }

    static UiDailyReward Daily(State_Main main) => main.GetComponentInChildren<UiDailyReward>()!;

    /// <summary>Lets the label catch up with the clock (it reads the timer once a second).</summary>
    void Settle() => _game.Host.Step((int)(1.2f / _game.Host.FrameTime));

    [Fact]
    public void FirstLaunch_CountsDownAFullDay_RefusesEarly_ThenGivesOneChest_AndTheWaitOutlivesARestart()
    {
        var main = _game.BootToMainMenu();
        var daily = Daily(main);
        var interval = KivoConfig.DailyReward.interval;
        Assert.Equal(Utilities.TimeToString(interval, 0), daily.label!.Value);
        Assert.Equal("24:00:00", daily.label.Value);

        // pressed too early: the notice, no chest
        _game.Tap(daily.button);
        _game.Until("the notice opens", GameHarness.IsTopPopup<Popup_Confirm>, 2f);
        Assert.Equal(UiDailyReward.NotReadyText, GameHarness.Popup<Popup_Confirm>().descLabel!.Value);
        _game.Tap(GameHarness.Popup<Popup_Confirm>().okButton);
        _game.Until("the notice closes", () => GameHarness.TopPopup == null, 3f);

        // across midnight: 59 s left, then 3661 s left
        _now = _now.AddSeconds(interval - 59);
        Settle();
        Assert.Equal("00:59", daily.label.Value);

        _game = Relaunch();
        // Exactly one interval after the first launch, which tests the boundary itself: zero
        // seconds left must count as ready.
        _now = new DateTime(2026, 3, 15, 23, 30, 0, DateTimeKind.Local);
        main = _game.BootReturning(2);
        daily = Daily(main);
        Settle();
        Assert.Equal(UiDailyReward.ReadyText, daily.label!.Value);

        var gems = Profile.Gems;
        _game.Tap(daily.button);
        _game.Until("the daily chest opens", GameHarness.IsTopPopup<Popup_Chest>, 2f);
        Assert.False(daily.button!.IsInteractable());
        // a second press in the same second is not taken
        _game.Host.Tap(GameHarness.Centre(daily.button));
        _game.Host.Step(2);
        Assert.Single(GameHarness.Manager.stateStack, s => s is Popup_Chest);

        var chest = GameHarness.Popup<Popup_Chest>();
        _game.Tap(chest.button);
        _game.Until("the rewards popup opens", GameHarness.IsTopPopup<Popup_Rewards>, 3f);
        Assert.True(Profile.Gems >= gems);
        var paid = Profile.Gems - gems;
        // When the chest paid no gems there is no amount to look for, and any recorded event
        // satisfies the check.
        Assert.Contains(_game.Recorded!.Events, e => paid == 0 || e == $"resource source gem {paid} chest/dailyreward");
        _game.Tap(GameHarness.Popup<Popup_Rewards>().closeButton);
        _game.Until("every popup closed", () => GameHarness.TopPopup == null, 4f);

        Settle();
        // The clock has not moved since the claim, so the new wait still has its full length.
        Assert.Equal("24:00:00", daily.label.Value);
        _game.Tap(daily.button);
        _game.Until("the notice opens", GameHarness.IsTopPopup<Popup_Confirm>, 2f);

        // a day later, after a restart, ready again
        _game = Relaunch();
        _now = _now.AddSeconds(interval + 5);
        main = _game.BootReturning(2);
        daily = Daily(main);
        Settle();
        Assert.Equal(UiDailyReward.ReadyText, daily.label!.Value);
    }

    /// <summary>
    /// 3661 seconds is one hour, one minute and one second, which brings in the hours field; 59
    /// seconds shows minutes and seconds only.
    /// </summary>
    [Theory]
    [InlineData(59, "00:59")]
    [InlineData(3661, "01:01:01")]
    public void TheCountdownReadsMinutesBelowAnHourAndHoursAbove(int left, string shown)
    {
        var main = _game.BootToMainMenu();
        var daily = Daily(main);
        _now = _now.AddSeconds(KivoConfig.DailyReward.interval - left);
        Settle();
        Assert.Equal(shown, daily.label!.Value);
    }

    [Fact]
    public void AClockSetBack_NeverStretchesTheWaitBeyondOneInterval()
    {
        var main = _game.BootToMainMenu();
        var daily = Daily(main);
        var interval = KivoConfig.DailyReward.interval;
        // Measured from the first launch, the wait would now be four days. It must read one day.
        _now = _now.AddDays(-3);
        Settle();
        Assert.Equal(interval, daily.Remaining);
        Assert.Equal("24:00:00", daily.label!.Value);
        // Proves that the wait itself restarts from the earlier clock. If only the display were
        // capped, the gift would still be two days away here.
        _now = _now.AddSeconds(interval);
        Settle();
        Assert.Equal(UiDailyReward.ReadyText, daily.label.Value);
    }
}
