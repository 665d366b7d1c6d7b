using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A collider shaped as the convex hull of a mesh (<see cref="sharedMesh"/>, or the object's
/// <see cref="MeshFilter"/> mesh when unset). Concave meshes collide as their hull. A mesh with many vertices is
/// reduced to its extreme points in <see cref="HullDirections"/> directions. Without any mesh it is a unit box.
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? sharedMesh;

    /// <summary>How many directions a large mesh's hull is sampled in.</summary>
    public const int HullDirections = 128;

    Mesh? _builtMesh;
    int _builtVersion;

    static readonly ConditionalWeakTable<Mesh, HullPoints> Hulls = new();
    static readonly Vector3[] UnitBox = BoxCorners(new Vector3(0.5f));

    sealed class HullPoints(int version, Vector3[] points)
    {
        public readonly int Version = version;
        public readonly Vector3[] Points = points;
    }

    /// <summary>The mesh the hull is made of.</summary>
    public Mesh? Mesh => sharedMesh ?? GetComponent<MeshFilter>()?.mesh;

    internal override Vector3 LocalCenter => Mesh is { VertexCount: > 0 } m ? m.Bounds.center : Vector3.Zero;
    internal override Vector3 LocalSize => Mesh is { VertexCount: > 0 } m ? m.Bounds.Size : Vector3.One;

    internal override ColliderShape CreateShape(Vector3 origin, Quaternion rotation, Vector3 scale)
    {
        var mesh = Mesh;
        _builtMesh = mesh;
        _builtVersion = mesh?.Version ?? 0;
        var local = mesh != null ? PointsOf(mesh) : UnitBox;
        var scaled = new Vector3[local.Length];
        for (int i = 0; i < local.Length; i++) scaled[i] = local[i] * scale;
        if (IsFlat(scaled))
        {
            // A flat hull (a quad, a plane) has no volume: give it a thin slab around its box.
            var min = scaled.Aggregate(Vector3.Min);
            var max = scaled.Aggregate(Vector3.Max);
            var c = (min + max) * 0.5f;
            scaled = BoxCorners(Vector3.Max((max - min) * 0.5f, new Vector3(0.01f)));
            for (int i = 0; i < scaled.Length; i++) scaled[i] += c;
        }
        return ColliderShape.Hull(this, scaled, origin, rotation);
    }

    internal override bool GeometryChanged()
    {
        var mesh = Mesh;
        return mesh != _builtMesh || (mesh != null && mesh.Version != _builtVersion);
    }

    /// <summary>The hull points of a mesh in its own frame, worked out once per mesh version.</summary>
    static Vector3[] PointsOf(Mesh mesh)
    {
        if (Hulls.TryGetValue(mesh, out var cached) && cached.Version == mesh.Version) return cached.Points;
        var vertices = mesh.Vertices;
        Vector3[] points;
        if (vertices.Length == 0) points = UnitBox;
        else
        {
            var distinct = vertices.Distinct().ToArray();
            points = distinct.Length <= HullDirections ? distinct : Extremes(distinct);
        }
        Hulls.AddOrUpdate(mesh, new HullPoints(mesh.Version, points));
        return points;
    }

    /// <summary>The points furthest along evenly spread directions (a Fibonacci sphere).</summary>
    static Vector3[] Extremes(Vector3[] vertices)
    {
        var chosen = new HashSet<int>();
        float golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (int k = 0; k < HullDirections; k++)
        {
            float y = 1f - 2f * (k + 0.5f) / HullDirections;
            float r = MathF.Sqrt(1f - y * y);
            var d = new Vector3(MathF.Cos(golden * k) * r, y, MathF.Sin(golden * k) * r);
            int best = 0;
            float bestDot = float.NegativeInfinity;
            for (int i = 0; i < vertices.Length; i++)
            {
                float dot = Vector3.Dot(vertices[i], d);
                if (dot > bestDot) { bestDot = dot; best = i; }
            }
            chosen.Add(best);
        }
        return chosen.Order().Select(i => vertices[i]).ToArray();
    }

    static bool IsFlat(Vector3[] points)
    {
        var min = points.Aggregate(Vector3.Min);
        var max = points.Aggregate(Vector3.Max);
        var size = max - min;
        return size.X < 1e-4f || size.Y < 1e-4f || size.Z < 1e-4f;
    }

    static Vector3[] BoxCorners(Vector3 half)
    {
        var corners = new Vector3[8];
        for (int i = 0; i < 8; i++)
            corners[i] = new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
        return corners;
    }
}
