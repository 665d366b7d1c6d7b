using System.Numerics;

namespace Engine;

/// <summary>
/// Collects flat-shaded faces for generated meshes. Each face gets its own vertices and normal, and its winding is
/// set from that normal, so callers only say which way a face looks.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _vertices = [];
    readonly List<Vector3> _normals = [];
    readonly List<Vector2> _uv = [];
    readonly List<int> _indices = [];

    public int VertexCount => _vertices.Count;

    /// <summary>A triangle looking along <paramref name="outward"/>.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, outward) < 0f) { (b, c) = (c, b); (uvB, uvC) = (uvC, uvB); }
        var normal = Vector3.Normalize(outward.LengthSquared() > 0f ? outward : n);
        int start = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c);
        _normals.Add(normal); _normals.Add(normal); _normals.Add(normal);
        _uv.Add(uvA); _uv.Add(uvB); _uv.Add(uvC);
        _indices.Add(start); _indices.Add(start + 1); _indices.Add(start + 2);
    }

    /// <summary>A triangle whose normal is its own face normal, oriented away from <paramref name="inside"/>.</summary>
    public void AddFacet(Vector3 a, Vector3 b, Vector3 c, Vector3 inside)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-14f) return;
        if (Vector3.Dot(n, (a + b + c) / 3f - inside) < 0f) n = -n;
        AddTriangle(a, b, c, n);
    }

    /// <summary>A quad a-b-c-d (in order around its edge) looking along <paramref name="outward"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward,
        Vector2 uvA = default, Vector2 uvB = default, Vector2 uvC = default, Vector2 uvD = default)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0f) { (b, d) = (d, b); (uvB, uvD) = (uvD, uvB); }
        var normal = Vector3.Normalize(outward);
        int start = _vertices.Count;
        _vertices.Add(a); _vertices.Add(b); _vertices.Add(c); _vertices.Add(d);
        for (int i = 0; i < 4; i++) _normals.Add(normal);
        _uv.Add(uvA); _uv.Add(uvB); _uv.Add(uvC); _uv.Add(uvD);
        _indices.Add(start); _indices.Add(start + 1); _indices.Add(start + 2);
        _indices.Add(start); _indices.Add(start + 2); _indices.Add(start + 3);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetData([.. _vertices], [.. _normals], [.. _uv], null, [.. _indices]);
        return mesh;
    }
}
