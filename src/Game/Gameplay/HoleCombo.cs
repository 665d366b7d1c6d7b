using Engine;

namespace Kivo;

/// <summary>The combo meter ring around the hole: its material's arc follows the combo.</summary>
public class HoleCombo : Behaviour
{
    /// <summary>Degrees of the ring left unfilled.</summary>
    public static readonly string Arc2 = "_Arc2";

    public ParticleSystem? comboParticle;
    public Material? fillerMaterial;
}
