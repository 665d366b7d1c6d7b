using System.Numerics;
using Kivo.Config;

namespace Game.Tests.Config;

/// <summary>The hole's tuning: its packed pull read by name, and the code's defaults the same as the shipped asset's.</summary>
public class HoleTuningTests : GameFixture
{
    [Fact]
    public void HoleForce_ReadsAsPullAtRim()
    {
        var g = new Gameplay { holeForce = new Vector3(310f, 90f, 12f), holeComboForce = new Vector3(640f, 210f, 7f) };
        Assert.Equal((90f, 210f), (g.PullAtRim, g.ComboPullAtRim));
    }

    [Fact]
    public void CodeDefaults_EqualTheShippedAsset_InEveryVariant()
    {
        var defaults = new Gameplay();
        foreach (var shipped in KivoConfig.DynamicData.gameplay)
        {
            Assert.Equal(defaults.holeForce, shipped.holeForce);
            Assert.Equal(defaults.holeComboForce, shipped.holeComboForce);
        }
    }
}
