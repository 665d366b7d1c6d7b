/*
 * Checks how a hole treats obstacles and the combo meter: which crates it takes, how it pulls the
 * rest, what a swallow adds, and how a full combo grows, holds, blinks and ends. Tests of a pull
 * place a crate and call Pull directly, so the result can be read before a frame changes it; tests
 * of time go on through Host steps. The meter's value lives in the static PlayModel.combo, which
 * the fixture sets back to 0 before a test.
 */
using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace Game.Tests.Playing;

public class HoleTests : GameplayFixture
{
    [Theory]
    // distance from the centre, full combo, expected flat pull (0: taken). holeForce (300, 100, 100) and
    // holeComboForce set to (600, 200, 100), radii 3 and 6: over the disc everything that fits is taken, so there is nothing
    // to pull; from the rim out to the trigger's edge the pull is the configured rim value, the same all the way
    [InlineData(0f, false, 0f)]
    [InlineData(1.5f, false, 0f)]
    [InlineData(3f, false, 0f)]
    [InlineData(3.001f, false, 100f)]
    [InlineData(3.2f, false, 100f)]
    [InlineData(4.5f, false, 100f)]
    [InlineData(5.9f, true, 0f)]
    [InlineData(6.2f, true, 200f)]
    [InlineData(7.5f, true, 200f)]
    public void Pull_AlongItsWholeRange_TakesOverTheDisc_AndPullsWithTheRimValueBeyond(float distance, bool full, float flat)
    {
        // Set for all rows, though only the full-combo ones may use it: an ordinary hole must
        // still pull with 100, the Y of holeForce, and not with this 200.
        Tuning.holeComboForce = new Vector3(600f, 200f, 100f);
        var hole = NewHole();
        if (full) hole.SetCombo(ComboTuning.count);
        var (obstacle, collider) = NewObstacle(new Vector3(distance, 0.5f, 0f));

        hole.Pull(collider);

        Assert.Equal(flat == 0f ? PhysicsLayer.Swallowed : PhysicsLayer.Obstacle, obstacle.Layer);
        if (flat == 0f) return;
        var a = obstacle.rigid!.pendingAcceleration;
        // The crate stands on the +x side, so a pull towards the centre is negative. Its mass is
        // 1, so the acceleration reads as the force.
        Assert.Equal(-flat, a.X, 2);
        Assert.Equal(-1f, a.Y, 3);
        Assert.Equal(0f, a.Z, 3);
    }

    [Fact]
    public void Pull_DuringFullCombo_UsesComboForce()
    {
        Tuning.holeComboForce = new Vector3(600f, 200f, 100f);
        var hole = NewHole();
        hole.SetCombo(ComboTuning.count);
        // Half a unit past the combo rim, measured from the tuning, because a crate over the disc
        // would be swallowed and leave no pull to read.
        var (obstacle, collider) = NewObstacle(new Vector3(Tuning.holeComboRadius + 0.5f, 0.5f, 0f));

        hole.Pull(collider);

        // holeComboForce (600, 200, 100): beyond the combo rim the pull is its rim value
        Assert.Equal(-200f, obstacle.rigid!.pendingAcceleration.X, 2);
    }

    /// <summary>
    /// Only the X of holeForce is raised, from 300 to 9000. At 3.2, just past the rim of 3, even a
    /// small blend from centre to rim would move the pull far from 100.
    /// </summary>
    [Fact]
    public void Pull_DoesNotReadTheOldCentreValue()
    {
        Tuning.holeForce = new Vector3(9000f, 100f, 100f);
        var hole = NewHole();
        var (obstacle, collider) = NewObstacle(new Vector3(3.2f, 0.5f, 0f));

        hole.Pull(collider);

        Assert.Equal(-100f, obstacle.rigid!.pendingAcceleration.X, 2);
    }

