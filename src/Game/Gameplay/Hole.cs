using System.Collections;
using System.Numerics;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo;

/// <summary>
/// The hole skin: a trigger that pulls road obstacles in with forces each physics step and swallows those near its
/// centre; what it swallows fills the combo, and a full combo makes it bigger and stronger for a while.
/// </summary>
public class Hole : Purchasable, IComboBlinker
{
    /// <summary>Objects within this share of the radius (horizontally) are swallowed, farther ones pulled.</summary>
    public const float SwallowShare = 0.25f;
    public const long ComboVibrationMs = 150;
    public const string FloorCenterProperty = "_HoleCenter";
    public const string FloorRadiusProperty = "_HoleRadius";

    public List<SpriteRenderer> highLightSpriteRenderers = new();
    [SerializeField] bool isOnFullCombo;
    [SerializeField] bool blink;
    [SerializeField] float alpha = 1f;
    [SerializeField] float alphaTarget = 1f;

    TimedRoutine? _emptyRoutine;
    ComboBlink? _comboBlink;

    /// <summary>Writing a different value starts or ends a full combo.</summary>
    public bool IsOnFullCombo
    {
        get => isOnFullCombo;
        set
        {
            if (value == isOnFullCombo) return;
            isOnFullCombo = value;
            if (value) ComboStarted();
            else ComboFinished();
        }
    }

    public bool Blink => blink;
    public float Alpha => alpha;
    public float AlphaTarget => alphaTarget;

    /// <summary>Radius of the pull right now.</summary>
    public float Radius => isOnFullCombo ? KivoConfig.Gameplay.holeComboRadius : KivoConfig.Gameplay.holeRadius;

    protected override void Start()
    {
        SceneObject.Layer = PhysicsLayer.Hole;
        Transform.LocalScale = Vector3.One * KivoConfig.Gameplay.holeRadius;
        SetCombo(0f);
    }

    protected override void OnTriggerStay(Collider other) => Pull(other);

    /// <summary>One physics step of pull or swallow for a collider inside the hole.</summary>
    public void Pull(Collider other)
    {
        if (other.Layer != PhysicsLayer.Obstacle) return;
        var gameplay = KivoConfig.Gameplay;
        var d = Transform.Position - other.Transform.Position;
        d.Y = 0f;
        float dist = d.Length();
        float r = isOnFullCombo ? gameplay.holeComboRadius : gameplay.holeRadius;
        if (dist > SwallowShare * r)
        {
            var body = other.AttachedBody;
            if (body == null) return;
            var f = isOnFullCombo ? gameplay.holeComboForce : gameplay.holeForce;
            float t = gameplay.holeRadius > 0f ? Math.Clamp(dist / gameplay.holeRadius, 0f, 1f) : 1f;
            body.AddForce(new Vector3(0f, -1f, 0f) + Vector3.Normalize(d) * (f.X + (f.Y - f.X) * t), ForceMode.Force);
            return;
        }
        var target = other.SceneObject;
        Swallow(target);
    }

    void Swallow(SceneObject target)
    {
        Messages.SendMessage(target.Transform, GameMessage.OnHole, this);
        if (Profile.Level < KivoConfig.Combo.minLevel || PlayModel.level.IsGemRush) return;
        var renderer = target.GetComponent<Renderer>() ?? target.GetComponentInChildren<Renderer>();
        if (renderer == null) return;
        SetCombo(PlayModel.combo + VolumeOf(renderer.Bounds.Size));
    }

    static float VolumeOf(Vector3 size) => size.X * size.Y * size.Z;

    /// <summary>size.x·scale.x · size.y·scale.y · size.z·scale.z.</summary>
    public static float GetVolumeOf(Vector3 size, Vector3 scale) => size.X * scale.X * size.Y * scale.Y * size.Z * scale.Z;

    public void SetCombo(float value)
    {
        if (isOnFullCombo) return;
        int count = KivoConfig.Combo.count;
        PlayModel.combo = Math.Clamp(value, 0f, MathF.Max(0f, count));
        if (PlayModel.combo >= count && count > 0) IsOnFullCombo = true;
    }

    void ComboStarted()
    {
        PlayModel.combo = KivoConfig.Combo.count;
        Transform.LocalScale = Vector3.One * KivoConfig.Gameplay.holeComboRadius;
        ToggleComboDim(true);
        if (_emptyRoutine != null) StopRoutine(_emptyRoutine);
        _emptyRoutine = SceneObject.ActiveInHierarchy ? StartRoutine(EmptyLater(KivoConfig.Combo.duration)) : null;
        AudioManager.PlaySound(KivoFactory.Sounds?.combo, 1f);
        if (Settings.Vibration) Vardek.Vibration.Vibrate(ComboVibrationMs);
    }

    WaitForSeconds? _emptyLaterWait;

    IEnumerator EmptyLater(float seconds)
    {
        yield return Waits.Seconds(ref _emptyLaterWait, seconds);
        _emptyRoutine = null;
        EmptyCombo();
    }

    void ComboFinished()
    {
        ToggleComboDim(false);
        Transform.LocalScale = Vector3.One * KivoConfig.Gameplay.holeRadius;
    }

    /// <summary>Ends a full combo, if any, and empties the meter.</summary>
    public void EmptyCombo()
    {
        if (isOnFullCombo)
        {
            isOnFullCombo = false;
            ComboFinished();
        }
        SetCombo(0f);
    }

    protected override void Update()
    {
        SetCombo(PlayModel.combo - KivoConfig.Combo.decreaseSpeed * Time.DeltaTime);
        if (!blink) return;
        alpha = ComboBlink.Swing(alpha, ref alphaTarget, Time.DeltaTime);
        SetAlpha(alpha);
    }

    protected override void LateUpdate() => ShowOnFloor();

    /// <summary>Tells the road's floor where to cut the hole out.</summary>
    void ShowOnFloor()
    {
        var floor = KivoFactory.Roads.materials?.floor;
        if (floor == null) return;
        var p = Transform.Position;
        floor.SetVector(FloorCenterProperty, new Vector4(p, 0f));
        floor.SetFloat(FloorRadiusProperty, Transform.LossyScale.X);
    }

    protected override void OnDisable()
    {
        var floor = KivoFactory.Roads.materials?.floor;
        floor?.SetFloat(FloorRadiusProperty, 0f);
    }

    public void SetAlpha(float a)
    {
        foreach (var sprite in highLightSpriteRenderers)
        {
            if (sprite == null || !sprite.IsAlive) continue;
            var c = sprite.color;
            sprite.color = new Color(c.r, c.g, c.b, a);
        }
    }

    public void ToggleComboDim(bool on)
    {
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine((_comboBlink ??= new ComboBlink(this)).Toggle(on));
    }

    void IComboBlinker.SetBlinking(bool on)
    {
        blink = on;
        if (!on) SetAlpha(1f);
    }
}
