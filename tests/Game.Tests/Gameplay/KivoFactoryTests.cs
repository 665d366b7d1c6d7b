/*
 * Checks how the factory finds levels, themes, road pieces and skins, and how it creates them in a
 * scene. Lookups are compared by reference with what Resources.Load returns for the same path,
 * while creation must give an instance under the given parent. Many expected values are worked out
 * from the factory's own lists, so they follow the game's data when it grows. What is missing
 * gives null, except for skins, where skin 0 takes over.
 */
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace Game.Tests.Level;

public class KivoFactoryTests : GameFixture
{
    /// <summary>
    /// The argument is a place in the order of Ids, not an Id. Valid ranks run from 0 to Count - 1,
    /// and both neighbours of that range give null.
    /// </summary>
    [Fact]
    public void LevelConfigs_AreAddressedByRank_NothingOutsideTheList()
    {
        var all = KivoFactory.Levels.Configs.All;

        Assert.Null(KivoFactory.Levels.Configs.Get(-1));
        Assert.Null(KivoFactory.Levels.Configs.Get(all.Count));
        // MinBy finds the lowest Id whatever order the list is in, and that one must have rank 0.
        Assert.Same(Resources.Load<LevelConfig>(all.MinBy(f => f.Id)!.path), KivoFactory.Levels.Configs.Get(0));
    }

    [Fact]
    public void Themes_WrapAround()
    {
        var count = KivoFactory.Levels.Themes.All.Count;

        Assert.Same(KivoFactory.Levels.Themes.Get(0), KivoFactory.Levels.Themes.Get(count));
        Assert.Same(KivoFactory.Levels.Themes.Get(1), KivoFactory.Levels.Themes.Get(2 * count + 1));
        // Without this, a lookup that gave the same theme for any index would pass. It needs at
        // least two themes.
        Assert.NotSame(KivoFactory.Levels.Themes.Get(0), KivoFactory.Levels.Themes.Get(1));
    }

    /// <summary>
    /// The set is level modulo count. With three sets, levels 1, 2, 3 would get sets 1, 2, 0, so an
    /// ordinary level meets the first set only at multiples of the count.
    /// </summary>
    [Fact]
    public void ThemeForLevel_OrdinaryLevelsGoRoundEverySet_GemRushKeepsTheFirst()
    {
        var count = KivoFactory.Levels.Themes.All.Count;
        var first = KivoFactory.Levels.Themes.Get(0);
        var seen = new HashSet<ThemeConfig>();

        for (var level = 1; level <= 3 * count; level++)
        {
            var set = KivoFactory.Levels.Themes.ForLevel(level, gemRush: false)!;
            Assert.Same(KivoFactory.Levels.Themes.Get(level % count), set);
            seen.Add(set);
            Assert.Same(first, KivoFactory.Levels.Themes.ForLevel(level, gemRush: true));
        }

        // The hash set holds distinct references, so this count means that no theme was left out.
        Assert.Equal(count, seen.Count);
        Assert.Same(first, KivoFactory.Levels.Themes.ForLevel(count, gemRush: false));
    }

    [Theory]
    [InlineData(1, 1, 7)]
    [InlineData(0, 3, 12)]
    [InlineData(1, 5, 0)]
    public void GetByDifficulty_TakesTheIndexModuloTheFolderSize(int theme, int difficulty, int index)
    {
        var files = KivoFactory.Roads.GetFilesByDifficulty(theme, difficulty);

        var road = KivoFactory.Roads.GetByDifficulty(index, theme, difficulty);

        // The folders named in the rows must hold files, or the modulo here divides by zero. In a
        // folder of 3, index 7 would give file 1.
        Assert.Same(Resources.Load<Road>(files[index % files.Count].path), road);
        // A new list comes back from each call, so a caller that reorders or trims its own does
        // not disturb the next one.
        Assert.NotSame(files, KivoFactory.Roads.GetFilesByDifficulty(theme, difficulty));
    }

