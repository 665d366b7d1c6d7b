using Engine;
using Platform;

namespace Kivo;

/// <summary>Exists to start the analytics service when the game starts; lives until the application ends.</summary>
public sealed class KivoAnalyticsMono : Behaviour
{
    IAnalyticsService? _service;

    protected override void Awake()
    {
        _service = PlatformServices.Analytics;
        KivoAnalytics.Started(_service, this);
    }

    protected override void OnDestroy()
    {
        if (_service != null) KivoAnalytics.Stopped(_service);
    }
}
