using Engine;
using Kivo.Gameplay;

namespace Kivo.Replays;

/// <summary>
/// The hash of where a run stands: the player's state, position and progress, the hole and the hero, every obstacle
/// (layer, position, turn) and every physics body (position, turn, speed), the combo and the gem counters. Two runs
/// with the same hash ended in the same place to the last bit.
/// </summary>
public static class RunStateHash
{
    public static string Compute()
    {
        using var h = new StateHasher();
        var player = PlayGround.player;
        if (player != null && player.IsAlive)
        {
            h.Add((int)player.State).Add(player.Transform.Position);
            h.Add(player.movement != null ? player.movement.pathIndex : -1);
            if (player.hole != null && player.hole.IsAlive) h.Add(player.hole.Transform.Position).Add(player.hole.IsOnFullCombo ? 1 : 0);
            if (player.hero != null && player.hero.IsAlive) h.Add(player.hero.Transform.Position);
        }
        else h.Add(-1);
        h.Add(PlayModel.combo).Add(PlayModel.result.totalGems).Add(PlayModel.result.grabGems).Add(PlayModel.level.index);

        var obstacles = SceneObject.FindObjectsByType<Obstacle>();
        h.Add(obstacles.Length);
        foreach (var o in obstacles) h.Add(o.Layer).Add(o.Transform.Position).Add(o.Transform.Rotation);

        var bodies = SceneObject.FindObjectsByType<PhysicsBody>();
        h.Add(bodies.Length);
        foreach (var b in bodies) h.Add(b.Transform.Position).Add(b.Transform.Rotation).Add(b.Velocity).Add(b.AngularVelocity);
        return h.Finish();
    }
}
