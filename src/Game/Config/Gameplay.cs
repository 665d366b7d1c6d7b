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
    public Vector3 holeForce = new(300f, 100f, 100f);
    public Vector3 holeComboForce = new(600f, 200f, 100f);
    /// <summary>Sideways bound of the hole relative to the player: x minimum, y maximum.</summary>
    public Vector2 holeBoundX = new(0.2f, 1.8f);
    /// <summary>Forward bound of the hole relative to the player: x minimum, y maximum.</summary>
    public Vector2 holeBoundY = new(0.2f, 1.8f);
    public Vector3 cameraPosition = new(1f, 4f, -10f);
    public Vector3 cameraRotation = Vector3.Zero;
}
