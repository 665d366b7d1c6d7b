/*
 * Turns changes of live state into behaviour callbacks and runs the per-frame lists. UpdateLive
 * walks a subtree and sends each component to ComponentBecameLive or ComponentLeftLive. A
 * behaviour goes through Awake and OnEnable, waits in _startQueue until RunStarts calls Start, and
 * then joins the lists that Walk runs each frame; DisableBehaviour takes it out again. Contacts,
 * pause, quit and startup hooks are also dispatched here. An exception in a behaviour callback is
 * reported, so the others still get theirs.
 */
using System.Buffers;
using System.Reflection;

namespace Engine;

public sealed partial class EngineRuntime
{
    /// <summary>
    /// Register fills these four lists with behaviours that are live, have been started and
    /// implement the matching callback; DisableBehaviour empties them again.
    /// </summary>
    internal readonly BehaviourList UpdateList = new(Behaviour.UpdateList);
    internal readonly BehaviourList LateUpdateList = new(Behaviour.LateUpdateList);
    internal readonly BehaviourList FixedUpdateList = new(Behaviour.FixedUpdateList);
    internal readonly BehaviourList EndOfFrameList = new(Behaviour.EndOfFrameList);
    /// <summary>
    /// Live behaviours still waiting for Start. Their startQueued flag keeps each from being queued
    /// twice.
    /// </summary>
    readonly List<Behaviour> _startQueue = new();
    internal readonly List<Camera> cameras = new();

    /// <summary>Recomputes whether <paramref name="so"/> and its subtree are live and runs the callbacks of the change.
    /// Walks snapshots: a callback may add, remove, re-parent or destroy components and children meanwhile.</summary>
    internal void UpdateLive(SceneObject so, bool parentLive)
    {
        // An active object under a parent that is not live stays not live, and templates never
        // become live, which is why clones are unmarked before they are brought to life.
        var nowLive = parentLive && so.activeSelf && !so.isTemplate && !so.destroyed;
        // No change here means none below, so the subtree is left alone.
        if (nowLive == so.live) return;
        // Set before the callbacks, so a nested call compares against the new state and the loops
        // below can notice a reversal.
        so.live = nowLive;
        var components = Snapshot(so.components, out var componentCount);
        try
        {
            for (var i = 0; i < componentCount; i++)
            {
                if (so.live != nowLive) return; // a callback flipped it again; that call did the rest
                var c = components[i];
                if (c.destroyed || c.sceneObject != so) continue;
                if (nowLive) ComponentBecameLive(c);
                else ComponentLeftLive(c);
            }
        }
        finally { Release(components, componentCount); }
        // Children follow after all of this object's own components, so a parent's Awake and
        // OnEnable precede its children's.
        var children = Snapshot(so.transform.children, out var childCount);
        try
        {
            for (var i = 0; i < childCount; i++)
            {
                if (so.live != nowLive) return;
                var child = children[i];
                if (child.parent != so.transform) continue; // moved away meanwhile; its own SetParent settled it
                UpdateLive(child.sceneObject, nowLive);
            }
        }
        finally { Release(children, childCount); }
    }

    internal static T[] Snapshot<T>(List<T> list, out int count)
    {
        // Callers must loop to this count, not to the array's length: a rented array may be longer
        // than asked for and hold nothing useful past the count.
        count = list.Count;
        var array = ArrayPool<T>.Shared.Rent(Math.Max(count, 1));
        list.CopyTo(array);
        return array;
    }

    internal static void Release<T>(T[] array, int count)
    {
        // The pool would otherwise keep the listed objects reachable. The array must not be used
        // after this call.
        Array.Clear(array, 0, count);
        ArrayPool<T>.Shared.Return(array);
    }

    internal void ComponentBecameLive(Component c)
    {
        if (c.destroyed) return;
        if (c is not Behaviour b)
        {
            // The live flag pairs the calls: no second OnComponentEnabled without an
            // OnComponentDisabled between.
            if (c.live) return;
            c.live = true;
            c.OnComponentEnabled();
            return;
        }
        if (!b.awoken)
        {
            // Set before the call, so Awake runs once even if it toggles its own object. It does
            // not depend on Enabled: a disabled behaviour on a live object still gets Awake.
            b.awoken = true;
            if (b.Has(BehaviourCallback.Awake)) Guard(b, static x => x.CallAwake());
        }
        // Awake may have disabled or destroyed the behaviour, so the conditions are checked afresh
        // there.
        EnableIfLive(b);
    }

    internal void ComponentLeftLive(Component c)
    {
        if (c is not Behaviour b)
        {
            if (!c.live) return;
            c.live = false;
            c.OnComponentDisabled();
            return;
        }
        // DisableBehaviour does not stop routines, so leaving the live state has to do it here.
        Routines.StopAll(b);
        DisableBehaviour(b);
    }

