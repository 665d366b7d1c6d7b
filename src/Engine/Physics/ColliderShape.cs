using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>The geometry a collider gives its Jitter body.</summary>
internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Hull,
}

/// <summary>
/// One collider's shape inside a Jitter body. Geometry is in the body's frame with world scale already
/// applied; it is rebuilt (a new shape) when the collider's fields or scale change, never edited in place.
/// Capsules and cylinders run along the shape's local Y; <see cref="Rotation"/> turns them onto the collider's axis.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    public readonly Collider Collider;
    public readonly ShapeKind Kind;
    public readonly Vector3 HalfExtents;
    public readonly float Radius;
    public readonly float HalfHeight;
    public readonly Vector3[]? Points;

    /// <summary>Shape origin and orientation in the body's frame.</summary>
    public readonly Vector3 Offset;
    public readonly Quaternion Rotation;
    readonly bool _rotated;
    readonly Quaternion _inverseRotation;

    /// <summary>The collider's layer as seen by the last step; the broad-phase filter reads it.</summary>
    public int Layer;
    public bool IsTrigger;

    ColliderShape(Collider collider, ShapeKind kind, Vector3 halfExtents, float radius, float halfHeight, Vector3[]? points, Vector3 offset, Quaternion rotation)
    {
        Collider = collider;
        Kind = kind;
        HalfExtents = halfExtents;
        Radius = radius;
        HalfHeight = halfHeight;
        Points = points;
        Offset = offset;
        Rotation = rotation;
        _rotated = !rotation.IsIdentity;
        _inverseRotation = Quaternion.Conjugate(rotation);
        Layer = collider.Layer;
        IsTrigger = collider.listedAsTrigger;
    }

    public static ColliderShape Box(Collider c, Vector3 halfExtents, Vector3 offset, Quaternion rotation) =>
        new(c, ShapeKind.Box, new Vector3(Size(halfExtents.X), Size(halfExtents.Y), Size(halfExtents.Z)), 0, 0, null, Finite(offset), rotation);

    public static ColliderShape Sphere(Collider c, float radius, Vector3 offset, Quaternion rotation) =>
        new(c, ShapeKind.Sphere, default, Size(radius), 0, null, Finite(offset), rotation);

    /// <summary>A capsule: <paramref name="halfHeight"/> is half the length of its core segment.</summary>
    public static ColliderShape Capsule(Collider c, float radius, float halfHeight, Vector3 offset, Quaternion rotation) =>
        new(c, ShapeKind.Capsule, default, Size(radius), float.IsFinite(halfHeight) ? MathF.Max(halfHeight, 0) : 0, null, Finite(offset), rotation);

    public static ColliderShape Cylinder(Collider c, float radius, float halfHeight, Vector3 offset, Quaternion rotation) =>
        new(c, ShapeKind.Cylinder, default, Size(radius), Size(halfHeight), null, Finite(offset), rotation);

    /// <summary>A usable size: at least <see cref="MinimumSize"/>, and never NaN or infinite (a broken field).</summary>
    static float Size(float v) => float.IsFinite(v) ? MathF.Max(v, MinimumSize) : MinimumSize;

    static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : Vector3.Zero;

    /// <summary>The convex hull of <paramref name="points"/> (already scaled, in the shape's frame).</summary>
    public static ColliderShape Hull(Collider c, Vector3[] points, Vector3 offset, Quaternion rotation)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in points) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return new(c, ShapeKind.Hull, (max - min) * 0.5f, 0, 0, points, Finite(offset), rotation);
    }

    /// <summary>Smallest half-size a shape is given, so a zero-size collider still has a volume.</summary>
    const float MinimumSize = 1e-3f;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction;
        if (_rotated) d = Vector3.Transform(d, _inverseRotation);
        Vector3 p = LocalSupport(d);
        if (_rotated) p = Vector3.Transform(p, Rotation);
        result = p + Offset;
    }

    Vector3 LocalSupport(Vector3 d)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                return new Vector3(d.X >= 0 ? HalfExtents.X : -HalfExtents.X, d.Y >= 0 ? HalfExtents.Y : -HalfExtents.Y, d.Z >= 0 ? HalfExtents.Z : -HalfExtents.Z);
            case ShapeKind.Sphere:
                return Direction(d) * Radius;
            case ShapeKind.Capsule:
                return Direction(d) * Radius + new Vector3(0, d.Y >= 0 ? HalfHeight : -HalfHeight, 0);
            case ShapeKind.Cylinder:
            {
                float len = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
                float k = len > 1e-9f ? Radius / len : 0f;
                return new Vector3(d.X * k, d.Y >= 0 ? HalfHeight : -HalfHeight, d.Z * k);
            }
            default:
            {
                var points = Points!;
                int best = 0;
                float bestDot = Vector3.Dot(points[0], d);
                for (int i = 1; i < points.Length; i++)
                {
                    float dot = Vector3.Dot(points[i], d);
                    if (dot > bestDot) { bestDot = dot; best = i; }
                }
                return points[best];
            }
        }
    }

    static Vector3 Direction(Vector3 d)
    {
        float l = d.Length();
        return l > 1e-9f ? d / l : Vector3.UnitX;
    }

    public override void GetCenter(out JVector point)
    {
        if (Kind == ShapeKind.Hull)
        {
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in Points!) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
            var c = (min + max) * 0.5f;
            point = (_rotated ? Vector3.Transform(c, Rotation) : c) + Offset;
            return;
        }
        point = Offset;
    }

    /// <summary>Volume, used to share a body's mass between its shapes.</summary>
    public float Volume => Kind switch
    {
        ShapeKind.Sphere => 4f / 3f * MathF.PI * Radius * Radius * Radius,
        ShapeKind.Capsule => MathF.PI * Radius * Radius * (2f * HalfHeight + 4f / 3f * Radius),
        ShapeKind.Cylinder => MathF.PI * Radius * Radius * 2f * HalfHeight,
        _ => 8f * HalfExtents.X * HalfExtents.Y * HalfExtents.Z,
    };

    /// <summary>Principal moments of inertia per unit mass about the shape's own centre, in the shape's frame.</summary>
    public Vector3 UnitInertia
    {
        get
        {
            switch (Kind)
            {
                case ShapeKind.Sphere:
                    return new Vector3(0.4f * Radius * Radius);
                case ShapeKind.Capsule:
                case ShapeKind.Cylinder:
                {
                    float h = 2f * HalfHeight + (Kind == ShapeKind.Capsule ? Radius : 0f);
                    float side = (3f * Radius * Radius + h * h) / 12f;
                    return new Vector3(side, 0.5f * Radius * Radius, side);
                }
                default:
                {
                    var s = HalfExtents * 2f;
                    return new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y) / 12f;
                }
            }
        }
    }

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        // Bodies set their mass and inertia themselves (PhysicsBody.mass); this only answers Jitter's own asks.
        var i = UnitInertia;
        mass = MathF.Max(Volume, 1e-6f);
        inertia = JSymmetricMatrix.CreateScale(i.X * mass, i.Y * mass, i.Z * mass);
        GetCenter(out com);
    }
}
