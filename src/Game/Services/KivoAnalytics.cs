using Engine;
using Platform;

namespace Kivo;

/// <summary>
/// The one place the game talks to its measurement services through: progression, resource, ad and design events
/// and the A/B values of the analytics service, and named events of the attribution service. Translates the game's
/// calls into the services' vocabulary and guards them against bad input; reports no failure to its callers.
/// </summary>
public static partial class KivoAnalytics
{
    public const string ObjectName = "KivoAnalytics";
    public const string Gem = "gem";
    public const string Key = "key";
    public const string ProgressionRoot = "Levels";
    public const string AdNetworkName = "dorvane";
    public const string StoreEdition = "Google";
    /// <summary>Remote texts shorter than this are not worth a log line.</summary>
    public const int MinLoggedRemoteLength = 5;

    static IAnalyticsService? _service;

    /// <summary>The analytics service in use: the one the start-up took, else the registered one.</summary>
    public static IAnalyticsService Service => _service ?? PlatformServices.Analytics;

    public static void SourceGem(string gate, int amount, string itemId) => Resource(ResourceFlow.Source, Gem, gate, itemId, amount);
    public static void SinkGem(string gate, int amount, string itemId) => Resource(ResourceFlow.Sink, Gem, gate, itemId, amount);
    public static void SourceKey(string gate, int amount, string item) => Resource(ResourceFlow.Source, Key, gate, item, amount);
    public static void SinkKey(string gate, int amount, string itemId) => Resource(ResourceFlow.Sink, Key, gate, itemId, amount);

    static void Resource(ResourceFlow flow, string currency, string gate, string item, int amount) =>
        Service.AddResourceEvent(flow, currency ?? string.Empty, amount, gate ?? string.Empty, item ?? string.Empty);

    /// <summary>Creates the "KivoAnalytics" object before the first scene loads; it starts the analytics service.</summary>
    [StartupHook]
    public static void OnRuntimeInitialized()
    {
        if (SceneObject.FindAnyObjectByType<KivoAnalyticsMono>() != null) return;
        var so = new SceneObject(ObjectName);
        so.AddComponent<KivoAnalyticsMono>();
        EngineObject.DontDestroyOnLoad(so);
    }

    internal static void Started(IAnalyticsService started, Behaviour owner)
    {
        _service = started;
        _service.Initialize(owner);
        _service.RemoteConfigsUpdated += OnRemoteConfigsUpdated;
        _service.SetCustomDimension02(StoreEdition);
        Metrix.GetJavaObject();
    }

    internal static void Stopped(IAnalyticsService stopped)
    {
        stopped.RemoteConfigsUpdated -= OnRemoteConfigsUpdated;
        if (ReferenceEquals(_service, stopped)) _service = null;
    }

    static void OnRemoteConfigsUpdated()
    {
        var s = Service;
        if (!s.IsRemoteConfigsReady) return;
        ABTest.OnRecieved?.Invoke();
        var text = s.GetRemoteConfigsContentAsString() ?? string.Empty;
        if (text.Length >= MinLoggedRemoteLength) Log.Info(s.Name + " remote configuration received:\n" + text);
    }

    /// <summary>Back to before start-up: no service taken, no A/B callback, no attribution bound.</summary>
    public static void ResetForTests()
    {
        if (_service != null) _service.RemoteConfigsUpdated -= OnRemoteConfigsUpdated;
        _service = null;
        ABTest.OnRecieved = null;
        Metrix.metrix = null;
    }
}
