using Engine;

namespace Vardek;

/// <summary>
/// Brings lapsed players back: when the game goes to the background or quits it schedules one notification per
/// reminder in <see cref="items"/>, each rotating through its texts, then raises <see cref="OnScheduleNotification"/>
/// for others to add theirs; when the game starts or comes back it cancels them all. Scheduling happens once per
/// background period (a pause followed by a quit schedules once; a resume re-arms it).
/// </summary>
public partial class LocalNotification : Behaviour
{
    public const string ObjectName = "LocalNotification";
    public const string DefaultLargeIcon = "app_icon";
    public const string ChannelDescription = "Generic notifications";
    /// <summary>Shorter delays are dropped: the player would still be looking at the game.</summary>
    public const int MinDelaySeconds = 5;

    static ILocalNotificationScheduler? _scheduler;

    // The reminders belong to the engine runtime: a new game (or test) has none until it initialises them.
    static readonly RuntimeLocal<List<LocalNotificationItem>> Reminders = new(() => new List<LocalNotificationItem>());

    /// <summary>The reminders scheduled at each background period.</summary>
#pragma warning disable IDE1006 // the game's own name for them
    public static List<LocalNotificationItem> items { get => Reminders.Value; set => Reminders.Value = value; }
#pragma warning restore IDE1006

    /// <summary>Raised right after the reminders are scheduled; a failing handler cannot stop a pause or quit.</summary>
    public static event Action? OnScheduleNotification;

    /// <summary>The notifications of the current background period are scheduled.</summary>
    bool _localPushScheduled;

    /// <summary>The system's notifications; the app installs the desktop one, tests a double, headless runs only log.</summary>
    public static ILocalNotificationScheduler Scheduler
    {
        get => _scheduler ??= new HeadlessNotificationScheduler();
        set => _scheduler = value ?? throw new ArgumentNullException(nameof(value));
    }

    public bool IsScheduled => _localPushScheduled;

    public static void Initialize(List<LocalNotificationItem>? notifications)
    {
        items = notifications ?? new List<LocalNotificationItem>();
        if (SceneObject.FindAnyObjectByType<LocalNotification>() != null) return;
        var so = new SceneObject(ObjectName);
        so.AddComponent<LocalNotification>();
        DontDestroyOnLoad(so);
    }

    /// <summary>Schedules one notification; unusable texts ("title|message" with both parts) and delays below 5 s are dropped.</summary>
    public static void SendNotification(int delaySeconds, string? text, string? largIcon)
    {
        if (string.IsNullOrEmpty(text)) return;
        var parts = text.Split('|');
        if (parts.Length < 2 || parts[0].Length == 0 || parts[1].Length == 0) return;
        if (delaySeconds < MinDelaySeconds) return;
        Scheduler.SendNotification(new LocalNotificationRequest
        {
            Title = parts[0],
            Text = parts[1],
            FireTime = DeviceClock.Now.AddSeconds(delaySeconds),
            LargeIcon = largIcon,
        }, Application.Identifier);
    }

    /// <summary>The preference key counting how often the reminder at <paramref name="index"/> was scheduled.</summary>
    public string IndexKey(int index) => SceneObject.Name + ".Notif." + index + ".Index";

    protected override void Start() => Scheduler.CancelAllNotifications();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Schedule();
            return;
        }
        Scheduler.CancelAllNotifications();
        _localPushScheduled = false;
    }

    protected override void OnApplicationQuit() => Schedule();

    void Schedule()
    {
        if (_localPushScheduled) return;
        _localPushScheduled = true;
        Scheduler.RegisterNotificationChannel(new NotificationChannel
        {
            Id = Application.Identifier,
            Name = Application.ProductName,
            Description = ChannelDescription,
            Importance = NotificationImportance.High,
            CanShowBadge = false,
            EnableLights = false,
            EnableVibration = false,
            VibrationPattern = null,
            LockScreenVisibility = LockScreenVisibility.Private,
        });
        var list = items;
        for (int i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item?.texts == null || item.texts.Count == 0) continue;
            var key = IndexKey(i);
            int index = PreferenceStore.GetInt(key, 0);
            PreferenceStore.SetInt(key, index + 1);
            // A count past int.MaxValue would go negative; the rotation must stay inside the list.
            int slot = (int)((uint)index % (uint)item.texts.Count);
            SendNotification(item.delay, item.texts[slot], DefaultLargeIcon);
        }
        RaiseScheduled();
    }

    static void RaiseScheduled()
    {
        var handlers = OnScheduleNotification;
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception e)
            {
                Log.Warning("LocalNotification: a scheduling handler failed and was skipped: " + e.Message);
            }
        }
    }

    /// <summary>Back to no reminders, no handlers and the desktop scheduler.</summary>
    public static void ResetForTests()
    {
        OnScheduleNotification = null;
        _scheduler = null;
    }
}
