/*
 * Ends engine objects, either at the end of the frame or on the spot. Destroy only records a
 * request: in _destroyQueue, or in _delayed with a due time. RunDestruction moves due entries into
 * the queue and drains it through DestroyImmediate, which picks the path for a scene object's
 * tree, a single component or any other engine object. The destroyed flag makes a repeated request
 * harmless, so one object may sit in both lists.
 */
namespace Engine;

public sealed partial class EngineRuntime
{
    struct DelayedDestroy
    {
        public EngineObject Target;
        public double At;
    }

    readonly List<EngineObject> _destroyQueue = new();
    readonly List<DelayedDestroy> _delayed = new();

    internal void Destroy(EngineObject obj, float delay)
    {
        if (obj.destroyed) return;
        if (delay > 0f)
        {
            // The due time is in scaled seconds: a 2.5 s delay asked for at Elapsed 10 falls due
            // at 12.5. destroyQueued stays false, so an undelayed Destroy can still overtake this
            // entry.
            _delayed.Add(new DelayedDestroy { Target = obj, At = Clock.Elapsed + delay });
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        _destroyQueue.Add(obj);
    }

    void RunDestruction()
    {
        if (_delayed.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (var i = _delayed.Count - 1; i >= 0; i--)
            {
                var d = _delayed[i];
                if (d.Target.destroyed) { _delayed.RemoveAt(i); continue; }
                if (Clock.Elapsed + TimedRoutine.TimeSlack < d.At) continue;
                _delayed.RemoveAt(i);
                Destroy(d.Target, 0f);
            }
        }
        // OnDestroy may destroy more; those go in this same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
            DestroyImmediate(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal void DestroyImmediate(EngineObject obj)
    {
        // Also drops queued objects that already went with their parent's tree.
        if (obj.destroyed) return;
        switch (obj)
        {
            case SceneObject so:
                DestroyTree(so);
                break;
            case Transform t:
                ReportProblem($"{t.Name}: a transform cannot be destroyed on its own; destroy its scene object");
                obj.destroyQueued = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.destroyed = true;
                obj.OnObjectDestroyed();
                break;
        }
    }

    void DestroyTree(SceneObject so)
    {
        // Set before any callback, so destroying the same object again from inside one returns at
        // once.
        so.destroyed = true;
        // The whole tree gets its OnDisable calls here, before the first OnDestroy.
        if (so.live) UpdateLive(so, false);
        CallOnDestroy(so);
        var t = so.transform;
        if (t.parent != null) t.parent.children.Remove(t);
        else so.scene.roots.Remove(so);
        t.parent = null;
        Bury(so);
    }

    void CallOnDestroy(SceneObject so)
    {
        var components = Snapshot(so.components, out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = components[i];
                // An earlier callback may have removed or destroyed this component.
                if (c.sceneObject != so || c.destroyed) continue;
                if (c is Behaviour b)
                {
                    Routines.StopAll(b);
                    // A behaviour that never got Awake gets no OnDestroy either.
                    if (b.awoken && b.Has(BehaviourCallback.OnDestroy)) Guard(b, static x => x.CallOnDestroy());
                }
                try { c.OnComponentDestroyed(); }
                catch (Exception e) { ReportException(e, c); }
            }
        }
        finally { Release(components, count); }
        var children = Snapshot(so.transform.children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
                if (children[i].parent == so.transform) CallOnDestroy(children[i].sceneObject);
        }
        finally { Release(children, childCount); }
    }

    static void Bury(SceneObject so)
    {
        so.destroyed = true;
        so.live = false;
        // Components are marked only after CallOnDestroy has covered the tree, so they still count
        // as alive during those callbacks.
        foreach (var c in so.components) c.destroyed = true;
        foreach (var child in so.transform.children) Bury(child.sceneObject);
    }

    void DestroyComponent(Component c)
    {
        var so = c.sceneObject;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            DisableBehaviour(b);
            // Set between the two callbacks: OnDisable still sees a living component, while
            // OnDestroy cannot start its destruction a second time.
            c.destroyed = true;
            if (b.awoken && b.Has(BehaviourCallback.OnDestroy)) Guard(b, static x => x.CallOnDestroy());
        }
        else
        {
            ComponentLeftLive(c);
            c.destroyed = true;
        }
        try { c.OnComponentDestroyed(); }
        catch (Exception e) { ReportException(e, c); }
        so.components.Remove(c);
    }

    internal void DontDestroyOnLoad(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.destroyed || obj.isTemplate) return;
        var root = obj.transform.Root;
        if (root.sceneObject.scene != Scenes.PersistentScene) root.MoveToScene(Scenes.PersistentScene);
    }
}
