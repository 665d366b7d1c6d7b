namespace Engine;

/// <summary>No attribution library on the desktop: the game validates its event names and sends nothing.</summary>
public sealed class UnboundAttribution : IAttributionBridge
{
    public bool IsBound => false;

    public void NewEvent(string eventName) { }

    public void NewEvent(string eventName, IReadOnlyDictionary<string, string> customAttributes) { }
}
