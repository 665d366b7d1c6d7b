using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;

namespace Bots;

/// <summary>
/// Plays a run through the touch area the way a thumb would: holds the pointer and drags it so the hole heads for
/// the nearest thing worth swallowing ahead of the hero (what stands in the hero's way first, then gems and the
/// rest), or, when told to, away from everything. Re-grips in the middle of the screen when the thumb nears an edge.
/// Its <see cref="BotSkill"/> makes it react late, aim roughly and rest now and then, from a seed so runs repeat.
/// </summary>
public sealed class SteeringBot
{
    const float MaxPixelsPerFrame = 45f;
    const float Edge = 120f;

    readonly HeadlessHost _host;
    readonly bool _avoid;
    readonly BotSkill _skill;
    readonly System.Random _random;
    readonly List<Obstacle> _obstacles = new();
    // what the bot saw in the last frames (world x, z of where it wanted the hole), read back ReactionDelay late
    readonly Vector2[] _seen;
    int _seenCount;
    int _seenNext;
    int _lastTarget = -1;
    Vector2 _aimOffset;
    float _restLeft;
    Vector2 _pointer;
    int _regrip;

    /// <summary>The careful bot: sees at once and aims exactly.</summary>
    public SteeringBot(HeadlessHost host, bool avoid = false) : this(host, BotSkill.Careful, 0, avoid) { }

    /// <summary>A bot of the given skill; <paramref name="seed"/> fixes its misses and rests, so a run repeats.</summary>
    public SteeringBot(HeadlessHost host, BotSkill skill, int seed, bool avoid = false)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(skill);
        _host = host;
        _avoid = avoid;
        _skill = skill;
        _random = new System.Random(seed);
        _seen = new Vector2[Math.Max(0, (int)MathF.Round(skill.ReactionDelay / host.FrameTime)) + 1];
        _pointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.4f);
    }

    public BotSkill Skill => _skill;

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
        if (!_skill.Steers || Resting())
        {
            _host.SetPointer(_pointer, true);
            _host.Step();
            return;
        }
        if (_regrip > 0)
        {
            _regrip--;
            _host.SetPointer(_pointer, _regrip == 0);
            _host.Step();
            return;
        }
        var hole = player.hole.Transform.LocalPosition;
        var want = Perceived(player);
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

    bool Resting()
    {
        var dt = _host.FrameTime;
        if (_restLeft > 0f) { _restLeft -= dt; return true; }
        if (_skill.HoldStillChance <= 0f || _random.NextSingle() >= _skill.HoldStillChance * dt) return false;
        _restLeft = _skill.HoldStillSeconds * (0.5f + _random.NextSingle());
        return true;
    }

    /// <summary>Where the bot wanted the hole ReactionDelay ago (in the world), as a position under the player now.</summary>
    Vector2 Perceived(Player player)
    {
        var gameplay = KivoConfig.Gameplay;
        var root = player.Transform.Position;
        var target = WorldTarget(player);
        _seen[_seenNext] = target;
        _seenNext = (_seenNext + 1) % _seen.Length;
        _seenCount = Math.Min(_seenCount + 1, _seen.Length);
        // the oldest entry is ReactionDelay old once the buffer is full; until then the oldest there is
        var late = _seen[_seenCount < _seen.Length ? 0 : _seenNext];
        var local = new Vector2(late.X - root.X, late.Y - root.Z);
        return new Vector2(Math.Clamp(local.X, gameplay.holeBoundX.X, gameplay.holeBoundX.Y),
            Math.Clamp(local.Y, gameplay.holeBoundY.X, gameplay.holeBoundY.Y));
    }

    /// <summary>The wanted hole position (x across, z along the road) in the world, aim error included.</summary>
    Vector2 WorldTarget(Player player)
    {
        var gameplay = KivoConfig.Gameplay;
        var root = player.Transform.Position;
        if (_avoid) return new Vector2(root.X + gameplay.holeBoundX.Y, root.Z + gameplay.holeBoundY.X);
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
        if (best == null) return new Vector2(root.X, root.Z + 4.5f);
        if (best.InstanceId != _lastTarget)
        {
            _lastTarget = best.InstanceId;
            _aimOffset = AimMiss();
        }
        var at = best.Transform.Position;
        return new Vector2(at.X + _aimOffset.X, at.Z + _aimOffset.Y);
    }

    /// <summary>A point uniform in the disc of radius AimError.</summary>
    Vector2 AimMiss()
    {
        if (_skill.AimError <= 0f) return Vector2.Zero;
        var angle = _random.NextSingle() * MathF.Tau;
        var radius = _skill.AimError * MathF.Sqrt(_random.NextSingle());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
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
