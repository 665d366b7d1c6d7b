namespace Engine;

/// <summary>The install-attribution service: short named events, optionally with text attributes.</summary>
public interface IAttributionBridge
{
    /// <summary>False when no attribution library is bound: events then go nowhere.</summary>
    bool IsBound { get; }

    void NewEvent(string eventName);

    void NewEvent(string eventName, IReadOnlyDictionary<string, string> customAttributes);
}
