using System.Numerics;

namespace Engine;

/// <summary>
/// A physics shape on a scene object. With a <see cref="PhysicsBody"/> on the object or an ancestor it moves with
/// that body; without one it is static (and followed as a kinematic shape when its transform is moved).
/// A trigger reports overlaps (OnTriggerEnter / Stay / Exit) and pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Reports overlaps instead of colliding.</summary>
    public bool isTrigger;

    [NonSerialized] internal ColliderShape? shape;
    [NonSerialized] internal PhysicsActor? actor;
    /// <summary>Contact pairs this collider is in, so removal can skip the pair scan when there are none.</summary>
    [NonSerialized] internal int contactCount;
    /// <summary>In the world's trigger list; follows <see cref="isTrigger"/> at each step.</summary>
    [NonSerialized] internal bool listedAsTrigger;
    /// <summary>The step in which this trigger asks the tree what it meets (see PhysicsWorld.FindTriggerOverlaps).</summary>
    [NonSerialized] internal long queryStep = -1;
    /// <summary>Place in the world's list of colliders standing still, or -1.</summary>
    [NonSerialized] internal int stillIndex = -1;

    [NonSerialized] bool _enabled = true;

    /// <summary>A disabled collider leaves the world (its contacts end) until enabled again.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (destroyed || sceneObject == null) return;
            if (!value) { if (actor != null) EngineRuntime.Current.Physics.RemoveCollider(this); }
            else if (sceneObject.live) EngineRuntime.Current.Physics.AddCollider(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public PhysicsBody? AttachedBody => actor != null ? actor.Owner : GetComponentInParent<PhysicsBody>();

    /// <summary>World-space box around the shape (from the last physics step when the collider is in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (shape != null && actor != null)
            {
                var box = shape.WorldBoundingBox;
                return Bounds.FromMinMax(box.Min, box.Max);
            }
            return Bounds.Transform(new Bounds(LocalCenter, LocalSize), Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>Centre and size of a box around the shape in the object's own (unscaled) frame.</summary>
    internal abstract Vector3 LocalCenter { get; }
    internal abstract Vector3 LocalSize { get; }

    /// <summary>
    /// Builds the shape for a body whose frame sees this object's origin at <paramref name="origin"/>, turned by
    /// <paramref name="rotation"/>, with world scale <paramref name="scale"/>.
    /// </summary>
    internal abstract ColliderShape CreateShape(Vector3 origin, Quaternion rotation, Vector3 scale);

    /// <summary>True when the fields the shape was built from have changed since.</summary>
    internal abstract bool GeometryChanged();

    /// <summary>The world scale the shape was built with.</summary>
    [NonSerialized] internal Vector3 builtScale;

    internal override void OnComponentEnabled()
    {
        if (_enabled) EngineRuntime.Current.Physics.AddCollider(this);
    }

    internal override void OnComponentDisabled()
    {
        if (actor != null) EngineRuntime.Current.Physics.RemoveCollider(this);
    }

    internal override void CopyEngineStateFrom(Component source)
    {
        if (source is Collider c) _enabled = c._enabled;
    }

    /// <summary>Places a shape at the collider's centre: the centre is scaled and turned with the object.</summary>
    internal static Vector3 Place(Vector3 origin, Quaternion rotation, Vector3 center, Vector3 scale) =>
        origin + Vector3.Transform(center * scale, rotation);

    /// <summary>Largest absolute component: how a round shape scales under non-uniform scale.</summary>
    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
