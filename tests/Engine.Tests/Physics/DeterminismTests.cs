/*
 * Runs the same seeded physics scene twice in one process and compares a hash of the final poses.
 * The result is checked against the other run, not a stored value, so tuning the scene or solver
 * does not break the test, but anything that varies between runs does.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>A pile of boxes and spheres dropped on a floor, pushed about by a scripted kinematic sweeper.</summary>
    static ulong RunRecordedScene()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Floor();
        // A fixed seed gives both runs the same numbers, provided the draws below keep the same
        // order.
        var rng = new SeededRandom(1234);
        var bodies = new List<Transform>();
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(rng.NextFloat() * 6 - 3, 1 + i * 0.6f, rng.NextFloat() * 6 - 3);
            // Indices divisible by 3 become spheres, 14 of the 40. Boxes are made without a body
            // because both kinds get theirs below.
            var go = i % 3 == 0 ? new SceneObject("S" + i) : PhysicsTestScene.Box("B" + i, p, withBody: false);
            if (i % 3 == 0)
            {
                go.Transform.Position = p;
                go.AddComponent<SphereCollider>().radius = 0.4f;
            }
            go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(rng.NextFloat(), rng.NextFloat(), 0);
            var body = go.AddComponent<PhysicsBody>();
            body.mass = 1 + rng.NextFloat() * 9;
            body.drag = 0.5f;
            bodies.Add(go.Transform);
        }
        var sweeper = PhysicsTestScene.Box("Sweeper", new Vector3(-8, 0.5f, 0), new Vector3(1, 1, 8));
        sweeper.GetComponent<PhysicsBody>()!.isKinematic = true;

        for (int frame = 0; frame < 300; frame++)
        {
            // Frames 101 to 299 make 199 moves of 0.06, about 11.9 units, which takes the sweeper
            // from -8 through the pile to about 3.9.
            if (frame > 100) sweeper.Transform.Position += new Vector3(0.06f, 0, 0);
            if (frame == 150) bodies[5].GetComponent<PhysicsBody>()!.AddForce(new Vector3(0, 200, 0), ForceMode.Impulse);
            scene.Step();
        }

        // An FNV-1a style hash that folds in whole 32-bit words. It uses the raw bits of each
        // float, so a difference in the last bit of one position or rotation changes the result,
        // with no tolerance.
        ulong hash = 14695981039346656037UL;
        foreach (var t in bodies)
        {
            foreach (var f in new[] { t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W })
                hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
        }
        return hash;
    }

    [Fact]
    public void RecordedScene_ReplaysToTheSameState()
    {
        var first = RunRecordedScene();
        var second = RunRecordedScene();
        Assert.Equal(first, second);
    }
}