    /// <summary>
    /// The crate's centre decides, not its edge: at 3 half of this unit box hangs outside the disc
    /// and it is still taken. The offset runs along z, so a distance measured on x alone would
    /// fail.
    /// </summary>
    [Theory]
    // distance, hole radius 3: the whole disc takes what fits, up to its rim
    [InlineData(0f, true)]
    [InlineData(2.2f, true)]
    [InlineData(3f, true)]
    [InlineData(3.001f, false)]
    public void Swallow_AnywhereOverTheDisc(float distance, bool swallowed)
    {
        var hole = NewHole();
        var (obstacle, collider) = NewObstacle(new Vector3(0f, 0.5f, distance));

        hole.Pull(collider);

        Assert.Equal(swallowed ? PhysicsLayer.Swallowed : PhysicsLayer.Obstacle, obstacle.Layer);
        // Being taken also ties the crate to this hole's transform; one left alone must not point
        // at it.
        Assert.Equal(swallowed, obstacle.hole == hole.Transform);
    }

    /// <summary>
    /// The size that counts is half the footprint's diagonal. For 1.6 by 3 that is half of 3.4, or
    /// 1.7: too much for radius 1.5, although the half-length alone would just fit, and fine for
    /// 2.5.
    /// </summary>
    [Theory]
    // footprint (x by z), hole radius, fits: it must fit inside the disc, corners and all
    [InlineData(1f, 1f, 1.5f, true)]
    [InlineData(2.8f, 0.25f, 1.5f, true)]
    [InlineData(1.6f, 3f, 1.5f, false)]
    [InlineData(1.6f, 3f, 2.5f, true)]
    public void OnlyWhatFitsTheDisc_IsTaken(float x, float z, float radius, bool taken)
    {
        Tuning.holeRadius = radius;
        var hole = NewHole();
        // Slightly off centre, which must not count against the fit: the 2.8 long box reaches x =
        // 1.6, past the rim at 1.5, and is still taken.
        var (obstacle, collider) = NewObstacle(new Vector3(0.2f, 0.5f, 0f), new Vector3(x, 1f, z));

        hole.Pull(collider);

        Assert.Equal(taken, obstacle.Layer == PhysicsLayer.Swallowed);
        // A crate over the disc that is too big is not pulled either; its body is read only in
        // that case.
        Assert.Equal(Vector3.Zero, taken ? Vector3.Zero : obstacle.rigid!.pendingAcceleration);
    }

    [Fact]
    public void Swallowed_TipsOverTheRimAtItsOffset_AndDropsIntoThePit()
    {
        var hole = NewHole();
        var (obstacle, collider) = NewObstacle(new Vector3(2f, 0.5f, 0f));
        hole.Pull(collider);
        // Moved after the swallow to show that the crate is carried along: its x is measured from
        // the new centre at 2, and its z must come to 1.
        hole.Transform.Position = new Vector3(2f, 0f, 1f);

        var frames = new List<(float X, float Y, float Lean)>();
        for (var i = 0; i < 3; i++)
        {
            Host.StepSeconds(0.15f);
            // The crate's own up axis in world space: its x is 0 while upright and goes negative
            // as the top tips towards the centre.
            var up = Vector3.Transform(Vector3.UnitY, obstacle.Transform.Rotation);
            frames.Add((obstacle.Transform.Position.X - 2f, obstacle.Transform.Position.Y, up.X));
        }

        Assert.True(obstacle.IsAlive);
        Assert.Equal(1f, obstacle.Transform.Position.Z, 3);
        for (var i = 1; i < frames.Count; i++)
        {
            // sliding in over the rim, lower each time, and its top leaning further towards the centre (-x)
            Assert.True(frames[i].X < frames[i - 1].X && frames[i].X > 0f);
            Assert.True(frames[i].Y < frames[i - 1].Y);
            Assert.True(frames[i].Lean < frames[i - 1].Lean);
        }
        Assert.True(frames[^1].Y < -0.5f);
        Host.StepSeconds(Obstacle.SwallowLifetime);
        Assert.False(obstacle.IsAlive);
    }

