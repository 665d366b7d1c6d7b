/*
 * Runs small physics scenes and checks which trigger and collision callbacks reach each object,
 * how often and in what order. A typical test builds objects, attaches a ContactLog, advances the
 * scene, then counts lines of the form "TriggerEnter:" plus the other object's name. Contacts are
 * found during steps, so a change to a transform, layer or collider shows in the log only after
 * the next one. The tests cover who counts as moving, how contacts end, and what happens when
 * objects vanish or turn invalid.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class ContactTests
{
    [Fact]
    public void BodyFallingThroughStaticTrigger_BeginsStaysAndEnds_OnBothObjects()
    {
        using var scene = new PhysicsTestScene();
        var zone = PhysicsTestScene.Trigger("Zone", new Vector3(0, 5, 0), 1f);
        var zoneLog = zone.AddComponent<ContactLog>();
        var ball = PhysicsTestScene.Box("Ball", new Vector3(0, 8, 0));
        var ballLog = ball.AddComponent<ContactLog>();

        scene.StepSeconds(2);

        foreach (var (log, other) in new[] { (zoneLog, "Ball"), (ballLog, "Zone") })
        {
            Assert.Equal(1, log.Count("TriggerEnter:" + other));
            Assert.Equal(1, log.Count("TriggerExit:" + other));
            // Stay repeats while the overlap lasts, so its exact count depends on the fall; enter
            // and exit must occur once, as the first and last lines.
            Assert.True(log.Count("TriggerStay:" + other) >= 2);
            Assert.Equal("TriggerEnter:" + other, log.Lines[0]);
            Assert.Equal("TriggerExit:" + other, log.Lines[^1]);
        }
        // An overlap with a trigger must report trigger callbacks only, never collision ones.
        Assert.DoesNotContain(zoneLog.Lines, l => l.StartsWith("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void Trigger_PushesNothing()
    {
        using var scene = new PhysicsTestScene();
        var slab = PhysicsTestScene.Box("Slab", new Vector3(0, 0, 0), new Vector3(10, 1, 10), withBody: false);
        // Turned into a trigger before the first step, so the slab is never solid while the scene
        // runs.
        slab.GetComponent<BoxCollider>()!.isTrigger = true;
        var ball = PhysicsTestScene.Box("Ball", new Vector3(0, 3, 0));

        scene.StepSeconds(2);

        // A solid slab would have held the ball above y = 0.
        Assert.True(ball.Transform.Position.Y < -5f);
    }

    [Fact]
    public void MovingKinematicTrigger_MeetsStaticColliders_AndEndsWhenItLeaves()
    {
        using var scene = new PhysicsTestScene();
        var hole = PhysicsTestScene.Trigger("Hole", new Vector3(-5, 0, 0), 1f);
        // The rock has no body, so the hole's kinematic body is what makes this a moving pair.
        hole.AddComponent<PhysicsBody>().isKinematic = true;
        var holeLog = hole.AddComponent<ContactLog>();
        var rock = PhysicsTestScene.Box("Rock", Vector3.Zero, withBody: false);
        var rockLog = rock.AddComponent<ContactLog>();

        for (int i = 0; i < 100; i++)
        {
            // 100 moves of 0.1 carry the hole from -5 to 5, right across the rock at the origin.
            hole.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Step();
        }

        Assert.Equal(5f, hole.Transform.Position.X, 3);
        foreach (var (log, other) in new[] { (holeLog, "Rock"), (rockLog, "Hole") })
        {
            Assert.Equal(1, log.Count("TriggerEnter:" + other));
            Assert.Equal(1, log.Count("TriggerExit:" + other));
            // At 0.1 per step, 15 to 30 stays mean 1.5 to 3 units of travel in contact; the range
            // leaves room for steps that fall right at the edges.
            Assert.InRange(log.Count("TriggerStay:" + other), 15, 30);
        }
        Assert.Equal(Vector3.Zero, rock.Transform.Position);
    }

    [Fact]
    public void MovedColliderWithoutBody_CountsAsMoving()
    {
        using var scene = new PhysicsTestScene();
        // Neither object gets a body here, so only the change of transform between steps can mark
        // the hero as moving. Thirty steps bring it from -3 to the rock's centre, which is why no
        // exit is expected.
        var hero = PhysicsTestScene.Trigger("Hero", new Vector3(-3, 0, 0), 0.5f);
        var heroLog = hero.AddComponent<ContactLog>();
        PhysicsTestScene.Box("Rock", Vector3.Zero, withBody: false);

        for (int i = 0; i < 30; i++)
        {
            hero.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Step();
        }

        Assert.Equal(1, heroLog.Count("TriggerEnter:Rock"));
    }

    [Fact]
    public void StillTriggerAndStaticCollider_ReportNothing_EvenWhenPlacedAfterCreation()
    {
        using var scene = new PhysicsTestScene();
        var road = new SceneObject("Road");
        var key = PhysicsTestScene.Trigger("KeySpot", new Vector3(0, 0.5f, 0), 1f);
        var log = key.AddComponent<ContactLog>();
        var floor = PhysicsTestScene.Floor();
        // Reparenting after creation must not count as movement either.
        key.Transform.SetParent(road.Transform);
        floor.Transform.SetParent(road.Transform);
        scene.Step(5);

        // A road piece set in place after it was built, as level assembly does, is placed, not moved.
        var fresh = PhysicsTestScene.Trigger("FreshSpot", Vector3.Zero, 1f);
        var freshLog = fresh.AddComponent<ContactLog>();
        // Set before any step has run with this trigger in the scene, so there is no earlier
        // stepped position to have moved from.
        fresh.Transform.Position = new Vector3(3, 0.5f, 0);
        scene.Step(20);

        // Both spots reach into the floor, so the logs are empty because nothing moves, not
        // because nothing overlaps.
        Assert.Empty(log.Lines);
        Assert.Empty(freshLog.Lines);
    }

    [Fact]
    public void Collision_BeginsOnBothObjects_StopsStayingWhenAsleep_AndEndsWhenLifted()
    {
        using var scene = new PhysicsTestScene();
        var floor = PhysicsTestScene.Floor();
        var floorLog = floor.AddComponent<ContactLog>();
        var crate = PhysicsTestScene.Box("Crate", new Vector3(0, 1, 0));
        var crateLog = crate.AddComponent<ContactLog>();

        // Long enough for the crate to land and fall asleep, which the stay counts below rely on.
        scene.StepSeconds(4);
        Assert.Equal(1, floorLog.Count("CollisionEnter:Crate"));
        Assert.Equal(1, crateLog.Count("CollisionEnter:Floor"));
        Assert.True(crate.GetComponent<PhysicsBody>()!.IsSleeping);
        // Taken once the body sleeps, so ten more steps must add nothing. Sleeping ends the stay
        // calls but not the contact, hence no exit yet.
        int stays = crateLog.Count("CollisionStay:Floor");
        scene.Step(10);
        Assert.Equal(stays, crateLog.Count("CollisionStay:Floor"));
        Assert.Equal(0, crateLog.Count("CollisionExit:Floor"));

        // Moving the transform of a sleeping body must still end its contact. Three steps are too
        // few to fall back from y = 5, so no second landing blurs the counts.
        crate.Transform.Position = new Vector3(0, 5, 0);
        scene.Step(3);
        Assert.Equal(1, crateLog.Count("CollisionExit:Floor"));
        Assert.Equal(1, floorLog.Count("CollisionExit:Crate"));
    }

    [Fact]
    public void CollisionInfo_NamesTheOtherSide()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var crate = PhysicsTestScene.Box("Crate", new Vector3(0, 2, 0));
        var probe = crate.AddComponent<CollisionProbe>();

        scene.StepSeconds(1);

        var c = Assert.Single(probe.Entered);
        Assert.Equal("Floor", c.SceneObject.Name);
        // The floor has no PhysicsBody, so the collision carries none for that side.
        Assert.Null(c.Body);
        Assert.True(c.Normal.Y > 0.9f, "the normal faces the crate: " + c.Normal);
        // The floor's top lies at y = 0, and the contact point must be close to it.
        Assert.InRange(c.Point.Y, -0.1f, 0.1f);
    }

    public sealed class CollisionProbe : Behaviour
    {
        public readonly List<(SceneObject SceneObject, PhysicsBody? Body, Vector3 Normal, Vector3 Point)> Entered = new();

        /// <summary>
        /// Copies the values out during the callback, so the assertions do not depend on the
        /// Collision object afterwards.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) =>
            Entered.Add((collision.SceneObject, collision.Body, collision.Normal, collision.Point));
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("remove collider")]
    public void LeavingObject_EndsItsContacts_AndGetsNoMoreCallbacks(string how)
    {
        using var scene = new PhysicsTestScene();
        var zone = PhysicsTestScene.Trigger("Zone", Vector3.Zero, 2f);
        zone.AddComponent<PhysicsBody>().isKinematic = true;
        var zoneLog = zone.AddComponent<ContactLog>();
        var rock = PhysicsTestScene.Box("Rock", Vector3.Zero, withBody: false);
        var rockLog = rock.AddComponent<ContactLog>();
        scene.Step(3);
        // Confirms the contact exists first; without it, the exit checks below would have nothing
        // to end.
        Assert.Equal(1, zoneLog.Count("TriggerEnter:Rock"));

        switch (how)
        {
            case "destroy": EngineObject.Destroy(rock); break;
            case "deactivate": rock.SetActive(false); break;
            // Only the collider goes here; the rock and its log stay live, so this is the case
            // where the rock hears its own exit.
            default: EngineObject.Destroy(rock.GetComponent<BoxCollider>()!); break;
        }
        scene.Step();
        // Counted after the step that handles the removal, so the five further steps must leave
        // the rock's log unchanged.
        int rockLines = rockLog.Lines.Count;
        scene.Step(5);

        Assert.Equal(1, zoneLog.Count("TriggerExit:Rock"));
        Assert.Equal("TriggerExit:Rock", zoneLog.Lines[^1]);
        Assert.Equal(rockLines, rockLog.Lines.Count);
        // Only an object that is still live hears the end of its own contact.
        Assert.Equal(how == "remove collider" ? 1 : 0, rockLog.Count("TriggerExit:Zone"));
    }

    [Fact]
    public void DestroyingFromInsideACallback_IsSafe_AndEndsThePair()
    {
        using var scene = new PhysicsTestScene();
        var zone = PhysicsTestScene.Trigger("Zone", Vector3.Zero, 2f);
        zone.AddComponent<PhysicsBody>().isKinematic = true;
        zone.AddComponent<DestroyOnEnter>();
        var zoneLog = zone.AddComponent<ContactLog>();
        // The rocks sit at x = 0, 0.5 and 1, all within the zone's reach of 2 from the start, so
        // one is destroyed while the other overlaps also have to be reported.
        for (int i = 0; i < 3; i++) PhysicsTestScene.Box("Rock" + i, new Vector3(i * 0.5f, 0, 0), withBody: false);

        scene.Step(3);

        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, zoneLog.Count("TriggerEnter:Rock" + i));
            // The exit must still arrive, and still name the rock, although the rock was destroyed
            // during its enter callback.
            Assert.Equal(1, zoneLog.Count("TriggerExit:Rock" + i));
        }
        // Only the zone is left; the three destroyed rocks must have left the physics world too.
        Assert.Equal(1, scene.Host.Runtime.Physics.ActorCount);
    }

    public sealed class DestroyOnEnter : Behaviour
    {
        /// <summary>
        /// DestroyImmediate removes the other object while contact callbacks are still being
        /// delivered, rather than leaving it until later.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => EngineObject.DestroyImmediate(other.SceneObject);
    }

    [Fact]
    public void ObjectMovedToSwallowedLayer_TouchesNothingAtOnce()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var hole = PhysicsTestScene.Trigger("Hole", new Vector3(0, 0.5f, 0), 2f, layer: 10);
        hole.AddComponent<PhysicsBody>().isKinematic = true;
        var holeLog = hole.AddComponent<ContactLog>();
        var crate = PhysicsTestScene.Box("Crate", new Vector3(0, 0.5f, 0), layer: 11);
        var crateLog = crate.AddComponent<ContactLog>();
        // On layer 11 the crate meets both the hole and the floor, which gives the layer change
        // two contacts to end.
        scene.StepSeconds(1);
        Assert.Equal(1, holeLog.Count("TriggerEnter:Crate"));
        Assert.Equal(1, crateLog.Count("CollisionEnter:Floor"));

        // The crate does not move here, so both exits after a single step come from the layer
        // change alone.
        crate.Layer = 12;
        scene.Step();

        Assert.Equal(1, holeLog.Count("TriggerExit:Crate"));
        Assert.Equal(1, crateLog.Count("CollisionExit:Floor"));
        scene.StepSeconds(1);
        Assert.True(crate.Transform.Position.Y < -2f, "a swallowed crate falls through the road");
        // Still the first enter: falling on through the hole's area must not start a new contact.
        Assert.Equal(1, holeLog.Count("TriggerEnter:Crate"));
    }

    [Fact]
    public void IgnoredLayerPair_PassesThrough()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor(layer: 4);
        var crate = PhysicsTestScene.Box("Crate", new Vector3(0, 1, 0));
        // The full name is needed because Physics alone would resolve to the enclosing
        // Engine.Tests.Physics namespace.
        Engine.Physics.IgnoreLayerCollision(0, 4);
        // Set as (0, 4) and read as (4, 0), since the rule holds for the pair in either order.
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(4, 0));

        scene.StepSeconds(1);

        Assert.True(crate.Transform.Position.Y < -1f);
    }

    [Fact]
    public void MovingTriggerOverStaticTrigger_BeginsOnceOnEach()
    {
        using var scene = new PhysicsTestScene();
        var hole = PhysicsTestScene.Trigger("Hole", new Vector3(-4, 0, 0), 1f, layer: 10);
        hole.AddComponent<PhysicsBody>().isKinematic = true;
        var holeLog = hole.AddComponent<ContactLog>();
        var effector = PhysicsTestScene.Trigger("Effector", Vector3.Zero, 0.5f, layer: 11);
        var effectorLog = effector.AddComponent<ContactLog>();

        for (int i = 0; i < 80; i++)
        {
            // 80 moves of 0.1 take the hole from -4 to 4, fully past the effector at the origin.
            hole.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Step();
        }

        Assert.Equal(1, holeLog.Count("TriggerEnter:Effector"));
        Assert.Equal(1, effectorLog.Count("TriggerEnter:Hole"));
        Assert.Equal(1, effectorLog.Count("TriggerExit:Hole"));
        // Both sides belong to one pair, so their stay counts must match whatever the exact number
        // is.
        Assert.Equal(holeLog.Count("TriggerStay:Effector"), effectorLog.Count("TriggerStay:Hole"));
    }

    [Fact]
    public void ScaledUpTrigger_ReachesFurther()
    {
        using var scene = new PhysicsTestScene();
        var hole = PhysicsTestScene.Trigger("Hole", Vector3.Zero, 1f);
        hole.AddComponent<PhysicsBody>().isKinematic = true;
        var log = hole.AddComponent<ContactLog>();
        PhysicsTestScene.Box("Rock", new Vector3(2.5f, 0, 0), withBody: false);
        scene.Step(3);
        Assert.Empty(log.Lines);

        // The reach grows from 1 to 2.5, past the rock's near side at x = 2. Only the scale
        // changes, so the new size must reach physics without any movement.
        hole.Transform.LocalScale = new Vector3(2.5f);
        scene.Step(3);
        Assert.Equal(1, log.Count("TriggerEnter:Rock"));

        hole.Transform.LocalScale = Vector3.One;
        scene.Step();
        Assert.Equal(1, log.Count("TriggerExit:Rock"));
    }

    [Fact]
    public void DisabledCollider_LeavesTheWorld_AndComesBack()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var crate = PhysicsTestScene.Box("Crate", new Vector3(0, 0.5f, 0));
        var log = crate.AddComponent<ContactLog>();
        scene.StepSeconds(0.5f);
        Assert.Equal(1, log.Count("CollisionEnter:Floor"));

        // The collider is disabled, not destroyed, so the same instance can be enabled again
        // below.
        var floorCollider = SceneObject.Find("Floor")!.GetComponent<BoxCollider>()!;
        floorCollider.Enabled = false;
        scene.Step(10);
        Assert.Equal(1, log.Count("CollisionExit:Floor"));
        Assert.True(crate.Transform.Position.Y < 0.3f, "nothing holds it up");

        floorCollider.Enabled = true;
        crate.Transform.Position = new Vector3(0, 1, 0);
        // The crate has been falling since the floor vanished; clearing its speed makes the second
        // landing a plain drop from y = 1.
        crate.GetComponent<PhysicsBody>()!.Velocity = Vector3.Zero;
        scene.StepSeconds(1);
        // The second enter shows that the re-enabled floor forms a new contact; the height check
        // shows that it carries the crate again.
        Assert.Equal(2, log.Count("CollisionEnter:Floor"));
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.55f);
    }

    [Fact]
    public void BrokenPose_IsLoggedOnce_AndLeavesTheWorldWorking()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var bad = PhysicsTestScene.Box("Bad", new Vector3(0, 3, 0));
        var good = PhysicsTestScene.Box("Good", new Vector3(5, 3, 0));
        var warnings = new List<string>();
        void Record(LogLevel level, string message, string _) { if (level == LogLevel.Warning) warnings.Add(message); }
        // MessageLogged is static, so the handler is removed in the finally block even if a step
        // throws; otherwise it would go on recording in later tests.
        Log.MessageLogged += Record;
        try
        {
            scene.Step();
            // One step has already run, so the bad values hit a body that physics is simulating.
            bad.Transform.Position = new Vector3(float.NaN, 0, 0);
            bad.GetComponent<PhysicsBody>()!.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
            scene.StepSeconds(2);
        }
        finally { Log.MessageLogged -= Record; }

        // The two seconds cover many steps, yet only one warning may name the object.
        Assert.Single(warnings, w => w.Contains("Bad", StringComparison.Ordinal));
        Assert.InRange(good.Transform.Position.Y, 0.45f, 0.52f);
        // The NaN set on the transform must not remain in the body's own position.
        Assert.True(float.IsFinite(bad.GetComponent<PhysicsBody>()!.Position.X));
    }
}
