using Bots;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace EndToEnd.Tests;

/// <summary>Whole runs of real levels started from the main menu, built from the shipped content and played headless through the touch area.</summary>
public sealed class RunTests : IDisposable
{
    readonly GameHarness _game = new();

    public RunTests()
    {
        // the gem-rush rhythm as the game ships it: every third level
        KivoConfig.Gameplay.gemRushInterval = 3;
    }

    public void Dispose() => _game.Dispose();

    (Player.StateMode Outcome, Player Player, SteeringBot Bot) Play(int level, int seed, bool avoid = false)
    {
        _game.Reseed(seed);
        _game.BootReturning(level);
        _game.StartRun();
        var player = PlayGround.player!;
        var outcome = _game.PlayRun(avoid);
        return (outcome, player, _game.LastBot!);
    }

    // level, gem-rush interval, gem rush: 12 is played with a rhythm of five to see a later ordinary level with combos
    public static IEnumerable<object[]> SteeredRuns => RunSeeds.Cross(
    [
        [1, 3, false],
        [3, 3, true],
        [12, 5, false],
    ]);

    public static IEnumerable<object[]> Seeds => RunSeeds.Cross([[]]);

    [Theory]
    [MemberData(nameof(SteeredRuns))]
    public void SteeredRun_SwallowsItsWayToTheEnd(int level, int interval, bool gemRush, int seed)
    {
        KivoConfig.Gameplay.gemRushInterval = interval;
        var (outcome, player, bot) = Play(level, seed);

        Assert.Equal(gemRush, PlayModel.level.IsGemRush);
        Assert.Equal(Player.StateMode.Finished, outcome);
        Assert.NotEmpty(bot.Pulled);
        Assert.NotEmpty(bot.Swallowed);
        Assert.True(player.Progress > 0.95f);
        // the hero ran in under the finish's confetti
        _game.Host.Step(30);
        var confetti = SceneObject.FindObjectsByType<ParticleSystem>().Where(p => p.Name.StartsWith("Confetti", StringComparison.Ordinal)).ToList();
        Assert.Contains(confetti, p => p.ParticleCount > 20);
        if (gemRush)
        {
            Assert.True(PlayModel.result.totalGems > 0);
            Assert.InRange(PlayModel.result.grabGems, 1, PlayModel.result.totalGems);
            Assert.Equal(0f, bot.MaxCombo);
        }
        if (level >= KivoConfig.Combo.minLevel && !gemRush) Assert.True(bot.MaxCombo > 0f);
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void HoleSteeredAway_TheHeroRunsIntoAnObstacle_AndTheRunIsLosing(int seed)
    {
        var (outcome, player, _) = Play(2, seed, avoid: true);

        Assert.Equal(Player.StateMode.Losing, outcome);
        Assert.Equal(Player.StateMode.Losing, player.State);
        Assert.True(player.Progress < 0.95f);
    }
}
