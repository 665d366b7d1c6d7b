using Engine;

namespace Platform;

/// <summary>
/// The network's one set of show callbacks and the rules for forgetting them, shared by every network
/// implementation so they all answer the same way.
/// </summary>
public sealed class AdCallbackSlot
{
    AdShowCallbacks? _pending;

    /// <summary>The kind of the pending show, when one is pending.</summary>
    public AdKind? PendingKind { get; private set; }

    public bool IsPending => _pending != null;

    /// <summary>A show was asked for and has not opened yet: the only time a load failure ends it.</summary>
    public bool IsWaitingToOpen => _pending != null && !_opened;

    bool _opened;

    /// <summary>Takes the set of a new request; a set still pending is dropped unanswered.</summary>
    public void Begin(AdKind kind, AdShowCallbacks callbacks)
    {
        _pending = callbacks;
        PendingKind = kind;
        _opened = false;
    }

    /// <summary>Opened: only the opened callback is forgotten.</summary>
    public void Opened()
    {
        var set = _pending;
        if (set == null) return;
        _opened = true;
        var opened = set.Opened;
        set.Opened = null;
        opened?.Invoke();
    }

    public void Closed() => Invoke(End()?.Closed);

    public void Rewarded() => Invoke(End()?.Rewarded);

    public void Error() => Invoke(End()?.Error);

    /// <summary>
    /// A load failed: a show still waiting to open can no longer be served and gets its error. A show already on
    /// screen keeps its callbacks, so a banner failing meanwhile cannot swallow a reward.
    /// </summary>
    public void LoadFailed()
    {
        if (IsWaitingToOpen) Error();
    }

    /// <summary>Drops the pending set without answering it.</summary>
    public void Clear()
    {
        _pending = null;
        PendingKind = null;
        _opened = false;
    }

    AdShowCallbacks? End()
    {
        var set = _pending;
        Clear();
        return set;
    }

    static void Invoke(Action? action) => action?.Invoke();
}