    internal void EnableIfLive(Behaviour b)
    {
        // Live means enabled, on a live object and not destroyed. A behaviour that is already live
        // is left alone, so repeated calls do nothing.
        if (b.live || b.destroyed || !b.Enabled || !b.sceneObject.live) return;
        b.live = true;
        b.OnComponentEnabled();
        if (b is ILayoutController) Ui.LayoutControllerEnabled();
        if (b.Has(BehaviourCallback.OnEnable)) Guard(b, static x => x.CallOnEnable());
        // OnEnable may have switched the behaviour off again; going on would register or queue one
        // that is not live.
        if (!b.live) return;
        // Start runs once in a lifetime, so a behaviour enabled again rejoins the lists at once
        // instead of queueing.
        if (b.started) Register(b);
        else if (!b.startQueued)
        {
            b.startQueued = true;
            _startQueue.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.live) return;
        // Cleared and unregistered before the callbacks, so OnDisable runs on a behaviour that is
        // already out of the frame lists, and a nested disable returns at once.
        b.live = false;
        Unregister(b);
        b.OnComponentDisabled();
        if (b is ILayoutController) Ui.layoutControllers--;
        if (b.Has(BehaviourCallback.OnDisable)) Guard(b, static x => x.CallOnDisable());
    }

    void Register(Behaviour b)
    {
        if (b.Has(BehaviourCallback.Update)) UpdateList.Add(b);
        if (b.Has(BehaviourCallback.LateUpdate)) LateUpdateList.Add(b);
        if (b.Has(BehaviourCallback.FixedUpdate)) FixedUpdateList.Add(b);
        if (b.Has(BehaviourCallback.OnEndOfFrame)) EndOfFrameList.Add(b);
    }

    void Unregister(Behaviour b)
    {
        UpdateList.Remove(b);
        LateUpdateList.Remove(b);
        FixedUpdateList.Remove(b);
        EndOfFrameList.Remove(b);
    }

    /// <summary>Start for every behaviour that became live since the last frame, then it joins the per-frame lists.</summary>
    void RunStarts()
    {
        var queue = _startQueue;
        // Count is read anew each turn, so behaviours that a Start brings to life get their own
        // Start in this same pass.
        for (var i = 0; i < queue.Count; i++)
        {
            var b = queue[i];
            // Cleared even when the entry is skipped: a behaviour disabled before its Start can
            // then be queued again when it is next enabled.
            b.startQueued = false;
            if (!b.live || b.started) continue;
            b.started = true;
            if (b.Has(BehaviourCallback.Start)) Guard(b, static x => x.CallStart());
            // Start may have disabled the behaviour; EnableIfLive then registers it later, since
            // started is already set.
            if (b.live) Register(b);
        }
        queue.Clear();
    }

