/*
 * Checks the enter, stay and exit messages that a sphere trigger at rest logs about a crate that
 * is asleep, woken or moved. Each test opens its own scene, puts a ContactLog on the zone and
 * steps until a weightless crate falls asleep. It then disturbs one side, either the crate's
 * motion or position or the zone's position, layer or radius, and reads the log after further
 * steps. The sleep comes first because a crate still awake would be a change near the zone by
 * itself and would hide a missed wake-up.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// Triggers that stand still ask the tree only when they or something near them changed; what they overlap must still
/// come and go exactly as the bodies around them do.
/// </summary>
public class StillTriggerTests
{
    /// <summary>
    /// Gravity is off because the scenes have no floor: the crate hangs where it was put and can
    /// come to rest there.
    /// </summary>
    static PhysicsBody FloatingCrate(string name, Vector3 position)
    {
        var crate = PhysicsTestScene.Box(name, position);
        var body = crate.GetComponent<PhysicsBody>()!;
        body.useGravity = false;
        return body;
    }

    static void StepUntilAsleep(PhysicsTestScene scene, PhysicsBody body)
    {
        // The cap of 500 steps turns a crate that never sleeps into a failed assertion instead of
        // an endless loop.
        for (int i = 0; i < 500 && !body.IsSleeping; i++) scene.Step();
        Assert.True(body.IsSleeping, "the crate should fall asleep on its own");
    }

    [Fact]
    public void ASleepingBody_WokenAndSentThroughAStaticTrigger_EntersStaysAndLeavesOnce()
    {
        using var scene = new PhysicsTestScene();
        var zone = PhysicsTestScene.Trigger("Zone", new Vector3(5, 0, 0), 1f);
        var zoneLog = zone.AddComponent<ContactLog>();
        var crate = FloatingCrate("Crate", Vector3.Zero);
        StepUntilAsleep(scene, crate);
        Assert.Empty(zoneLog.Lines);

        crate.WakeUp();
        crate.Velocity = new Vector3(4f, 0, 0);
        scene.StepSeconds(3f);

        // At 4 m/s for 3 s the crate covers up to 12 m; passing 8 puts it well beyond the zone's
        // far side at 5 + 1.5 = 6.5.
        Assert.True(crate.Transform.Position.X > 8f);
        Assert.Equal(1, zoneLog.Count("TriggerEnter:Crate"));
        Assert.Equal(1, zoneLog.Count("TriggerExit:Crate"));
        // Inside while its centre is within 1.5 m of the zone's (radius plus half the crate): 3 m at 4 m/s, 37 steps.
        Assert.InRange(zoneLog.Count("TriggerStay:Crate"), 33, 40);
        Assert.Equal("TriggerEnter:Crate", zoneLog.Lines[0]);
        Assert.Equal("TriggerExit:Crate", zoneLog.Lines[^1]);
    }

    [Fact]
    public void ABodyAsleepInsideAStaticTrigger_StaysEveryStep_AndLeavesWhenTheGamePutsItElsewhere()
    {
        using var scene = new PhysicsTestScene();
        var zone = PhysicsTestScene.Trigger("Zone", Vector3.Zero, 2f);
        var zoneLog = zone.AddComponent<ContactLog>();
        var crate = FloatingCrate("Crate", Vector3.Zero);
        StepUntilAsleep(scene, crate);
        // How many stays were logged before sleep depends on how long falling asleep took, so only
        // the growth from here is compared.
        int stays = zoneLog.Count("TriggerStay:Crate");

        scene.Step(100);

        Assert.True(crate.IsSleeping);
        Assert.Equal(stays + 100, zoneLog.Count("TriggerStay:Crate"));
        Assert.Equal(1, zoneLog.Count("TriggerEnter:Crate"));
        Assert.Equal(0, zoneLog.Count("TriggerExit:Crate"));

        // Contact ends 2.5 m from the centre (radius 2 plus half the crate), so 10 m is clear of
        // it in one jump.
        crate.Transform.Position = new Vector3(0, 0, 10f);
        scene.Step();

        Assert.Equal(1, zoneLog.Count("TriggerExit:Crate"));
        Assert.Equal("TriggerExit:Crate", zoneLog.Lines[^1]);
        scene.Step(10);
        Assert.Equal("TriggerExit:Crate", zoneLog.Lines[^1]);
    }

    [Fact]
    public void AStaticTrigger_PutOverASleepingBody_MeetsItAtTheNextStep()
    {
        using var scene = new PhysicsTestScene();
        var zone = PhysicsTestScene.Trigger("Zone", new Vector3(-6, 0, 0), 1f);
        var zoneLog = zone.AddComponent<ContactLog>();
        var crate = FloatingCrate("Crate", Vector3.Zero);
        StepUntilAsleep(scene, crate);

        zone.Transform.Position = Vector3.Zero;
        scene.Step();

        // The whole log is compared, so a stay in the same step as the enter would fail too.
        Assert.Equal(new[] { "TriggerEnter:Crate" }, zoneLog.Lines);
    }

    [Fact]
    public void AStaticTrigger_MovedToALayerItIgnores_LetsGoAtTheNextStep()
    {
        using var scene = new PhysicsTestScene();
        EngineRuntime.Current.Physics.IgnoreLayerCollision(0, 5);
        var zone = PhysicsTestScene.Trigger("Zone", Vector3.Zero, 2f);
        var zoneLog = zone.AddComponent<ContactLog>();
        var crate = FloatingCrate("Crate", Vector3.Zero);
        StepUntilAsleep(scene, crate);

        zone.Layer = 5;
        scene.Step();

        Assert.Equal("TriggerExit:Crate", zoneLog.Lines[^1]);
        scene.Step(5);
        Assert.Equal(1, zoneLog.Count("TriggerExit:Crate"));

        // The crate has not moved, so this enter can come only from the zone's own layer change.
        zone.Layer = 0;
        scene.Step();
        Assert.Equal("TriggerEnter:Crate", zoneLog.Lines[^1]);
    }

    [Fact]
    public void AStaticTrigger_GrownByItsOwnField_ReachesASleepingBodyWithinTheRounds()
    {
        using var scene = new PhysicsTestScene();
        var zone = PhysicsTestScene.Trigger("Zone", new Vector3(-4, 0, 0), 1f);
        var zoneLog = zone.AddComponent<ContactLog>();
        var crate = FloatingCrate("Crate", Vector3.Zero);
        StepUntilAsleep(scene, crate);

        // From x = -4 a radius of 1 reaches -3, short of the crate, while 5 reaches +1 and covers
        // it. The enter may take up to StillColliderRounds steps, unlike a moved zone, which must
        // react at the next one.
        zone.GetComponent<SphereCollider>()!.radius = 5f;
        scene.Step(PhysicsWorld.StillColliderRounds);

        Assert.Equal(1, zoneLog.Count("TriggerEnter:Crate"));
    }
}
