/*
 * Checks the labels that follow the run's and the profile's gems, including how long they wait
 * before counting to a new value, and the hint hidden on level 1. The constructor resets the
 * static profile and PlayModel that the views read. Tests build a label with View, change the
 * model, move the host's time and read the label's text.
 */
using System.Numerics;
using Engine;
using Kivo.Gameplay;
using Kivo.Screens;

namespace Game.Tests.Screens;

public sealed class UiPlayModelViewTests : GameFixture
{
    public UiPlayModelViewTests()
    {
        Kivo.Profiles.Profile.data = new Kivo.Profiles.Profile.Data();
        PlayModel.Reset();
    }

    static (UiPlayModelView View, Text Label) View(UiPlayModelView.Type type, bool particle = false)
    {
        var so = new SceneObject("View");
        so.AddComponent<RectTransform>();
        var label = so.AddComponent<Text>();
        // Kept inactive while the fields are filled in, so that the view is first activated with
        // its type, label and particle already set.
        so.SetActive(false);
        var view = so.AddComponent<UiPlayModelView>();
        view.type = type;
        view.label = label;
        if (particle) view.particle = new SceneObject("Burst").AddComponent<ParticleSystem>();
        so.SetActive(true);
        return (view, label);
    }

    [Fact]
    public void CollectedGems_ReadsZeroOfZero_ThenFollowsTheRun()
    {
        var (_, label) = View(UiPlayModelView.Type.CollectedGems);
        Host.Step(2);
        Assert.Equal("0/0", label.Value);

        PlayModel.result.totalGems = 40;
        PlayModel.result.grabGems = 12;
        Host.StepSeconds(0.15f);
        Assert.Equal("12/40", label.Value);
    }

    [Fact]
    public void RewardGems_OfZero_ShowsZeroAndNeverCounts()
    {
        var (view, label) = View(UiPlayModelView.Type.RewardGems);
        // Three seconds outlast the one-second wait and the count, so a count started for a zero
        // reward would have been due by now.
        Host.StepSeconds(3f);
        Assert.Equal("0", label.Value);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);
    }

    [Fact]
    public void RewardGems_CountsFromZeroOneSecondAfterTheReward_AndAgainToTheMultipliedValue()
    {
        var (view, label) = View(UiPlayModelView.Type.RewardGems);
        Host.Step(2);
        PlayModel.result.reward.gems = 40;
        // At 0.9 seconds the count has not begun, at 1.5 it is between 1 and 39, and at 2.1 it has
        // reached 40 with the scale back to one.
        Host.StepSeconds(0.9f);
        Assert.Equal("0", label.Value);
        Host.StepSeconds(0.6f);
        Assert.InRange(int.Parse(label.Value, System.Globalization.CultureInfo.InvariantCulture), 1, 39);
        Host.StepSeconds(0.6f);
        Assert.Equal("40", label.Value);
        Assert.Equal(Vector3.One, view.Transform.LocalScale);

        // A second change gets its own wait and count, which 2.2 seconds cover.
        PlayModel.result.reward.gems = 120;
        Host.StepSeconds(2.2f);
        Assert.Equal("120", label.Value);
    }

    [Fact]
    public void ProfileGems_ARiseWithAParticle_WaitsForTheBurst_ThenCountsForOneSecond()
    {
        // Earned before the view exists, so the label starts at 100 without counting up to it.
        Kivo.Profiles.Profile.EarnGems(100);
        var (_, label) = View(UiPlayModelView.Type.ProfileGems, particle: true);
        Host.Step(2);
        Assert.Equal("100", label.Value);

        Kivo.Profiles.Profile.EarnGems(50);
        // The label still waits at 1.4 seconds, is between 101 and 149 at 2.0, and has reached 150
        // by 3.0.
        Host.StepSeconds(1.4f);
        Assert.Equal("100", label.Value);
        Host.StepSeconds(0.6f);
        Assert.InRange(int.Parse(label.Value, System.Globalization.CultureInfo.InvariantCulture), 101, 149);
        Host.StepSeconds(1f);
        Assert.Equal("150", label.Value);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void ProfileGems_ASpend_CountsDownAtOnce()
    {
        Kivo.Profiles.Profile.EarnGems(100);
        var (_, label) = View(UiPlayModelView.Type.ProfileGems, particle: true);
        Host.Step(2);

        Assert.True(Kivo.Profiles.Profile.SpendGems(30));
        // A fall skips the wait even though a particle is set: the label is already between 71 and
        // 99 after half a second and reaches 70 by 1.1.
        Host.StepSeconds(0.5f);
        Assert.InRange(int.Parse(label.Value, System.Globalization.CultureInfo.InvariantCulture), 71, 99);
        Host.StepSeconds(0.6f);
        Assert.Equal("70", label.Value);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(9, true)]
    public void ViewOnLevel_IsHiddenOnTheFirstLevelOnly(int level, bool shown)
    {
        // Set before the component is added, so the level is in place when the component first
        // looks at it.
        Kivo.Profiles.Profile.Level = level;
        var so = new SceneObject("Hint");
        so.AddComponent<UiViewOnLevel>();
        Host.Step();
        Assert.Equal(shown, so.ActiveSelf);
    }
}
