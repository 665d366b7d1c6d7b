using System.Numerics;

namespace Engine;

/// <summary>
/// A capsule collider: <see cref="height"/> end to end (caps included) along <see cref="direction"/>
/// (0 = X, 1 = Y, 2 = Z), <see cref="radius"/> around it.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 center;
    public float radius = 0.5f;
    public float height = 2f;
    public int direction = 1;

    Vector3 _builtCenter;
    float _builtRadius, _builtHeight;
    int _builtDirection;

    internal override Vector3 LocalCenter => center;
    internal override Vector3 LocalSize => AxisSize(radius, MathF.Max(height, radius * 2f), direction);

    internal override ColliderShape CreateShape(Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        _builtCenter = center;
        _builtRadius = radius;
        _builtHeight = height;
        _builtDirection = direction;
        var (axisScale, roundScale) = AxisScales(scale, direction);
        float r = MathF.Abs(radius) * roundScale;
        float half = MathF.Max(MathF.Abs(height) * axisScale * 0.5f - r, 0f);
        return ColliderShape.Capsule(this, r, half, Place(origin, rotation, center, scale), rotation * AxisTurn(direction));
    }

    internal override bool GeometryChanged() =>
        center != _builtCenter || radius != _builtRadius || height != _builtHeight || direction != _builtDirection;

    /// <summary>Scale along the axis and the scale a round cross-section takes (the larger of the other two).</summary>
    internal static (float Axis, float Round) AxisScales(Vector3 scale, int direction) => direction switch
    {
        0 => (MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
        2 => (MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
        _ => (MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
    };

    /// <summary>Turns a shape built along Y onto the axis.</summary>
    internal static Quaternion AxisTurn(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    internal static Vector3 AxisSize(float radius, float length, int direction) => direction switch
    {
        0 => new Vector3(length, radius * 2f, radius * 2f),
        2 => new Vector3(radius * 2f, radius * 2f, length),
        _ => new Vector3(radius * 2f, length, radius * 2f),
    };
}
