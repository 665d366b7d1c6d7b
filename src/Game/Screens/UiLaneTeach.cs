using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Gameplay;
using Kivo.Profiles;
using Vardek;

namespace Kivo.Screens;

/// <summary>
/// The first level's lesson, for its first seconds: a ghost finger presses on the hole and drags it onto the next thing
/// standing in the runner's lane, again and again, under the line "Swallow what's in the runner's way!". It goes once
/// the player has steered the hole about or the seconds are up.
/// </summary>
public class UiLaneTeach : Behaviour
{
    public const string Line = "Swallow what's in the runner's way!";
    /// <summary>The only level that teaches.</summary>
    public const int TeachLevel = 1;
    /// <summary>Scaled seconds the lesson lasts at most.</summary>
    public const float Seconds = 8f;
    /// <summary>Seconds of one ghost drag, from the hole to its target.</summary>
    public const float DragPeriod = 1.3f;
    /// <summary>Half the runner's lane, world units: what stands closer to the runner's line than this is in his way.</summary>
    public const float LaneHalfWidth = 1.4f;
    /// <summary>World units of sideways steering after which the player has got it.</summary>
    public const float LearnedAfter = 3f;

    /// <summary>The finger, moved in the coordinates of this (full-screen) element.</summary>
    public RectTransform? hand;

    readonly List<Collider> _near = new();
    float _shown;
    float _steered;
    float _lastX;
    bool _hasLastX;

    /// <summary>Whether the lesson runs at all on this level.</summary>
    public static bool Teaches(int level, bool gemRush) => level == TeachLevel && !gemRush;

    protected override void Start()
    {
        if (!Teaches(Profile.Level, PlayModel.level.IsGemRush)) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        var player = PlayGround.player;
        var hole = player?.hole;
        var camera = Camera.Main;
        if (player == null || hole == null || !hole.IsAlive || camera == null || player.State != Player.StateMode.Moving) return;
        _shown += Time.DeltaTime;
        if (_shown > Seconds || Learned(hole)) { SceneObject.SetActive(false); return; }
        var from = hole.Transform.Position;
        var to = NextInLane(player.Transform.Position, from) ?? from + new Vector3(0f, 0f, 2f);
        float t = (_shown % DragPeriod) / DragPeriod;
        // press on the hole, then drag it onto the target with most of the move early; a short rest there
        float k = Ease(Math.Clamp(t / 0.75f, 0f, 1f));
        Place(camera, Vector3.Lerp(from, to, k));
    }

    /// <summary>Ease-out: most of the move in its first part.</summary>
    public static float Ease(float t) => 1f - (1f - t) * (1f - t);

    bool Learned(Hole hole)
    {
        // steering is what is taught: a hole left where it is takes plenty on its own
        float x = hole.Transform.LocalPosition.X;
        if (_hasLastX) _steered += MathF.Abs(x - _lastX);
        _lastX = x;
        _hasLastX = true;
        return _steered >= LearnedAfter;
    }

    /// <summary>The nearest obstacle ahead of the hole that stands in the runner's lane, if any.</summary>
    Vector3? NextInLane(Vector3 runner, Vector3 hole)
    {
        _near.Clear();
        Physics.OverlapSphere(hole + new Vector3(0f, 0.5f, 5f), 6f, 1 << PhysicsLayer.Obstacle, _near, includeTriggers: false);
        Vector3? best = null;
        float bestZ = float.MaxValue;
        for (var i = 0; i < _near.Count; i++)
        {
            var c = _near[i];
            if (c == null || !c.IsAlive || c.Layer != PhysicsLayer.Obstacle) continue;
            var p = c.Transform.Position;
            if (MathF.Abs(p.X - runner.X) > LaneHalfWidth || p.Z < hole.Z - 0.5f || p.Z > bestZ) continue;
            bestZ = p.Z;
            best = p;
        }
        return best;
    }

    void Place(Camera camera, Vector3 world)
    {
        if (hand == null || Transform is not RectTransform area) return;
        var screen = camera.WorldToScreenPoint(world);
        if (screen.Z <= 0f || !area.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var local)) return;
        hand.AnchoredPosition = local;
    }
}
