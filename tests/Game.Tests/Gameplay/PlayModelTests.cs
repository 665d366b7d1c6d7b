/*
 * Covers the static state of a run: PlayModel's reset and final reward, and LevelModel.Prepare,
 * which fills PlayModel.level from a level number. The tests write to Profile and PlayModel first,
 * make one call, then compare the static fields. Prepare is held against the same config, theme
 * and segment sources it should draw from.
 */
using Kivo.Config;
using Kivo.Gameplay;


namespace Game.Tests.Level;

public class PlayModelTests : GameFixture
{

    [Fact]
    public void Reset_StartsAFreshRun_ButLeavesTheComboToTheHole()
    {
        PlayModel.heroId = 3;
        PlayModel.holeId = 4;
        PlayModel.combo = 17f;
        PlayModel.result.grabGems = 9;
        PlayModel.level.index = 8;
        PlayModel.onWin = _ => { };
        PlayModel.onLosed = _ => { };

        PlayModel.Reset();

        Assert.Equal((0, 0, 17f, 0, 0), (PlayModel.heroId, PlayModel.holeId, PlayModel.combo, PlayModel.result.grabGems, PlayModel.level.index));
        Assert.Null(PlayModel.onWin);
        Assert.Null(PlayModel.onLosed);
        Assert.False(PlayModel.result.reward.Exist);
    }

    [Fact]
    public void Finished_GivesTheSwallowedGemsAndThePreparedKeys()
    {
        Kivo.Profiles.Profile.Level = 12;
        PlayModel.Reset();
        PlayModel.level.keys = 2;
        PlayModel.result.grabGems = 7;

        PlayModel.Finished();

        // Gems come from result.grabGems (7) and keys from level.keys (2); with Profile.Level at
        // 12 no skin is added.
        var reward = PlayModel.result.reward;
        Assert.Equal((7, 2, 0, 0), (reward.gems, reward.keys, reward.hero, reward.hole));
    }

    /// <summary>
    /// A keys value of -1 means the count is not checked for that row.
    /// </summary>
    [Theory]
    [InlineData(1, false, 1)]
    [InlineData(2, false, -1)]
    [InlineData(1, true, 0)]
    [InlineData(2, true, 0)]
    public void Prepare_DescribesTheLevel(int n, bool gemRush, int keys)
    {
        Kivo.Profiles.Profile.Hero = 4;
        Kivo.Profiles.Profile.Hole = 2;
        var interval = Kivo.Config.KivoConfig.Gameplay.gemRushInterval;
        // With an interval of 1 or 2, plain level 2 would itself be a gem-rush level and its row
        // would expect the wrong theme.
        Assert.True(interval > 2, "the shipped interval leaves levels 1 and 2 ordinary");
        // the n-th gem-rush level, or plain level n
        var level = gemRush ? n * interval : n;
        var theme = gemRush ? LevelModel.GemRushTheme : LevelModel.OrdinaryTheme;

        var model = LevelModel.Prepare(level);

        Assert.Same(PlayModel.level, model);
        Assert.Equal(("Level " + level, level, theme, theme == LevelModel.GemRushTheme), (model.name, model.index, model.theme, model.IsGemRush));
        // Gem rush puts hero 0 in place of the profile's hero 4, while hole 2 is kept in both
        // kinds of level.
        Assert.Equal((theme == LevelModel.OrdinaryTheme ? 4 : 0, 2), (PlayModel.heroId, PlayModel.holeId));
        if (keys >= 0) Assert.Equal(keys, model.keys);
        Assert.Same(Kivo.Config.KivoConfig.Rewards.levelEnds, model.reward);
        var colours = KivoFactory.Levels.Themes.ForLevel(level, gemRush)!;
        Assert.Equal((colours.skyColor, colours.floorColor, colours.obstaclesColorB), (model.skyColor, model.floorColor, model.obstaclesColorB));
        // The segments are chosen a second time here, so the choice must be repeatable for the
        // same level and theme.
        Assert.Equal(LevelSegments.ChooseSegments(level, theme), model.segments);
        Assert.NotEmpty(model.segments);
    }
}
