using System.Collections;
using Engine;

namespace Kivo.Services;

/// <summary>
/// Exists to start the analytics service when the game starts; lives until the application ends. The service (its
/// files, HTTP client and first request) starts on the second frame: the first frame shows the loading popup sooner.
/// Events sent before then wait in the service's queue.
/// </summary>
public sealed class KivoAnalyticsMono : Behaviour
{
    [Resolved] GameServices _services = null!;
    IAnalyticsService? _service;

    protected override void Start() => StartRoutine(StartAfterFirstFrame());

    IEnumerator StartAfterFirstFrame()
    {
        yield return null;
        _service = _services.Clients.Analytics;
        KivoAnalytics.Started(_service, this);
    }

    protected override void OnDestroy()
    {
        if (_service != null) KivoAnalytics.Stopped(_service);
    }
}
