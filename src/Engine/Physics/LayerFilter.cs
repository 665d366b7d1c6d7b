using Jitter2.Collision;

namespace Engine;

/// <summary>Jitter's broad phase asks this before testing two shapes: triggers never collide, layers by the matrix.</summary>
internal sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        return world.LayersCollide(a.Layer, b.Layer);
    }
}
