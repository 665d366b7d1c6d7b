/*
 * Supplies the physics engine with a ball: CreateShape bakes centre and radius into a shape and
 * records both, and GeometryChanged compares the current fields with that record.
 */
using System.Numerics;

namespace Engine;

/// <summary>A sphere collider; the radius scales with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;

    Vector3 _builtCenter;
    float _builtRadius;

    internal override Vector3 LocalCenter => center;
    internal override Vector3 LocalSize => new(radius * 2f);

    internal override ColliderShape CreateShape(Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        _builtCenter = center;
        _builtRadius = radius;
        float s = MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return ColliderShape.Sphere(this, MathF.Abs(radius) * s, Place(origin, rotation, center, scale), rotation);
    }

    /// <summary>
    /// Exact comparison of centre and radius only; a change of scale isn't noticed here.
    /// </summary>
    internal override bool GeometryChanged() => center != _builtCenter || radius != _builtRadius;
}
