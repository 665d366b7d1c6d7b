using System.Numerics;
using Engine;

namespace Kivo.Gameplay;

/// <summary>Follows the shared road path, one point after the other; heights of points are ignored for the way it moves.</summary>
public class RoadSeeker : Behaviour
{
    public bool disabled = true;
    public int pathIndex;

    public bool Disabled
    {
        get => disabled;
        set => disabled = value;
    }

    /// <summary>The point being approached, on the ground.</summary>
    public Vector3 Destination
    {
        get
        {
            var path = Road.path;
            if (path.Count == 0) return Flat(Transform.Position);
            var p = path[Math.Clamp(pathIndex, 0, path.Count - 1)].Position;
            return new Vector3(p.X, 0f, p.Z);
        }
    }

    public virtual Vector3 Direction => Destination - Flat(Transform.Position);

    /// <summary>The remaining way to the end of the road.</summary>
    public float Distance => Direction.Length() + Road.GetDistance(pathIndex);

    /// <summary>0 at the start, near 1 at the end; 0 on a road without length.</summary>
    public float Progress
    {
        get
        {
            float total = Road.GetDistance(0);
            return total > 0f ? 1f - Distance / total : 0f;
        }
    }

    protected static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
