using Engine;

namespace Platform.Testing;

/// <summary>A bound attribution service for tests: keeps each event as "name" or "name {key=value,...}".</summary>
public sealed class RecordingAttribution : IAttributionBridge
{
    public bool IsBound { get; set; } = true;

    public List<string> Events { get; } = new();

    public void NewEvent(string eventName) => Events.Add(eventName);

    public void NewEvent(string eventName, IReadOnlyDictionary<string, string> customAttributes) =>
        Events.Add(eventName + " {" + string.Join(",", customAttributes.Select(p => p.Key + "=" + p.Value)) + "}");
}
