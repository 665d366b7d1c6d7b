namespace Engine;

/// <summary>The system's local notifications: one channel per kind, scheduled sends, cancel all. Main thread only.</summary>
public interface ILocalNotificationScheduler
{
    /// <summary>Removes every notification: those still scheduled and those already shown.</summary>
    void CancelAllNotifications();

    void RegisterNotificationChannel(NotificationChannel channel);

    /// <summary>Schedules the notification on the channel <paramref name="channelId"/>; returns its id, or -1 when refused.</summary>
    int SendNotification(LocalNotificationRequest notification, string channelId);
}
