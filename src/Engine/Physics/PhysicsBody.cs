using System.Numerics;

namespace Engine;

/// <summary>
/// Puts its object under physics: gravity, forces, drag and contacts move it, and the transform follows after each
/// step. A kinematic body is moved by its transform (or <see cref="MovePosition"/>) and pushes dynamic bodies
/// without being pushed. Colliders on the object and on children without a body of their own make its shape;
/// added at run time, it takes over those colliders from the static world.
/// </summary>
public sealed class PhysicsBody : Component
{
    /// <summary>Mass in kilograms.</summary>
    public float mass = 1f;
    /// <summary>Linear drag: velocity loses this fraction per second (v' = v / (1 + drag·dt)).</summary>
    public float drag;
    /// <summary>Angular drag, like <see cref="drag"/> for spin.</summary>
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public BodyConstraints constraints;

    [NonSerialized] internal PhysicsActor? actor;
    /// <summary>Came from the world's pool and goes back when its object is destroyed.</summary>
    [NonSerialized] internal bool pooled;

    /// <summary>Acceleration to spread over the next step (forces over mass plus accelerations).</summary>
    [NonSerialized] internal Vector3 pendingAcceleration;
    [NonSerialized] Vector3 _velocity, _angularVelocity;

    // What the Jitter body was last given, to notice changed fields before a step.
    [NonSerialized] internal float appliedMass = float.NaN;
    [NonSerialized] internal bool appliedKinematic, appliedGravity;
    [NonSerialized] internal BodyConstraints appliedConstraints;

    /// <summary>Linear velocity in world space, m/s.</summary>
    public Vector3 Velocity
    {
        get => actor != null ? actor.Body.Velocity : _velocity;
        set
        {
            if (!IsFinite(value)) return;
            if (actor == null) { _velocity = value; return; }
            if (!isKinematic) { actor.Body.Velocity = value; EngineRuntime.Current.Physics.Disturb(); }
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => actor != null ? actor.Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!IsFinite(value)) return;
            if (actor == null) { _angularVelocity = value; return; }
            if (!isKinematic) { actor.Body.AngularVelocity = value; EngineRuntime.Current.Physics.Disturb(); }
        }
    }

    /// <summary>The body's world position; setting it teleports the body and its transform.</summary>
    public Vector3 Position
    {
        get => actor != null ? actor.Body.Position : Transform.Position;
        set
        {
            Transform.Position = value;
            if (actor != null) EngineRuntime.Current.Physics.Teleport(actor);
        }
    }

    /// <summary>The body's world rotation; setting it teleports the body and its transform.</summary>
    public Quaternion Rotation
    {
        get => actor != null ? actor.Body.Orientation : Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (actor != null) EngineRuntime.Current.Physics.Teleport(actor);
        }
    }

    /// <summary>Resting bodies sleep: they cost nothing until something touches or pushes them.</summary>
    public bool IsSleeping => actor != null && !actor.Body.IsActive;

    public void Sleep() => actor?.Body.SetActivationState(false);

    public void WakeUp() => actor?.Body.SetActivationState(true);

    /// <summary>
    /// Adds a force. Force and Acceleration act over the next physics step (call each step for a steady push);
    /// Impulse and VelocityChange change the velocity at once. Kinematic bodies ignore forces.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (isKinematic || !IsFinite(force)) return;
        float inverseMass = mass > 0f ? 1f / mass : 0f;
        switch (mode)
        {
            case ForceMode.Force: pendingAcceleration += force * inverseMass; break;
            case ForceMode.Acceleration: pendingAcceleration += force; break;
            case ForceMode.Impulse: Velocity += force * inverseMass; break;
            case ForceMode.VelocityChange: Velocity += force; break;
        }
        if (actor != null && (mode == ForceMode.Force || mode == ForceMode.Acceleration) && !actor.Body.IsActive)
            actor.Body.SetActivationState(true);
        if (actor != null) EngineRuntime.Current.Physics.Disturb();
    }

    /// <summary>
    /// A push away from <paramref name="explosionPosition"/> that fades linearly to nothing at
    /// <paramref name="explosionRadius"/> (no fading for radius 0). <paramref name="upwardsModifier"/> moves the
    /// centre of the blast down by that much, which lifts what it throws.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var centre = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var away = Position - centre;
        float distance = away.Length();
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float strength = explosionRadius > 0f ? explosionForce * (1f - distance / explosionRadius) : explosionForce;
        var direction = distance > 1e-6f ? away / distance : Vector3.UnitY;
        AddForce(direction * strength, mode);
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/>: a kinematic body travels there during the next step (pushing
    /// what is in the way); a dynamic body is placed there at once.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (actor == null || !isKinematic) { Position = position; return; }
        actor.TargetPosition = position;
    }

    /// <summary>Turns the body to <paramref name="rotation"/>, like <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (actor == null || !isKinematic) { Rotation = rotation; return; }
        actor.TargetRotation = rotation;
    }

    /// <summary>Velocity set before the body joined the world, handed over when it joins.</summary>
    internal (Vector3 Linear, Vector3 Angular) TakeStartVelocity()
    {
        var v = (_velocity, _angularVelocity);
        _velocity = _angularVelocity = Vector3.Zero;
        return v;
    }

    /// <summary>Keeps the current velocity when the body leaves the world (deactivated), for when it comes back.</summary>
    internal void KeepVelocity(Vector3 linear, Vector3 angular)
    {
        _velocity = linear;
        _angularVelocity = angular;
    }

    /// <summary>
    /// Adds a body to <paramref name="target"/> taken from the physics world's pool: bodies whose objects were
    /// destroyed, so disturbing one more obstacle in a run makes nothing new. It comes with the fields of a new body and
    /// no velocity, and goes back to the pool once its object is destroyed: hold it no longer than the object lives.
    /// </summary>
    public static PhysicsBody AddPooled(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var body = EngineRuntime.Current.Physics.TakePooledBody();
        target.Attach(body);
        return body;
    }

    /// <summary>The fields and engine state of a body just made.</summary>
    internal void ResetForReuse()
    {
        Renew();
        live = false;
        mass = 1f;
        drag = 0f;
        angularDrag = 0.05f;
        useGravity = true;
        isKinematic = false;
        constraints = default;
        actor = null;
        pendingAcceleration = _velocity = _angularVelocity = Vector3.Zero;
        appliedMass = float.NaN;
        appliedKinematic = appliedGravity = false;
        appliedConstraints = default;
    }

    internal override void OnComponentEnabled() => EngineRuntime.Current.Physics.AddBody(this);

    internal override void OnComponentDestroyed()
    {
        if (pooled) EngineRuntime.Current.Physics.ReturnPooledBody(this);
    }

    internal override void OnComponentDisabled()
    {
        if (actor != null) EngineRuntime.Current.Physics.RemoveBody(this);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
