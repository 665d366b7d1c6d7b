/*
 * Checks how pieces on the road behave in play: obstacles hit by blasts, effectors that fire under
 * a condition, groups that let go of their children, the dead zone, and the hero's clip ranges.
 * Each test builds a small scene, sets fields on the component under test and triggers it by a
 * direct call, a message or a collision. Where the result only shows after a frame, the host is
 * stepped before the assertions. Obstacles are made with body: false, so a rigid that is no longer
 * null shows that a blast reached them. Tests that need a player put their own into the static
 * PlayGround.player before acting.
 */
using System.Numerics;
using Engine;
using Kivo.Gameplay;
using Vardek;

namespace Game.Tests.Playing;

public class RoadPiecesTests : GameplayFixture
{
    [Theory]
    // distance from the blast, expected speed along the line away from it (negative: towards it)
    [InlineData(4f, 6f)]
    [InlineData(12f, -2f)]
    [InlineData(10f, 0f)]
    public void Grenade_ThrowsAtTenMinusTheDistance_WithUpToOneOfScatter(float distance, float speed)
    {
        var blast = new SceneObject("Blast").Transform;
        var (obstacle, _) = NewObstacle(new Vector3(0f, 0f, distance), body: false);

        // The blast stands at the origin and the obstacle on the Z axis, so the obstacle's Z is
        // the distance the grenade works with.
        obstacle.OnMessage(new Messages.Param(GameMessage.OnGrenade, blast));

        var v = obstacle.rigid!.Velocity;
        // Z carries ten minus the distance plus scatter: at 4 it must lie between 5 and 7, at 12
        // between -3 and -1, which is towards the blast. X and Y hold scatter alone.
        Assert.InRange(v.Z, speed - 1f, speed + 1f);
        Assert.InRange(v.X, -1f, 1f);
        Assert.InRange(v.Y, -1f, 1f);
    }

    [Fact]
    public void Grenade_NeverPullsASwallowedObstacleOut()
    {
        var (obstacle, _) = NewObstacle(Vector3.Zero, body: false);
        // The layer has to be set before the hit, because it is what makes Hit leave the obstacle
        // without a body.
        obstacle.SceneObject.Layer = PhysicsLayer.Swallowed;

        obstacle.Hit(new Vector3(0f, 9f, 0f));

        Assert.Null(obstacle.rigid);
    }

    [Fact]
    public void Effector_OnARoad_BlastsOnlyThatRoadsObstacles_AtAnyDepth()
    {
        var road = new SceneObject("Road");
        road.AddComponent<Road>();
        var stack = new SceneObject("Stack");
        stack.Transform.SetParent(road.Transform, false);
        var (near, _) = NewObstacle(new Vector3(0f, 0f, 3f), body: false);
        near.Transform.SetParent(stack.Transform, true);
        // Stands at the same place as the first obstacle but outside the road, so distance cannot
        // explain why one is blasted and the other is not. The first sits two levels below the
        // road, under the stack, which covers the search in depth.
        var (other, _) = NewObstacle(new Vector3(0f, 0f, 3f), body: false);
        var effectorObject = new SceneObject("Grenade");
        effectorObject.Transform.SetParent(road.Transform, false);
        var effector = effectorObject.AddComponent<Effector>();
        effector.grenade = true;

        effector.Perform();

        Assert.NotNull(near.rigid);
        Assert.Null(other.rigid);
    }

    /// <summary>
    /// Normal fires only while the player is not immortal, Combo only while he is, and Both is
    /// checked here without immortality.
    /// </summary>
    [Theory]
    [InlineData(Effector.TrigType.Both, false, true)]
    [InlineData(Effector.TrigType.Normal, false, true)]
    [InlineData(Effector.TrigType.Normal, true, false)]
    [InlineData(Effector.TrigType.Combo, false, false)]
    [InlineData(Effector.TrigType.Combo, true, true)]
    public void Effector_FiresOnceByCondition_AndStaysArmedWhenHeldBack(Effector.TrigType type, bool immortal, bool fires)
    {
        var player = new SceneObject("Player").AddComponent<Player>();
        player.IsImortal = immortal;
        PlayGround.player = player;
        var effector = new SceneObject("Effector").AddComponent<Effector>();
        effector.trigType = type;

        effector.Perform();
        Host.Step();

        // An effector that fired is gone after the step, while one held back is still alive, so
        // the expected value is the inverse of fires.
        Assert.Equal(!fires, effector.IsAlive);
    }

    /// <summary>
    /// None maps to 25 ms rather than 0, so a caller that wants silence cannot get it from this
    /// value.
    /// </summary>
    [Theory]
    [InlineData(Effector.VibrType.High, 200)]
    [InlineData(Effector.VibrType.Normal, 100)]
    [InlineData(Effector.VibrType.Low, 50)]
    [InlineData(Effector.VibrType.None, 25)]
    public void Effector_Vibration_NoneIsStillAShortPulse(Effector.VibrType type, long ms)
        => Assert.Equal(ms, Effector.VibrationMilliseconds(type));

