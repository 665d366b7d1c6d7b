/*
 * Keeps a rectangle as a corner plus a size and computes edges, centre, hit tests and equality
 * from those four floats on each call, so no derived value can go stale.
 */
using System.Numerics;

namespace Engine;

/// <summary>Axis-aligned rectangle, y up: (x, y) is the lower-left corner. Stored as {"x","y","width","height"}.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>
    /// Writing x or y moves the whole rectangle, since the far edges are sums; sizes are stored
    /// unchecked, negatives included.
    /// </summary>
    public float x, y, width, height;

    public Rect(float x, float y, float width, float height) { this.x = x; this.y = y; this.width = width; this.height = height; }

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    public readonly float XMin => x;
    public readonly float YMin => y;
    public readonly float XMax => x + width;
    public readonly float YMax => y + height;
    public readonly Vector2 Min => new(x, y);
    public readonly Vector2 Max => new(x + width, y + height);
    public readonly Vector2 Position => new(x, y);
    public readonly Vector2 Size => new(width, height);
    public readonly Vector2 Center => new(x + width * 0.5f, y + height * 0.5f);

    public static Rect Zero => default;

    /// <summary>
    /// The corners are not sorted: min (3, 0) with max (1, 2) gives width -2, and Contains then
    /// rejects every point.
    /// </summary>
    public static Rect MinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The same size, moved so its centre is at the point.</summary>
    public readonly Rect WithCenter(Vector2 center) => new(center.X - width * 0.5f, center.Y - height * 0.5f, width, height);

    /// <summary>The point at normalized coordinates (0,0 = lower-left, 1,1 = upper-right).</summary>
    public readonly Vector2 NormalizedToPoint(Vector2 normalized) => new(x + width * normalized.X, y + height * normalized.Y);

    /// <summary>
    /// Edges count as inside, so a point on a border shared by two rectangles is in both.
    /// </summary>
    public readonly bool Contains(Vector2 point) => point.X >= x && point.X <= x + width && point.Y >= y && point.Y <= y + height;

    /// <summary>
    /// Strict comparisons, unlike Contains: (0,0,1,1) and (1,0,1,1) only touch at x = 1, so they do
    /// not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) => other.XMax > x && other.x < XMax && other.YMax > y && other.y < YMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    /// <summary>
    /// Exact float comparison without tolerance; a NaN field makes a rectangle unequal even to
    /// itself.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public override readonly string ToString() => $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})";
}
