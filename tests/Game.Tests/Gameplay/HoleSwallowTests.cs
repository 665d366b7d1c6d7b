using System.Numerics;
using Engine;
using Kivo.Gameplay;

namespace Game.Tests.Playing;

/// <summary>
/// The hole on a real floor with real bodies, moving down the road as a run moves it: what it passes over is taken,
/// at the frame rates players' machines run at, however fast it goes.
/// </summary>
public class HoleSwallowTests : GameplayFixture
{
    const float RunSpeed = 5f;

    public HoleSwallowTests()
    {
        Tuning.holeRadius = 1.5f;
        Tuning.holeComboRadius = 2.5f;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.25f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(10f, 0.5f, 200f);
    }

    /// <summary>A hole as its template builds it: a trigger cylinder of radius 1 scaled to the radius, kinematic.</summary>
    Hole TemplateHole(Vector3 at)
    {
        var so = new SceneObject("Hole");
        so.Transform.Position = at;
        var trigger = so.AddComponent<CylinderCollider>();
        trigger.isTrigger = true;
        trigger.radius = 1f;
        trigger.height = 2f;
        trigger.center = new Vector3(0f, 0.5f, 0f);
        var body = so.AddComponent<PhysicsBody>();
        body.isKinematic = true;
        body.useGravity = false;
        var hole = so.AddComponent<Hole>();
        Host.Step();
        return hole;
    }

    /// <summary>A crate standing on the floor as the road pieces place them: no body until the hole touches it.</summary>
    static Obstacle Crate(float x, float z, float size = 0.9f)
    {
        var so = new SceneObject("Crate");
        so.Transform.Position = new Vector3(x, size / 2f, z);
        so.Transform.LocalScale = new Vector3(size);
        so.AddComponent<MeshFilter>().primitive = "Box";
        so.AddComponent<MeshRenderer>();
        so.AddComponent<BoxCollider>();
        return so.AddComponent<Obstacle>();
    }

    /// <summary>Moves the hole down the road (+z) at run speed, plus a sideways speed, until it has gone <paramref name="distance"/>.</summary>
    void Drive(Hole hole, float distance, float sideways = 0f)
    {
        var frames = (int)MathF.Ceiling(distance / RunSpeed / Host.FrameTime);
        for (var i = 0; i < frames; i++)
        {
            hole.Transform.Position += new Vector3(sideways, 0f, RunSpeed) * Host.FrameTime;
            Host.Step();
        }
    }

    [Theory]
    // frames per second, crate's sideways offset from the hole's line: held still in the lane, it takes the lane
    [InlineData(30, 0f)]
    [InlineData(30, 1.2f)]
    [InlineData(48, 0.7f)]
    [InlineData(48, -1.4f)]
    [InlineData(60, 0f)]
    [InlineData(60, 1.45f)]
    public void HoleHeldInTheLane_TakesWhatStandsInIt_BeforeItsCentrePasses(int fps, float offset)
    {
        Host.FrameTime = 1f / fps;
        var hole = TemplateHole(new Vector3(0f, 0f, 0f));
        var crate = Crate(offset, 4f);

        Drive(hole, 4f);

        Assert.Equal(PhysicsLayer.Swallowed, crate.Layer);
        Host.StepSeconds(Obstacle.SwallowLifetime + 0.1f);
        Assert.False(crate.IsAlive);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void CrateOnlyReachingOverTheRim_IsDrawnIn_NotFlungPast(int fps)
    {
        Host.FrameTime = 1f / fps;
        var hole = TemplateHole(new Vector3(0f, 0f, 0f));
        // its near edge 0.35 over the rim, its centre outside the disc
        var crate = Crate(1.5f + 0.45f - 0.35f + 0.1f, 0f);

        var taken = Host.StepUntil(() => crate.Layer == PhysicsLayer.Swallowed, fps);

        Assert.True(taken, $"still at {crate.Transform.Position} after a second");
        Assert.True(MathF.Abs(crate.Transform.Position.X) <= 1.5f + 0.01f);
    }

    [Theory]
    // hole's jump across the crate in one frame, taken: a fast swipe takes it, a teleport does not
    [InlineData(3.5f, true)]
    [InlineData(Hole.MaxSweep + 1f, false)]
    public void CrateCrossedBetweenTwoFrames_IsTakenOnTheWay(float jump, bool taken)
    {
        var hole = TemplateHole(new Vector3(-jump / 2f, 0f, 0f));
        var crate = Crate(0f, 0f, 0.5f);
        Host.Step();

        hole.Transform.Position = new Vector3(jump / 2f, 0f, 0f);
        Host.Step();

        Assert.Equal(taken, crate.Layer == PhysicsLayer.Swallowed);
    }

    [Fact]
    public void CarTooBigForTheHole_StandsOverIt_UntilAFullComboWidensIt()
    {
        var hole = TemplateHole(new Vector3(0f, 0f, 0f));
        var car = Crate(0f, 0f, 1f);
        car.Transform.LocalScale = new Vector3(1.6f, 0.7f, 3f);
        Host.StepSeconds(0.5f);
        Assert.Equal(PhysicsLayer.Obstacle, car.Layer);
        Assert.True(car.Transform.Position.Y > 0.2f);

        hole.SetCombo(ComboTuning.count);
        Host.StepSeconds(0.2f);

        Assert.Equal(PhysicsLayer.Swallowed, car.Layer);
    }
}
