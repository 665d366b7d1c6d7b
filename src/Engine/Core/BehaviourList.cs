namespace Engine;

/// <summary>
/// The behaviours that receive one per-frame callback. Removal empties the slot at once; additions during a walk wait
/// until the walk ends; holes are closed before the next walk. So the list is never changed while it is walked.
/// </summary>
internal sealed class BehaviourList(int kind)
{
    const int Pending = -2;
    Behaviour?[] _items = new Behaviour?[64];
    int _count, _walking;
    bool _holes;
    readonly List<Behaviour> _pending = new();

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (b.slots[kind] != -1) return;
        if (_walking > 0)
        {
            _pending.Add(b);
            b.slots[kind] = Pending;
            return;
        }
        Append(b);
    }

    void Append(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.slots[kind] = _count;
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var slot = b.slots[kind];
        if (slot == -1) return;
        if (slot == Pending) _pending.Remove(b);
        else { _items[slot] = null; _holes = true; }
        b.slots[kind] = -1;
    }

    /// <summary>Starts a walk: returns the items array and the count to walk (slots may turn null meanwhile).</summary>
    public Behaviour?[] BeginWalk(out int count)
    {
        if (_walking == 0 && _holes) Compact();
        _walking++;
        count = _count;
        return _items;
    }

    public void EndWalk()
    {
        if (--_walking > 0 || _pending.Count == 0) return;
        foreach (var b in _pending) Append(b);
        _pending.Clear();
    }

    void Compact()
    {
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var b = _items[i];
            if (b == null) continue;
            b.slots[kind] = w;
            _items[w++] = b;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = false;
    }
}
