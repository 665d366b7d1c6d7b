using Vardek;

namespace Kivo.Config;

/// <summary>The reminders scheduled while the game is in the background.</summary>
[Serializable]
public sealed class Notifications
{
    public List<LocalNotificationItem> items = new();
}
