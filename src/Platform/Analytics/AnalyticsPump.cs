using Engine;

namespace Platform;

/// <summary>Writes the desktop analytics' queued events when the game goes to the background or quits, and refreshes the remote values on return.</summary>
public sealed class AnalyticsPump : Behaviour
{
    internal DesktopAnalytics? service;

    protected override void OnApplicationPause(bool paused)
    {
        if (service == null) return;
        if (paused) service.Flush();
        else service.RequestRemoteConfigs();
    }

    protected override void OnApplicationQuit() => service?.Flush();

    protected override void OnDestroy() => service?.Flush();
}
