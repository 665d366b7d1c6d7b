/*
 * Checks that reminders are scheduled when the game goes to the background and withdrawn when it
 * comes back or starts. Tests drive the host through Pause, Resume and Quit and read what a
 * recording scheduler received, under a fixed clock so that fire times compare exactly. Each
 * reminder's place in its rotation is kept in the preferences and so outlasts a restart.
 * LocalNotification holds static state, which is reset before and after each test.
 */
using Engine;
using Vardek;

namespace Framework.Tests.Services;

public class LocalNotificationTests : ServicesTestBase
{
    /// <summary>
    /// Pending holds what is still scheduled and is emptied by a cancel; Sent keeps its entries
    /// after that.
    /// </summary>
    readonly RecordingNotificationScheduler _scheduler = new();
    readonly DateTime _now = new(2030, 5, 6, 7, 8, 9);

    public LocalNotificationTests()
    {
        LocalNotification.ResetForTests();
        LocalNotification.Scheduler = _scheduler;
        DeviceClock.Override(() => _now);
    }

    public override void Dispose()
    {
        LocalNotification.ResetForTests();
        base.Dispose();
    }

    /// <summary>
    /// Each text has the form "title|message", and the delay is in seconds.
    /// </summary>
    static LocalNotificationItem Reminder(int delay, params string[] texts) => new() { delay = delay, texts = texts.ToList() };

    /// <summary>
    /// Initialize needs a frame after it for the component to start; a test that needs the
    /// component takes it from here.
    /// </summary>
    LocalNotification Start(params LocalNotificationItem[] items)
    {
        LocalNotification.Initialize(items.ToList());
        Host.Step();
        return SceneObject.FindAnyObjectByType<LocalNotification>()!;
    }

    string[] PendingTitles() => _scheduler.Pending.Select(p => p.Notification.Title).ToArray();

