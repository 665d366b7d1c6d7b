namespace Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The mesh asset; when null, <see cref="primitive"/> names a generated one ("Box", "Sphere", ...).</summary>
    public Mesh? sharedMesh;

    /// <summary>A <see cref="PrimitiveType"/> name, used when no mesh asset is set (templates name shapes this way).</summary>
    public string primitive = "";

    /// <summary>The mesh drawn: the asset, else the named primitive, else null.</summary>
#pragma warning disable IDE1006 // the engine's word as the game's code reads it: meshFilter.mesh
    public Mesh? mesh
#pragma warning restore IDE1006
    {
        get
        {
            if (sharedMesh != null) return sharedMesh;
            if (primitive.Length > 0 && Enum.TryParse<PrimitiveType>(primitive, true, out var type)) return sharedMesh = PrimitiveMesh.Get(type);
            return null;
        }
        set => sharedMesh = value;
    }

    // A named primitive is generated the first time anything asks for it: when the object goes live (a level's
    // load), not in the middle of a run when the hole first measures such an obstacle.
    internal override void OnComponentEnabled() => _ = mesh;
}
