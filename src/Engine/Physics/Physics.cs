using System.Numerics;

namespace Engine;

/// <summary>The running game's physics world (<see cref="EngineRuntime.Physics"/>): gravity, layers, queries.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static PhysicsWorld World => EngineRuntime.Current.Physics;

    /// <summary>Gravity in m/s², (0, -9.81, 0) unless set.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Makes two layers pass through each other (or collide again), overriding the project's matrix.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Non-allocating sphere query: fills <paramref name="results"/> and returns the count.</summary>
    public static int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true) =>
        World.OverlapSphere(center, radius, layerMask, results, includeTriggers);

    /// <summary>The colliders on <paramref name="layerMask"/> overlapping the sphere, as a new array.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, layerMask, list);
        return list.ToArray();
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);
}
