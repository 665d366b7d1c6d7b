using Engine;
using Platform;

namespace Kivo;

/// <summary>Exists to start the analytics service when the game starts; lives until the application ends.</summary>
public sealed class KivoAnalyticsMono : Behaviour
{
    IAnalyticsService? _service;

    internal static KivoAnalyticsMono? Current { get; private set; }

    protected override void Awake()
    {
        Current = this;
        _service = PlatformServices.Analytics;
        KivoAnalytics.Started(_service, this);
    }

    protected override void OnDestroy()
    {
        if (_service != null) KivoAnalytics.Stopped(_service);
        if (ReferenceEquals(Current, this)) Current = null;
    }
}
