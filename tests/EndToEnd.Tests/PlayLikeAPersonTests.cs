using System.Numerics;
using Bots;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace EndToEnd.Tests;

/// <summary>
/// Runs played as people play them: a thumb that presses on the road and holds still, and a casual player who reacts
/// a quarter of a second late, aims half a unit off and rests now and then. What is checked is what they would see:
/// what stood in the hole's way went down it, and nothing that crossed the black disc ever hit the hero.
/// </summary>
public sealed class PlayLikeAPersonTests : IDisposable
{
    readonly GameHarness _game = new();

    public PlayLikeAPersonTests() => KivoConfig.Gameplay.gemRushInterval = 3;

    public void Dispose() => _game.Dispose();

    /// <summary>Watches every obstacle each frame: which were ever over the disc, where each stood across the road.</summary>
    sealed class DiscWatch
    {
        public readonly HashSet<int> OverTheDisc = new();
        public readonly Dictionary<int, (float X, bool Fits)> Placed = new();

        public DiscWatch()
        {
            var root = PlayGround.player!.Transform.Position;
            foreach (var o in SceneObject.FindObjectsByType<Obstacle>())
                if (o.Layer == PhysicsLayer.Obstacle) Placed[o.InstanceId] = (o.Transform.Position.X - root.X, HoleReach.Fits(o.SceneObject, KivoConfig.Gameplay.holeRadius));
        }

        public void Frame()
        {
            var hole = PlayGround.player?.hole;
            if (hole == null) return;
            var centre = hole.Transform.Position;
            foreach (var o in SceneObject.FindObjectsByType<Obstacle>())
            {
                var d = o.Transform.Position - centre;
                if (new Vector2(d.X, d.Z).Length() <= hole.Radius) OverTheDisc.Add(o.InstanceId);
            }
        }
    }

    /// <summary>The obstacle nearest the hero's middle right after a hit: the one that hit him.</summary>
    static Obstacle? Hitter(Player player)
    {
        var hero = player.hero!.Transform.Position + Vector3.UnitY * 0.5f;
        return SceneObject.FindObjectsByType<Obstacle>().Where(o => o.Layer == PhysicsLayer.Obstacle)
            .OrderBy(o => Vector3.Distance(o.Transform.Position, hero)).FirstOrDefault();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ThumbHeldStillOnTheRoad_TheHoleTakesEverythingInItsLane_AndTheHeroGetsThrough(int level)
    {
        _game.BootReturning(level);
        _game.StartRun();
        var player = PlayGround.player!;
        var holeX = player.hole!.Transform.LocalPosition.X;
        var watch = new DiscWatch();

        var outcome = _game.PlayRun(new SteeringBot(_game.Host, BotSkill.None, 1), eachFrame: watch.Frame);

        Assert.Equal(holeX, player.hole!.Transform.LocalPosition.X, 3);
        Assert.Equal(Player.StateMode.Finished, outcome);
        // what fits and stands across the hole's lane (its centre within the disc's reach) went down it
        var inLane = watch.Placed.Where(p => p.Value.Fits && MathF.Abs(p.Value.X - holeX) < KivoConfig.Gameplay.holeRadius - 0.05f).Select(p => p.Key).ToList();
        Assert.True(inLane.Count >= 10, $"only {inLane.Count} obstacles in the lane");
        var missed = inLane.Where(id => !_game.LastBot!.Swallowed.Contains(id)).ToList();
        Assert.True(missed.Count == 0, $"{missed.Count} of {inLane.Count} obstacles in the hole's lane were not swallowed");
    }

    [Theory]
    // level, seed: the casual player's ordinary first levels, a gem rush, and a level with combos
    [InlineData(1, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    public void CasualPlayer_SwallowsMostOfTheRoad_AndIsNeverHitByWhatCrossedTheDisc(int level, int seed)
    {
        _game.BootReturning(level);
        _game.StartRun();
        var player = PlayGround.player!;
        var watch = new DiscWatch();
        var bot = new SteeringBot(_game.Host, BotSkill.Casual, seed);

        var outcome = _game.PlayRun(bot, eachFrame: watch.Frame);

        if (outcome == Player.StateMode.Losing)
        {
            var hitter = Hitter(player);
            Assert.NotNull(hitter);
            Assert.DoesNotContain(hitter!.InstanceId, watch.OverTheDisc);
        }
        var share = bot.Swallowed.Count / (double)watch.Placed.Count;
        Assert.True(share >= (level <= 2 ? 0.85 : 0.6), $"the casual player swallowed {share:P0} of level {level}");
        if (level == 1) Assert.Equal(Player.StateMode.Finished, outcome);
    }
}
