namespace Engine;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From a ball of the shape radius, outwards in every direction.</summary>
    Sphere = 0,
    /// <summary>The upper half of the sphere.</summary>
    Hemisphere = 1,
    /// <summary>From a disc of the shape radius, within the shape angle of the system's up axis.</summary>
    Cone = 2,
}
