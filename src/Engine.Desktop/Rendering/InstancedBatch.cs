using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// One instanced draw of the opaque pass: the uploaded mesh (vertex array, index buffer, index count), the texture
/// (0 for none), the world shader variant and the floor's hole; after planning, where its instances start in the
/// planned order and how many there are.
/// </summary>
public struct InstancedBatch
{
    public uint Vao, IndexBuffer, Texture;
    public int IndexCount, Variant;
    /// <summary>A road floor: drawn after everything else, in the order it came.</summary>
    public bool Floor;
    public Vector4 Hole;
    /// <summary>Indices 0, 1, 2...: drawn as a plain vertex run, which skips the index lookups.</summary>
    public bool Sequential;
    public int Start, Count;
    internal int FirstSeen;
    internal float Nearest;

    /// <summary>Both can go into one draw.</summary>
    public readonly bool SameDraw(in InstancedBatch o)
        => Vao == o.Vao && Texture == o.Texture && Variant == o.Variant && Floor == o.Floor && Hole == o.Hole;
}
