namespace Engine;

/// <summary>A channel notifications are sent on; registering one again with the same id updates it.</summary>
public sealed class NotificationChannel
{
    public string Id = string.Empty;
    public string Name = string.Empty;
    public string Description = string.Empty;
    public NotificationImportance Importance = NotificationImportance.Default;
    public bool CanShowBadge;
    public bool EnableLights;
    public bool EnableVibration;
    public long[]? VibrationPattern;
    public LockScreenVisibility LockScreenVisibility = LockScreenVisibility.Private;
}
