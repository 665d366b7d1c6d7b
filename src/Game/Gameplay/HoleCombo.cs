using Engine;
using Kivo.Config;

namespace Kivo;

/// <summary>The combo meter ring around the hole: its material's arc follows the combo; a particle effect runs while it is full.</summary>
public class HoleCombo : Behaviour
{
    /// <summary>Degrees of the ring left unfilled: 360 empty, 0 full.</summary>
    public static readonly string Arc2 = "_Arc2";

    public ParticleSystem? comboParticle;
    public Material? fillerMaterial;

    protected override void Update()
    {
        var material = FillerMaterial;
        int count = KivoConfig.Combo.count;
        float combo = PlayModel.combo;
        if (material != null) material.SetFloat(Arc2, count > 0 ? 360f - combo * 360f / count : 360f);
        if (comboParticle == null || !comboParticle.IsAlive) return;
        bool full = count > 0 && combo >= count;
        if (full && !comboParticle.IsPlaying) PlayWithChildren(comboParticle);
        else if (!full && comboParticle.IsPlaying) StopWithChildren(comboParticle);
    }

    /// <summary>The meter's material, taken from the meter's own renderer the first time it is needed.</summary>
    public Material? FillerMaterial
    {
        get
        {
            if (fillerMaterial != null) return fillerMaterial;
            var renderer = GetComponent<SpriteRenderer>() as Renderer ?? GetComponent<Renderer>();
            return fillerMaterial = renderer?.material;
        }
    }

    static void PlayWithChildren(ParticleSystem system)
    {
        foreach (var p in system.GetComponentsInChildren<ParticleSystem>()) p.Play();
    }

    static void StopWithChildren(ParticleSystem system)
    {
        foreach (var p in system.GetComponentsInChildren<ParticleSystem>()) p.Stop();
    }
}
