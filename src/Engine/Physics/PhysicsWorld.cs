using System.Runtime.CompilerServices;
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The runtime's physics: a Jitter2 world behind the engine's bodies and colliders. Each fixed step it copies moved
/// transforms in, applies forces and drag, runs Jitter in substeps of at most 1/60 s, copies dynamic poses back to
/// their transforms, then works out trigger and collision contacts and calls their callbacks (see
/// PhysicsWorld.Sync.cs, PhysicsWorld.Contacts.cs, PhysicsWorld.Queries.cs). Main thread only; Jitter steps
/// single-threaded in its deterministic solve mode, bodies in the order they were added, so a recorded session
/// replays to the same state.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Longest Jitter step; the engine's 0.02 s step is split into substeps no longer than this.</summary>
    public const float MaximumSubstep = 1f / 60f;

    readonly EngineRuntime _runtime;
    World? _world;
    Vector3 _gravity = new(0f, -9.81f, 0f);

    // Add order, kept on removal: Jitter sees bodies in the same order on every run.
    readonly List<PhysicsActor> _actors = new();
    long _actorSequence;
    readonly List<Collider> _triggers = new();
    readonly Dictionary<ulong, ColliderShape> _shapesById = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<ColliderShape> _scratchShapes = new();
    readonly int[] _collisionMasks = new int[ProjectSettings.LayerCount];

    internal PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
        var settings = ProjectSettings.Current;
        for (int i = 0; i < _collisionMasks.Length; i++) _collisionMasks[i] = settings.CollisionMask(i);
        runtime.PhysicsStepper = Step;
        // A run's first touches come in bursts: the pairs for them are made here, not in the middle of a run.
        for (int i = 0; i < ContactPairsAtStart; i++) _pairPool.Push(new ContactPair());
    }

    /// <summary>Contact pairs made up front.</summary>
    const int ContactPairsAtStart = 256;

    /// <summary>Gravity in m/s², (0, -9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _restless = true;
            if (_world != null) _world.Gravity = value;
        }
    }

    /// <summary>Bodies and static colliders in the world.</summary>
    public int ActorCount => _actors.Count;

    /// <summary>Physics bodies that are awake (not sleeping).</summary>
    public int AwakeBodyCount
    {
        get
        {
            int n = 0;
            foreach (var a in _watched) if (a.Owner != null && a.Body.IsActive) n++;
            return n;
        }
    }

    /// <summary>Physics steps taken.</summary>
    public long StepCount { get; private set; }

    internal World World => _world ??= CreateWorld();

    World CreateWorld()
    {
        JitterScratch.Warm();
        var world = new World
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity,
            BroadPhaseFilter = new LayerFilter(this),
            // Only convex shapes here: the default filter smooths triangle-mesh edges.
            NarrowPhaseFilter = null,
            AllowDeactivation = true,
        };
        FillBodyPool();
        return world;
    }

    /// <summary>Whether colliders on these two layers touch, by the collision matrix.</summary>
    public bool LayersCollide(int layerA, int layerB) =>
        (uint)layerA < 32 && (uint)layerB < 32 && (_collisionMasks[layerA] & (1 << layerB)) != 0;

    /// <summary>Sets whether two layers ignore each other (both ways). Takes effect at the next step.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= 32 || (uint)layerB >= 32) throw new ArgumentOutOfRangeException(nameof(layerA), "layers are 0..31");
        if (ignore)
        {
            _collisionMasks[layerA] &= ~(1 << layerB);
            _collisionMasks[layerB] &= ~(1 << layerA);
        }
        else
        {
            _collisionMasks[layerA] |= 1 << layerB;
            _collisionMasks[layerB] |= 1 << layerA;
        }
        // Contacts that now break the matrix end at the next step.
        _restless = true;
        _everythingChanged = true;
        foreach (var actor in _actors) ClearArbiters(actor.Body);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    /// <summary>One fixed step of <paramref name="dt"/> seconds: sync, simulate in substeps, sync back, contacts.</summary>
    public void Step(float dt)
    {
        if (_actors.Count == 0 && _triggerPairs.Count == 0 && _collisionPairs.Count == 0) return;
        if (!(dt > 0f)) return;
        long started = Stopwatch.GetTimestamp();
        try { StepTimed(dt); }
        finally { StepTicks += Stopwatch.GetTimestamp() - started; }
    }

    /// <summary>Stopwatch ticks spent in <see cref="Step"/>, and the part of them inside Jitter's own step (for the benchmarks).</summary>
    public long StepTicks { get; private set; }
    public long JitterTicks { get; private set; }

    // The step's loops (here and in the partial files) are compiled optimised at once: otherwise the first seconds of
    // a run, the busiest for the physics, go through the unoptimised first compilation.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void StepTimed(float dt)
    {
        var world = World;
        StepCount++;

        PrepareStep(dt);
        // Nothing awake and nothing changed since the last step: Jitter would integrate nothing and find the same
        // contacts, so its step is skipped (the contact pass below still runs and reports Stay as usual).
        if (!_restless && !AnyBodyAwake()) { FinishStep(); UpdateContacts(); return; }
        _restless = false;
        int substeps = Math.Max(1, (int)MathF.Ceiling(dt / MaximumSubstep - 1e-4f));
        float h = dt / substeps;
        for (int i = 0; i < substeps; i++)
        {
            ApplyForcesAndDrag(h);
            long jitter = Stopwatch.GetTimestamp();
            world.Step(h, false);
            JitterTicks += Stopwatch.GetTimestamp() - jitter;
        }
        FinishStep();
        UpdateContacts();
    }

    /// <summary>Something was added, removed, moved or reshaped since the last Jitter step.</summary>
    bool _restless = true;

    /// <summary>A body's velocity or forces were set: Jitter must step next time.</summary>
    internal void Disturb() => _restless = true;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool AnyBodyAwake()
    {
        for (int i = 0; i < _watched.Count; i++)
        {
            var rb = _watched[i].Body;
            if (rb.MotionType != MotionType.Static && rb.IsActive) return true;
        }
        return false;
    }

    // ---- registration ----

    internal void AddCollider(Collider collider)
    {
        if (collider.actor != null) return;
        var owner = FindOwner(collider.Transform, null);
        var actor = owner?.actor ?? CreateStaticActor(collider);
        Attach(actor, collider);
        if (collider.isTrigger) ListAsTrigger(collider, true);
    }

    void ListAsTrigger(Collider collider, bool trigger)
    {
        if (collider.listedAsTrigger == trigger) return;
        collider.listedAsTrigger = trigger;
        if (collider.actor != null) MarkChanged(collider.actor);
        if (trigger) _triggers.Add(collider); else _triggers.Remove(collider);
        if (collider.shape != null) collider.shape.IsTrigger = trigger;
    }

    internal void RemoveCollider(Collider collider)
    {
        var actor = collider.actor;
        if (actor == null) return;
        EndContacts(collider);
        ListAsTrigger(collider, false);
        Detach(collider);
        if (actor.Owner == null) RemoveActor(actor);
    }

    internal void AddBody(PhysicsBody body)
    {
        _restless = true;
        if (body.actor != null) return;
        var t = body.Transform;
        var actor = TakeOverStaticActor(body) ?? CreateBodyActor(body);
        body.actor = actor;
        ApplyBodySettings(actor, body);
        var rb = actor.Body;

        // Take over the colliders of this subtree that now belong to this body (static ones or a parent body's).
        body.GetComponentsInChildren(false, _scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.actor == null || c.actor == actor || FindOwner(c.Transform, null) != body) continue;
            var old = c.actor;
            Detach(c);
            if (old.Owner == null) RemoveActor(old);
            Attach(actor, c);
        }
        _scratchColliders.Clear();

        var (linear, angular) = body.TakeStartVelocity();
        if (!body.isKinematic)
        {
            if (linear != Vector3.Zero) rb.Velocity = linear;
            if (angular != Vector3.Zero) rb.AngularVelocity = angular;
        }
    }

    PhysicsActor CreateBodyActor(PhysicsBody body)
    {
        _restless = true;
        var rb = World.CreateRigidBody();
        var t = body.Transform;
        rb.Position = t.Position;
        rb.Orientation = t.Rotation;
        rb.Damping = (0f, 0f);
        var actor = new PhysicsActor(this, ++_actorSequence, rb, body, t) { SyncedPosition = t.Position, SyncedRotation = t.Rotation, BodyPosition = rb.Position, BodyRotation = rb.Orientation };
        Join(actor);
        return actor;
    }

    /// <summary>
    /// A body added to an object whose collider already stands in the world as a static body keeps that Jitter body
    /// and its shape (same frame): a touched obstacle starts moving without building anything new.
    /// </summary>
    PhysicsActor? TakeOverStaticActor(PhysicsBody body)
    {
        var t = body.Transform;
        body.SceneObject.GetComponents(_scratchColliders);
        PhysicsActor? actor = null;
        foreach (var c in _scratchColliders)
        {
            var a = c.actor;
            if (a != null && a.Owner == null && a.Transform == t) { actor = a; break; }
        }
        _scratchColliders.Clear();
        if (actor == null) return null;

        var rb = actor.Body;
        actor.Owner = body;
        if (actor.StaticCollider != null) RemoveStill(actor.StaticCollider);
        actor.StaticCollider = null;
        Watch(actor);
        MarkChanged(actor);
        actor.Moved = false;
        actor.Stepped = false;
        actor.TargetPosition = null;
        actor.TargetRotation = null;
        actor.MassDirty = true;
        rb.MotionType = body.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.appliedKinematic = body.isKinematic;
        rb.Velocity = JVector.Zero;
        rb.AngularVelocity = JVector.Zero;
        rb.Position = t.Position;
        rb.Orientation = t.Rotation;
        actor.SyncedPosition = t.Position;
        actor.SyncedRotation = t.Rotation;
        actor.BodyPosition = rb.Position;
        actor.BodyRotation = rb.Orientation;
        rb.SetActivationState(true);
        return actor;
    }

    internal void RemoveBody(PhysicsBody body)
    {
        _restless = true;
        var actor = body.actor;
        if (actor == null) return;
        body.KeepVelocity(actor.Body.Velocity, actor.Body.AngularVelocity);
        body.actor = null;

        // Its colliders go back to the next body up, or become static; their contacts carry on.
        _scratchShapes.AddRange(actor.Shapes);
        foreach (var s in _scratchShapes)
        {
            var c = s.Collider;
            Detach(c);
            var owner = FindOwner(c.Transform, body);
            Attach(owner?.actor ?? CreateStaticActor(c), c);
        }
        _scratchShapes.Clear();
        RemoveActor(actor);
    }

    /// <summary>The nearest live body on the object or its ancestors, skipping <paramref name="except"/>.</summary>
    static PhysicsBody? FindOwner(Transform? t, PhysicsBody? except)
    {
        for (; t != null; t = t.Parent)
        {
            var b = t.SceneObject.GetComponent<PhysicsBody>();
            if (b != null && b != except && b.actor != null) return b;
        }
        return null;
    }

    PhysicsActor CreateStaticActor(Collider collider)
    {
        _restless = true;
        var rb = World.CreateRigidBody();
        var t = collider.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        rb.Position = pos;
        rb.Orientation = rot;
        rb.Damping = (0f, 0f);
        rb.MotionType = MotionType.Static;
        var actor = new PhysicsActor(this, ++_actorSequence, rb, null, t) { SyncedPosition = pos, SyncedRotation = rot, StaticCollider = collider };
        Join(actor);
        return actor;
    }

    void Join(PhysicsActor actor)
    {
        _actors.Add(actor);
        if (actor.StaticCollider != null) AddStill(actor.StaticCollider);
        actor.NextOnTransform = actor.Transform.physicsActors;
        actor.Transform.physicsActors = actor;
        // Not stepped yet: the next step places it. Created last, so it goes last.
        actor.Watched = true;
        _watched.Add(actor);
        MarkChanged(actor);
    }

    void RemoveActor(PhysicsActor actor)
    {
        _restless = true;
        actor.Removed = true;
        _actors.Remove(actor);
        if (actor.StaticCollider != null) RemoveStill(actor.StaticCollider);
        if (actor.Watched) _watched.Remove(actor);
        if (actor.Pending) _pending.Remove(actor);
        actor.Watched = actor.Pending = false;
        ref var link = ref actor.Transform.physicsActors;
        while (link != null && link != actor) link = ref link.NextOnTransform;
        if (link == actor) link = actor.NextOnTransform;
        actor.NextOnTransform = null;
        if (actor.Body.World != null && _world != null) _world.Remove(actor.Body);
    }

    void Attach(PhysicsActor actor, Collider collider)
    {
        _restless = true;
        var shape = BuildShape(actor, collider);
        shape.IsTrigger = collider.listedAsTrigger;
        actor.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        actor.Shapes.Add(shape);
        actor.MassDirty = true;
        collider.actor = actor;
        collider.shape = shape;
        _shapesById[shape.ShapeId] = shape;
        MarkChanged(actor);
    }

    void Detach(Collider collider)
    {
        _restless = true;
        var actor = collider.actor;
        var shape = collider.shape;
        if (actor == null || shape == null) return;
        actor.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        actor.Shapes.Remove(shape);
        actor.MassDirty = true;
        MarkChanged(actor);
        _shapesById.Remove(shape.ShapeId);
        collider.actor = null;
        collider.shape = null;
    }

    /// <summary>Builds the collider's shape in the actor's frame from the current transforms.</summary>
    static ColliderShape BuildShape(PhysicsActor actor, Collider collider)
    {
        var ct = collider.Transform;
        var scale = ct.LossyScale;
        collider.builtScale = scale;
        if (ct == actor.Transform) return collider.CreateShape(Vector3.Zero, Quaternion.Identity, scale);
        var inverse = Quaternion.Conjugate(actor.Transform.Rotation);
        var origin = Vector3.Transform(ct.Position - actor.Transform.Position, inverse);
        return collider.CreateShape(origin, Quaternion.Normalize(inverse * ct.Rotation), scale);
    }

    /// <summary>Swaps in a new shape after the collider's fields or scale changed; contacts carry on.</summary>
    void RebuildShape(PhysicsActor actor, int index)
    {
        _restless = true;
        var old = actor.Shapes[index];
        var collider = old.Collider;
        var shape = BuildShape(actor, collider);
        shape.Layer = old.Layer;
        shape.IsTrigger = old.IsTrigger;
        actor.Body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
        _shapesById.Remove(old.ShapeId);
        actor.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        actor.Shapes[index] = shape;
        collider.shape = shape;
        _shapesById[shape.ShapeId] = shape;
        actor.MassDirty = true;
        MarkChanged(actor);
    }

    /// <summary>Drops the body's contacts so a changed layer or trigger flag takes effect at once.</summary>
    void ClearArbiters(RigidBody body)
    {
        _restless = true;
        if (_world == null || body.Contacts.Count == 0) return;
        // Its own struct enumerator: AddRange would box one.
        foreach (var arbiter in body.Contacts) _scratchArbiters.Add(arbiter);
        foreach (var a in _scratchArbiters) _world.Remove(a);
        _scratchArbiters.Clear();
    }

    readonly List<Arbiter> _scratchArbiters = new();
}
