using System.Numerics;

namespace Kivo.Config;

/// <summary>Movement, hole and camera tuning of a run.</summary>
[Serializable]
public sealed class Gameplay
{
    /// <summary>Every level whose number is a multiple of this is a gem-rush level.</summary>
    public int gemRushInterval = 3;
    /// <summary>Forward speed along the road, units per second.</summary>
    public float moveSpeed = 3f;
    /// <summary>Drag distance factor when steering the hole.</summary>
    public float holeMoveFactor = 2f;
    public float holeRadius = 3f;
    public float holeComboRadius = 6f;
    /// <summary>
    /// The hole's pull outside a combo, three numbers in one vector as the configuration server stores it:
    /// x the pull on an obstacle at the hole's centre, y the pull at <see cref="holeRadius"/> (linear in between,
    /// and y beyond it). z was the speed a swallowed obstacle sank at; it is no longer read (a swallowed obstacle
    /// tips over the rim and falls as <see cref="HoleDrop"/> draws it) and stays so stored configurations still read.
    /// Read the pull by its parts: <see cref="PullAtCentre"/>, <see cref="PullAtRim"/>.
    /// </summary>
    public Vector3 holeForce = new(300f, 100f, 100f);
    /// <summary>The same during a full combo: x the pull at the centre, y at the rim; z is not read.</summary>
    public Vector3 holeComboForce = new(600f, 200f, 100f);
    /// <summary>Sideways bound of the hole relative to the player: x minimum, y maximum.</summary>
    public Vector2 holeBoundX = new(0.2f, 1.8f);
    /// <summary>Forward bound of the hole relative to the player: x minimum, y maximum.</summary>
    public Vector2 holeBoundY = new(0.2f, 1.8f);
    public Vector3 cameraPosition = new(1f, 4f, -10f);
    public Vector3 cameraRotation = Vector3.Zero;

    /// <summary>Pull on an obstacle at the hole's centre, outside a combo (<see cref="holeForce"/>.x).</summary>
    public float PullAtCentre => holeForce.X;
    /// <summary>Pull on an obstacle at the hole's rim, outside a combo (<see cref="holeForce"/>.y).</summary>
    public float PullAtRim => holeForce.Y;
    /// <summary>Pull at the hole's centre during a full combo (<see cref="holeComboForce"/>.x).</summary>
    public float ComboPullAtCentre => holeComboForce.X;
    /// <summary>Pull at the hole's rim during a full combo (<see cref="holeComboForce"/>.y).</summary>
    public float ComboPullAtRim => holeComboForce.Y;
}