    [Fact]
    public void Swallowed_FarFromTheCentre_KeepsAtMostTheRadiusAway()
    {
        var (obstacle, _) = NewObstacle(new Vector3(5f, 0f, 0f), body: false);
        var hole = NewHole();

        // Sent straight to the crate, since Pull would not take one standing 5 away from a hole of
        // radius 3. The offset keeps its direction and is cut from 5 to 3.
        obstacle.OnMessage(new Vardek.Messages.Param(Vardek.GameMessage.OnHole, hole));

        Assert.Equal(new Vector3(3f, 0f, 0f), obstacle.holeOffset);
    }

    [Theory]
    // level, theme, adds: a 1 × 2 × 3 box adds 6 from Combo.minLevel (3) on ordinary levels only
    [InlineData(3, LevelModel.OrdinaryTheme, 6f)]
    [InlineData(2, LevelModel.OrdinaryTheme, 0f)]
    [InlineData(1, LevelModel.OrdinaryTheme, 0f)]
    [InlineData(7, LevelModel.GemRushTheme, 0f)]
    public void ComboVolume_ComesFromTheRenderersWorldBox(int level, int theme, float adds)
    {
        Kivo.Profiles.Profile.Level = level;
        PlayModel.level.theme = theme;
        var hole = NewHole();
        var (obstacle, collider) = NewObstacle(new Vector3(0f, 1f, 0f), new Vector3(1f, 2f, 3f));

        hole.Pull(collider);

        Assert.Equal(PhysicsLayer.Swallowed, obstacle.Layer);
        // No frame runs between the swallow and this check, so the drain has taken nothing off.
        // Level and theme decide only whether the crate counts, not whether it is swallowed.
        Assert.Equal(adds, PlayModel.combo, 3);
    }

    /// <summary>
    /// SetCombo takes the new total, not an amount to add, and keeps it between 0 and the count: 98
    /// + 6 = 104 becomes 100 and starts the full combo, 10 - 20 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(98f, 6f, 100f, true)]
    [InlineData(10f, -20f, 0f, false)]
    [InlineData(50f, 20f, 70f, false)]
    public void SetCombo_ClampsAndFillsExactlyAtTheCount(float start, float add, float expected, bool full)
    {
        var hole = NewHole();
        hole.SetCombo(start);
        hole.SetCombo(PlayModel.combo + add);

        Assert.Equal(expected, PlayModel.combo);
        Assert.Equal(full, hole.IsOnFullCombo);
        // The size changes within SetCombo, before a frame runs. The pop scale is still 1 at that
        // moment, so this is the plain radius.
        Assert.Equal(full ? Tuning.holeComboRadius : Tuning.holeRadius, hole.Transform.LocalScale.X);
    }

    /// <summary>
    /// The default drain is about 1 a second: 10 falls to 6 in 4 seconds, give or take 0.1. Another
    /// 8 seconds would lead to -2, so the exact 0 shows the lower limit.
    /// </summary>
    [Fact]
    public void Combo_DrainsAtTheDecreaseSpeed_AndNeverBelowZero()
    {
        var hole = NewHole();
        hole.SetCombo(10f);

        Host.StepSeconds(4f);
        Assert.InRange(PlayModel.combo, 5.9f, 6.1f);
        Host.StepSeconds(8f);
        Assert.Equal(0f, PlayModel.combo);
    }

