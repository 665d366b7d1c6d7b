/*
 * Plays out a small hole game on the physics to check that triggers, layers and forces work
 * together. A kinematic trigger cylinder sweeps along z; touching it makes TestObstacle add its
 * own body, which TestHole then pulls sideways on each trigger stay. Once the obstacle is near the
 * centre, TestHole calls OnHole, which changes its layer and schedules its destruction. The second
 * test checks only the last stage, a swallowed rock sinking through the floor.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>The physics the hole relies on, end to end: pull through trigger stays, bodies added on contact, swallow by layer.</summary>
public class HoleScenarioTests
{
    const int HoleLayer = 10, ObstacleLayer = 11, SwallowedLayer = 12;

    sealed class TestObstacle : Behaviour
    {
        public PhysicsBody? Rigid;
        public bool Swallowed;

        protected override void Awake() => SceneObject.Layer = ObstacleLayer;

        protected override void OnTriggerEnter(Collider other)
        {
            // A second contact must not add another body, so the obstacle reacts to the hole layer
            // only while Rigid is null.
            if (other.Layer != HoleLayer || Rigid != null) return;
            Rigid = SceneObject.AddComponent<PhysicsBody>();
            Rigid.mass = 10;
            Rigid.drag = 2;
            Rigid.angularDrag = 0.5f;
        }

        public void OnHole()
        {
            Swallowed = true;
            // Leaving ObstacleLayer makes later trigger stays return at their layer check, so
            // OnHole isn't run again during the 0.2 s, or ten steps, before destruction.
            SceneObject.Layer = SwallowedLayer;
            Destroy(SceneObject, 0.2f);
        }
    }

    sealed class TestHole : Behaviour
    {
        public float radius = 3;
        public Vector2 force = new(300, 100);
        public int pulls;

        protected override void OnTriggerStay(Collider other)
        {
            if (other.Layer != ObstacleLayer) return;
            var d = Transform.Position - other.Transform.Position;
            d.Y = 0;
            float dist = d.Length();
            // With radius 3 the pull ends at 0.75 from the centre, measured flat since d.Y is
            // zeroed. This bound also keeps Normalize away from a zero vector.
            if (dist > 0.25f * radius)
            {
                var body = other.AttachedBody;
                if (body == null) return;
                float t = System.Math.Clamp(dist / radius, 0, 1);
                // The pull grows towards the centre: 100 at the rim, 200 at distance 1.5, plus a
                // slight push down.
                body.AddForce(new Vector3(0, -1, 0) + Vector3.Normalize(d) * (force.X + (force.Y - force.X) * t));
                pulls++;
            }
            else other.GetComponent<TestObstacle>()?.OnHole();
        }
    }

    [Fact]
    public void HoleSweepingTheRoad_PullsObstaclesIn_AndSwallowsThem()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var hole = new SceneObject("Hole") { Layer = HoleLayer };
        var trigger = hole.AddComponent<CylinderCollider>();
        trigger.isTrigger = true;
        trigger.radius = 3;
        trigger.height = 1;
        hole.AddComponent<PhysicsBody>().isKinematic = true;
        var holeBehaviour = hole.AddComponent<TestHole>();
        hole.Transform.Position = new Vector3(0, 0, -8);

        var obstacles = new List<TestObstacle>();
        for (int i = 0; i < 6; i++)
        {
            var rock = PhysicsTestScene.Box("Rock" + i, new Vector3(-2.5f + i, 0.5f, i % 2 == 0 ? 1 : 3), withBody: false);
            obstacles.Add(rock.AddComponent<TestObstacle>());
        }
        var farRock = PhysicsTestScene.Box("FarRock", new Vector3(15, 0.5f, 0), withBody: false).AddComponent<TestObstacle>();

        // The hole reaches z = 2 at step 100 and waits there for 50 steps. The outermost rocks are
        // then about 2.7 away, inside its radius of 3.
        for (int i = 0; i < 150; i++)
        {
            hole.Transform.Position = new Vector3(0, 0, MathF.Min(-8 + i * 0.1f, 2f));
            scene.Step();
        }

        Assert.All(obstacles, o => Assert.True(o.Swallowed, o.Name + " was swallowed"));
        Assert.All(obstacles, o => Assert.False(o.IsAlive));
        Assert.True(holeBehaviour.pulls > 10);
        Assert.Null(farRock.Rigid);
        Assert.False(farRock.Swallowed);
        Assert.Equal(new Vector3(15, 0.5f, 0), farRock.Transform.Position);
    }

    [Fact]
    public void SwallowedObstacle_SinksThroughTheRoad_WhenItsPositionIsDrivenEachFrame()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var rock = PhysicsTestScene.Box("Rock", new Vector3(0, 0.5f, 0), layer: ObstacleLayer);
        scene.StepSeconds(1);

        rock.Layer = SwallowedLayer;
        // The drive alone lowers the rock by 25 × 0.04 = 1, from about 0.5 to -0.5, so passing the
        // final check needs gravity's share too and no push back from the floor.
        for (int i = 0; i < 25; i++)
        {
            var p = rock.Transform.Position;
            rock.Transform.Position = new Vector3(0, p.Y - 0.04f, 0);
            scene.Step();
        }

        Assert.True(rock.Transform.Position.Y < -0.5f, "it sinks under the road: " + rock.Transform.Position.Y);
    }
}
