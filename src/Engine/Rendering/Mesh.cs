using System.Numerics;

namespace Engine;

/// <summary>
/// Triangle mesh held on the CPU: the engine reads it headless (bounds, colliders), the window uploads it once
/// and again only after <see cref="Version"/> changed.
/// </summary>
public sealed class Mesh : Asset
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Vector2[] _uv = [];
    Color[] _colors = [];
    int[] _indices = [];

    /// <summary>Largest vertex count one mesh may hold (the window's index buffers are 16-bit).</summary>
    public const int MaxVertices = 65535;

    public Mesh() { }

    public Mesh(string name) { Name = name; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set { _vertices = value ?? []; Changed(); RecalculateBounds(); }
    }

    public Vector3[] Normals { get => _normals; set { _normals = value ?? []; Changed(); } }

    /// <summary>Texture coordinates, (0,0) at the image's bottom-left.</summary>
    public Vector2[] Uv { get => _uv; set { _uv = value ?? []; Changed(); } }

    /// <summary>Per-vertex colours multiplied into the material colour; empty means white.</summary>
    public Color[] Colors { get => _colors; set { _colors = value ?? []; Changed(); } }

    /// <summary>Triangle list, counter-clockwise front faces (right-handed, seen from outside).</summary>
    public int[] Indices { get => _indices; set { _indices = value ?? []; Changed(); } }

    public int VertexCount => _vertices.Length;
    public int TriangleCount => _indices.Length / 3;

    /// <summary>Local-space box around the vertices.</summary>
    public Bounds Bounds { get; set; }

    /// <summary>
    /// The same shape with fewer facets, drawn instead when the mesh covers only a few pixels: a software
    /// rasteriser shades every vertex on the game's thread, and the far end of a road holds hundreds of these.
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>Bumped on every change, so the window knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Sets everything at once (one version bump); checks that the parts agree.</summary>
    public void SetData(Vector3[] vertices, Vector3[]? normals, Vector2[]? uv, Color[]? colors, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (vertices.Length > MaxVertices)
            throw new ArgumentException($"A mesh holds at most {MaxVertices} vertices, got {vertices.Length}.", nameof(vertices));
        CheckLength(normals, vertices.Length, nameof(normals));
        CheckLength(uv, vertices.Length, nameof(uv));
        CheckLength(colors, vertices.Length, nameof(colors));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices must come in threes.", nameof(indices));
        foreach (int i in indices)
            if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"Index {i} is outside the {vertices.Length} vertices.", nameof(indices));

        _vertices = vertices;
        _normals = normals ?? [];
        _uv = uv ?? [];
        _colors = colors ?? [];
        _indices = indices;
        if (_normals.Length == 0 && indices.Length > 0) RecalculateNormals();
        RecalculateBounds();
        Changed();
    }

    static void CheckLength<T>(T[]? values, int count, string name)
    {
        if (values != null && values.Length != 0 && values.Length != count)
            throw new ArgumentException($"{name} has {values.Length} entries for {count} vertices.", name);
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { Bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var normals = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _indices.Length; t += 3)
        {
            int a = _indices[t], b = _indices[t + 1], c = _indices[t + 2];
            var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            normals[a] += n; normals[b] += n; normals[c] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        _normals = normals;
        Changed();
    }

    void Changed() => Version++;
}
