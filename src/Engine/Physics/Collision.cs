using System.Numerics;

namespace Engine;

/// <summary>What a collision callback is told about the contact, from the receiver's side (world space).</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider = null!;
    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject = null!;
    /// <summary>The other collider's body; null when it is static.</summary>
    public PhysicsBody? Body;
    /// <summary>A point of the contact.</summary>
    public Vector3 Point;
    /// <summary>Contact normal, pointing from the other collider towards the receiver.</summary>
    public Vector3 Normal;
    /// <summary>The other's velocity minus the receiver's.</summary>
    public Vector3 RelativeVelocity;

    public Transform Transform => SceneObject.Transform;
}
