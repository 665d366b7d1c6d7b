/*
 * Collects a frame's draw items in call order, with the geometry of all meshes packed into one
 * shared vertex array and one shared index array. AddMesh copies a mesh to the end of both and
 * records the ranges in its item; AddText only records an item. Clear resets the counts but keeps
 * the arrays for the next fill.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What the UI looks like this frame, in draw order, as filled by <see cref="UiTraversal.CollectDrawables(UiDrawList)"/>.
/// Keep one instance and refill it every frame: its buffers are reused, so a steady UI allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    readonly List<UiDrawItem> _items = new();
    UiVertex[] _vertices = new UiVertex[1024];
    int[] _indices = new int[2048];
    int _vertexCount, _indexCount;

    public int Count => _items.Count;
    public UiDrawItem this[int index] => _items[index];
    /// <summary>
    /// The spans view the live buffers, so take them after filling: a later add may move the
    /// storage and leave an older span on the former array.
    /// </summary>
    public ReadOnlySpan<UiDrawItem> Items => CollectionsMarshal.AsSpan(_items);
    public ReadOnlySpan<UiVertex> Vertices => _vertices.AsSpan(0, _vertexCount);
    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public void Clear()
    {
        _items.Clear();
        _vertexCount = 0;
        _indexCount = 0;
    }

    internal void AddMesh(Graphic graphic, UiMesh mesh, in Matrix4x4 toScreen, Color tint, Texture? texture, bool clipped, Rect clip)
    {
        int vCount = mesh.VertexCount, iCount = mesh.IndexCount;
        // A mesh without vertices or without indices leaves no item behind.
        if (vCount == 0 || iCount == 0) return;
        Ensure(ref _vertices, _vertexCount + vCount);
        Ensure(ref _indices, _indexCount + iCount);
        var src = mesh.Vertices;
        for (int i = 0; i < vCount; i++)
        {
            var v = src[i];
            v.Position = Vector2.Transform(v.Position, toScreen);
            v.Color = v.Color * tint;
            _vertices[_vertexCount + i] = v;
        }
        // Indices are copied unshifted. After a first mesh of 4 vertices, the second has
        // FirstVertex 4 and its indices still count from 0.
        mesh.Indices.CopyTo(_indices.AsSpan(_indexCount));
        _items.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Mesh, Graphic = graphic, Texture = texture,
            FirstVertex = _vertexCount, VertexCount = vCount, FirstIndex = _indexCount, IndexCount = iCount,
            Color = tint, Clipped = clipped, ClipRect = clip,
        });
        // The counts advance only after the item has taken them as its range starts.
        _vertexCount += vCount;
        _indexCount += iCount;
    }

    internal void AddText(Graphic graphic, Font font, string line, Vector2 topLeft, float size, float spacing, float rotation, Color color, bool clipped, Rect clip)
    {
        _items.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text, Graphic = graphic, Font = font, Text = line, Position = topLeft,
            FontSize = size, Spacing = spacing, Rotation = rotation, Color = color, Clipped = clipped, ClipRect = clip,
        });
    }

    static void Ensure<T>(ref T[] array, int needed)
    {
        if (array.Length >= needed) return;
        // Doubling keeps repeated growth rare: needing 1030 of 1024 gives 2048, while needing 5000
        // gives exactly 5000. Existing contents are kept.
        Array.Resize(ref array, Math.Max(needed, array.Length * 2));
    }
}
