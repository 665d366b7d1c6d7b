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
    /// The hole's pull outside a combo, three numbers in one vector as the configuration server stores it. Only y is
    /// read: the pull on an obstacle that reaches over the rim (<see cref="PullAtRim"/>); whatever has its centre over
    /// the disc is taken at once, so there is no pull inside the rim. x, once the pull at the centre, and z, once
    /// the speed a swallowed obstacle sank at (it now tips over the rim and falls as the game's HoleDrop draws it),
    /// are no longer read and stay so stored configurations still read.
    /// </summary>
    public Vector3 holeForce = new(300f, 100f, 100f);
    /// <summary>The same during a full combo: y the pull over the rim; x and z are not read.</summary>
    public Vector3 holeComboForce = new(600f, 100f, 100f);
    /// <summary>Sideways bound of the hole relative to the player: x minimum, y maximum.</summary>
    public Vector2 holeBoundX = new(0.2f, 1.8f);
    /// <summary>Forward bound of the hole relative to the player: x minimum, y maximum.</summary>
    public Vector2 holeBoundY = new(0.2f, 1.8f);
    public Vector3 cameraPosition = new(1f, 4f, -10f);
    public Vector3 cameraRotation = Vector3.Zero;

    /// <summary>Pull on an obstacle reaching over the hole's rim, outside a combo (<see cref="holeForce"/>.y).</summary>
    public float PullAtRim => holeForce.Y;
    /// <summary>Pull on an obstacle reaching over the rim during a full combo (<see cref="holeComboForce"/>.y).</summary>
    public float ComboPullAtRim => holeComboForce.Y;
}
