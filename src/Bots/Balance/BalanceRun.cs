using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Screens;

namespace Bots;

/// <summary>
/// Plays one level once for the balance table, as the end-to-end tests play it: a returning player boots to the
/// main menu of <c>level</c>, touches the road and the steering bot plays until the run is won or the hero is hit.
/// The seed fixes the game's draws and the bot's misses and rests, so the same seed plays the same run.
/// </summary>
public static class BalanceRun
{
    public static RunOutcome Play(int level, int seed, BalanceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        using var game = new HeadlessGame(seed, settings.ConfigJson, settings.AbValues);
        Log.Output = null;
        if (!game.BootReturning(level) || !game.StartRun())
            return new RunOutcome { Level = level, Seed = seed, LostTo = "did not start" };
        return Play(game.Host, level, seed, settings);
    }

    /// <summary>Plays the run that has just started on <paramref name="host"/>.</summary>
    public static RunOutcome Play(HeadlessHost host, int level, int seed, BalanceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(settings);
        var player = PlayGround.player!;
        var obstacles = new HashSet<int>();
        var gems = new HashSet<int>();
        foreach (var o in SceneObject.FindObjectsByType<Obstacle>())
        {
            if (o is Gem) gems.Add(o.InstanceId);
            else obstacles.Add(o.InstanceId);
        }
        var bot = new SteeringBot(host, settings.Skill, seed);
        var fullCombos = 0;
        var wasFull = false;
        var lostTo = "";
        void OnState(Player.StateMode state)
        {
            if (state == Player.StateMode.Losing && lostTo.Length == 0) lostTo = WhatHit(player);
        }
        player.OnStateChanged += OnState;
        var frames = 0;
        var maxFrames = (int)(settings.MaxSeconds / host.FrameTime);
        while (frames < maxFrames && player.IsAlive && player.State == Player.StateMode.Moving)
        {
            bot.Frame();
            frames++;
            var full = player.hole != null && player.hole.IsAlive && player.hole.IsOnFullCombo;
            if (full && !wasFull) fullCombos++;
            wasFull = full;
        }
        host.SetPointer(new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f), false);
        player.OnStateChanged -= OnState;
        var won = player.IsAlive && player.State == Player.StateMode.Finished;
        var offered = false;
        if (player.IsAlive && player.State == Player.StateMode.Losing)
        {
            host.Step(3);
            offered = GameManagerTop() is Popup_Prelose;
        }
        else if (!won) lostTo = "time";
        var count = KivoConfig.Combo.count;
        return new RunOutcome
        {
            Level = level,
            Seed = seed,
            GemRush = PlayModel.level.IsGemRush,
            Won = won,
            LostTo = won ? "" : lostTo,
            ReviveOffered = offered,
            Frames = frames,
            Seconds = frames * host.FrameTime,
            Obstacles = obstacles.Count,
            ObstaclesSwallowed = bot.Swallowed.Count(obstacles.Contains),
            Gems = gems.Count,
            GemsSwallowed = bot.Swallowed.Count(gems.Contains),
            BestCombo = count > 0 ? bot.MaxCombo / count : 0f,
            FullCombos = fullCombos,
        };
    }

    static Vardek.GameState? GameManagerTop() => Vardek.GameManager.Existing?.CurrentPopup;

    /// <summary>The obstacle nearest the hero, or the dead zone it stands in: what ended the run.</summary>
    static string WhatHit(Player player)
    {
        var hero = player.hero != null && player.hero.IsAlive ? player.hero.Transform.Position : player.Transform.Position;
        foreach (var zone in SceneObject.FindObjectsByType<DeadZone>())
        {
            var collider = zone.GetComponent<Collider>();
            if (collider == null) continue;
            var b = collider.Bounds;
            if (MathF.Abs(hero.X - b.Center.X) <= b.Extents.X + 0.8f && MathF.Abs(hero.Z - b.Center.Z) <= b.Extents.Z + 0.8f) return "DeadZone";
        }
        // the obstacle whose collider comes closest to the hero (big ones reach far from their centre)
        Obstacle? nearest = null;
        var best = float.MaxValue;
        foreach (var o in SceneObject.FindObjectsByType<Obstacle>())
        {
            if (o is Gem || o.Layer != PhysicsLayer.Obstacle) continue;
            var collider = o.GetComponent<Collider>();
            var d = collider != null ? Gap(collider.Bounds, hero) : Vector3.Distance(o.Transform.Position, hero);
            if (d < best) { best = d; nearest = o; }
        }
        return nearest != null && best < 3f ? KindOf(nearest) : "unknown";
    }

    /// <summary>How far <paramref name="point"/> lies outside <paramref name="box"/> on the ground (0 inside).</summary>
    static float Gap(Bounds box, Vector3 point)
    {
        var dx = MathF.Max(0f, MathF.Abs(point.X - box.Center.X) - box.Extents.X);
        var dz = MathF.Max(0f, MathF.Abs(point.Z - box.Center.Z) - box.Extents.Z);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>"Crate" for "Crate", "Crate (3)" or "Crate(Clone)"; a stacked box by its stack.</summary>
    public static string KindOf(Obstacle obstacle)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        var name = obstacle.Name;
        var cut = name.IndexOfAny(['(', ' ', '_']);
        if (cut > 0) name = name[..cut];
        return name.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
    }
}
