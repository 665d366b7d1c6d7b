/*
 * Finds out which lifecycle callbacks a concrete behaviour type overrides and holds the answer as
 * bit flags. The Behaviour constructor calls For with its runtime type, Detect builds the mask by
 * reflection on a cache miss, and Behaviour.Has tests single bits of it. A new callback needs a
 * flag, a virtual method on Behaviour and a row in Known.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The lifecycle callbacks a behaviour type overrides; found once per type.</summary>
[Flags]
internal enum BehaviourCallback
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    OnDisable = 1 << 2,
    Start = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    FixedUpdate = 1 << 6,
    OnTriggerEnter = 1 << 7,
    OnTriggerStay = 1 << 8,
    OnTriggerExit = 1 << 9,
    OnCollisionEnter = 1 << 10,
    OnCollisionStay = 1 << 11,
    OnCollisionExit = 1 << 12,
    OnPreRender = 1 << 13,
    OnEndOfFrame = 1 << 14,
    OnDestroy = 1 << 15,
    OnApplicationPause = 1 << 16,
    OnApplicationQuit = 1 << 17,
}

internal static class BehaviourCallbacks
{
    /// <summary>
    /// Concurrent first requests for one type may each run Detect; they compute the same mask, so
    /// it does not matter which is stored.
    /// </summary>
    static readonly ConcurrentDictionary<Type, BehaviourCallback> Cache = new();

    /// <summary>
    /// Name and argument types must match the virtual method on Behaviour; a row that finds no such
    /// method leaves its flag unset without an error.
    /// </summary>
    static readonly (BehaviourCallback Flag, string Name, Type[] Args)[] Known =
    [
        (BehaviourCallback.Awake, "Awake", Type.EmptyTypes),
        (BehaviourCallback.OnEnable, "OnEnable", Type.EmptyTypes),
        (BehaviourCallback.OnDisable, "OnDisable", Type.EmptyTypes),
        (BehaviourCallback.Start, "Start", Type.EmptyTypes),
        (BehaviourCallback.Update, "Update", Type.EmptyTypes),
        (BehaviourCallback.LateUpdate, "LateUpdate", Type.EmptyTypes),
        (BehaviourCallback.FixedUpdate, "FixedUpdate", Type.EmptyTypes),
        (BehaviourCallback.OnTriggerEnter, "OnTriggerEnter", [typeof(Collider)]),
        (BehaviourCallback.OnTriggerStay, "OnTriggerStay", [typeof(Collider)]),
        (BehaviourCallback.OnTriggerExit, "OnTriggerExit", [typeof(Collider)]),
        (BehaviourCallback.OnCollisionEnter, "OnCollisionEnter", [typeof(Collision)]),
        (BehaviourCallback.OnCollisionStay, "OnCollisionStay", [typeof(Collision)]),
        (BehaviourCallback.OnCollisionExit, "OnCollisionExit", [typeof(Collision)]),
        (BehaviourCallback.OnPreRender, "OnPreRender", [typeof(Camera)]),
        (BehaviourCallback.OnEndOfFrame, "OnEndOfFrame", Type.EmptyTypes),
        (BehaviourCallback.OnDestroy, "OnDestroy", Type.EmptyTypes),
        (BehaviourCallback.OnApplicationPause, "OnApplicationPause", [typeof(bool)]),
        (BehaviourCallback.OnApplicationQuit, "OnApplicationQuit", Type.EmptyTypes),
    ];

    public static BehaviourCallback For(Type type) => Cache.GetOrAdd(type, Detect);

    static BehaviourCallback Detect(Type type)
    {
        var result = BehaviourCallback.None;
        foreach (var (flag, name, args) in Known)
        {
            var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, null, args, null);
            // The base definition must be Behaviour's, which rejects a method that merely hides
            // the callback; the declaring type must differ, which rejects the inherited empty
            // body. An override in an intermediate base class counts too. AudioSource overrides
            // OnEnable, OnDisable and OnDestroy, giving 2 + 4 + 32768 = 32774.
            if (method != null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour))
                result |= flag;
        }
        return result;
    }
}
