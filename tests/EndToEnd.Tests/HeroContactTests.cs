using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace EndToEnd.Tests;

/// <summary>What ends a run when it touches the hero: an obstacle does, a gem that the hole pulled but missed does not.</summary>
public sealed class HeroContactTests : IDisposable
{
    readonly GameHarness _game = new();

    public HeroContactTests() => KivoConfig.Gameplay.gemRushInterval = 3;

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(true, Player.StateMode.Moving)]
    [InlineData(false, Player.StateMode.Losing)]
    public void ThingPulledLooseRollsIntoTheHero(bool gem, Player.StateMode expected)
    {
        _game.BootReturning(3);
        _game.StartRun();
        var player = PlayGround.player!;
        _game.Host.Step(30);
        var hero = player.hero!.Transform.Position;
        var thing = SceneObject.FindObjectsByType<Obstacle>().Where(o => (o is Gem) == gem && o.Layer == PhysicsLayer.Obstacle)
            .OrderBy(o => Vector3.Distance(o.Transform.Position, hero)).First();
        thing.AddRigidBody();
        // it comes loose and rolls back into the running hero
        thing.Transform.Position = hero + new Vector3(0f, 0.5f, 1.5f);
        thing.rigid!.Velocity = new Vector3(0f, 0f, -4f);
        _game.Host.Step(30);

        Assert.Equal(expected, player.State);
    }
}
