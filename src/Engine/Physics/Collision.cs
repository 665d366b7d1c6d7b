using System.Numerics;

namespace Engine;

/// <summary>What a collision callback is told about the contact (world space).</summary>
public sealed class Collision
{
    public Collider Collider = null!;
    public SceneObject SceneObject = null!;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 RelativeVelocity;
}
