using Engine;
using Kivo.Gameplay;
using Vardek;

namespace Kivo.Services;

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

    // What the start-up took is held by the game's services: a new game (or test) starts with nothing taken.
    static AnalyticsState Current => GameServices.Current.Analytics;

    /// <summary>The analytics service in use: the one the start-up took, else the registered one.</summary>
    public static IAnalyticsService Service
    {
        get
        {
            var services = GameServices.Current;
            return services.Analytics.service ?? services.Clients.Analytics;
        }
    }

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
        var taken = Current;
        taken.service = started;
        started.Initialize(owner);
        // Bound to this game: a service that outlives it never calls into the next one.
        taken.onUpdated = () =>
        {
            if (ReferenceEquals(GameServices.Existing?.Analytics, taken)) OnRemoteConfigsUpdated();
        };
        started.RemoteConfigsUpdated += taken.onUpdated;
        started.SetCustomDimension02(StoreEdition);
        Metrix.GetJavaObject();
    }

    internal static void Stopped(IAnalyticsService stopped)
    {
        var taken = Current;
        if (!ReferenceEquals(taken.service, stopped)) return;
        if (taken.onUpdated != null) stopped.RemoteConfigsUpdated -= taken.onUpdated;
        taken.onUpdated = null;
        taken.service = null;
    }

    static void OnRemoteConfigsUpdated()
    {
        var s = Service;
        if (!s.IsRemoteConfigsReady) return;
        ABTest.OnRecieved?.Invoke();
        var text = s.GetRemoteConfigsContentAsString() ?? string.Empty;
        if (text.Length >= MinLoggedRemoteLength) Log.Info(s.Name + " remote configuration received:\n" + text);
    }
}
