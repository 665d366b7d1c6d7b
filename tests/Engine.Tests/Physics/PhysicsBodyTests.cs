/*
 * Checks how a PhysicsBody moves under gravity, forces, drag, constraints and changes made through
 * its transform. Each test builds its own PhysicsTestScene, sets the body's fields, advances in
 * steps of 0.02 s and compares position or velocity with a value worked out by hand. Where gravity
 * would blur the sum it is switched off. Tests without a floor leave their bodies in free flight.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class PhysicsBodyTests
{
    /// <summary>
    /// The rest height is the distance from the object's origin to its lowest point, as the floor's
    /// top is at 0. A capsule stands on its half height of 1 but lies along x on its radius of 0.5,
    /// and the filter's box, 0.5 high, rests at 0.25.
    /// </summary>
    [Theory]
    [InlineData("box", 0.5f)]
    [InlineData("sphere", 0.5f)]
    [InlineData("capsule", 1f)]
    [InlineData("capsule along x", 0.5f)]
    [InlineData("cylinder", 1f)]
    [InlineData("mesh box", 0.5f)]
    [InlineData("mesh sphere", 0.5f)]
    [InlineData("mesh from filter", 0.25f)]
    [InlineData("mesh missing", 0.5f)]
    public void FallingBody_LandsOnStaticFloor_AndRestsOnItsSurface(string shape, float restHeight)
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var go = new SceneObject("Faller");
        go.Transform.Position = new Vector3(1, 4, 2);
        switch (shape)
        {
            case "box": go.AddComponent<BoxCollider>(); break;
            case "sphere": go.AddComponent<SphereCollider>(); break;
            case "capsule": go.AddComponent<CapsuleCollider>(); break;
            case "capsule along x": go.AddComponent<CapsuleCollider>().direction = 0; break;
            case "cylinder": go.AddComponent<CylinderCollider>(); break;
            case "mesh box": go.AddComponent<MeshCollider>().sharedMesh = MeshFactory.CreateBox(Vector3.One); break;
            case "mesh sphere": go.AddComponent<MeshCollider>().sharedMesh = MeshFactory.CreateSphere(0.5f, 24, 12); break;
            case "mesh from filter":
                // The filter gets its mesh before the collider is added, and the collider's own
                // sharedMesh stays unset, so the shape has to come from the filter.
                go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.CreateBox(new Vector3(2, 0.5f, 2));
                go.AddComponent<MeshCollider>();
                break;
            // The "mesh missing" case has neither a sharedMesh nor a filter, yet it must still
            // land, at the height of a unit box.
            default: go.AddComponent<MeshCollider>(); break;
        }
        var body = go.AddComponent<PhysicsBody>();
        // Without this a shape could tip or roll on landing, and its height, x and z would no
        // longer match the expected values.
        body.constraints = BodyConstraints.FreezeRotation;

        scene.Step(10);
        Assert.True(go.Transform.Position.Y < 4f, "gravity moves the transform");
        scene.StepSeconds(3);

        var p = go.Transform.Position;
        // The range is uneven: a body may sink 0.05 into the floor but hover only 0.02 above it.
        Assert.InRange(p.Y, restHeight - 0.05f, restHeight + 0.02f);
        Assert.Equal(1f, p.X, 2);
        Assert.Equal(2f, p.Z, 2);
    }

    [Fact]
    public void RestingBodies_FallAsleep_AndWakeWhenPushed()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var body = PhysicsTestScene.Box("Crate", new Vector3(0, 0.6f, 0)).GetComponent<PhysicsBody>()!;

        scene.StepSeconds(3);
        Assert.True(body.IsSleeping);
        Assert.Equal(0, scene.Host.Runtime.Physics.AwakeBodyCount);

        // At the default mass of 1, 500 N over one 0.02 s step gives up to 10 m/s. The check asks
        // for just over 1, which leaves room for friction.
        body.AddForce(new Vector3(500, 0, 0));
        scene.Step();
        Assert.False(body.IsSleeping);
        Assert.True(body.Velocity.X > 1f);
    }

    /// <summary>
    /// These modes change speed directly instead of acting over a step, so they need their own
    /// check that a sleeping body wakes. At 5 m/s for five steps the crate could slide 0.5 at most;
    /// friction may take all but 0.05 of that.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void SleepingBody_GivenSpeed_Moves(ForceMode mode)
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var body = PhysicsTestScene.Box("Crate", new Vector3(0, 0.6f, 0)).GetComponent<PhysicsBody>()!;
        scene.StepSeconds(3);
        Assert.True(body.IsSleeping);
        var x = body.Transform.Position.X;

        body.AddForce(new Vector3(5, 0, 0), mode);
        scene.Step(5);

        Assert.True(body.Transform.Position.X > x + 0.05f, "the crate slides: " + body.Transform.Position);
    }

    [Theory]
    [InlineData(ForceMode.Impulse, 4f, 2f)]        // 4 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 4f, 4f)] // mass ignored
    [InlineData(ForceMode.Force, 100f, 1f)]        // 100 N on 2 kg over one 0.02 s step
    [InlineData(ForceMode.Acceleration, 100f, 2f)] // 100 m/s² over one step
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float amount, float expectedSpeed)
    {
        using var scene = new PhysicsTestScene();
        var body = PhysicsTestScene.Box("Puck", Vector3.Zero).GetComponent<PhysicsBody>()!;
        // A mass other than 1 tells the modes apart: Impulse and Force divide by it, while
        // VelocityChange and Acceleration don't.
        body.mass = 2f;
        body.useGravity = false;
        scene.Step();

        body.AddForce(new Vector3(0, 0, amount), mode);
        scene.Step();

        Assert.Equal(expectedSpeed, body.Velocity.Z, 3);
        Assert.Equal(0f, body.Velocity.X, 4);
    }

    [Fact]
    public void Force_ActsForOneStepOnly()
    {
        using var scene = new PhysicsTestScene();
        var body = PhysicsTestScene.Box("Puck", Vector3.Zero).GetComponent<PhysicsBody>()!;
        body.useGravity = false;
        body.AddForce(new Vector3(50, 0, 0));
        scene.Step();
        var after = body.Velocity.X;
        scene.Step(5);
        // 50 N on the default mass of 1 for 0.02 s gives 1 m/s. If the force stayed on, the five
        // further steps would bring it to 6 m/s.
        Assert.Equal(1f, after, 3);
        Assert.Equal(after, body.Velocity.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(5f)]
    public void Drag_SlowsAsVelocityOverOnePlusDragDt(float drag)
    {
        using var scene = new PhysicsTestScene();
        var body = PhysicsTestScene.Box("Slider", Vector3.Zero).GetComponent<PhysicsBody>()!;
        body.useGravity = false;
        body.drag = drag;
        body.Velocity = new Vector3(10, 0, 0);

        scene.StepSeconds(1);

        // Two substeps of 0.01 s per step, 50 steps.
        float expected = 10f / MathF.Pow(1f + drag * 0.01f, 100);
        Assert.Equal(expected, body.Velocity.X, 2);
    }

    /// <summary>
    /// The push falls off linearly as 1 - distance / radius, measured to the body's centre: 10 × (1
    /// - 2/10) = 8 for the near box and 10 × (1 - 6/10) = 4 the other way for the far one. At
    /// distance 12 the third box lies beyond the radius of 10 and must stay exactly at rest.
    /// </summary>
    [Fact]
    public void ExplosionForce_PushesAwayAndFadesWithDistance()
    {
        using var scene = new PhysicsTestScene();
        var near = PhysicsTestScene.Box("Near", new Vector3(2, 0, 0)).GetComponent<PhysicsBody>()!;
        var far = PhysicsTestScene.Box("Far", new Vector3(-6, 0, 0)).GetComponent<PhysicsBody>()!;
        var outside = PhysicsTestScene.Box("Outside", new Vector3(0, 0, 12)).GetComponent<PhysicsBody>()!;
        foreach (var b in new[] { near, far, outside }) b.useGravity = false;
        scene.Step();

        foreach (var b in new[] { near, far, outside }) b.AddExplosionForce(10f, Vector3.Zero, 10f, 0f, ForceMode.VelocityChange);
        scene.Step();

        Assert.Equal(8f, near.Velocity.X, 3);
        Assert.Equal(-4f, far.Velocity.X, 3);
        Assert.Equal(Vector3.Zero, outside.Velocity);
    }

    [Fact]
    public void KinematicBody_FollowsItsTransform_AndPushesDynamicBodies()
    {
        using var scene = new PhysicsTestScene();
        var pusher = PhysicsTestScene.Box("Pusher", new Vector3(0, 0, 0), new Vector3(1, 1, 1));
        pusher.GetComponent<PhysicsBody>()!.isKinematic = true;
        var crate = PhysicsTestScene.Box("Crate", new Vector3(1.2f, 0, 0)).GetComponent<PhysicsBody>()!;
        crate.useGravity = false;
        scene.Step();

        // The boxes start with a gap of 0.2, and the pusher travels 50 × 0.05 = 2.5. Its front
        // face ends at 3, so a crate just touching it would be centred at 3.5; the check at 3.2
        // tolerates some overlap.
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            scene.Step();
        }

        // Contact with the crate must not hold the kinematic body back from where its transform
        // was put.
        Assert.Equal(2.5f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Position.X > 3.2f, "the crate was pushed ahead of the pusher, at " + crate.Position.X);
    }

    [Fact]
    public void MovedDynamicBody_IsTeleported_KeepingItsVelocity()
    {
        using var scene = new PhysicsTestScene();
        var go = PhysicsTestScene.Box("Rock", Vector3.Zero);
        var body = go.GetComponent<PhysicsBody>()!;
        body.useGravity = false;
        body.Velocity = new Vector3(1, 0, 0);
        scene.Step();

        go.Transform.Position = new Vector3(0, 10, 0);
        scene.Step();

        Assert.Equal(10f, body.Position.Y, 3);
        // The teleport also set x back to 0, so 0.02 is the travel of the second step alone. It
        // shows that the speed of 1 survived and that the jump to y = 10 wasn't turned into
        // velocity.
        Assert.Equal(0.02f, body.Position.X, 3);
        Assert.Equal(1f, body.Velocity.X, 3);
    }

    [Fact]
    public void ScaledObject_ScalesItsCollider()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var go = PhysicsTestScene.Box("Tall", new Vector3(0, 3, 0));
        go.Transform.LocalScale = new Vector3(1, 4, 1);
        go.GetComponent<PhysicsBody>()!.constraints = BodyConstraints.FreezeRotation;

        scene.StepSeconds(3);

        // Scaled by 4, the unit box has a half height of 2 and rests there. Frozen rotation keeps
        // it upright, as a tilt would change both this height and the bounds.
        Assert.InRange(go.Transform.Position.Y, 1.95f, 2.02f);
        Assert.InRange(go.GetComponent<BoxCollider>()!.Bounds.Size.Y, 3.99f, 4.01f);
    }

    [Theory]
    [InlineData(0f, -9.81f, 0f, true, -9.81f)]
    [InlineData(0f, 0f, 0f, true, 0f)]
    [InlineData(0f, -9.81f, 0f, false, 0f)]
    [InlineData(0f, 5f, 0f, true, 5f)]
    public void Gravity_IsSettable_AndUseGravityOptsOut(float gx, float gy, float gz, bool useGravity, float expectedVy)
    {
        using var scene = new PhysicsTestScene();
        Engine.Physics.Gravity = new Vector3(gx, gy, gz);
        var body = PhysicsTestScene.Box("Crate", new Vector3(0, 10, 0)).GetComponent<PhysicsBody>()!;
        body.useGravity = useGravity;

        scene.StepSeconds(1);
        // Taking the difference between two moments isolates one second of gravity from whatever
        // speed was gained before. There is no floor, so nothing interrupts the fall.
        var before = body.Velocity.Y;
        scene.StepSeconds(1);

        // Over a second of free flight the velocity changes by gravity.
        Assert.Equal(expectedVy, body.Velocity.Y - before, 3);
        Assert.Equal(new Vector3(gx, gy, gz), Engine.Physics.Gravity);
    }

    [Fact]
    public void FrozenAxes_DoNotMove()
    {
        using var scene = new PhysicsTestScene();
        var body = PhysicsTestScene.Box("Bead", Vector3.Zero).GetComponent<PhysicsBody>()!;
        // Gravity stays on and a spin is given, so both constraints have something to resist. X is
        // left free and must still cover 1 unit in the second.
        body.constraints = BodyConstraints.FreezePositionY | BodyConstraints.FreezeRotation;
        body.Velocity = new Vector3(1, 0, 0);
        body.AngularVelocity = new Vector3(0, 3, 0);

        scene.StepSeconds(1);

        Assert.Equal(0f, body.Position.Y, 4);
        Assert.Equal(1f, body.Position.X, 2);
        Assert.Equal(Quaternion.Identity, body.SceneObject.Transform.Rotation);
    }
}
