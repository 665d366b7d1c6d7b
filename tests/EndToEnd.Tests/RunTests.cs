using Bots;
using Engine;
using Kivo;
using Kivo.Config;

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

    (Player.StateMode Outcome, Player Player, SteeringBot Bot) Play(int level, bool avoid = false)
    {
        _game.BootReturning(level);
        _game.StartRun();
        var player = PlayGround.player!;
        var outcome = _game.PlayRun(avoid);
        return (outcome, player, _game.LastBot!);
    }

    [Theory]
    // level, gem-rush interval, gem rush: 12 is played with a rhythm of five to see a later ordinary level with combos
    [InlineData(1, 3, false)]
    [InlineData(3, 3, true)]
    [InlineData(12, 5, false)]
    public void SteeredRun_SwallowsItsWayToTheEnd(int level, int interval, bool gemRush)
    {
        KivoConfig.Gameplay.gemRushInterval = interval;
        var (outcome, player, bot) = Play(level);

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

    [Fact]
    public void HoleSteeredAway_TheHeroRunsIntoAnObstacle_AndTheRunIsLosing()
    {
        var (outcome, player, _) = Play(2, avoid: true);

        Assert.Equal(Player.StateMode.Losing, outcome);
        Assert.Equal(Player.StateMode.Losing, player.State);
        Assert.True(player.Progress < 0.95f);
    }
}
