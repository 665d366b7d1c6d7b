namespace Engine;

/// <summary>
/// The scheduler of a run without a system to post to (headless runs, tools): it logs each request and keeps
/// nothing, so a game that nobody gave a real scheduler still goes to the background cleanly.
/// </summary>
public sealed class HeadlessNotificationScheduler : ILocalNotificationScheduler
{
    int _nextId;

    public void CancelAllNotifications() { }

    public void RegisterNotificationChannel(NotificationChannel channel) { }

    public int SendNotification(LocalNotificationRequest notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Log.Info("Notification not posted (no scheduler): " + notification.Title);
        return ++_nextId;
    }
}
