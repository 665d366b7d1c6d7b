using System.Numerics;
using Engine;
using Vardek;

namespace Kivo;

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
