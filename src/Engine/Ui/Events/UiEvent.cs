namespace Engine;

/// <summary>A callback list for UI controls (a button's click). A listener that throws is logged; the rest still run.</summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = [];
    bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke()
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        var snapshot = _snapshot;   // listeners added or removed while invoking take effect next time
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](); }
            catch (Exception e) { Log.Exception(e, "UI event listener: "); }
        }
    }
}
