namespace Engine;

/// <summary>The shapes <see cref="MeshFactory"/> generates.</summary>
public enum PrimitiveType
{
    Box = 0,
    Sphere = 1,
    Cylinder = 2,
    Cone = 3,
    Capsule = 4,
    Plane = 5,
    Quad = 6,
}
