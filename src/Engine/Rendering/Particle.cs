using System.Numerics;

namespace Engine;

/// <summary>One live particle. Positions are in the system's simulation space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float startSize;
    public Color startColor;
    /// <summary>Size and colour now (after the over-lifetime curves).</summary>
    public float size;
    public Color color;
}
