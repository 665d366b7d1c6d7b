using System.Numerics;
using Engine;
using Kivo.Config;

namespace Kivo.Gameplay;

/// <summary>
/// The combo meter ring around the hole's rim: its material's arc follows the combo, each swallow gives the ring a
/// little kick, a full ring pulses and blinks as a warning in the combo's last seconds; a particle effect runs while it
/// is full.
/// </summary>
public class HoleCombo : Behaviour
{
    /// <summary>Degrees of the ring left unfilled: 360 empty, 0 full.</summary>
    public static readonly string Arc2 = "_Arc2";

    public ParticleSystem? comboParticle;
    public Material? fillerMaterial;

    /// <summary>The ring's alpha when nearly empty; it grows to 1 with the combo.</summary>
    public const float EmptyAlpha = 0.6f;
    /// <summary>Pulses per second of a full ring (well under three flashes a second).</summary>
    public const float PulseRate = 2f;
    /// <summary>Blinks per second of the ring as a full combo runs out.</summary>
    public const float WarningRate = 2.5f;
    /// <summary>How much larger the ring is for an instant when a swallow adds to it.</summary>
    public const float Kick = 0.1f;
    /// <summary>Seconds the kick takes to settle.</summary>
    public const float KickSeconds = 0.2f;

    SpriteRenderer? _ring;
    Hole? _hole;
    bool _looked;
    float _lastCombo;
    float _kick;
    Vector3 _baseScale;

    protected override void Update()
    {
        LookUp();
        var material = FillerMaterial;
        int count = KivoConfig.Combo.count;
        float combo = PlayModel.combo;
        float fill = count > 0 ? Math.Clamp(combo / count, 0f, 1f) : 0f;
        if (material != null) material.SetFloat(Arc2, 360f - fill * 360f);
        bool full = count > 0 && combo >= count;
        ShowKick(combo);
        ShowFill(fill, full);
        if (comboParticle == null || !comboParticle.IsAlive) return;
        if (full && !comboParticle.IsPlaying) PlayWithChildren(comboParticle);
        else if (!full && comboParticle.IsPlaying) StopWithChildren(comboParticle);
    }

    /// <summary>True while a full combo is in its last <c>highLightDuration</c> seconds: the ring blinks.</summary>
    public static bool Warning(float secondsLeft, float highLightDuration) => secondsLeft > 0f && secondsLeft <= highLightDuration;

    void ShowKick(float combo)
    {
        if (combo > _lastCombo + 1e-4f) _kick = 1f;
        _lastCombo = combo;
        if (_kick <= 0f) return;
        _kick = MathF.Max(0f, _kick - Time.DeltaTime / KickSeconds);
        Transform.LocalScale = _baseScale * (1f + Kick * _kick);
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
        if (full && _hole != null && Warning(_hole.FullComboLeft, KivoConfig.Combo.highLightDuration))
            alpha = MathF.Sin(_hole.FullComboLeft * WarningRate * MathF.Tau) > 0f ? 1f : 0.15f;
        else if (full && !ReducedMotion.Enabled) alpha = 0.75f + 0.25f * MathF.Sin(Time.ElapsedTime * PulseRate * MathF.Tau);
        var c = _ring.color;
        _ring.color = new Color(c.r, c.g, c.b, alpha);
    }

    // once: a meter without a renderer must not search for one every frame
    void LookUp()
    {
        if (_looked) return;
        _looked = true;
        _ring = GetComponent<SpriteRenderer>();
        _hole = GetComponentInParent<Hole>();
        _baseScale = Transform.LocalScale;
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
