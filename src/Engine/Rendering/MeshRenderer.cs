namespace Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials, one per sub-mesh.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    /// <summary>The mesh to draw, read from the object's filter.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_filter == null || !_filter.IsAlive) _filter = GetComponent<MeshFilter>();
            return _filter?.mesh;
        }
    }

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    protected override bool HasContent => Mesh != null;
}
