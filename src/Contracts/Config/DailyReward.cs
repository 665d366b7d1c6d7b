namespace Kivo.Config;

/// <summary>The daily reward: its timer, its interval, its reminder and its table.</summary>
[Serializable]
public sealed class DailyReward
{
    /// <summary>Id of the persistent countdown that measures the interval.</summary>
    public int timerId = 1;
    /// <summary>Seconds between two rewards.</summary>
    public int interval = 86400;
    /// <summary>Reminder text announcing the next reward.</summary>
    public string notif = string.Empty;
    public RewardData reward = new();
}
