using System.Numerics;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// A Jitter body and what it stands for: a <see cref="PhysicsBody"/> with the colliders it carries, or one
/// collider on an object without a body (static; driven as kinematic once its transform has moved).
/// </summary>
internal sealed class PhysicsActor
{
    public readonly RigidBody Body;
    /// <summary>Set once when a static collider's body is taken over by a PhysicsBody added later.</summary>
    public PhysicsBody? Owner;
    public readonly Transform Transform;
    public readonly List<ColliderShape> Shapes = new(1);

    /// <summary>The pose last exchanged with the transform; a different transform pose means the game moved it.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>The Jitter pose last copied to the transform; a sleeping body keeps it and costs no write.</summary>
    public Vector3 BodyPosition;
    public Quaternion BodyRotation = Quaternion.Identity;

    /// <summary>Has been through a step: before that, a moved transform is placement (as after Instantiate), not motion.</summary>
    public bool Stepped;

    /// <summary>A collider without a body whose transform moved: from then on it counts as a moving body.</summary>
    public bool Moved;

    /// <summary>Kinematic target set by MovePosition / MoveRotation for the next step.</summary>
    public Vector3? TargetPosition;
    public Quaternion? TargetRotation;

    /// <summary>The transform's pose was not a number once; logged once.</summary>
    public bool ReportedBadPose;

    /// <summary>Mass or shapes changed: mass and inertia are recomputed before the next step.</summary>
    public bool MassDirty = true;

    public PhysicsActor(RigidBody body, PhysicsBody? owner, Transform transform)
    {
        Body = body;
        Owner = owner;
        Transform = transform;
        body.Tag = this;
    }

    /// <summary>Pairs with a static collider report contacts only when one side moves (a body, or a moved collider).</summary>
    public bool IsMover => Owner != null || Moved;

    public bool IsDynamic => Owner != null && !Owner.isKinematic;
}
