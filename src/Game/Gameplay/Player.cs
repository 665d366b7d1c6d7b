using System.Numerics;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>
/// Carries the hero and the hole down the road and holds the run's state: Ready, Moving, Losing, Losed, Finished.
/// Every change sets <see cref="State"/> first and then raises <see cref="OnStateChanged"/>.
/// </summary>
public class Player : Base
{
    public enum StateMode
    {
        Ready = 0,
        Moving = 1,
        Losing = 2,
        Losed = 3,
        Finished = 4,
    }

    /// <summary>Where the hole runs, ahead of the player's root.</summary>
    public static readonly Vector3 HoleStart = new(0f, 0f, 4.5f);

    public event Action<StateMode>? OnStateChanged;

    [NonSerialized] public Hero? hero;
    [NonSerialized] public Hole? hole;
    public PlayerMovement? movement;
    [NonSerialized] public StateMode State = StateMode.Ready;
    [NonSerialized] public bool IsImortal;

    /// <summary>How far along the road the player is, 0 to near 1.</summary>
    public float Progress => movement != null ? movement.Progress : 0f;

    protected override void Start()
    {
        if (movement == null) movement = GetComponent<PlayerMovement>();
        // a player put together by hand (a test, a preview) keeps what it was given
        hero ??= KivoFactory.Heros.Create(Transform, PlayModel.heroId);
        hole ??= KivoFactory.Holes.Create(Transform, PlayModel.holeId);
        if (hole != null) hole.Transform.LocalPosition = HoleStart;
    }

    protected override void Update()
    {
        if (State == StateMode.Finished) return;
        if (State != StateMode.Moving)
        {
            if (movement != null) movement.disabled = true;
            return;
        }
        if (movement == null || movement.Distance >= 1f) return;
        movement.disabled = true;
        if (hole != null) hole.SceneObject.SetActive(false);
        SetState(StateMode.Finished);
    }

    /// <summary>Moves the hole by <paramref name="value"/> (x across the road, y along it), within the configured bounds.</summary>
    public void MoveHole(Vector2 value)
    {
        if (hole == null || !hole.IsAlive) return;
        var gameplay = KivoConfig.Gameplay;
        var p = hole.Transform.LocalPosition;
        p.X = Clamp(p.X + value.X, gameplay.holeBoundX);
        p.Z = Clamp(p.Z + value.Y, gameplay.holeBoundY);
        hole.Transform.LocalPosition = p;
    }

    static float Clamp(float v, Vector2 bound) => v < bound.X ? bound.X : v > bound.Y ? bound.Y : v;

    public void Go()
    {
        if (State is not (StateMode.Ready or StateMode.Moving or StateMode.Losing)) return;
        if (movement != null) movement.disabled = false;
        SetState(StateMode.Moving);
    }

    public void Losing()
    {
        if (State is not (StateMode.Ready or StateMode.Moving)) return;
        IsImortal = false;
        StopAllRoutines();
        SetState(StateMode.Losing);
    }

    public void Losed()
    {
        if (State is not (StateMode.Ready or StateMode.Moving or StateMode.Losing)) return;
        StopAllRoutines();
        SetState(StateMode.Losed);
    }

    public void Revived()
    {
        if (State is not (StateMode.Moving or StateMode.Losing or StateMode.Losed)) return;
        if (movement != null) movement.disabled = true;
        if (hole != null) hole.Transform.LocalPosition = HoleStart;
        SetState(StateMode.Ready);
    }

    void SetState(StateMode state)
    {
        State = state;
        OnStateChanged?.Invoke(state);
    }
}
