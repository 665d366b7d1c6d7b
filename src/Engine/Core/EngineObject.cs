using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything the engine owns: scene objects, components and assets.
/// A destroyed object is detected with <see cref="IsAlive"/> (or <see cref="IsNullOrDead"/>), never by a null check.
/// </summary>
[StoredByReference]
public abstract class EngineObject
{
    string _name = "";
    internal bool destroyed;
    internal bool destroyQueued;

    protected EngineObject()
    {
        InstanceId = EngineRuntime.Current.NextInstanceId();
    }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public int InstanceId { get; private set; }

    /// <summary>A pooled object taken again: alive, with a new identity.</summary>
    internal void Renew()
    {
        destroyed = destroyQueued = false;
        InstanceId = EngineRuntime.Current.NextInstanceId();
    }

    /// <summary>False once destruction took effect.</summary>
    public bool IsAlive => !destroyed;

    /// <summary>Scene object or component: takes effect at the end of the frame, or after <paramref name="delay"/> s of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj != null) EngineRuntime.Current.Destroy(obj, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj != null) EngineRuntime.Current.DestroyImmediate(obj);
    }

    /// <summary>Clones a scene object (or a component's whole object) at the original's world pose.</summary>
    public static T Instantiate<T>(T original) where T : EngineObject
        => EngineRuntime.Current.Instantiate(original, null, true, null, null);

    /// <summary>Clones under <paramref name="parent"/>: the original's local pose, or its world pose when <paramref name="worldPositionStays"/>.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject
        => EngineRuntime.Current.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : EngineObject
        => EngineRuntime.Current.Instantiate(original, parent, true, position, rotation);

    /// <summary>Moves the object's root to the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => EngineRuntime.Current.DontDestroyOnLoad(obj);

    public static bool IsNullOrDead(EngineObject? obj) => obj == null || obj.destroyed;

    /// <summary>Copy made by Instantiate for objects that are neither scene objects nor components (assets).</summary>
    protected internal virtual EngineObject CreateCopy()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = EngineRuntime.Current.NextInstanceId();
        copy.destroyed = false;
        copy.destroyQueued = false;
        return copy;
    }

    /// <summary>Called once when an object that is neither a scene object nor a component is destroyed.</summary>
    protected internal virtual void OnObjectDestroyed() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
