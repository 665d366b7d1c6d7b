/*
 * Calls its listeners in the order they were added, from an array copy that Invoke renews only
 * after the list has changed.
 */
namespace Engine;

/// <summary>A callback list with a value (a toggle's new state, a field's text). A listener that throws is logged.</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> _listeners = new();
    Action<T>[] _snapshot = [];
    bool _changed;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (_listeners.Remove(listener)) _changed = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _changed = true;
    }

    public void Invoke(T value)
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        // The local holds this round to one array: a listener may change the list, or a nested
        // Invoke replace the field, without disturbing the loop.
        var snapshot = _snapshot;
        for (var i = 0; i < snapshot.Length; i++)
        {
            try { snapshot[i](value); }
            catch (Exception e) { Log.Exception(e, "UI event listener: "); }
        }
    }
}
