/*
 * Carries one ray hit's values and looks up body and transform through its collider.
 */
using System.Numerics;

namespace Engine;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    /// <summary>
    /// Null for a default hit, whose Collider is null.
    /// </summary>
    public readonly PhysicsBody? Body => Collider?.AttachedBody;
    public readonly Transform? Transform => Collider?.Transform;
}
