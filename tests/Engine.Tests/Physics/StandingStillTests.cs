/*
 * Checks that colliders left untouched for a while are still found in the right place after a
 * change. Each test lets an object stand still for many steps, moves or scales it through a
 * transform, steps once more and asks NamesAt what is there. Most also check the old state, so
 * that a stale pose is noticed.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>The physics skips the pose of what stands still: whatever moves it later must still be seen.</summary>
public class StandingStillTests
{
    static IEnumerable<string> NamesAt(Vector3 centre, float radius)
    {
        // A new list for each call keeps one result from being overwritten by the next, since the
        // names are read from it only when the caller enumerates them.
        var results = new List<Collider>();
        Engine.Physics.OverlapSphere(centre, radius, Engine.Physics.AllLayers, results);
        return results.Select(c => c.Name);
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("its grandparent")]
    public void AColliderStandingStill_ThenMovedByWhatCarriesIt_IsFoundWhereItNowStands(string mover)
    {
        using var scene = new PhysicsTestScene();
        var grandparent = new SceneObject("Grandparent");
        var parent = new SceneObject("Parent");
        parent.Transform.SetParent(grandparent.Transform, false);
        var box = PhysicsTestScene.Box("Crate", Vector3.Zero, withBody: false);
        box.Transform.SetParent(parent.Transform, false);
        for (int i = 0; i < 30; i++) scene.Step();
        Assert.Contains("Crate", NamesAt(Vector3.Zero, 0.8f));

        var moved = mover switch { "itself" => box.Transform, "its parent" => parent.Transform, _ => grandparent.Transform };
        // Moving a parent leaves the crate's own local position unchanged, so the change has to be
        // noticed through the chain of parents.
        moved.Position += new Vector3(6f, 0, 0);
        scene.Step();

        Assert.DoesNotContain("Crate", NamesAt(Vector3.Zero, 0.8f));
        Assert.Contains("Crate", NamesAt(new Vector3(6f, 0, 0), 0.8f));
    }

    [Fact]
    public void AColliderStandingStill_ThenScaledUp_ReachesFurther()
    {
        using var scene = new PhysicsTestScene();
        var box = PhysicsTestScene.Box("Crate", Vector3.Zero, withBody: false);
        for (int i = 0; i < 30; i++) scene.Step();
        Assert.DoesNotContain("Crate", NamesAt(new Vector3(2.5f, 0, 0), 0.3f));

        // The unit box reaches 0.5 from its centre; scaled by 6 it reaches 3 and covers the query
        // point at 2.5, though its position never changed.
        box.Transform.LocalScale = new Vector3(6f);
        scene.Step();

        Assert.Contains("Crate", NamesAt(new Vector3(2.5f, 0, 0), 0.3f));
    }

    [Fact]
    public void ASleepingBody_PlacedByTheGame_IsFoundWhereItWasPut()
    {
        using var scene = new PhysicsTestScene();
        var crate = PhysicsTestScene.Box("Crate", Vector3.Zero);
        // Without gravity the crate stays at the origin with no floor under it, and 200 steps give
        // it four seconds to fall asleep.
        crate.GetComponent<PhysicsBody>()!.useGravity = false;
        for (int i = 0; i < 200; i++) scene.Step();

        crate.Transform.Position = new Vector3(0, 0, 8f);
        scene.Step();

        Assert.Contains("Crate", NamesAt(new Vector3(0, 0, 8f), 0.8f));
        Assert.DoesNotContain("Crate", NamesAt(Vector3.Zero, 0.8f));
    }
}
