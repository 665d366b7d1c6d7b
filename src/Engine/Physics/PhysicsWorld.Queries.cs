using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> _queryHits = new();
    DynamicTree.RayCastFilterPre? _rayFilter;
    int _rayMask;
    bool _rayTriggers;

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on <paramref name="layerMask"/> that overlap
    /// the sphere, and returns how many. Allocates nothing once the list has grown. Sees poses as of the last step
    /// (and colliders added since, where they were added).
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, List<Collider> results, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (_world == null || !(radius >= 0f)) return 0;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        _queryHits.Clear();
        _world.DynamicTree.Query(_queryHits, box);
        var sphere = new SphereProbe(radius);
        JVector c = center;
        for (int i = 0; i < _queryHits.Count; i++)
        {
            if (_queryHits[i] is not ColliderShape s) continue;
            if ((layerMask & (1 << s.Collider.Layer)) == 0) continue;
            if (!includeTriggers && s.IsTrigger) continue;
            var rb = s.RigidBody;
            if (NarrowPhase.Overlap(sphere, s, JQuaternion.Identity, rb.Orientation, c, rb.Position)) results.Add(s.Collider);
        }
        _queryHits.Clear();
        return results.Count;
    }

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> that the ray from <paramref name="origin"/> along
    /// <paramref name="direction"/> meets within <paramref name="maxDistance"/>.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Engine.Physics.DefaultRaycastLayers, bool includeTriggers = true)
    {
        hit = default;
        float length = direction.Length();
        if (_world == null || !(length > 0f) || !(maxDistance > 0f)) return false;
        var dir = direction / length;
        _rayMask = layerMask;
        _rayTriggers = includeTriggers;
        _rayFilter ??= RayFilter;
        if (!_world.DynamicTree.RayCast(origin, dir, maxDistance, _rayFilter, null, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not ColliderShape s) return false;
        hit = new RaycastHit { Collider = s.Collider, Point = origin + dir * lambda, Normal = normal, Distance = lambda };
        return true;
    }

    bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (_rayMask & (1 << s.Collider.Layer)) != 0 && (_rayTriggers || !s.IsTrigger);

    /// <summary>A sphere at the origin for overlap tests.</summary>
    readonly struct SphereProbe(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float l = direction.Length();
            result = l > 1e-9f ? direction * (radius / l) : new JVector(radius, 0f, 0f);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }
}
