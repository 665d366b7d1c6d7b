namespace Engine;

/// <summary>One notification to show at <see cref="FireTime"/> (local time).</summary>
public sealed class LocalNotificationRequest
{
    public string Title = string.Empty;
    public string Text = string.Empty;
    public DateTime FireTime;
    /// <summary>Name of a small icon among the application's notification icons; null = the default.</summary>
    public string? SmallIcon;
    public string? LargeIcon;
}
