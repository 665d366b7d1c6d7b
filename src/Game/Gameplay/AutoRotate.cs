using System.Numerics;
using Engine;
using Kivo.Config;

namespace Kivo.Gameplay;

/// <summary>Spins its object about its own axes.</summary>
public class AutoRotate : Behaviour
{
    /// <summary>Degrees per second are this times 50.</summary>
    public const float DegreesPerUnit = 50f;

    public Vector3 rotation;

    protected override void Update() => Transform.Rotate(rotation * (DegreesPerUnit * Time.DeltaTime));
}
