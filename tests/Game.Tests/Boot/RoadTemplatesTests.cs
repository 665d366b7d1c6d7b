/*
 * Tests RoadTemplates.Warm, a routine that loads road segments and hero skins over several frames
 * and holds them, so that Resources.UnloadUnusedAssets does not drop them. Instance ids are the
 * probe: the same id after an unload means the template was kept, a new id means it was read
 * again. A Booting component runs the routine and Host.Step advances its frames. The first test
 * shows the behaviour without warming, and the others check retention, identical roads, the skin
 * fallback and pacing.
 */
using System.Runtime.CompilerServices;
using Engine;
using Kivo.Boot;
using Kivo.Config;
using Kivo.Gameplay;

namespace Game.Tests.Boot;

public sealed class RoadTemplatesTests : GameFixture
{
    /// <summary>
    /// Has no behaviour of its own; StartRoutine just needs a component to run on.
    /// </summary>
    sealed class Booting : Behaviour;

    /// <summary>
    /// Returns only the id, and is kept out of line so that no reference to the segment lingers in
    /// the caller's frame and keeps it alive through the unload.
    /// </summary>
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
        // At least, not exactly, because the warm-up holds hero skins as well as segments.
        Assert.True(held >= segments, $"{held} templates held, {segments} segments in the content");

        var ids = new List<int>();
        for (int d = 1; d <= 5; d++) ids.Add(SegmentId(d, d));
        Resources.UnloadUnusedAssets();
        for (int d = 1; d <= 5; d++) Assert.Equal(ids[d - 1], SegmentId(d, d));

        booting.StartRoutine(RoadTemplates.Warm());
        Host.Step(5);
        Assert.Equal(held, RoadTemplates.Held);
    }

    /// <summary>Every object under the playground: its path, components, where it stands and whether it is on.</summary>
    static List<string> RoadAsBuilt()
    {
        // Walks depth first in child order, so two lists match only if hierarchy and order match
        // too. Positions are rounded to three decimals in the invariant culture to give comparable
        // text.
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var so = t.SceneObject;
            var p = t.Position;
            lines.Add(FormattableString.Invariant($"{path} [{string.Join(",", so.Components.Select(c => c.GetType().Name))}] {p.X:F3} {p.Y:F3} {p.Z:F3} {so.ActiveInHierarchy} {so.Layer}"));
            for (int i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).Name);
        }
        Walk(PlayGround.Instance.Transform, "PlayGround");
        return lines;
    }

    /// <summary>
    /// Reset comes before the theme and segments are set, so the level is the fixed one:
    /// difficulties 1 to 5, twice over, for ten segments.
    /// </summary>
    static List<string> BuildLevel()
    {
        Kivo.Profiles.Profile.Level = 7;
        PlayModel.Reset();
        PlayModel.level.theme = LevelModel.OrdinaryTheme;
        PlayModel.level.segments = Enumerable.Range(0, 10)
            .Select(i => KivoFactory.Roads.GetByDifficulty(i, LevelModel.OrdinaryTheme, 1 + i % 5)!).ToList();
        PlayGround.Instance.Load();
        return RoadAsBuilt();
    }

    [Fact]
    public void ARoadBuiltAfterTheWarmUp_IsTheSameRoad_PieceForPiece()
    {
        var cold = BuildLevel();
        // A new runtime, so the second road can't reuse templates loaded for the cold one.
        Restart();
        var booting = new SceneObject("Game").AddComponent<Booting>();
        booting.StartRoutine(RoadTemplates.Warm());
        Host.Step(120);
        Resources.UnloadUnusedAssets();

        var warmed = BuildLevel();
        // A second build from the same held templates would differ if the first had altered them.
        var again = BuildLevel();

        // Keeps the comparisons from passing on empty or nearly empty roads.
        Assert.True(cold.Count(l => l.Contains("Obstacle", StringComparison.Ordinal)) > 300, "a ten-segment road has hundreds of obstacles");
        Assert.Equal(cold, warmed);
        Assert.Equal(cold, again);
    }

    [Fact]
    public void AWornSkinThatIsNotInTheContent_WarmsSkinZero_AndThePlayerStillGetsOne()
    {
        Kivo.Profiles.Profile.Hero = 999;
        var booting = new SceneObject("Game").AddComponent<Booting>();
        booting.StartRoutine(RoadTemplates.Warm());
        Host.Step(120);
        int skinZero = KivoFactory.Heros.Get(0)!.InstanceId;
        Resources.UnloadUnusedAssets();
        Assert.Equal(skinZero, KivoFactory.Heros.Get(0)!.InstanceId);

        var hero = KivoFactory.Heros.Create(PlayGround.Instance.Transform, 999);
        Assert.NotNull(hero);
        // The hero keeps the requested id although 999 has no content of its own.
        Assert.Equal(999, hero.Id);
    }

    [Fact]
    public void TheWarmUp_SpreadsOverFrames_SoTheLoadingPopupKeepsMoving()
    {
        var booting = new SceneObject("Game").AddComponent<Booting>();
        booting.StartRoutine(RoadTemplates.Warm());
        Host.Step();
        // After one step some templates must be held, but no more than two batches' worth; loading
        // everything at once would exceed that.
        Assert.InRange(RoadTemplates.Held, 1, 2 * RoadTemplates.PerFrame);
    }
}
