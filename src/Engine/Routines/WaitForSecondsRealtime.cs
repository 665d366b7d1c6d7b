namespace Engine;

/// <summary>Waits seconds of real time (goes on at time scale 0). Reusable like <see cref="WaitForSeconds"/>.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}
