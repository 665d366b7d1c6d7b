using System.Numerics;
using Engine;
using Kivo;
using Kivo.Config;

namespace Bots;

/// <summary>
/// Plays a run through the touch area the way a thumb would: holds the pointer and drags it so the hole heads for
/// the nearest thing worth swallowing ahead of the hero (what stands in the hero's way first, then gems and the
/// rest), or, when told to, away from everything. Re-grips in the middle of the screen when the thumb nears an edge.
/// </summary>
public sealed class SteeringBot
{
    const float MaxPixelsPerFrame = 45f;
    const float Edge = 120f;

    readonly HeadlessHost _host;
    readonly bool _avoid;
    readonly List<Obstacle> _obstacles = new();
    Vector2 _pointer;
    int _regrip;

    public SteeringBot(HeadlessHost host, bool avoid = false)
    {
        _host = host;
        _avoid = avoid;
        _pointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
    }

    /// <summary>Obstacles that got a body (pulled by the hole or thrown) and that were swallowed, by id.</summary>
    public HashSet<int> Pulled { get; } = new();
    public HashSet<int> Swallowed { get; } = new();
    public float MaxCombo { get; private set; }

    /// <summary>World units one pixel of drag moves the hole.</summary>
    static float UnitsPerPixel => KivoConfig.Gameplay.holeMoveFactor * 0.01f;

    public void Frame()
    {
        var player = PlayGround.player;
        if (player == null || !player.IsAlive || player.hole == null)
        {
            _host.SetPointer(_pointer, false);
            _host.Step();
            return;
        }
        Observe();
        if (_regrip > 0)
        {
            _regrip--;
            _host.SetPointer(_pointer, _regrip == 0);
            _host.Step();
            return;
        }
        var hole = player.hole.Transform.LocalPosition;
        var want = Target(player, hole);
        var step = (want - new Vector2(hole.X, hole.Z)) / UnitsPerPixel;
        if (step.Length() > MaxPixelsPerFrame) step = Vector2.Normalize(step) * MaxPixelsPerFrame;
        var next = _pointer + step;
        if (next.X < Edge || next.X > Screen.Width - Edge || next.Y < Edge || next.Y > Screen.Height - Edge)
        {
            // lift, move the thumb back to the middle, press again: the touch needs two frames to hold
            _pointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
            _regrip = 2;
            _host.SetPointer(_pointer, false);
            _host.Step();
            return;
        }
        _pointer = next;
        _host.SetPointer(_pointer, true);
        _host.Step();
    }

    /// <summary>The wanted hole position (x across, z along the road) under the player.</summary>
    Vector2 Target(Player player, Vector3 hole)
    {
        var gameplay = KivoConfig.Gameplay;
        var root = player.Transform.Position;
        if (_avoid) return new Vector2(gameplay.holeBoundX.Y, gameplay.holeBoundY.X);
        Obstacle? best = null;
        float bestScore = float.MaxValue;
        foreach (var o in _obstacles)
        {
            if (!o.IsAlive || o.Layer != PhysicsLayer.Obstacle) continue;
            var p = o.Transform.Position - root;
            if (p.Z < 0.5f || p.Z > 16f) continue;
            // what would hit the hero first matters most; gems are worth a small detour
            float inLane = MathF.Abs(p.X) < 1.4f ? 0f : 6f;
            float score = p.Z + inLane - (o is Gem ? 3f : 0f);
            if (score < bestScore) { bestScore = score; best = o; }
        }
        if (best == null) return new Vector2(0f, 4.5f);
        var local = best.Transform.Position - root;
        float z = Math.Clamp(local.Z, gameplay.holeBoundY.X, gameplay.holeBoundY.Y);
        return new Vector2(Math.Clamp(local.X, gameplay.holeBoundX.X, gameplay.holeBoundX.Y), z);
    }

    void Observe()
    {
        _obstacles.Clear();
        foreach (var o in SceneObject.FindObjectsByType<Obstacle>()) _obstacles.Add(o);
        foreach (var o in _obstacles)
        {
            if (o.rigid != null) Pulled.Add(o.InstanceId);
            if (o.Layer == PhysicsLayer.Swallowed) Swallowed.Add(o.InstanceId);
        }
        MaxCombo = MathF.Max(MaxCombo, PlayModel.combo);
    }
}
