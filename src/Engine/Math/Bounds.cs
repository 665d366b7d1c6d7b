using System.Numerics;

namespace Engine;

/// <summary>Axis-aligned box in world space, held as centre and half-size. Stored as {"center","extents"}.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center, extents;

    public Bounds(Vector3 center, Vector3 size) { this.center = center; extents = size * 0.5f; }

    public Vector3 Center { readonly get => center; set => center = value; }
    public Vector3 Extents { readonly get => extents; set => extents = value; }
    public Vector3 Size { readonly get => extents * 2f; set => extents = value * 0.5f; }
    public readonly Vector3 Min => center - extents;
    public readonly Vector3 Max => center + extents;

    /// <summary>x × y × z of the size.</summary>
    public readonly float Volume => 8f * extents.X * extents.Y * extents.Z;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max) => this = FromMinMax(min, max);

    /// <summary>Grows the box to hold the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>Grows the box to hold the other box.</summary>
    public void Encapsulate(Bounds other) => SetMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, oMin = other.Min, oMax = other.Max;
        return min.X <= oMax.X && max.X >= oMin.X && min.Y <= oMax.Y && max.Y >= oMin.Y && min.Z <= oMax.Z && max.Z >= oMin.Z;
    }

    /// <summary>The point of the box nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point) => Vector3.Clamp(point, Min, Max);

    /// <summary>The world box of a local box seen through a local-to-world matrix (row vectors, v * M).</summary>
    public static Bounds Transform(Bounds local, Matrix4x4 localToWorld)
    {
        var c = Vector3.Transform(local.center, localToWorld);
        var e = local.extents;
        var ex = new Vector3(
            MathF.Abs(localToWorld.M11) * e.X + MathF.Abs(localToWorld.M21) * e.Y + MathF.Abs(localToWorld.M31) * e.Z,
            MathF.Abs(localToWorld.M12) * e.X + MathF.Abs(localToWorld.M22) * e.Y + MathF.Abs(localToWorld.M32) * e.Z,
            MathF.Abs(localToWorld.M13) * e.X + MathF.Abs(localToWorld.M23) * e.Y + MathF.Abs(localToWorld.M33) * e.Z);
        return new Bounds { center = c, extents = ex };
    }

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"(center:{center}, size:{Size})";
}