    [Fact]
    public void Reminder_RotatesThroughItsTexts_OnePerBackgroundPeriod()
    {
        var component = Start(Reminder(86400, "A|one", "B|two", "C|three"));
        var titles = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            Host.Pause();
            titles.AddRange(PendingTitles());
            Host.Resume();
            Assert.Empty(_scheduler.Pending);
        }
        // The stored index runs on past the end of the list: the fourth period uses 3, which
        // modulo three texts is "A" again, and leaves 4 behind.
        Assert.Equal(["A", "B", "C", "A"], titles);
        Assert.Equal(4, PreferenceStore.GetInt(component.IndexKey(0)));
        Assert.Equal("LocalNotification.Notif.0.Index", component.IndexKey(0));
        Assert.Equal(_now.AddSeconds(86400), _scheduler.Sent[0].FireTime);
        Assert.Equal("one", _scheduler.Sent[0].Text);
        Assert.Equal("app_icon", _scheduler.Sent[0].LargeIcon);
    }

    [Fact]
    public void PauseThenQuit_SchedulesEachReminderOnce()
    {
        Start(Reminder(3600, "A|one"), Reminder(7200, "B|two"));
        Host.Pause();
        // Pausing and quitting both lead to scheduling, so the quit must not add a second copy of
        // what the pause already scheduled.
        Host.Quit();
        Assert.Equal(["A", "B"], PendingTitles());
    }

    [Fact]
    public void Start_RemovesWhatThePreviousPeriodLeft()
    {
        // Put in directly, as if left by an earlier run. The start has to cancel it although this
        // run never sent it.
        _scheduler.Pending.Add((new LocalNotificationRequest { Title = "old" }, "x"));
        Start(Reminder(3600, "A|one"));
        Assert.Empty(_scheduler.Pending);
        Assert.Equal(1, _scheduler.CancelCount);
    }

    [Theory]
    [InlineData("no separator")]
    [InlineData("|message only")]
    [InlineData("title only|")]
    [InlineData("")]
    public void UnusableText_SchedulesNothing_ButTheRotationAdvances(string text)
    {
        // The bad text uses up its turn: the first pause schedules nothing and moves the index to
        // 1, the second sends "B" and moves it to 2. Without that, one bad text would block the
        // rotation for good.
        var component = Start(Reminder(3600, text, "B|two"));
        Host.Pause();
        Assert.Empty(_scheduler.Pending);
        Host.Resume();
        Host.Pause();
        Assert.Equal(["B"], PendingTitles());
        Assert.Equal(2, PreferenceStore.GetInt(component.IndexKey(0)));
    }

    [Fact]
    public void ReminderWithoutTexts_IsSkipped_AndKeepsItsIndex()
    {
        var component = Start(Reminder(3600), Reminder(3600, "B|two"));
        Host.Pause();
        Assert.Equal(["B"], PendingTitles());
        // An empty list writes no index at all. Keys go by position in the list, so the second
        // reminder still uses 1.
        Assert.False(PreferenceStore.HasKey(component.IndexKey(0)));
        Assert.Equal(1, PreferenceStore.GetInt(component.IndexKey(1)));
    }

    /// <summary>
    /// Five seconds is the lowest accepted delay; four or a negative one is dropped without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(-10, false)]
    public void SendNotification_NeedsFiveSeconds(int delay, bool scheduled)
    {
        LocalNotification.SendNotification(delay, "Title|Text", "app_icon");
        Assert.Equal(scheduled, _scheduler.Pending.Count == 1);
        if (scheduled) Assert.Equal(_now.AddSeconds(delay), _scheduler.Pending[0].Notification.FireTime);
    }

    [Fact]
    public void SendNotification_KeepsOnlyTheFirstTwoParts()
    {
        LocalNotification.SendNotification(60, "Title|Text|extra", "icon");
        var (notification, channel) = Assert.Single(_scheduler.Pending);
        Assert.Equal(("Title", "Text"), (notification.Title, notification.Text));
        Assert.Equal(Application.Identifier, channel);
    }

    [Fact]
    public void Scheduling_RegistersTheGamesChannel_AndRaisesTheEvent()
    {
        Start(Reminder(3600, "A|one"));
        int raised = 0;
        LocalNotification.OnScheduleNotification += () => raised++;
        Host.Pause();
        var channel = Assert.Single(_scheduler.Channels);
        Assert.Equal((Application.Identifier, Application.ProductName, "Generic notifications"), (channel.Id, channel.Name, channel.Description));
        Assert.Equal(NotificationImportance.High, channel.Importance);
        // The three flags are joined with "or", so this holds only if each of them is off.
        Assert.False(channel.CanShowBadge || channel.EnableLights || channel.EnableVibration);
        Assert.Null(channel.VibrationPattern);
        Assert.Equal(LockScreenVisibility.Private, channel.LockScreenVisibility);
        Assert.Equal(1, raised);
    }

    [Fact]
    public void FailingHandler_CannotStopThePause_OrTheOtherHandlers()
    {
        Start(Reminder(3600, "A|one"));
        bool later = false;
        // The throwing handler is registered first. A plain event call would stop there, so the
        // second one runs only if handlers are called one by one and their exceptions caught.
        LocalNotification.OnScheduleNotification += () => throw new InvalidOperationException("boom");
        LocalNotification.OnScheduleNotification += () => later = true;
        Host.Pause();
        Assert.True(later);
        Assert.Equal(["A"], PendingTitles());
    }

    [Fact]
    public void Initialize_KeepsOneComponent_AndTakesTheNewList()
    {
        Start(Reminder(3600, "A|one"));
        LocalNotification.Initialize([Reminder(3600, "B|two")]);
        Host.Step();
        // A second Initialize must reuse the component; two of them would each schedule on pause.
        Assert.Single(SceneObject.FindObjectsByType<LocalNotification>());
        Host.Pause();
        Assert.Equal(["B"], PendingTitles());
    }

    [Fact]
    public void Schedules_SurviveARestart_AsTheNextText()
    {
        Start(Reminder(3600, "A|one", "B|two"));
        Host.Pause();
        Restart();
        // The scheduler belongs to the test and outlives the restart. Emptying it leaves just what
        // the second run schedules, which is "B" because index 1 was read back from the
        // preferences.
        _scheduler.Pending.Clear();
        Start(Reminder(3600, "A|one", "B|two"));
        Host.Pause();
        Assert.Equal(["B"], PendingTitles());
    }
}
