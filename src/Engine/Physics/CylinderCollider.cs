using System.Numerics;

namespace Engine;

/// <summary>
/// An upright cylinder collider (along the object's Y): <see cref="height"/> tall, <see cref="radius"/> round;
/// the defaults fit the cylinder primitive mesh.
/// </summary>
public sealed class CylinderCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;

    Vector3 _builtCenter;
    float _builtRadius, _builtHeight;

    internal override Vector3 LocalCenter => center;
    internal override Vector3 LocalSize => new(radius * 2f, height, radius * 2f);

    internal override ColliderShape CreateShape(Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        _builtCenter = center;
        _builtRadius = radius;
        _builtHeight = height;
        return ColliderShape.Cylinder(this, MathF.Abs(radius) * MaxAbs(scale.X, scale.Z), MathF.Abs(height * scale.Y) * 0.5f,
            Place(origin, rotation, center, scale), rotation);
    }

    internal override bool GeometryChanged() => center != _builtCenter || radius != _builtRadius || height != _builtHeight;
}
