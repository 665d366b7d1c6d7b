namespace Engine;

/// <summary>At most one of its toggles is on; with <see cref="AllowSwitchOff"/> false, one always stays on.</summary>
public class ToggleGroup : Behaviour
{
    [SerializeField] bool allowSwitchOff;
    readonly List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    internal void Register(Toggle toggle) { if (!_toggles.Contains(toggle)) _toggles.Add(toggle); }
    internal void Unregister(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns the other toggles off because <paramref name="toggle"/> went on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i] != toggle && _toggles[i].IsOn) _toggles[i].SetIsOn(false, sendCallback);
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles) if (t.IsOn) return true;
        return false;
    }

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles) if (t != toggle && t.IsOn) return true;
        return false;
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        foreach (var t in _toggles.ToArray()) t.SetIsOn(false, sendCallback);
        allowSwitchOff = old;
    }
}
