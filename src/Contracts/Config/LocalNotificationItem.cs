namespace Vardek;

/// <summary>
/// A reminder: its delay and the texts it rotates through ("title|message" each). Part of the configuration the
/// server serves, so it lives beside the configuration's other types; the framework's notifications schedule it.
/// </summary>
[Serializable]
public sealed class LocalNotificationItem
{
    /// <summary>Seconds from scheduling to the notification.</summary>
    public int delay = 86400;
    public List<string> texts = new();
}
