using System.Runtime.CompilerServices;
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>A kinematic shape that would have to move further than this in one step is placed, not swept.</summary>
    const float TeleportDistance = 5f;

    /// <summary>Transforms, layers, fields and scales into Jitter, before the step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void PrepareStep(float dt)
    {
        if (_returningBodies.Count > 0) TakeBackBodies();
        LookAtStillColliders();
        MergePending();
        int kept = 0;
        for (int i = 0; i < _watched.Count; i++)
        {
            var actor = _watched[i];
            if (Prepare(actor, dt)) MarkChanged(actor);
            if (actor.NeedsEveryStep) _watched[kept++] = actor;
            else actor.Watched = false;
        }
        _watched.RemoveRange(kept, _watched.Count - kept);
    }

    /// <summary>One actor into Jitter; true when its pose, shapes or motion may have changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool Prepare(PhysicsActor actor, float dt)
    {
        var body = actor.Owner;
        bool changed = false;
        if (body != null && ApplyBodySettings(actor, body)) _restless = changed = true;

        var t = actor.Transform;
        bool posed = t.movedSincePhysics;
        if (!posed && actor.Stepped && actor.TargetPosition == null && actor.TargetRotation == null && (body == null ? !actor.Moved : !body.isKinematic))
        {
            // Nothing moved it since the last step: only its colliders' own fields can have changed.
            changed |= SyncShapes(actor, scaleMayHaveChanged: false);
            if (actor.MassDirty && body != null) UpdateMass(actor, body);
            return changed;
        }
        t.movedSincePhysics = false;
        var pos = t.Position;
        var rot = t.Rotation;
        if (!IsFinite(pos) || !IsFinite(rot))
        {
            // A broken pose would poison the whole simulation: keep the body where it was.
            if (!actor.ReportedBadPose) Log.Warning("Physics: " + t.Name + " has a position or rotation that is not a number; its body stays where it was");
            actor.ReportedBadPose = true;
            return changed;
        }
        bool moved = pos != actor.SyncedPosition || rot != actor.SyncedRotation;
        if (moved || actor.TargetPosition != null || actor.TargetRotation != null) _restless = true;

        if (!actor.Stepped)
        {
            // Placed since it joined the world (set up after AddComponent or Instantiate): just put it there.
            actor.Stepped = true;
            changed = true;
            if (moved)
            {
                actor.Body.Position = pos;
                actor.Body.Orientation = rot;
            }
        }
        else if (body == null)
        {
            if (moved && !actor.Moved)
            {
                // A collider without a body that the game moves: a kinematic shape from now on.
                actor.Moved = true;
                actor.Body.MotionType = MotionType.Kinematic;
            }
            if (actor.Moved)
            {
                Drive(actor, pos, rot, dt);
                changed = true;
            }
        }
        else if (body.isKinematic)
        {
            Drive(actor, actor.TargetPosition ?? pos, actor.TargetRotation ?? rot, dt);
            changed = true;
        }
        else if (moved)
        {
            // The game placed a dynamic body: teleport it, keeping its velocity.
            actor.Body.Position = pos;
            actor.Body.Orientation = rot;
            changed = true;
        }
        actor.SyncedPosition = pos;
        actor.SyncedRotation = rot;

        changed |= SyncShapes(actor, scaleMayHaveChanged: true);
        if (actor.MassDirty && body != null) UpdateMass(actor, body);
        return changed;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Layer, trigger flag and geometry of each shape; a change drops the body's contacts. The scale of a collider on
    /// the actor's own transform is only looked at when that transform moved.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool SyncShapes(PhysicsActor actor, bool scaleMayHaveChanged)
    {
        bool changed = false, rebuilt = false;
        for (int s = 0; s < actor.Shapes.Count; s++)
        {
            var shape = actor.Shapes[s];
            var c = shape.Collider;
            int layer = c.Layer;
            if (layer != shape.Layer) { shape.Layer = layer; changed = true; }
            if (c.isTrigger != c.listedAsTrigger)
            {
                ListAsTrigger(c, c.isTrigger);
                changed = true;
            }
            var ct = c.Transform;
            bool rescaled = (scaleMayHaveChanged || ct != actor.Transform) && ct.LossyScale != c.builtScale;
            if (c.GeometryChanged() || rescaled) { RebuildShape(actor, s); rebuilt = true; }
        }
        if (changed) ClearArbiters(actor.Body);
        return changed || rebuilt;
    }

    /// <summary>Moves a kinematic body to the pose by the end of the step by giving it the velocity to get there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Drive(PhysicsActor actor, Vector3 pos, Quaternion rot, float dt)
    {
        var rb = actor.Body;
        var delta = pos - (Vector3)rb.Position;
        if (delta.LengthSquared() > TeleportDistance * TeleportDistance)
        {
            rb.Position = pos;
            rb.Velocity = JVector.Zero;
        }
        else
        {
            var v = delta / dt;
            if (v != (Vector3)rb.Velocity) rb.Velocity = v;
        }

        var current = (Quaternion)rb.Orientation;
        var turn = rot * Quaternion.Conjugate(current);
        if (turn.W < 0f) turn = -turn;
        float w = Math.Clamp(turn.W, -1f, 1f);
        float angle = 2f * MathF.Acos(w);
        float sin = MathF.Sqrt(MathF.Max(1f - w * w, 0f));
        Vector3 omega;
        if (angle > MathF.PI / 2f)
        {
            rb.Orientation = rot;
            omega = Vector3.Zero;
        }
        else
        {
            omega = sin > 1e-6f ? new Vector3(turn.X, turn.Y, turn.Z) / sin * (angle / dt) : Vector3.Zero;
        }
        if (omega != (Vector3)rb.AngularVelocity) rb.AngularVelocity = omega;
    }

    /// <summary>The body's fields into Jitter when they changed; true when something changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool ApplyBodySettings(PhysicsActor actor, PhysicsBody body)
    {
        var rb = actor.Body;
        bool changed = false;
        if (body.isKinematic != body.appliedKinematic || rb.MotionType == MotionType.Static)
        {
            body.appliedKinematic = body.isKinematic;
            rb.MotionType = body.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            actor.MassDirty = true;
        }
        if (body.useGravity != body.appliedGravity || rb.AffectedByGravity != body.useGravity)
        {
            body.appliedGravity = body.useGravity;
            rb.AffectedByGravity = body.useGravity;
            changed = true;
        }
        if (body.constraints != body.appliedConstraints)
        {
            body.appliedConstraints = body.constraints;
            rb.AllowedMotion = ToMotionAxes(body.constraints);
            changed = true;
        }
        if (body.mass != body.appliedMass) actor.MassDirty = true;
        return changed || actor.MassDirty;
    }

    static MotionAxes ToMotionAxes(BodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & BodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & BodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & BodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    /// <summary>Mass shared between the shapes by volume; inertia about the body's origin.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void UpdateMass(PhysicsActor actor, PhysicsBody body)
    {
        actor.MassDirty = false;
        float mass = body.mass > 0f && float.IsFinite(body.mass) ? body.mass : 1f;
        body.appliedMass = body.mass;
        if (actor.Body.MotionType != MotionType.Dynamic) return;

        float totalVolume = 0f;
        foreach (var s in actor.Shapes) totalVolume += s.Volume;
        var inertia = new Matrix4x4();
        if (actor.Shapes.Count == 0 || totalVolume <= 0f)
        {
            float unit = mass / 6f;
            inertia.M11 = inertia.M22 = inertia.M33 = unit;
        }
        else
        {
            foreach (var s in actor.Shapes)
            {
                float m = mass * s.Volume / totalVolume;
                var i = s.UnitInertia * m;
                // Rows of a System.Numerics rotation are the turned axes: I = Σk row_k ⊗ row_k · i_k,
                // then the parallel-axis shift to the body's origin.
                var r = Matrix4x4.CreateFromQuaternion(s.Rotation);
                s.GetCenter(out var centre);
                Vector3 d = centre;
                for (int a = 0; a < 3; a++)
                for (int b = 0; b < 3; b++)
                {
                    float v = r[0, a] * r[0, b] * i.X + r[1, a] * r[1, b] * i.Y + r[2, a] * r[2, b] * i.Z;
                    v += m * ((a == b ? d.LengthSquared() : 0f) - Axis(d, a) * Axis(d, b));
                    inertia[a, b] += v;
                }
            }
        }
        var sym = new JSymmetricMatrix(inertia.M11, inertia.M12, inertia.M13, inertia.M22, inertia.M23, inertia.M33);
        actor.Body.SetMassInertia(sym, mass, false);
    }

    static float Axis(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;

    /// <summary>Force and drag for one substep, on awake dynamic bodies and those being pushed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ApplyForcesAndDrag(float h)
    {
        for (int i = 0; i < _watched.Count; i++)
        {
            var actor = _watched[i];
            var body = actor.Owner;
            if (body == null || body.isKinematic) continue;
            var rb = actor.Body;
            bool pushed = body.pendingAcceleration != Vector3.Zero;
            if (!pushed && !rb.IsActive) continue;

            Vector3 v = rb.Velocity;
            bool change = pushed;
            if (pushed) v += body.pendingAcceleration * h;
            // Drag on a body at rest would keep touching its velocity, which keeps Jitter from letting it sleep.
            if (body.drag > 0f && v.LengthSquared() > RestingSpeedSquared) { v /= 1f + body.drag * h; change = true; }
            if (change) rb.Velocity = v;

            if (body.angularDrag > 0f)
            {
                Vector3 w = rb.AngularVelocity;
                if (w.LengthSquared() > RestingSpeedSquared) rb.AngularVelocity = w / (1f + body.angularDrag * h);
            }
        }
    }

    /// <summary>Below this (m/s or rad/s, squared) drag leaves a body alone.</summary>
    const float RestingSpeedSquared = 1e-4f;

    /// <summary>Dynamic poses back to their transforms; forces used up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FinishStep()
    {
        for (int i = 0; i < _watched.Count; i++)
        {
            var actor = _watched[i];
            var body = actor.Owner;
            if (body == null) continue;
            body.pendingAcceleration = Vector3.Zero;
            var rb = actor.Body;
            bool write;
            if (body.isKinematic)
            {
                // Transform-driven kinematic bodies already stand where their transform says; MovePosition's do not.
                write = actor.TargetPosition != null || actor.TargetRotation != null;
                actor.TargetPosition = null;
                actor.TargetRotation = null;
            }
            else
            {
                write = (Vector3)rb.Position != actor.BodyPosition || (Quaternion)rb.Orientation != actor.BodyRotation;
            }
            if (!write) continue;
            MarkChanged(actor);
            var t = actor.Transform;
            Vector3 pos = rb.Position;
            Quaternion rot = rb.Orientation;
            t.Position = pos;
            t.Rotation = rot;
            actor.BodyPosition = pos;
            actor.BodyRotation = rot;
            actor.SyncedPosition = t.Position;
            actor.SyncedRotation = t.Rotation;
        }
    }

    /// <summary>Places a body where its transform now is, at once (PhysicsBody.Position / Rotation).</summary>
    internal void Teleport(PhysicsActor actor)
    {
        _restless = true;
        MarkChanged(actor);
        var t = actor.Transform;
        actor.Body.Position = t.Position;
        actor.Body.Orientation = t.Rotation;
        actor.SyncedPosition = t.Position;
        actor.SyncedRotation = t.Rotation;
        actor.BodyPosition = actor.Body.Position;
        actor.BodyRotation = actor.Body.Orientation;
    }
}
