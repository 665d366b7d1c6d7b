namespace Engine;

/// <summary>A notification scheduler for tests: the channels registered, the notifications pending, the cancels.</summary>
public sealed class RecordingNotificationScheduler : ILocalNotificationScheduler
{
    public List<NotificationChannel> Channels { get; } = new();

    /// <summary>Sent and not cancelled, with the channel each went to.</summary>
    public List<(LocalNotificationRequest Notification, string ChannelId)> Pending { get; } = new();

    /// <summary>Every notification ever sent, cancelled or not.</summary>
    public List<LocalNotificationRequest> Sent { get; } = new();

    public int CancelCount { get; private set; }

    public void CancelAllNotifications()
    {
        CancelCount++;
        Pending.Clear();
    }

    public void RegisterNotificationChannel(NotificationChannel channel) => Channels.Add(channel);

    public int SendNotification(LocalNotificationRequest notification, string channelId)
    {
        Pending.Add((notification, channelId));
        Sent.Add(notification);
        return Sent.Count;
    }
}
