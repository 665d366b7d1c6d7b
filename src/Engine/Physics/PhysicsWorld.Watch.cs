using System.Runtime.CompilerServices;
namespace Engine;

/// <summary>
/// Which actors a step looks at. A road is mostly colliders standing still: they are looked at when their transform
/// moves or their layer changes (both tell the world), or when a cheap look at their own fields finds a change. Bodies,
/// moved colliders and new actors are looked at every step. Every list keeps creation order, so Jitter is called in the
/// same order as when every actor was walked.
/// </summary>
public sealed partial class PhysicsWorld
{
    readonly List<PhysicsActor> _watched = new(ExpectedMovers);
    readonly List<PhysicsActor> _pending = new(ExpectedMovers);
    readonly List<PhysicsActor> _merged = new(ExpectedMovers);
    /// <summary>Actors that may overlap differently since the last contact pass.</summary>
    readonly List<PhysicsActor> _changed = new(ExpectedMovers);
    /// <summary>Actors a step may look at at once: a blast wakes a few hundred obstacles, and the lists must not grow then.</summary>
    const int ExpectedMovers = 512;

    /// <summary>The collision matrix changed: every trigger asks the tree again.</summary>
    bool _everythingChanged = true;

    /// <summary>A transform with actors on it moved (called from Transform.MarkDirty).</summary>
    internal static void TransformMoved(PhysicsActor? first)
    {
        for (var a = first; a != null; a = a.NextOnTransform) a.World.Touched(a);
    }

    /// <summary>Something about a collider standing still changed: the next step looks at it.</summary>
    internal void Touched(PhysicsActor actor)
    {
        if (actor.Removed || actor.Watched || actor.Pending) return;
        actor.Pending = true;
        _pending.Add(actor);
    }

    void Watch(PhysicsActor actor)
    {
        if (actor.Watched) return;
        actor.Watched = true;
        int at = _watched.Count;
        while (at > 0 && _watched[at - 1].Sequence > actor.Sequence) at--;
        _watched.Insert(at, actor);
    }

    void MarkChanged(PhysicsActor actor)
    {
        if (actor.Changed || actor.Removed) return;
        actor.Changed = true;
        _changed.Add(actor);
    }

    void ForgetChanges()
    {
        foreach (var a in _changed) a.Changed = false;
        _changed.Clear();
        _everythingChanged = false;
    }

    /// <summary>
    /// The trigger flag and shape fields of colliders standing still are plain fields nobody is told about. Comparing
    /// them all every step cost more than the rest of the step's own work, so each step compares a share of them in
    /// turn: a change there shows within <see cref="StillColliderRounds"/> steps. Moving such a collider, changing its
    /// layer, enabling it or adding it shows at the next step.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void LookAtStillColliders()
    {
        int count = _stillColliders.Count;
        if (count == 0) return;
        int share = (count + StillColliderRounds - 1) / StillColliderRounds;
        int i = _lookCursor < count ? _lookCursor : 0;
        for (int n = 0; n < share; n++)
        {
            var c = _stillColliders[i];
            if (++i == count) i = 0;
            if ((c.isTrigger != c.listedAsTrigger || c.GeometryChanged()) && c.actor != null) Touched(c.actor);
        }
        _lookCursor = i;
    }

    /// <summary>The colliders of actors without a body, in no order (the walk is sorted by creation).</summary>
    readonly List<Collider> _stillColliders = new(512);

    void AddStill(Collider collider)
    {
        collider.stillIndex = _stillColliders.Count;
        _stillColliders.Add(collider);
    }

    void RemoveStill(Collider collider)
    {
        int at = collider.stillIndex;
        if (at < 0 || at >= _stillColliders.Count || _stillColliders[at] != collider) return;
        var last = _stillColliders[^1];
        _stillColliders[at] = last;
        last.stillIndex = at;
        _stillColliders.RemoveAt(_stillColliders.Count - 1);
        collider.stillIndex = -1;
    }

    /// <summary>Steps over which every collider standing still has its fields compared once.</summary>
    public const int StillColliderRounds = 8;
    int _lookCursor;

    /// <summary>The touched actors join this step's walk, in creation order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void MergePending()
    {
        if (_pending.Count == 0) return;
        for (int i = 1; i < _pending.Count; i++)
        {
            var a = _pending[i];
            int j = i - 1;
            while (j >= 0 && _pending[j].Sequence > a.Sequence) { _pending[j + 1] = _pending[j]; j--; }
            _pending[j + 1] = a;
        }
        _merged.Clear();
        int w = 0, p = 0;
        while (w < _watched.Count || p < _pending.Count)
        {
            if (p == _pending.Count || (w < _watched.Count && _watched[w].Sequence < _pending[p].Sequence)) _merged.Add(_watched[w++]);
            else
            {
                var a = _pending[p++];
                a.Pending = false;
                if (a.Watched) continue;
                a.Watched = true;
                _merged.Add(a);
            }
        }
        _pending.Clear();
        _watched.Clear();
        _watched.AddRange(_merged);
        _merged.Clear();
    }
}
