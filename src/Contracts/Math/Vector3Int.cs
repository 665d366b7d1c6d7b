/*
 * Carries an integer triple compared by value: both Equals, the operators and the hash read the
 * same three fields, so equal triples hash alike.
 */
namespace Engine;

/// <summary>Three whole numbers; stored as {"x","y","z"} like the float vectors.</summary>
public struct Vector3Int : IEquatable<Vector3Int>
{
    public int x, y, z;

    public Vector3Int(int x, int y, int z) { this.x = x; this.y = y; this.z = z; }

    public static Vector3Int Zero => default;

    public readonly bool Equals(Vector3Int other) => x == other.x && y == other.y && z == other.z;
    /// <summary>
    /// False for null and for a boxed Vector3, since only a boxed Vector3Int matches.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector3Int v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public static bool operator ==(Vector3Int a, Vector3Int b) => a.Equals(b);
    public static bool operator !=(Vector3Int a, Vector3Int b) => !a.Equals(b);
    public override readonly string ToString() => $"({x}, {y}, {z})";
}
