using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>Triangles of a graphic in its local space; rebuilt only when the graphic changes.</summary>
public sealed class UiMesh
{
    readonly List<UiVertex> _vertices = new();
    readonly List<int> _indices = new();

    public int VertexCount => _vertices.Count;
    public int IndexCount => _indices.Count;
    public ReadOnlySpan<UiVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);
    /// <summary>Triangle list; indices refer to <see cref="Vertices"/>.</summary>
    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public int AddVertex(Vector2 position, Vector2 uv, Color color)
    {
        _vertices.Add(new UiVertex(position, uv, color));
        return _vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>A quad from min to max with UVs from uvMin to uvMax.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color color)
    {
        if (max.X <= min.X || max.Y <= min.Y) return;
        int i = AddVertex(min, uvMin, color);
        AddVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color);
        AddVertex(max, uvMax, color);
        AddVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public UiVertex GetVertex(int index) => _vertices[index];

    public void SetVertex(int index, UiVertex vertex) => _vertices[index] = vertex;

    /// <summary>
    /// Turns the block [vertexStart, end) with its triangles [indexStart, end) into a moved, recoloured copy drawn
    /// beneath an unchanged copy appended after it (shadow effects); the starts then point at that copy.
    /// </summary>
    public void AddShadowBelow(ref int vertexStart, ref int indexStart, Vector2 offset, Color color, bool useGraphicAlpha)
    {
        int vertexEnd = _vertices.Count, indexEnd = _indices.Count;
        int baseIndex = vertexEnd;
        for (int i = vertexStart; i < vertexEnd; i++) _vertices.Add(_vertices[i]);
        for (int i = indexStart; i < indexEnd; i++) _indices.Add(_indices[i] - vertexStart + baseIndex);
        for (int i = vertexStart; i < vertexEnd; i++)
        {
            var v = _vertices[i];
            var c = color;
            if (useGraphicAlpha) c.a *= v.Color.a;
            _vertices[i] = new UiVertex(v.Position + offset, v.Uv, c);
        }
        vertexStart = baseIndex;
        indexStart = indexEnd;
    }
}
