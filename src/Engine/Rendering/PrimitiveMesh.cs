using System.Numerics;

namespace Engine;

/// <summary>Shared generated meshes and ready-made primitive objects.</summary>
public static class PrimitiveMesh
{
    /// <summary>The runtime's shared mesh for a primitive; do not change it (make your own with <see cref="MeshFactory"/>).</summary>
    public static Mesh Get(PrimitiveType type) => EngineRuntime.Current.Rendering.Primitive(type);

    /// <summary>A scene object with a mesh filter and a lit renderer of that colour.</summary>
    public static SceneObject CreateObject(PrimitiveType type, string name, Color color, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.AddComponent<MeshFilter>().sharedMesh = Get(type);
        obj.AddComponent<MeshRenderer>().sharedMaterial = new Material(Shader.LitName, color) { Name = name };
        return obj;
    }

    /// <summary>The same, placed at a world position and scale.</summary>
    public static SceneObject CreateObject(PrimitiveType type, string name, Color color, Vector3 position, Vector3 scale, Transform? parent = null)
    {
        var obj = CreateObject(type, name, color, parent);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        return obj;
    }
}
