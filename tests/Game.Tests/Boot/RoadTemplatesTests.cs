using System.Runtime.CompilerServices;
using Engine;
using Kivo;

namespace Game.Tests.Boot;

public sealed class RoadTemplatesTests : GameFixture
{
    sealed class Booting : Behaviour;

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int SegmentId(int index, int difficulty) =>
        KivoFactory.Roads.GetByDifficulty(index, LevelModel.OrdinaryTheme, difficulty)!.InstanceId;

    [Fact]
    public void WithoutTheWarmUp_APopupLetsGoOfTheSegments_SoTheNextRoadReadsThemAgain()
    {
        int before = SegmentId(0, 3);
        Resources.UnloadUnusedAssets();
        Assert.NotEqual(before, SegmentId(0, 3));
    }

    [Fact]
    public void WarmedWhileTheBootWaits_EverySegmentOutlivesThePopups_AndTheWarmUpRunsOnce()
    {
        var booting = new SceneObject("Game").AddComponent<Booting>();
        booting.StartRoutine(RoadTemplates.Warm());
        Host.Step(120);
        int held = RoadTemplates.Held;
        int segments = 0;
        for (int theme = 0; theme <= 1; theme++)
            for (int d = 1; d <= 5; d++) segments += KivoFactory.Roads.GetFilesByDifficulty(theme, d).Count;
        Assert.True(held >= segments, $"{held} templates held, {segments} segments in the content");

        var ids = new List<int>();
        for (int d = 1; d <= 5; d++) ids.Add(SegmentId(d, d));
        Resources.UnloadUnusedAssets();
        for (int d = 1; d <= 5; d++) Assert.Equal(ids[d - 1], SegmentId(d, d));

        booting.StartRoutine(RoadTemplates.Warm());
        Host.Step(5);
        Assert.Equal(held, RoadTemplates.Held);
    }

    [Fact]
    public void TheWarmUp_SpreadsOverFrames_SoTheLoadingPopupKeepsMoving()
    {
        var booting = new SceneObject("Game").AddComponent<Booting>();
        booting.StartRoutine(RoadTemplates.Warm());
        Host.Step();
        Assert.InRange(RoadTemplates.Held, 1, 2 * RoadTemplates.PerFrame);
    }
}
