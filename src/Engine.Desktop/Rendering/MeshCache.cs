using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>The engine's meshes on the GPU: uploaded once, and again only when a mesh's version changes.</summary>
public sealed unsafe class MeshCache : IDisposable
{
    sealed class Entry
    {
        public Raylib_cs.Mesh Gpu;
        public int Version;
        public bool Valid;
        public bool OpaqueColors;
        public bool Sequential;
    }

    readonly ConditionalWeakTable<Engine.Mesh, Entry> _entries = new();
    readonly List<Entry> _all = [];

    /// <summary>The uploaded form of <paramref name="mesh"/>; false for an empty mesh.</summary>
    public bool TryGet(Engine.Mesh mesh, out Raylib_cs.Mesh gpu) => TryGet(mesh, out gpu, out _, out _);

    /// <summary>
    /// The same; <paramref name="opaqueColors"/> tells that no vertex colour is translucent, <paramref name="sequential"/>
    /// that the triangles use each vertex once, in order (flat-shaded meshes), so they can be drawn without indices.
    /// </summary>
    public bool TryGet(Engine.Mesh mesh, out Raylib_cs.Mesh gpu, out bool opaqueColors, out bool sequential)
    {
        if (!_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry { Version = int.MinValue };
            _entries.Add(mesh, entry);
            _all.Add(entry);
        }
        if (entry.Version != mesh.Version)
        {
            if (entry.Valid) Raylib.UnloadMesh(entry.Gpu);
            entry.Valid = Upload(mesh, out entry.Gpu);
            entry.OpaqueColors = Opaque(mesh.Colors);
            entry.Sequential = Sequential(mesh.Indices, mesh.VertexCount);
            entry.Version = mesh.Version;
            // Its coarse form goes up with it, not later in the middle of a run.
            if (mesh.Coarse != null) TryGet(mesh.Coarse, out _);
        }
        gpu = entry.Gpu;
        opaqueColors = entry.OpaqueColors;
        sequential = entry.Sequential;
        return entry.Valid;
    }

    static bool Opaque(Engine.Color[] colors)
    {
        foreach (var c in colors) if (Draw.ToByte(c.a) != 255) return false;
        return true;
    }

    static bool Sequential(int[] indices, int vertices)
    {
        if (indices.Length != vertices) return false;
        for (int i = 0; i < indices.Length; i++) if (indices[i] != i) return false;
        return true;
    }

    static bool Upload(Engine.Mesh source, out Raylib_cs.Mesh gpu)
    {
        gpu = default;
        var vertices = source.Vertices;
        var indices = source.Indices;
        if (vertices.Length == 0 || indices.Length < 3 || vertices.Length > Engine.Mesh.MaxVertices) return false;
        gpu = new Raylib_cs.Mesh(vertices.Length, indices.Length / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocTexCoords();
        gpu.AllocIndices();
        var v = gpu.VerticesAs<Vector3>();
        var n = gpu.NormalsAs<Vector3>();
        var uv = gpu.TexCoordsAs<Vector2>();
        var idx = gpu.IndicesAs<ushort>();
        var normals = source.Normals;
        var uvs = source.Uv;
        for (int i = 0; i < vertices.Length; i++)
        {
            v[i] = vertices[i];
            n[i] = i < normals.Length ? normals[i] : Vector3.UnitY;
            // Engine uv has its origin at the bottom-left of the image; raylib's images start at the top row.
            uv[i] = i < uvs.Length ? new Vector2(uvs[i].X, 1f - uvs[i].Y) : Vector2.Zero;
        }
        for (int i = 0; i < indices.Length; i++) idx[i] = (ushort)indices[i];
        var colors = source.Colors;
        if (colors.Length == vertices.Length)
        {
            gpu.AllocColors();
            var c = gpu.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < colors.Length; i++) c[i] = Draw.ToRaylib(colors[i]);
        }
        Raylib.UploadMesh(ref gpu, false);
        return true;
    }

    public void Dispose()
    {
        foreach (var e in _all)
            if (e.Valid) { Raylib.UnloadMesh(e.Gpu); e.Valid = false; }
        _all.Clear();
    }
}
