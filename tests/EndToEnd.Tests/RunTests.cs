using Engine;
using Kivo;
using Kivo.Config;
using PotholeRush.Play;

namespace EndToEnd.Tests;

/// <summary>Whole runs of real levels, built from the shipped content and played headless through the touch area.</summary>
public sealed class RunTests : IDisposable
{
    readonly string _data;
    readonly HeadlessHost _host;

    public RunTests()
    {
        EngineServices.ResetForTests();
        _data = Path.Combine(Path.GetTempPath(), "pothole-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_data);
        DataFolders.Override(_data);
        _host = new HeadlessHost();
        // the gem-rush rhythm as the game ships it: every third level
        KivoConfig.Gameplay.gemRushInterval = 3;
    }

    public void Dispose()
    {
        _host.Dispose();
        EngineServices.ResetForTests();
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    (PlaySession Session, SteeringBot Bot) Play(int level, bool avoid = false, int maxFrames = 60 * 240)
    {
        var session = PlayScene.Load(level, rebuildDelay: 0f);
        var bot = new SteeringBot(_host, avoid);
        _host.Step();
        for (int i = 0; i < maxFrames && session.Outcome is Player.StateMode.Ready or Player.StateMode.Moving; i++) bot.Frame();
        return (session, bot);
    }

    [Theory]
    // level, gem-rush interval, gem rush: 12 is played with a rhythm of five to see a later ordinary level with combos
    [InlineData(1, 3, false)]
    [InlineData(3, 3, true)]
    [InlineData(12, 5, false)]
    public void SteeredRun_SwallowsItsWayToTheEnd(int level, int interval, bool gemRush)
    {
        KivoConfig.Gameplay.gemRushInterval = interval;
        var (session, bot) = Play(level);

        Assert.Equal(gemRush, PlayModel.level.IsGemRush);
        Assert.Equal(Player.StateMode.Finished, session.Outcome);
        Assert.NotEmpty(bot.Pulled);
        Assert.NotEmpty(bot.Swallowed);
        Assert.True(session.Player!.Progress > 0.95f);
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
        var (session, _) = Play(2, avoid: true);

        Assert.Equal(Player.StateMode.Losing, session.Outcome);
        Assert.Equal(Player.StateMode.Losing, session.Player!.State);
        Assert.True(session.Player.Progress < 0.95f);
    }
}
