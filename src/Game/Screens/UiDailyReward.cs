using System.Collections;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// The daily gift button on the main menu: counts down on a timer that outlives the game, reads "DAILY REWARD" and
/// bounces when the gift is ready, and opens a free chest of the daily table when pressed then.
/// </summary>
public class UiDailyReward : Base
{
    public const string ReadyText = "DAILY REWARD";
    public const string NotReadyText = "Not ready yet!";
    public const string Placement = "dailyreward";
    public const int ReadyAnimation = 0;
    public const float Interval = 1f;
    public const float PressWait = 1f;

    public Button? button;
    public Text? label;
    public SimpleAnimation? animator;
    /// <summary>Shown while the gift is ready (a glow, a "!" dot).</summary>
    public SceneObject[] readyMarkers = [];

    int _interval;
    int _shownSeconds = int.MinValue;

    static readonly WaitForSeconds Wait = new(Interval);

    /// <summary>Seconds until the gift, 0 or less when it is ready.</summary>
    public int Remaining => RemainingSeconds(_interval);

    protected override void Start()
    {
        _interval = KivoConfig.DailyReward.interval;
        button?.onClick.AddListener(Press);
        StartRoutine(Display());
    }

    IEnumerator Display()
    {
        while (true)
        {
            Refresh();
            yield return Wait;
        }
    }

    /// <summary>Shows the countdown or the ready title for the timer's state now.</summary>
    public void Refresh()
    {
        var remaining = Remaining;
        var ready = remaining <= 0;
        foreach (var marker in readyMarkers) marker?.SetActive(ready);
        if (ready)
        {
            SetLabel(ReadyText, 0);
            animator?.PlayById(ReadyAnimation, justOnce: true);
            return;
        }
        SetLabel(null, remaining);
        animator?.Stop();
    }

    void Press()
    {
        if (Remaining <= 0)
        {
            button.SetInteractable(false);
            var daily = KivoConfig.DailyReward;
            Online.Timer.Set(daily.timerId, _interval, 0);
            Refresh();
            GameManager.Game.OpenPopup<Popup_Chest>()?.Setup(daily.reward, Placement);
            DelayCall(PressWait, () => button.SetInteractable(true));
            return;
        }
        GameManager.Game.OpenPopup<Popup_Confirm>()?.Setup(NotReadyText, true, false, null);
    }

    /// <summary>
    /// The daily timer's seconds left (a missing timer starts now). A clock set back would stretch the wait beyond
    /// one interval: the countdown then starts again from now instead.
    /// </summary>
    public static int RemainingSeconds(int interval)
    {
        var timerId = KivoConfig.DailyReward.timerId;
        var remaining = Online.Timer.GetRemainSeconds(timerId, interval);
        if (remaining > interval)
        {
            Log.Warning($"UiDailyReward: the device clock went back; the daily gift waits {interval} s from now");
            Online.Timer.Set(timerId, interval, 0);
            remaining = interval;
        }
        return remaining;
    }

    void SetLabel(string? text, int seconds)
    {
        if (label == null) return;
        if (text != null)
        {
            _shownSeconds = int.MinValue;
            if (label.Value != text) label.Value = text;
            return;
        }
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        label.Value = Utilities.TimeToString(seconds, 0);
    }
}