    [Fact]
    public void PlainGroup_ReleasesEveryChild_AndGoes()
    {
        var parent = new SceneObject("Segment");
        var group = new SceneObject("Group");
        group.Transform.SetParent(parent.Transform, false);
        group.AddComponent<ObstacleGroup>();
        var inner = new SceneObject("Inner");
        inner.Transform.SetParent(group.Transform, false);
        var (a, _) = NewObstacle(new Vector3(1f, 0f, 0f), body: false);
        var (b, _) = NewObstacle(new Vector3(2f, 0f, 0f), body: false);
        a.Transform.SetParent(inner.Transform, true);
        b.Transform.SetParent(group.Transform, true);

        // Giving one obstacle a body is what sets the group off, even though this obstacle lies a
        // level deeper, under the inner object.
        a.AddRigidBody();
        Host.Step();

        Assert.False(group.IsAlive);
        // Only the group's direct children change parent: the inner object moves up to the segment
        // as a whole, and the second obstacle moves beside it without leaving its place in the
        // world.
        Assert.Equal(parent.Transform, inner.Transform.Parent);
        Assert.Equal(parent.Transform, b.Transform.Parent);
        Assert.Equal(new Vector3(2f, 0f, 0f), b.Transform.Position);
    }

    [Fact]
    public void PersistentGroup_ReleasesOnlyTheTouchedObstacle()
    {
        var parent = new SceneObject("Segment");
        var group = new SceneObject("Group");
        group.Transform.SetParent(parent.Transform, false);
        // With persistent set, the group outlives the touch and lets go of the touched obstacle
        // alone; its neighbour keeps the group as parent.
        group.AddComponent<ObstacleGroup>().persistent = true;
        var (a, _) = NewObstacle(new Vector3(1f, 0f, 0f), body: false);
        var (b, _) = NewObstacle(new Vector3(2f, 0f, 0f), body: false);
        a.Transform.SetParent(group.Transform, true);
        b.Transform.SetParent(group.Transform, true);

        a.AddRigidBody();
        Host.Step();

        Assert.True(group.IsAlive);
        Assert.Equal(parent.Transform, a.Transform.Parent);
        Assert.Equal(group.Transform, b.Transform.Parent);
    }

    [Fact]
    public void DeadZone_StartsLosingOnceWhenTheHeroTouches()
    {
        var player = new SceneObject("Player").AddComponent<Player>();
        player.Transform.Position = new Vector3(100f, 0f, 0f);   // its own hero stands far off
        PlayGround.player = player;
        player.Go();
        var zone = new SceneObject("Zone");
        zone.AddComponent<BoxCollider>().isTrigger = true;
        zone.AddComponent<DeadZone>();
        var hero = new SceneObject("Hero") { Layer = PhysicsLayer.Hero };
        hero.Transform.Position = new Vector3(0f, 0f, 5f);
        hero.AddComponent<BoxCollider>().isTrigger = true;
        var body = hero.AddComponent<PhysicsBody>();
        body.isKinematic = true;
        // The hero is still 5 units from the zone here, so staying in Moving shows that the zone
        // does nothing before contact.
        Host.Step(2);
        Assert.Equal(Player.StateMode.Moving, player.State);

        hero.Transform.Position = Vector3.Zero;
        Host.Step(3);

        Assert.Equal(Player.StateMode.Losing, player.State);
        // The component is removed from the zone once it has acted, so further frames of contact
        // cannot start the loss again.
        Assert.Null(zone.GetComponent<DeadZone>());
    }

    /// <summary>
    /// Ranges are laid end to end, with the upper bound excluded. With 2 idle, 3 run, 1 lose and 2
    /// win clips, running starts at 2 and ends before 2 + 3 = 5, and winning covers 6 and 7. Losed
    /// gets the empty range (0, 0).
    /// </summary>
    [Theory]
    [InlineData(Player.StateMode.Ready, 0, 2)]
    [InlineData(Player.StateMode.Moving, 2, 5)]
    [InlineData(Player.StateMode.Losing, 5, 6)]
    [InlineData(Player.StateMode.Finished, 6, 8)]
    [InlineData(Player.StateMode.Losed, 0, 0)]
    public void HeroClips_ComeInIdleRunLoseWinOrder(Player.StateMode state, int from, int to)
    {
        var hero = new SceneObject("Hero").AddComponent<Hero>();
        hero.idleAnimsCount = 2;
        hero.moveAnimsCount = 3;
        hero.looseAnimsCount = 1;
        hero.winAnimsCount = 2;

        Assert.Equal((from, to), hero.ClipRange(state));
    }
}
