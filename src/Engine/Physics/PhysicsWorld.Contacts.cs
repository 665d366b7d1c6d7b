using System.Runtime.CompilerServices;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    // Pairs by ordered instance ids; enumeration follows insertion, so callbacks come in the same order every run.
    // Sized for a busy road up front, so the first touches of a run do not grow them.
    readonly Dictionary<long, ContactPair> _triggerPairs = new(ExpectedPairs);
    readonly Dictionary<long, ContactPair> _collisionPairs = new(ExpectedPairs);
    readonly Stack<ContactPair> _pairPool = new(ExpectedPairs);
    readonly List<(ContactPair Pair, ContactPhase Phase)> _events = new(2 * ExpectedPairs);
    readonly List<ContactPair> _ended = new(64);
    readonly List<ContactPair> _releaseAfterDispatch = new(256);
    readonly List<IDynamicTreeProxy> _candidates = new(256);

    /// <summary>Pairs in touch at once on the busiest road (a few hundred obstacles, most resting on the road).</summary>
    const int ExpectedPairs = 512;
    bool _dispatching;

    /// <summary>Trigger overlaps and collision contacts of this step against the last, then their callbacks.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void UpdateContacts()
    {
        long step = StepCount;
        FindTriggerOverlaps(step);
        FindCollisions(step);

        _events.Clear();
        Diff(_triggerPairs, step);
        Diff(_collisionPairs, step);
        foreach (var (pair, phase) in _events)
            if (phase == ContactPhase.Exit) Forget(pair);

        _dispatching = true;
        try
        {
            for (int i = 0; i < _events.Count; i++)
            {
                var (pair, phase) = _events[i];
                switch (phase)
                {
                    case ContactPhase.Enter:
                        if (pair.Removed) continue;
                        pair.Entered = true;
                        Send(pair, ContactPhase.Enter);
                        break;
                    case ContactPhase.Stay:
                        if (!pair.Removed) Send(pair, ContactPhase.Stay);
                        break;
                    default:
                        if (pair.Entered) Send(pair, ContactPhase.Exit);
                        _releaseAfterDispatch.Add(pair);
                        break;
                }
            }
        }
        finally
        {
            _dispatching = false;
            _events.Clear();
            foreach (var pair in _releaseAfterDispatch) Release(pair);
            _releaseAfterDispatch.Clear();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Diff(Dictionary<long, ContactPair> pairs, long step)
    {
        foreach (var pair in pairs.Values)
        {
            if (pair.Seen != step) _events.Add((pair, ContactPhase.Exit));
            else if (!pair.Entered) _events.Add((pair, ContactPhase.Enter));
            else if (pair.Trigger || pair.Awake) _events.Add((pair, ContactPhase.Stay));
        }
    }

    /// <summary>
    /// Each trigger asks the tree what its box meets, then tests the shapes. This also finds triggers meeting
    /// static colliders, which Jitter's own contact search skips; pairs of two unmoving colliders report nothing.
    /// An overlap only changes when one side changed, so a trigger asks only when it changed itself, when something
    /// it overlaps changed, or when something that changed reaches into its box; the overlaps of the others stand.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FindTriggerOverlaps(long step)
    {
        if (!_everythingChanged) ChooseAskingTriggers(step);
        var tree = World.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trigger = _triggers[i];
            var ts = trigger.shape;
            var tActor = trigger.actor;
            if (ts == null || tActor == null) continue;
            if (!_everythingChanged && trigger.queryStep != step) continue;
            var tBody = ts.RigidBody;
            _candidates.Clear();
            tree.Query(_candidates, ts.WorldBoundingBox);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not ColliderShape other || other == ts) continue;
                var oBody = other.RigidBody;
                if (oBody == tBody) continue;
                if (oBody.Tag is not PhysicsActor oActor) continue;
                if (!tActor.IsMover && !oActor.IsMover) continue;
                // Two triggers: the one with the lower id reports the pair.
                if (other.IsTrigger && other.Collider.InstanceId < trigger.InstanceId) continue;
                if (!LayersCollide(ts.Layer, other.Layer)) continue;
                if (!NarrowPhase.Overlap(ts, other, tBody.Orientation, oBody.Orientation, tBody.Position, oBody.Position)) continue;
                Touch(_triggerPairs, trigger, other.Collider, true, step, true);
            }
        }
        _candidates.Clear();
        ForgetChanges();
    }

    /// <summary>Marks the triggers that ask the tree this step; the overlaps of the others are touched as they stand.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void ChooseAskingTriggers(long step)
    {
        foreach (var trigger in _triggers)
            if (trigger.actor is { Changed: true }) trigger.queryStep = step;
        foreach (var pair in _triggerPairs.Values)
        {
            var (reporter, other) = Reporter(pair);
            if (other.actor == null || other.actor.Changed) reporter.queryStep = step;
        }
        foreach (var actor in _changed)
        {
            if (actor.Removed) continue;
            foreach (var shape in actor.Shapes)
            {
                var box = shape.WorldBoundingBox;
                foreach (var trigger in _triggers)
                {
                    var ts = trigger.shape;
                    if (trigger.queryStep == step || ts == null || trigger.actor == actor) continue;
                    if (!Jitter2.LinearMath.JBoundingBox.Disjoint(ts.WorldBoundingBox, box)) trigger.queryStep = step;
                }
            }
        }
        foreach (var pair in _triggerPairs.Values)
        {
            var (reporter, other) = Reporter(pair);
            if (reporter.queryStep == step || !reporter.listedAsTrigger || reporter.actor == null || other.actor == null) continue;
            // What Touch does for a pair it finds again.
            pair.Seen = step;
            pair.Awake = true;
        }
    }

    /// <summary>The collider whose tree query finds the pair: the trigger, or of two triggers the lower id.</summary>
    static (Collider Reporter, Collider Other) Reporter(ContactPair pair) =>
        pair.A.listedAsTrigger ? (pair.A, pair.B) : (pair.B, pair.A);

    /// <summary>Jitter's contacts (awake and sleeping) as collider pairs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FindCollisions(long step)
    {
        var data = World.RawData;
        Scan(data.ActiveContacts, step, true);
        Scan(data.InactiveContacts, step, false);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Scan(Span<ContactData> contacts, long step, bool awake)
    {
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapesById.TryGetValue(cd.Key.Key1, out var sa) || !_shapesById.TryGetValue(cd.Key.Key2, out var sb)) continue;
            if (sa.IsTrigger || sb.IsTrigger || !LayersCollide(sa.Layer, sb.Layer)) continue;
            var pair = Touch(_collisionPairs, sa.Collider, sb.Collider, false, step, awake);
            if (awake) Describe(pair, sa, sb, ref cd);
        }
    }

    /// <summary>Marks the pair as touching this step, making it when new.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    ContactPair Touch(Dictionary<long, ContactPair> pairs, Collider x, Collider y, bool trigger, long step, bool awake)
    {
        var (a, b) = x.InstanceId < y.InstanceId ? (x, y) : (y, x);
        long key = ContactPair.Key(a, b);
        if (!pairs.TryGetValue(key, out var pair))
        {
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.A = a;
            pair.B = b;
            pair.Trigger = trigger;
            pair.Entered = false;
            pair.Removed = false;
            pair.Awake = false;
            pairs.Add(key, pair);
            a.contactCount++;
            b.contactCount++;
            pair.ForA.Collider = b;
            pair.ForA.SceneObject = b.SceneObject;
            pair.ForB.Collider = a;
            pair.ForB.SceneObject = a.SceneObject;
        }
        if (pair.Seen != step) pair.Awake = false;
        pair.Seen = step;
        pair.Awake |= awake;
        return pair;
    }

    /// <summary>Point, normal and relative velocity of the first contact point, from each side.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Describe(ContactPair pair, ColliderShape sa, ColliderShape sb, ref ContactData cd)
    {
        ref var c = ref cd.Contact0;
        if ((cd.UsageMask & ContactData.MaskContact0) == 0)
        {
            if ((cd.UsageMask & ContactData.MaskContact1) != 0) c = ref cd.Contact1;
            else if ((cd.UsageMask & ContactData.MaskContact2) != 0) c = ref cd.Contact2;
            else c = ref cd.Contact3;
        }
        var b1 = sa.RigidBody;
        var b2 = sb.RigidBody;
        Vector3 point = b1.Position + c.RelativePosition1;
        Vector3 normal = c.Normal;
        Vector3 v1 = b1.Velocity, v2 = b2.Velocity;
        // Jitter's normal points from the first shape to the second; each side is told the normal facing it.
        bool aFirst = pair.A == sa.Collider;
        pair.ForA.Point = pair.ForB.Point = point;
        pair.ForA.Normal = aFirst ? -normal : normal;
        pair.ForB.Normal = aFirst ? normal : -normal;
        var vA = aFirst ? v1 : v2;
        var vB = aFirst ? v2 : v1;
        pair.ForA.RelativeVelocity = vB - vA;
        pair.ForB.RelativeVelocity = vA - vB;
        pair.ForA.Body = pair.B.actor?.Owner;
        pair.ForB.Body = pair.A.actor?.Owner;
    }

    /// <summary>Takes the pair out of the live set; callbacks already queued for it are dropped.</summary>
    void Forget(ContactPair pair)
    {
        if (pair.Removed) return;
        pair.Removed = true;
        (pair.Trigger ? _triggerPairs : _collisionPairs).Remove(ContactPair.Key(pair.A, pair.B));
        pair.A.contactCount--;
        pair.B.contactCount--;
    }

    void Release(ContactPair pair)
    {
        pair.A = pair.B = null!;
        pair.ForA.Collider = pair.ForB.Collider = null!;
        pair.ForA.SceneObject = pair.ForB.SceneObject = null!;
        pair.ForA.Body = pair.ForB.Body = null;
        _pairPool.Push(pair);
    }

    /// <summary>A collider leaving the world ends its contacts: Exit to both sides (callbacks reach live objects only).</summary>
    void EndContacts(Collider collider)
    {
        if (collider.contactCount == 0) return;
        Collect(_triggerPairs, collider);
        Collect(_collisionPairs, collider);
        for (int i = 0; i < _ended.Count; i++) Forget(_ended[i]);
        // Copied first: an Exit callback may end further contacts.
        int count = _ended.Count;
        var ended = _endDepth == 0 && count <= _endedBuffer.Length ? _endedBuffer : new ContactPair[count];
        _ended.CopyTo(ended);
        _ended.Clear();
        _endDepth++;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var pair = ended[i];
                ended[i] = null!;
                if (pair.Entered) Send(pair, ContactPhase.Exit);
                if (_dispatching || _endDepth > 1) _releaseAfterDispatch.Add(pair);
                else Release(pair);
            }
        }
        finally
        {
            _endDepth--;
            if (!_dispatching && _endDepth == 0)
            {
                foreach (var pair in _releaseAfterDispatch) Release(pair);
                _releaseAfterDispatch.Clear();
            }
        }
    }

    readonly ContactPair[] _endedBuffer = new ContactPair[64];
    int _endDepth;

    void Collect(Dictionary<long, ContactPair> pairs, Collider collider)
    {
        foreach (var pair in pairs.Values)
            if (pair.A == collider || pair.B == collider) _ended.Add(pair);
    }

    /// <summary>The callbacks of both sides: on each collider's object, and on its body's object when that differs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Send(ContactPair pair, ContactPhase phase)
    {
        if (pair.Trigger)
        {
            SendTrigger(pair.A, pair.B, phase);
            SendTrigger(pair.B, pair.A, phase);
        }
        else
        {
            SendCollision(pair.A, pair.ForA, phase);
            SendCollision(pair.B, pair.ForB, phase);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SendTrigger(Collider self, Collider other, ContactPhase phase)
    {
        var target = self.SceneObject;
        if (target == null) return;
        _runtime.DispatchTrigger(target, other, phase);
        var bodyObject = self.actor?.Owner?.SceneObject;
        if (bodyObject != null && bodyObject != target) _runtime.DispatchTrigger(bodyObject, other, phase);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SendCollision(Collider self, Collision collision, ContactPhase phase)
    {
        var target = self.SceneObject;
        if (target == null) return;
        _runtime.DispatchCollision(target, collision, phase);
        var bodyObject = self.actor?.Owner?.SceneObject;
        if (bodyObject != null && bodyObject != target) _runtime.DispatchCollision(bodyObject, collision, phase);
    }
}
