/*
 * Checks the sphere overlap and raycast queries against small sets of boxes and triggers. Each
 * test places its objects, steps the scene once and then queries it. Layer masks hold one bit per
 * layer, so 1 << 11 selects layer 11 only and ~(1 << 5) selects all layers but 5.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class QueryTests
{
    [Theory]
    [InlineData(~0, "Near11,Near12,Body11,Trigger11")]
    [InlineData(1 << 11, "Near11,Body11,Trigger11")]
    [InlineData(1 << 12, "Near12")]
    [InlineData(0, "")]
    public void OverlapSphere_FindsCollidersOnTheMask(int mask, string expected)
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Box("Near11", new Vector3(1.2f, 0, 0), withBody: false, layer: 11);
        PhysicsTestScene.Box("Near12", new Vector3(-1.2f, 0, 0), withBody: false, layer: 12);
        PhysicsTestScene.Box("Far11", new Vector3(5, 0, 0), withBody: false, layer: 11);
        // Its nearest edge is at (1.1, 1.1), about 1.56 from the centre, so it lies just outside
        // the radius of 1.5. A test of bounding boxes alone would wrongly include it.
        PhysicsTestScene.Box("Corner11", new Vector3(1.6f, 1.6f, 0), withBody: false, layer: 11);
        var body = PhysicsTestScene.Box("Body11", new Vector3(0, 0, 1.4f), layer: 11);
        body.GetComponent<PhysicsBody>()!.useGravity = false;
        // The trigger's surface comes within 1.3 of the centre, so triggers are expected in the
        // results.
        PhysicsTestScene.Trigger("Trigger11", new Vector3(0, 0, -1.8f), 0.5f, layer: 11);
        scene.Step();

        var results = new List<Collider>();
        int n = Engine.Physics.OverlapSphere(Vector3.Zero, 1.5f, mask, results);

        Assert.Equal(n, results.Count);
        // Both sides are sorted so that the check doesn't depend on the order of the results.
        var names = results.Select(c => c.Name).OrderBy(s => s, StringComparer.Ordinal);
        var want = expected.Split(',', StringSplitOptions.RemoveEmptyEntries).OrderBy(s => s, StringComparer.Ordinal);
        Assert.Equal(want, names);
    }

    [Fact]
    public void OverlapSphere_ReusesTheList()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Box("A", Vector3.Zero, withBody: false);
        scene.Step();
        // The two null entries must be gone after the first query, which shows that the list is
        // cleared and not appended to.
        var results = new List<Collider> { null! , null! };

        Engine.Physics.OverlapSphere(new Vector3(0, 0, 0), 1f, Engine.Physics.AllLayers, results);
        Assert.Single(results);
        Engine.Physics.OverlapSphere(new Vector3(9, 0, 0), 1f, Engine.Physics.AllLayers, results);
        Assert.Empty(results);
    }

    [Fact]
    public void Raycast_HitsTheNearestColliderOnTheMask()
    {
        using var scene = new PhysicsTestScene();
        PhysicsTestScene.Box("Near", new Vector3(0, 0, 3), withBody: false, layer: 5);
        PhysicsTestScene.Box("Far", new Vector3(0, 0, 6), withBody: false);
        scene.Step();

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.Collider.Name);
        // The near box is centred at 3 with half a unit of depth, so the ray meets its face at
        // 2.5. That face looks back at the origin, hence the normal of -1.
        Assert.Equal(2.5f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.Z, 3);

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, ~(1 << 5)));
        Assert.Equal("Far", hit.Collider.Name);
        // A reach of 2 ends before that face at 2.5, so nothing is hit.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 2f));
    }
}
