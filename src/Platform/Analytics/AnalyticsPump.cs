using Engine;

namespace Platform;

/// <summary>
/// Writes the desktop analytics' outbox when the game goes to the background, sends on return (with the remote
/// values refreshed), and gives the last batch a short wait at quit.
/// </summary>
public sealed class AnalyticsPump : Behaviour
{
    internal DesktopAnalytics? service;

    protected override void OnApplicationPause(bool paused)
    {
        if (service == null) return;
        if (paused) service.Flush();
        else service.Resumed();
    }

    protected override void OnApplicationQuit() => service?.FlushAndWait();

    protected override void OnDestroy() => service?.Save();
}
