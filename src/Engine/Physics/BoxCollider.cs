using System.Numerics;

namespace Engine;

/// <summary>A box collider: <see cref="size"/> around <see cref="center"/>, in the object's frame (scaled with it).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center;
    public Vector3 size = Vector3.One;

    Vector3 _builtCenter, _builtSize;

    internal override Vector3 LocalCenter => center;
    internal override Vector3 LocalSize => size;

    internal override ColliderShape CreateShape(Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        _builtCenter = center;
        _builtSize = size;
        return ColliderShape.Box(this, Vector3.Abs(size * scale) * 0.5f, Place(origin, rotation, center, scale), rotation);
    }

    internal override bool GeometryChanged() => center != _builtCenter || size != _builtSize;
}