    /// <summary>
    /// The tree is hole, Meter, Effect, Spark. HoleCombo is given only the effect's system, so
    /// Spark's must start and stop along with it.
    /// </summary>
    [Fact]
    public void ComboEffect_PlaysWithItsChildren_WhileTheMeterIsFull()
    {
        var hole = NewHole();
        var meter = new SceneObject("Meter");
        meter.Transform.SetParent(hole.Transform, false);
        var combo = meter.AddComponent<HoleCombo>();
        var effect = new SceneObject("Effect");
        effect.Transform.SetParent(meter.Transform, false);
        var spark = new SceneObject("Spark");
        spark.Transform.SetParent(effect.Transform, false);
        combo.comboParticle = effect.AddComponent<ParticleSystem>();
        var child = spark.AddComponent<ParticleSystem>();
        Host.Step();
        Assert.False(combo.comboParticle.IsPlaying || child.IsPlaying);

        hole.SetCombo(ComboTuning.count);
        Host.Step();
        Assert.True(combo.comboParticle.IsPlaying && child.IsPlaying);

        hole.EmptyCombo();
        Host.Step();
        Assert.False(combo.comboParticle.IsPlaying || child.IsPlaying);
    }

    [Fact]
    public void FullCombo_HoldsAddsNothing_ThenEmptiesAfterItsDuration()
    {
        var hole = NewHole();
        var meter = new SceneObject("Meter");
        meter.Transform.SetParent(hole.Transform, false);
        meter.AddComponent<SpriteRenderer>();
        var combo = meter.AddComponent<HoleCombo>();

        hole.SetCombo(ComboTuning.count);
        // Worth 27 by volume on this level, if a full meter still counted swallows.
        var (obstacle, collider) = NewObstacle(Vector3.Zero, new Vector3(3f));
        hole.Pull(collider);
        Host.StepSeconds(2f);

        Assert.True(hole.IsOnFullCombo);
        Assert.Equal(ComboTuning.count, PlayModel.combo);
        // The arc runs against the meter: 0 when it is full, 360 when it is empty.
        Assert.Equal(0f, combo.FillerMaterial!.GetFloat(HoleCombo.Arc2));
        Assert.Equal(Tuning.holeComboRadius, hole.Transform.LocalScale.X);

        // Two of the seconds are already spent, so this wait ends 0.1 after the combo runs out.
        Host.StepSeconds(ComboTuning.duration - 2f + 0.1f);

        Assert.False(hole.IsOnFullCombo);
        Assert.Equal(0f, PlayModel.combo);
        Assert.Equal(Tuning.holeRadius, hole.Transform.LocalScale.X);
        Assert.Equal(360f, combo.FillerMaterial!.GetFloat(HoleCombo.Arc2));
        Assert.Equal(HoleCombo.EmptyAlpha, meter.GetComponent<SpriteRenderer>()!.color.a, 3);
    }

    /// <summary>
    /// The waits end 0.1 seconds before the warning window, 0.4 into it and 1.4 after its start.
    /// The last one must lie past the combo's end, so a highLightDuration above 1.4 would break
    /// that check.
    /// </summary>
    [Fact]
    public void FullCombo_BlinksDuringItsLastHighlightSeconds()
    {
        var hole = NewHole();
        hole.SetCombo(ComboTuning.count);

        Host.StepSeconds(ComboTuning.duration - ComboTuning.highLightDuration - 0.1f);
        Assert.False(hole.Blink);
        Host.StepSeconds(0.5f);
        Assert.True(hole.Blink);
        Assert.True(hole.Alpha < 1f);
        Host.StepSeconds(1f);
        Assert.False(hole.Blink);
    }

    [Fact]
    public void Floor_FollowsTheHoleEachFrame()
    {
        var floor = KivoFactory.Roads.materials.floor;
        Assert.NotNull(floor);
        var hole = NewHole(new Vector3(1f, 0f, 7f));

        // The step in NewHole ran at the first position, so finding the new one in the shared
        // floor material shows that it is written again and not only at the start.
        hole.Transform.Position = new Vector3(-2f, 0f, 9f);
        Host.Step();

        Assert.Equal(new Vector4(-2f, 0f, 9f, 0f), floor!.GetVector(Hole.FloorCenterProperty));
        Assert.Equal(Tuning.holeRadius, floor.GetFloat(Hole.FloorRadiusProperty), 3);
    }
}
