using System.Numerics;

namespace Engine;

/// <summary>A half-line from <see cref="origin"/> along the unit <see cref="direction"/> (world space).</summary>
public struct Ray
{
    public Vector3 origin;
    public Vector3 direction;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.LengthSquared() > 0f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <summary>Where the ray meets the horizontal plane at <paramref name="height"/>, if it does in front of the origin.</summary>
    public readonly bool IntersectHorizontalPlane(float height, out float distance)
    {
        distance = 0f;
        if (MathF.Abs(direction.Y) < 1e-6f) return false;
        distance = (height - origin.Y) / direction.Y;
        return distance >= 0f;
    }

    public override readonly string ToString() => $"(origin:{origin}, dir:{direction})";
}