    /// <summary>
    /// With no files there is nothing to take a modulo of, so null has to come back before the
    /// division.
    /// </summary>
    [Fact]
    public void GetByDifficulty_OfAnEmptyFolder_IsNothing()
    {
        Assert.Null(KivoFactory.Roads.GetByDifficulty(0, 1, 9));
    }

    [Fact]
    public void MissingFixedPieces_GiveNothing_AndNoInstance()
    {
        // Capturing starts before the calls, so that the error naming the missing path is caught.
        using var log = Log.Capture();
        var parent = new SceneObject("Parent").Transform;

        Assert.Null(KivoFactory.Roads.CreateStart(parent, 7));
        Assert.Null(KivoFactory.Roads.CreateEnd(parent, 7));
        Assert.Null(KivoFactory.Roads.CreateNumberSegment(parent, 7));
        Assert.Null(KivoFactory.Roads.CreateNumber(parent, 7, 3));
        // A failed creation must not leave an empty object behind under the parent.
        Assert.Equal(0, parent.ChildCount);
        Assert.True(log.Contains(LogLevel.Error, "Theme_7/Start"));
    }

    [Fact]
    public void FixedPieces_AreCreatedUnderTheirParent()
    {
        var parent = new SceneObject("Parent").Transform;

        var start = KivoFactory.Roads.CreateStart(parent, 1);
        var digit = KivoFactory.Roads.CreateNumber(parent, 1, 8);

        Assert.Same(parent, start!.Transform.Parent);
        // The result is a live copy in the scene and not the loaded template itself.
        Assert.False(start.SceneObject.IsTemplate);
        Assert.Equal("8", digit!.Name);
    }

    /// <summary>
    /// Skin 404 does not exist, so skin 0 supplies the name and local position while Id stays 404.
    /// For an existing skin, template and Id are the same number.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(404, 0)]
    public void CreateSkin_UnderItsParent_KeepsTheAskedId_EvenWhenSkinZeroStandsIn(int id, int template)
    {
        var parent = new SceneObject("Player").Transform;

        var hero = KivoFactory.Heros.Create(parent, id)!;
        var hole = KivoFactory.Holes.Create(parent, id)!;

        Assert.Equal((id, id), (hero.Id, hole.Id));
        Assert.Same(parent, hero.Transform.Parent);
        Assert.Equal(KivoFactory.Heros.Get(template)!.Name, hero.Name);
        Assert.Equal(KivoFactory.Heros.Get(template)!.Transform.LocalPosition, hero.Transform.LocalPosition);
        Assert.Equal(KivoFactory.Holes.Get(template)!.Name, hole.Name);
    }

    [Fact]
    public void ReachLevel_FindsTheSkinWhoseSecondNumberIsTheLevel()
    {
        // Skins with fewer than two numbers have no level to reach. Taking the first match in list
        // order keeps the expectation right if a later skin names the same level.
        var reached = KivoFactory.Heros.All.First(f => f.ids.Count >= 2);

        Assert.Same(reached, KivoFactory.Heros.GetReachLevelId(reached.ids[1]));
        Assert.Null(KivoFactory.Heros.GetReachLevelId(-7));
        Assert.True(KivoFactory.Heros.Exist(reached.Id));
        Assert.False(KivoFactory.Heros.Exist(999));
    }

    [Fact]
    public void Gem_IsCreatedOnTheGemLayer_AndKeyAndPlayerUnderTheirParent()
    {
        var parent = new SceneObject("Spawn").Transform;

        var gem = KivoFactory.Gems.Create(parent);
        var key = KivoFactory.Keys.Create<Transform>(parent);
        var player = KivoFactory.Players.Create(parent);

        // The layer is read from the loaded template, the parents below from the created
        // instances.
        Assert.Equal(PhysicsLayer.Gem, Resources.Load<GemBase>(KivoFactory.Gems.Path)!.SceneObject.Layer);
        Assert.Same(parent, gem!.Transform.Parent);
        Assert.Same(parent, key!.Parent);
        Assert.Same(parent, player!.Transform.Parent);
    }
}
