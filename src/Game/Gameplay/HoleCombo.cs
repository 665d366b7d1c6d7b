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

    /// <summary>The ring's alpha when empty; it grows to 1 with the combo, so the meter reads on any renderer.</summary>
    public const float EmptyAlpha = 0.15f;
    /// <summary>Pulses per second of a full ring (well under three flashes a second).</summary>
    public const float PulseRate = 2f;

    SpriteRenderer? _ring;
    bool _looked;

    protected override void Update()
    {
        var material = FillerMaterial;
        int count = KivoConfig.Combo.count;
        float combo = PlayModel.combo;
        float fill = count > 0 ? Math.Clamp(combo / count, 0f, 1f) : 0f;
        if (material != null) material.SetFloat(Arc2, 360f - fill * 360f);
        bool full = count > 0 && combo >= count;
        ShowFill(fill, full);
        if (comboParticle == null || !comboParticle.IsAlive) return;
        if (full && !comboParticle.IsPlaying) PlayWithChildren(comboParticle);
        else if (!full && comboParticle.IsPlaying) StopWithChildren(comboParticle);
    }

    /// <summary>The meter's material, taken from the meter's own renderer the first time it is needed.</summary>
    public Material? FillerMaterial
    {
        get
        {
            if (fillerMaterial != null) return fillerMaterial;
            LookUp();
            return fillerMaterial;
        }
    }

    void ShowFill(float fill, bool full)
    {
        LookUp();
        if (_ring == null) return;
        float alpha = EmptyAlpha + (1f - EmptyAlpha) * fill;
        if (full && !ReducedMotion.Enabled) alpha = 0.75f + 0.25f * MathF.Sin(Time.ElapsedTime * PulseRate * MathF.Tau);
        var c = _ring.color;
        _ring.color = new Color(c.r, c.g, c.b, alpha);
    }

    // once: a meter without a renderer must not search for one every frame
    void LookUp()
    {
        if (_looked) return;
        _looked = true;
        _ring = GetComponent<SpriteRenderer>();
        var renderer = _ring as Renderer ?? GetComponent<Renderer>();
        fillerMaterial ??= renderer?.material;
    }

    // one list for every start and stop of the effect
    static readonly List<ParticleSystem> Systems = new();

    static void PlayWithChildren(ParticleSystem system)
    {
        system.GetComponentsInChildren(false, Systems);
        for (var i = 0; i < Systems.Count; i++) Systems[i].Play();
        Systems.Clear();
    }

    static void StopWithChildren(ParticleSystem system)
    {
        system.GetComponentsInChildren(false, Systems);
        for (var i = 0; i < Systems.Count; i++) Systems[i].Stop();
        Systems.Clear();
    }
}
