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

    public override readonly string ToString() => $"(origin:{origin}, dir:{direction})";
}
