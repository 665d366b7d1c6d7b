/*
 * Checks the pooling behind PhysicsBody.AddPooled. A body whose whole object is destroyed must
 * come back as the same instance with default state, while a body destroyed alone must not be
 * handed out. Both tests step the scene after Destroy so that the removal has taken effect before
 * they ask for another body.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>Bodies handed out again after their object was destroyed must behave as if just made.</summary>
public class PooledBodyTests
{
    [Fact]
    public void ABodyReusedByAnotherObject_CarriesNoOldFieldsVelocityOrContacts()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var first = PhysicsTestScene.Box("First", new Vector3(0, 0.5f, 0), withBody: false);
        var firstLog = first.AddComponent<ContactLog>();
        var body = PhysicsBody.AddPooled(first);
        // These values would show up if they leaked into the next use: gravity off or a drag of 3
        // would delay the fall, and the velocity would carry the box sideways.
        body.mass = 40f;
        body.drag = 3f;
        body.isKinematic = false;
        body.useGravity = false;
        body.constraints = BodyConstraints.FreezeRotation;
        body.Velocity = new Vector3(3f, 0, 0);
        scene.Step(10);
        Assert.Contains("CollisionEnter:Floor", firstLog.Lines);

        EngineObject.Destroy(first);
        scene.Step(2);
        Assert.Null(first.GetComponent<PhysicsBody>());

        // Side by side: one from the pool, one made new, both dropped from rest.
        var second = PhysicsTestScene.Box("Second", new Vector3(-5, 4, 0), withBody: false);
        var secondLog = second.AddComponent<ContactLog>();
        var reused = PhysicsBody.AddPooled(second);
        var fresh = PhysicsTestScene.Box("Fresh", new Vector3(5, 4, 0), withBody: false).AddComponent<PhysicsBody>();

        Assert.Same(body, reused);
        Assert.True(reused.IsAlive);
        Assert.Equal(Vector3.Zero, reused.Velocity);
        Assert.Equal((fresh.mass, fresh.drag, fresh.angularDrag, fresh.useGravity, fresh.isKinematic, fresh.constraints),
            (reused.mass, reused.drag, reused.angularDrag, reused.useGravity, reused.isKinematic, reused.constraints));

        // After 0.4 s both boxes have fallen about 0.8 from y = 4 and are still in the air, so a
        // logged contact could only be left over from the first object.
        scene.Step(20);
        Assert.Empty(secondLog.Lines);
        Assert.Equal(fresh.Transform.Position.Y, second.Transform.Position.Y, 4);
        Assert.True(second.Transform.Position.Y < 3.5f);

        scene.StepSeconds(2);
        // Exactly one entry shows that landing is reported as new, though the same body had
        // touched this floor before.
        Assert.Equal(1, secondLog.Count("CollisionEnter:Floor"));
        Assert.Equal(fresh.Transform.Position.Y, second.Transform.Position.Y, 3);
        Assert.Equal(-5f, second.Transform.Position.X, 3);
    }

    [Fact]
    public void ABodyDestroyedOnItsOwn_StaysWithItsObject_AndIsNotHandedOut()
    {
        using var scene = new PhysicsTestScene();
        var keeper = PhysicsTestScene.Box("Keeper", Vector3.Zero, withBody: false);
        var body = PhysicsBody.AddPooled(keeper);
        scene.Step();
        EngineObject.Destroy(body);
        scene.Step(2);

        var other = PhysicsTestScene.Box("Other", new Vector3(3, 0, 0), withBody: false);
        Assert.NotSame(body, PhysicsBody.AddPooled(other));
        // Checked after the other object got its body, so it also shows that this request didn't
        // revive the destroyed one.
        Assert.False(body.IsAlive);
    }
}
