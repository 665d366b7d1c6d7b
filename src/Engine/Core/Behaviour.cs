using System.Collections;

namespace Engine;

/// <summary>
/// A component with a lifecycle. The engine calls only the callbacks a type overrides.
/// <para>When they run:</para>
/// <list type="number">
/// <item><c>Awake</c>: once, when the component first sits on an object that is active in the hierarchy
/// (at once in AddComponent, or when an inactive object first becomes active; clones after their fields are copied).</item>
/// <item><c>OnEnable</c> / <c>OnDisable</c>: each time it becomes live (object active in the hierarchy and <see cref="Enabled"/>) or stops being live.</item>
/// <item><c>Start</c>: once, at the start of the first frame in which it is live, before any FixedUpdate/Update.</item>
/// </list>
/// <para>Frame order (<see cref="EngineRuntime.Frame"/>):</para>
/// <list type="number">
/// <item>time advances (frame time capped at <see cref="Time.MaximumDeltaTime"/>, then scaled)</item>
/// <item>the input fed by the host becomes current (pressed / released this frame)</item>
/// <item>pending <c>Start</c> calls</item>
/// <item>fixed steps: while the accumulator holds <see cref="Time.FixedDeltaTime"/>: <c>FixedUpdate</c>, physics step,
/// contact callbacks (<c>OnTriggerEnter/Stay/Exit</c>, <c>OnCollisionEnter/Stay/Exit</c>)</item>
/// <item><c>Update</c></item>
/// <item>timed routines waiting for the next frame, for seconds or for a condition</item>
/// <item><c>LateUpdate</c></item>
/// <item>each enabled camera by depth: <c>OnPreRender(camera)</c> on its object's behaviours, then the host renders it</item>
/// <item>routines waiting for the end of the frame, then <c>OnEndOfFrame</c></item>
/// <item>deferred and delayed destruction (<c>OnDisable</c>, then <c>OnDestroy</c>)</item>
/// <item>the frame count advances</item>
/// </list>
/// <para>Outside the frame: <c>OnApplicationPause(bool)</c> and <c>OnApplicationQuit</c> when the host raises them.</para>
/// <para>Components added or enabled during a frame join the per-frame lists at the end of the walk in progress; removal
/// takes effect at once (the slot is skipped), so no list is changed while it is walked. Timed routines stop when the
/// component is destroyed or its object deactivated; disabling the component does not stop them.</para>
/// </summary>
public abstract class Behaviour : Component
{
    internal const int UpdateList = 0, LateUpdateList = 1, FixedUpdateList = 2, EndOfFrameList = 3, ListCount = 4;

    bool _enabled = true;
    internal bool awoken, started, startQueued;
    internal readonly int[] slots = [-1, -1, -1, -1];
    internal readonly BehaviourCallback callbacks;
    internal List<TimedRoutine>? routines;

    protected Behaviour()
    {
        callbacks = BehaviourCallbacks.For(GetType());
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed || sceneObject == null) return;
            if (value) EngineRuntime.Current.EnableIfLive(this);
            else EngineRuntime.Current.DisableBehaviour(this);
        }
    }

    internal void SetEnabledRaw(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => live;

    /// <summary>Runs <paramref name="routine"/> at once up to its first yield, then as the frame order says.</summary>
    public TimedRoutine StartRoutine(IEnumerator routine) => EngineRuntime.Current.Routines.Start(this, routine);

    public void StopRoutine(TimedRoutine? routine)
    {
        if (routine != null && routine.owner == this) EngineRuntime.Current.Routines.Stop(routine);
    }

    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    internal bool Has(BehaviourCallback callback) => (callbacks & callback) != 0;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }
    protected virtual void OnPreRender(Camera camera) { }
    protected virtual void OnEndOfFrame() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallOnDisable() => OnDisable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallOnPreRender(Camera camera) => OnPreRender(camera);
    internal void CallOnEndOfFrame() => OnEndOfFrame();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void CallOnApplicationQuit() => OnApplicationQuit();

    internal void CallTrigger(Collider other, ContactPhase phase)
    {
        switch (phase)
        {
            case ContactPhase.Enter: if (Has(BehaviourCallback.OnTriggerEnter)) OnTriggerEnter(other); break;
            case ContactPhase.Stay: if (Has(BehaviourCallback.OnTriggerStay)) OnTriggerStay(other); break;
            case ContactPhase.Exit: if (Has(BehaviourCallback.OnTriggerExit)) OnTriggerExit(other); break;
        }
    }

    internal void CallCollision(Collision collision, ContactPhase phase)
    {
        switch (phase)
        {
            case ContactPhase.Enter: if (Has(BehaviourCallback.OnCollisionEnter)) OnCollisionEnter(collision); break;
            case ContactPhase.Stay: if (Has(BehaviourCallback.OnCollisionStay)) OnCollisionStay(collision); break;
            case ContactPhase.Exit: if (Has(BehaviourCallback.OnCollisionExit)) OnCollisionExit(collision); break;
        }
    }

    internal override void CopyEngineStateFrom(Component source)
    {
        if (source is Behaviour b) _enabled = b._enabled;
    }
}
