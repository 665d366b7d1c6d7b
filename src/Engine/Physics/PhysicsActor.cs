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

    /// <summary>Order of creation: whatever walks actors walks them in this order, so Jitter sees the same calls every run.</summary>
    public readonly long Sequence;
    public readonly PhysicsWorld World;

    /// <summary>The one collider of an actor made for a collider without a body.</summary>
    public Collider? StaticCollider;

    /// <summary>In the world's list of actors looked at every step (bodies, moved colliders, actors not yet stepped).</summary>
    public bool Watched;
    /// <summary>A collider standing still that something touched: looked at in the next step only.</summary>
    public bool Pending;
    /// <summary>May overlap differently than at the last contact pass: triggers near it ask the tree again.</summary>
    public bool Changed;
    public bool Removed;

    /// <summary>The next actor standing on the same transform (a transform knows the first).</summary>
    public PhysicsActor? NextOnTransform;

    public PhysicsActor(PhysicsWorld world, long sequence, RigidBody body, PhysicsBody? owner, Transform transform)
    {
        World = world;
        Sequence = sequence;
        Body = body;
        Owner = owner;
        Transform = transform;
        body.Tag = this;
    }

    /// <summary>Bodies, colliders the game moves and actors not placed yet need a look every step; the rest only when touched.</summary>
    public bool NeedsEveryStep => Owner != null || Moved || !Stepped;

    /// <summary>Pairs with a static collider report contacts only when one side moves (a body, or a moved collider).</summary>
    public bool IsMover => Owner != null || Moved;

    public bool IsDynamic => Owner != null && !Owner.isKinematic;
}
