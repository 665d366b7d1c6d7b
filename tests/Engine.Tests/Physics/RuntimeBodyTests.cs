/*
 * Checks what happens when a body is added to or removed from an object whose collider is already
 * in the physics world. The collider must pass between static and dynamic without losing its
 * contacts or gaining a second actor. AddBodyOnTrigger and Pull act as a simple obstacle and hole:
 * the first adds a body on contact, and the second then finds it through AttachedBody and pulls
 * it.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class RuntimeBodyTests
{
    /// <summary>Adds a body to the object that touched it, as an obstacle does when the hole reaches it.</summary>
    public sealed class AddBodyOnTrigger : Behaviour
    {
        public PhysicsBody? Added;

        protected override void OnTriggerEnter(Collider other)
        {
            if (Added != null) return;
            // The body goes on the object that carries this component, not on the collider that
            // touched it.
            Added = SceneObject.AddComponent<PhysicsBody>();
            Added.mass = 10f;
            Added.drag = 2f;
        }
    }

    /// <summary>Pulls every body inside it towards its centre each step, as the hole does.</summary>
    public sealed class Pull : Behaviour
    {
        protected override void OnTriggerStay(Collider other)
        {
            var body = other.AttachedBody;
            if (body == null) return;
            var d = Transform.Position - other.Transform.Position;
            d.Y = 0;
            // Normalizing a zero vector gives NaN, so a body right at the centre gets no force.
            // Elsewhere the pull is 300 at any distance, plus a slight push down.
            if (d.LengthSquared() > 1e-6f) body.AddForce(Vector3.Normalize(d) * 300f + new Vector3(0, -1, 0));
        }
    }

    [Fact]
    public void BodyAddedToStaticCollider_TakesItOver_KeepsItsContact_AndIsPulled()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var hole = PhysicsTestScene.Trigger("Hole", new Vector3(-6, 0, 0), 3f, layer: 10);
        hole.AddComponent<PhysicsBody>().isKinematic = true;
        hole.AddComponent<Pull>();
        var holeLog = hole.AddComponent<ContactLog>();
        var crate = PhysicsTestScene.Box("Crate", new Vector3(0, 0.5f, 0), withBody: false, layer: 11);
        var adder = crate.AddComponent<AddBodyOnTrigger>();
        var collider = crate.GetComponent<BoxCollider>()!;
        Assert.Null(collider.AttachedBody);

        // The trigger's edge starts at -3 and the crate's face is at -0.5, so contact comes after
        // about 25 moves of 0.1. The limit of 40 ends the loop if it never does, and the next
        // check then fails.
        for (int i = 0; i < 40 && adder.Added == null; i++)
        {
            hole.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Step();
        }
        Assert.NotNull(adder.Added);
        Assert.Same(adder.Added, collider.AttachedBody);
        var start = crate.Transform.Position;

        scene.StepSeconds(1);

        Assert.True(crate.Transform.Position.X < start.X - 0.5f, "the crate moves towards the hole: " + crate.Transform.Position);
        // One entry and no exit show that the contact lived on when the collider changed from
        // static to dynamic under the new body.
        Assert.Equal(1, holeLog.Count("TriggerEnter:Crate"));
        Assert.Equal(0, holeLog.Count("TriggerExit:Crate"));
        Assert.True(crate.Transform.Position.Y > 0.3f, "it still stands on the floor");
    }

    [Fact]
    public void BodyOnParent_CarriesChildColliders()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var root = new SceneObject("Cart");
        root.Transform.Position = new Vector3(0, 3, 0);
        var wheel = new SceneObject("Wheel");
        wheel.Transform.SetParent(root.Transform, false);
        wheel.Transform.LocalPosition = new Vector3(0, -1, 0);
        var sphere = wheel.AddComponent<SphereCollider>();
        var body = root.AddComponent<PhysicsBody>();
        // Keeps the wheel straight below the root. If the cart could tip, the two heights would no
        // longer differ by exactly 1.
        body.constraints = BodyConstraints.FreezeRotation;
        var rootLog = root.AddComponent<ContactLog>();
        var wheelLog = wheel.AddComponent<ContactLog>();

        scene.StepSeconds(2);

        Assert.Same(body, sphere.AttachedBody);
        // The collider sits on the wheel and the body on the root, and both objects must hear of
        // the landing once.
        Assert.Equal(1, rootLog.Count("CollisionEnter:Floor"));
        Assert.Equal(1, wheelLog.Count("CollisionEnter:Floor"));
        // The sphere's radius is 0.5, so the wheel rests at 0.5 and the root one unit higher.
        Assert.InRange(wheel.Transform.Position.Y, 0.45f, 0.52f);
        Assert.InRange(root.Transform.Position.Y, 1.45f, 1.52f);
    }

    [Fact]
    public void RemovedBody_LeavesItsColliderStatic()
    {
        using var scene = new PhysicsTestScene();
        var crate = PhysicsTestScene.Box("Crate", new Vector3(0, 5, 0));
        scene.Step(5);

        EngineObject.Destroy(crate.GetComponent<PhysicsBody>()!);
        scene.Step();
        // The height is read one step after Destroy, once the removal has taken effect. A body
        // still falling would drop well over a unit in the next 20 steps.
        var y = crate.Transform.Position.Y;
        scene.Step(20);

        Assert.Equal(y, crate.Transform.Position.Y, 2);
        Assert.Null(crate.GetComponent<BoxCollider>()!.AttachedBody);
        // With no floor in the scene, the one remaining actor is the crate's collider, which
        // outlives its body.
        Assert.Equal(1, scene.Host.Runtime.Physics.ActorCount);
    }
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyAddedToStaticCollider_FallsAndKeepsOneJitterBody(bool movedByGameFirst)
    {
        using var scene = new PhysicsTestScene();
        var crate = PhysicsTestScene.Box("Crate", new Vector3(0, 5, 0), withBody: false);
        scene.Step();
        if (movedByGameFirst)
        {
            // A collider the game moves is driven as kinematic: the body must still fall once it is added.
            crate.Transform.Position += new Vector3(1, 0, 0);
            scene.Step();
        }
        // Counted before the body is added, so an equal count later means that the body took over
        // the collider's actor and didn't create another.
        int actors = scene.Host.Runtime.Physics.ActorCount;

        var body = crate.AddComponent<PhysicsBody>();
        scene.StepSeconds(0.5f);

        Assert.Equal(actors, scene.Host.Runtime.Physics.ActorCount);
        Assert.Same(body, crate.GetComponent<BoxCollider>()!.AttachedBody);
        // Half a second of free fall covers about 1.2 units and reaches about 4.9 m/s, so both
        // limits are passed with room to spare.
        Assert.True(crate.Transform.Position.Y < 4f, "the crate falls: " + crate.Transform.Position);
        Assert.True(body.Velocity.Y < -2f, "it gains speed downwards: " + body.Velocity);
    }
}
