namespace Engine;

/// <summary>Waits seconds of scaled time. Holds no state of a wait, so one instance may be cached and yielded again.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
