using System.Globalization;
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// A fixed scene stepped 600 times must end in one known state. Replays, balance runs and bug reports rely on
/// physics giving the same numbers on every machine and build; an update of Jitter or a change in the bridge that
/// moves a single body shows up here. When such a change is meant, check the replays still agree with each other
/// and pin the new value.
/// </summary>
public class PinnedSceneHashTests
{
    const string Pinned = "2383dea0d8055234";

    /// <summary>Boxes, spheres, capsules and cylinders dropped in rows on a floor, swept by a kinematic paddle, kicked once, and a ramp they roll down.</summary>
    static string RunFixedScene()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        var ramp = PhysicsTestScene.Box("Ramp", new Vector3(6, 1, 0), new Vector3(4, 0.3f, 6), withBody: false);
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);

        var bodies = new List<PhysicsBody>();
        for (var i = 0; i < 36; i++)
        {
            var p = new Vector3(-4 + i % 6 * 1.3f + 0.1f * (i / 6), 0.8f + i / 6 * 1.1f, -3 + i % 5 * 1.4f);
            var go = new SceneObject("Body" + i.ToString(CultureInfo.InvariantCulture));
            go.Transform.Position = p;
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.37f, i * 0.11f, i * 0.05f);
            switch (i % 4)
            {
                case 0: go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.6f, 1f); break;
                case 1: go.AddComponent<SphereCollider>().radius = 0.45f; break;
                case 2: { var c = go.AddComponent<CapsuleCollider>(); c.radius = 0.3f; c.height = 1.2f; break; }
                default: { var c = go.AddComponent<CylinderCollider>(); c.radius = 0.4f; c.height = 0.7f; break; }
            }
            var body = go.AddComponent<PhysicsBody>();
            body.mass = 1 + i % 7;
            body.drag = i % 3 * 0.5f;
            body.angularDrag = 0.05f + i % 2 * 0.45f;
            bodies.Add(body);
        }
        var paddle = PhysicsTestScene.Box("Paddle", new Vector3(-9, 0.5f, 0), new Vector3(0.6f, 1, 9));
        paddle.GetComponent<PhysicsBody>()!.isKinematic = true;
        bodies.Add(paddle.GetComponent<PhysicsBody>()!);

        for (var step = 0; step < 600; step++)
        {
            if (step is > 120 and < 400) paddle.Transform.Position += new Vector3(0.05f, 0, 0);
            if (step == 200) bodies[7].AddForce(new Vector3(30, 60, -10), ForceMode.Impulse);
            if (step == 300) bodies[12].Velocity = new Vector3(0, 0, 8);
            scene.Step();
        }
        return StateHash(bodies);
    }

    static string StateHash(List<PhysicsBody> bodies)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        var four = new byte[4];
        void Add(float f)
        {
            BitConverter.TryWriteBytes(four, BitConverter.SingleToUInt32Bits(f));
            hash.AppendData(four);
        }
        foreach (var b in bodies)
        {
            var t = b.Transform;
            Add(t.Position.X); Add(t.Position.Y); Add(t.Position.Z);
            Add(t.Rotation.X); Add(t.Rotation.Y); Add(t.Rotation.Z); Add(t.Rotation.W);
            Add(b.Velocity.X); Add(b.Velocity.Y); Add(b.Velocity.Z);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset())[..16];
    }

    [Fact]
    public void FixedScene_After600Steps_EndsInThePinnedState()
    {
        var first = RunFixedScene();
        Assert.Equal(first, RunFixedScene());
        Assert.Equal(Pinned, first);
    }
}
