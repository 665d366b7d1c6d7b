using System.Numerics;
using Engine;
using Kivo.Flow;
using Kivo.Gameplay;
using Kivo.Screens;

namespace Game.Tests.Playing;

/// <summary>What a full combo looks and pays like: the sip each swallow adds, the pop, the camera, the warning, the gems.</summary>
public class ComboGrowthTests : GameplayFixture
{
    [Theory]
    // per swallow, box size, what it adds: a can is worth as much as a swallow, a crate a little more
    [InlineData(0f, 1f, 2f, 3f, 6f)]
    [InlineData(1f, 1f, 2f, 3f, 7f)]
    [InlineData(1f, 0.32f, 0.5f, 0.32f, 1.0512f)]
    public void EachSwallow_AddsItsSip_OnTopOfTheVolume(float perSwallow, float x, float y, float z, float adds)
    {
        ComboTuning.perSwallow = perSwallow;
        Kivo.Profiles.Profile.Level = ComboTuning.minLevel;
        var hole = NewHole();
        var (_, collider) = NewObstacle(Vector3.Zero, new Vector3(x, y, z));
        Host.Step();

        hole.Pull(collider);

        Assert.Equal(adds, PlayModel.combo, 3);
    }

    [Fact]
    public void FullCombo_PopsPastItsSize_AndSettles_ThenShrinksBackAtTheEnd()
    {
        var hole = NewHole();
        hole.SetCombo(ComboTuning.count);
        var sizes = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            Host.Step();
            sizes.Add(hole.Transform.LocalScale.X);
        }

        Assert.True(sizes.Max() > Tuning.holeComboRadius * 1.1f, "no pop");
        Assert.Equal(Tuning.holeComboRadius, sizes[^1], 3);
        Assert.Equal(1, PlayModel.result.fullCombos);

        Host.StepSeconds(ComboTuning.duration);
        Assert.Equal(Tuning.holeRadius, hole.Transform.LocalScale.X);
    }

    [Theory]
    // seconds since the combo began, pop scale: 1 at the start and from PopSeconds on, larger in between
    [InlineData(-1f, 1f)]
    [InlineData(0f, 1f)]
    [InlineData(Hole.PopSeconds / 2, 1f + Hole.PopOvershoot)]
    [InlineData(Hole.PopSeconds, 1f)]
    [InlineData(3f, 1f)]
    public void PopScale_SwellsAndComesBack(float age, float scale) => Assert.Equal(scale, Hole.PopScale(age), 4);

    [Theory]
    // seconds of combo left, warning (highLightDuration 1)
    [InlineData(3f, false)]
    [InlineData(1f, true)]
    [InlineData(0.2f, true)]
    [InlineData(0f, false)]
    public void Ring_WarnsInTheLastSeconds(float left, bool warns) => Assert.Equal(warns, HoleCombo.Warning(left, 1f));

    [Theory]
    // combo age, reduced motion, shakes
    [InlineData(-1f, false, false)]
    [InlineData(0.05f, false, true)]
    [InlineData(0.05f, true, false)]
    [InlineData(PlayerCamera.ShakeSeconds, false, false)]
    public void Camera_ShakesAtThePop_ButNotWithReducedMotion(float age, bool reduced, bool shakes)
        => Assert.Equal(shakes, PlayerCamera.Shake(age, reduced) != Vector3.Zero);

    [Fact]
    public void Camera_BacksAwayAlongItsView_DuringAFullCombo()
    {
        var pose = new Vector3(0f, 8.2f, -4f);
        var pitch = new Vector3(38f, 0f, 0f);

        Assert.Equal(pose, PlayerCamera.FollowPosition(pose, pitch, fullCombo: false));
        var back = PlayerCamera.FollowPosition(pose, pitch, fullCombo: true);
        Assert.True(back.Y > pose.Y && back.Z < pose.Z, "the camera must rise and fall back to show more road");
        Assert.Equal(PlayerCamera.ComboPullBack, Vector3.Distance(pose, back), 3);
    }

    [Theory]
    // full combos, gems per combo, gem rush, gems paid for them
    [InlineData(3, 5, false, 15)]
    [InlineData(0, 5, false, 0)]
    [InlineData(3, 5, true, 0)]
    [InlineData(2, -4, false, 0)]
    public void WonLevel_PaysForItsFullCombos(int combos, int perCombo, bool gemRush, int paid)
    {
        ComboTuning.gemsPerCombo = perCombo;
        PlayModel.level.theme = gemRush ? LevelModel.GemRushTheme : LevelModel.OrdinaryTheme;
        PlayModel.result.grabGems = 2;
        PlayModel.result.fullCombos = combos;

        PlayModel.Finished();

        Assert.Equal(paid, PlayModel.result.comboGems);
        // the fixture's level-end table gives no gems: what is there is the swallowed gems and the combos' pay
        Assert.Equal(2 + paid, PlayModel.result.reward.gems);
    }

    [Theory]
    [InlineData(1, 5, "1 full combo: +5")]
    [InlineData(3, 15, "3 full combos: +15")]
    public void WinScreen_SaysWhatTheCombosPaid(int combos, int gems, string text) => Assert.Equal(text, State_Win.ComboBonusText(combos, gems));

    [Theory]
    // sign z, hole z, hole radius, put away
    [InlineData(20f, 10f, 1.6f, false)]
    [InlineData(12f, 10f, 1.6f, true)]
    [InlineData(5f, 10f, 1.6f, true)]
    public void LevelSign_IsPutAwayOnceTheHolePassesUnderIt(float sign, float hole, float radius, bool passed)
        => Assert.Equal(passed, NumberSegment.Passed(sign, hole, radius));

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(1, true, false)]
    [InlineData(2, false, false)]
    public void LaneLesson_OnlyOnTheFirstLevel(int level, bool gemRush, bool teaches) => Assert.Equal(teaches, UiLaneTeach.Teaches(level, gemRush));
}
