using Engine;

namespace Platform.Testing;

/// <summary>
/// An analytics service for tests: keeps every event as a line of text in <see cref="Events"/>, the dimensions as
/// set, and serves remote values that the test provides with <see cref="DeliverRemote"/>.
/// Event lines: "progression start Levels/0/12 0", "resource source gem 5 rush/winrush",
/// "ad loaded rewarded_video dorvane prelose", "design ad:cross:show:x 1".
/// </summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);
    string _remoteText = string.Empty;

    public string Name { get; set; } = "RecordingAnalytics";
    public List<string> Events { get; } = new();
    public Behaviour? Owner { get; private set; }
    public int InitializeCount { get; private set; }
    public string Dimension01 { get; private set; } = string.Empty;
    public string Dimension02 { get; private set; } = string.Empty;
    public bool IsRemoteConfigsReady { get; private set; }
    public event Action? RemoteConfigsUpdated;

    /// <summary>Whether something listens for remote configuration notifications.</summary>
    public bool HasRemoteListener => RemoteConfigsUpdated != null;

    public void Initialize(Behaviour owner)
    {
        Owner = owner;
        InitializeCount++;
    }

    /// <summary>The remote configuration arrives: these values become ready and the notification is raised.</summary>
    public void DeliverRemote(IReadOnlyDictionary<string, string> values, string? text = null)
    {
        _remote.Clear();
        foreach (var pair in values) _remote[pair.Key] = pair.Value;
        _remoteText = text ?? string.Join(",", values.Select(p => p.Key + "=" + p.Value));
        IsRemoteConfigsReady = true;
        RemoteConfigsUpdated?.Invoke();
    }

    /// <summary>Raises the notification without the configuration being ready.</summary>
    public void NotifyNotReady() => RemoteConfigsUpdated?.Invoke();

    public string GetRemoteConfigsValueAsString(string key, string defaultValue) =>
        _remote.TryGetValue(key, out var value) ? value : defaultValue;

    public string GetRemoteConfigsContentAsString() => _remoteText;

    public void SetCustomDimension01(string dimension) => Dimension01 = dimension;
    public void SetCustomDimension02(string dimension) => Dimension02 = dimension;

    public void AddProgressionEvent(ProgressionStatus status, string progression01, string progression02, string progression03, int score) =>
        Events.Add(FormattableString.Invariant($"progression {status.ToString().ToLowerInvariant()} {progression01}/{progression02}/{progression03} {score}"));

    public void AddResourceEvent(ResourceFlow flow, string currency, float amount, string itemType, string itemId) =>
        Events.Add(FormattableString.Invariant($"resource {flow.ToString().ToLowerInvariant()} {currency} {amount} {itemType}/{itemId}"));

    public void AddAdEvent(AdAction action, AdType adType, string adSdkName, string placement) =>
        Events.Add($"ad {Action(action)} {Type(adType)} {adSdkName} {placement}");

    public void AddDesignEvent(string eventId, float value) =>
        Events.Add(FormattableString.Invariant($"design {eventId} {value}"));

    static string Action(AdAction action) => action switch { AdAction.Loaded => "loaded", AdAction.Show => "show", _ => "failed_show" };

    static string Type(AdType type) => type switch { AdType.RewardedVideo => "rewarded_video", AdType.Interstitial => "interstitial", _ => "banner" };
}
