/*
 * Checks how instances added one by one are grouped into draws and in which order they come out.
 * Tests add batches with a distance, call Plan and then read the batches; Planned does the last
 * two steps and turns each batch back into the numbers of the Add calls it holds. Those numbers
 * let a test state the expected order directly.
 */
using System.Numerics;
using Engine.Desktop;

namespace Desktop.Tests.Rendering;

public class InstancedBatchPlanTests
{
    /// <summary>
    /// The index buffer follows from the vertex array (2 gives 102), so equal numbers mean an equal
    /// mesh.
    /// </summary>
    static InstancedBatch Draw(uint vao, bool floor = false) => new() { Vao = vao, IndexBuffer = vao + 100, IndexCount = 36, Floor = floor };

    static List<(uint Vao, List<int> Instances)> Planned(InstancedBatchPlan plan)
    {
        plan.Plan();
        var result = new List<(uint, List<int>)>();
        for (int r = 0; r < plan.BatchCount; r++)
        {
            var b = plan.Batch(r);
            var instances = new List<int>();
            // A batch is a range of planned positions, and SourceAt maps each one back to its
            // place in the order of adding.
            for (int i = b.Start; i < b.Start + b.Count; i++) instances.Add(plan.SourceAt(i));
            result.Add((b.Vao, instances));
        }
        return result;
    }

    [Theory]
    [InlineData("same", 1)]
    [InlineData("mesh", 2)]
    [InlineData("texture", 2)]
    [InlineData("variant", 2)]
    [InlineData("hole", 2)]
    [InlineData("floor", 2)]
    public void Instances_ShareADraw_OnlyWhenMeshTextureVariantHoleAndFloorAllAgree(string differing, int draws)
    {
        var plan = new InstancedBatchPlan();
        var a = Draw(1);
        // The cases below rely on this being a copy: changing b must leave a as it was.
        var b = a;
        switch (differing)
        {
            case "mesh": b.Vao = 2; break;
            case "texture": b.Texture = 7; break;
            case "variant": b.Variant = WorldShader.Lit; break;
            case "hole": b.Hole = new Vector4(0, 0, 4, 1.5f); break;
            case "floor": b.Floor = true; break;
        }
        plan.Add(a, 5f);
        plan.Add(b, 6f);
        // Equal to the first instance but added after b, so it must rejoin the first draw: two
        // draws are expected, not three.
        plan.Add(a, 7f);
        plan.Plan();
        Assert.Equal(draws, plan.BatchCount);
        Assert.Equal(3, plan.Count);
    }

    [Fact]
    public void Plan_DrawsNearBatchesAndInstancesFirst_AndFloorsLastInTheOrderTheyCame()
    {
        var plan = new InstancedBatchPlan();
        plan.Add(Draw(10, floor: true), 40f);  // 0: the road, far behind everything
        plan.Add(Draw(1), 20f);                // 1
        plan.Add(Draw(2), 12f);                // 2
        plan.Add(Draw(1), 3f);                 // 3: the nearest box
        plan.Add(Draw(11, floor: true), 2f);   // 4: a stripe on the road, nearer than anything
        plan.Add(Draw(2), 30f);                // 5
        plan.Add(Draw(10, floor: true), 1f);   // 6: another road piece, added after the stripe

        var planned = Planned(plan);

        // Batch 1 leads because its nearest instance is at 3 and batch 2's is at 12, although
        // batch 1 also holds one at 20. Floors 10 and 11 follow in the order of their first Add.
        Assert.Equal([1u, 2u, 10u, 11u], planned.Select(p => p.Vao));
        Assert.Equal([3, 1], planned[0].Instances);
        Assert.Equal([2, 5], planned[1].Instances);
        // Floors keep their own order whatever their distance: what lies on them must come after them.
        Assert.Equal([0, 6], planned[2].Instances);
        Assert.Equal([4], planned[3].Instances);
    }

    [Fact]
    public void Clear_StartsAFreshView_AndThePlanGrowsPastItsFirstSizes()
    {
        var plan = new InstancedBatchPlan();
        // Forty different meshes make forty batches, and none of them may survive the Clear.
        for (int i = 0; i < 40; i++) plan.Add(Draw((uint)i), i);
        plan.Plan();
        plan.Clear();
        // Distances fall from 600 to 1, so nearest first means the highest number first; i % 3
        // spreads the instances over three batches of 200.
        for (int i = 0; i < 600; i++) plan.Add(Draw((uint)(i % 3)), 600 - i);

        var planned = Planned(plan);

        Assert.Equal(3, planned.Count);
        Assert.Equal(600, planned.Sum(p => p.Instances.Count));
        Assert.All(planned, p => Assert.Equal(p.Instances.OrderByDescending(i => i), p.Instances));
        // Each instance must come out exactly once, with none lost or doubled when the storage
        // grew.
        Assert.Equal(Enumerable.Range(0, 600), planned.SelectMany(p => p.Instances).Order());
    }
}