    /// <summary>
    /// The behaviour is passed as an argument so that callers can use static lambdas, which capture
    /// nothing and allocate nothing per call.
    /// </summary>
    void Guard(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportException(e, b); }
    }

    void Walk(BehaviourList list, int which)
    {
        // The count is fixed for the whole walk, so the loop does not run on into later additions.
        // EndWalk must follow even on failure, hence the finally.
        var items = list.BeginWalk(out var count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                var b = items[i];
                // Slots can be empty and are skipped.
                if (b == null) continue;
                try
                {
                    switch (which)
                    {
                        case Behaviour.UpdateList: b.CallUpdate(); break;
                        case Behaviour.LateUpdateList: b.CallLateUpdate(); break;
                        case Behaviour.FixedUpdateList: b.CallFixedUpdate(); break;
                        // Takes in EndOfFrameList and any other value.
                        default: b.CallOnEndOfFrame(); break;
                    }
                }
                catch (Exception e) { ReportException(e, b); }
            }
        }
        finally { list.EndWalk(); }
    }

    /// <summary>Calls the trigger callback of <paramref name="phase"/> on the behaviours of <paramref name="target"/>.</summary>
    public void DispatchTrigger(SceneObject target, Collider other, ContactPhase phase)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mask = phase switch
        {
            ContactPhase.Enter => BehaviourCallback.OnTriggerEnter,
            ContactPhase.Stay => BehaviourCallback.OnTriggerStay,
            _ => BehaviourCallback.OnTriggerExit,
        };
        var list = target.components;
        // Walks the list itself, not a snapshot, so components added by a callback are reached in
        // the same dispatch.
        for (var i = 0; i < list.Count; i++)
        {
            // A callback may have deactivated or destroyed the target; the remaining behaviours
            // then hear nothing.
            if (!target.live) return;
            // Asks for awoken, not live: a disabled behaviour on a live object still gets trigger
            // callbacks.
            if (list[i] is not Behaviour b || !b.awoken || b.destroyed || !b.Has(mask)) continue;
            try { b.CallTrigger(other, phase); }
            catch (Exception e) { ReportException(e, b); }
        }
    }

    /// <summary>Calls the collision callback of <paramref name="phase"/> on the behaviours of <paramref name="target"/>.</summary>
    public void DispatchCollision(SceneObject target, Collision collision, ContactPhase phase)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mask = phase switch
        {
            ContactPhase.Enter => BehaviourCallback.OnCollisionEnter,
            ContactPhase.Stay => BehaviourCallback.OnCollisionStay,
            _ => BehaviourCallback.OnCollisionExit,
        };
        var list = target.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (!target.live) return;
            // As with triggers, a disabled behaviour still hears of collisions once it has had
            // Awake.
            if (list[i] is not Behaviour b || !b.awoken || b.destroyed || !b.Has(mask)) continue;
            try { b.CallCollision(collision, phase); }
            catch (Exception e) { ReportException(e, b); }
        }
    }

    /// <summary>OnApplicationPause on every live behaviour.</summary>
    public void RaisePause(bool paused)
    {
        // Both flags change before the callbacks, so these already read the new state.
        IsPaused = paused;
        isFocused = !paused;
        foreach (var b in LiveBehaviours(BehaviourCallback.OnApplicationPause))
        {
            // The list was collected beforehand, and an earlier callback may have switched this
            // one off.
            if (!b.live) continue;
            try { b.CallOnApplicationPause(paused); }
            catch (Exception e) { ReportException(e, b); }
        }
        PauseChanged?.Invoke(paused);
    }

    /// <summary>Raised after the behaviours heard about a pause or resume.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>OnApplicationQuit on every live behaviour, then <see cref="Quitting"/> (the preference store saves there). Runs once.</summary>
    public void RaiseQuit()
    {
        if (HasQuit) return;
        // Set first, so a quit raised from inside a callback returns at once.
        HasQuit = true;
        foreach (var b in LiveBehaviours(BehaviourCallback.OnApplicationQuit))
        {
            try { b.CallOnApplicationQuit(); }
            catch (Exception e) { ReportException(e, b); }
        }
        // A handler that throws keeps later handlers from running, but the preferences are still
        // saved below.
        try { Quitting?.Invoke(); }
        catch (Exception e) { ReportException(e, null); }
        if (!PreferenceStore.Save()) Log.Error("preferences could not be saved on quit");
    }

    /// <summary>Raised in <see cref="RaiseQuit"/> after the behaviours' OnApplicationQuit, before the preference store saves.</summary>
    public event Action? Quitting;

    List<Behaviour> LiveBehaviours(BehaviourCallback callback)
    {
        // A list of its own, so the callbacks may change scenes and hierarchies while the caller
        // loops over it.
        var result = new List<Behaviour>();
        foreach (var scene in Scenes.LoadedScenes())
            foreach (var root in scene.roots)
                CollectLive(root, callback, result);
        return result;
    }

    static void CollectLive(SceneObject so, BehaviourCallback callback, List<Behaviour> result)
    {
        // Nothing below an object that is not live can be live, so the whole branch is skipped.
        if (!so.live) return;
        foreach (var c in so.components)
            if (c is Behaviour b && b.live && b.Has(callback)) result.Add(b);
        foreach (var child in so.transform.children)
            CollectLive(child.sceneObject, callback, result);
    }

    /// <summary>
    /// Runs the static parameterless methods marked <see cref="StartupHookAttribute"/> in <paramref name="assemblies"/>,
    /// by <see cref="StartupHookAttribute.Order"/>, then type and method name. Call before the first scene loads.
    /// </summary>
    public void RunStartupHooks(params Assembly[] assemblies)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var hooks = new List<(int Order, string Key, MethodInfo Method)>();
        foreach (var assembly in assemblies)
        {
            Type[] types;
            // When some types fail to load, the exception still carries the others, with null in
            // place of the failed ones; hooks in the loadable types run all the same.
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // IsDefined only reads the metadata: making every method's attributes was most of this scan's time at start.
                    if (!m.IsDefined(typeof(StartupHookAttribute), false)) continue;
                    var attr = m.GetCustomAttribute<StartupHookAttribute>()!;
                    // Methods with open type parameters cannot be invoked, so they are reported
                    // and skipped like those with parameters.
                    if (m.GetParameters().Length != 0 || m.ContainsGenericParameters)
                    {
                        ReportProblem($"startup hook {type.FullName}.{m.Name} must be static and take no parameters");
                        continue;
                    }
                    hooks.Add((attr.Order, type.FullName + "." + m.Name, m));
                }
            }
        }
        // List sorting is not stable, so the name decides ties: orders 5, 0, 0 with keys C.Run,
        // B.Run, A.Run give A.Run, B.Run, C.Run. The ordinal comparison keeps this the same in
        // every culture.
        hooks.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Key, b.Key));
        foreach (var hook in hooks)
        {
            // Invoke wraps what the hook throws; the inner exception is reported, and the next
            // hook still runs.
            try { hook.Method.Invoke(null, null); }
            catch (TargetInvocationException e) { ReportException(e.InnerException ?? e, null); }
        }
    }
}
