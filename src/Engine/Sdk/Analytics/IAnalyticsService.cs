namespace Engine;

/// <summary>
/// The product-analytics service's client: events, two custom dimensions, and a remote configuration that arrives
/// some time after start (or never) and is announced by <see cref="RemoteConfigsUpdated"/>. Main thread only;
/// notifications arrive on the main thread.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>The service's name, which labels its log lines.</summary>
    string Name { get; }

    /// <summary>Starts the service; <paramref name="owner"/> runs its timed work and dies with it.</summary>
    void Initialize(Behaviour owner);

    /// <summary>Raised when the remote configuration was fetched or refreshed.</summary>
    event Action? RemoteConfigsUpdated;

    bool IsRemoteConfigsReady { get; }

    /// <summary>The remote value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it has none.</summary>
    string GetRemoteConfigsValueAsString(string key, string defaultValue);

    /// <summary>The whole remote configuration as text (empty before it arrived).</summary>
    string GetRemoteConfigsContentAsString();

    void SetCustomDimension01(string dimension);
    void SetCustomDimension02(string dimension);

    void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int score);
    void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId);
    void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement);
    void AddDesignEvent(string eventId, float value);
}
