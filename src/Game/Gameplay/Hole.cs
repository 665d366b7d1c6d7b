using System.Collections;
using System.Numerics;
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>
/// The hole skin: a trigger as wide as the black disc drawn on the road. It takes every obstacle that fits through it
/// once the obstacle's centre is over the disc (the obstacle then tips over the rim and drops), and pulls in with
/// forces, each physics step, those that only reach over the rim. What it swallows fills the combo, and a full combo
/// makes it bigger and stronger for a while, big enough for what did not fit before.
/// </summary>
public class Hole : Purchasable, IComboBlinker
{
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
    readonly List<Collider> _near = new();
    readonly HashSet<string> _kindsLogged = new(StringComparer.Ordinal);
    Vector3 _lastPosition;
    bool _hasLast;

    /// <summary>Farther than this in one frame the hole was put somewhere, not moved: nothing on the way is taken.</summary>
    public const float MaxSweep = 4f;

    /// <summary>Seconds the hole swells past its combo size and settles back, as it grows.</summary>
    public const float PopSeconds = 0.35f;
    /// <summary>How far past its combo size the hole swells at the height of the pop.</summary>
    public const float PopOvershoot = 0.18f;

    float _comboStartedAt;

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

    /// <summary>Seconds since the full combo began; negative while there is none.</summary>
    public float FullComboAge => isOnFullCombo ? Time.ElapsedTime - _comboStartedAt : -1f;

    /// <summary>Seconds left of the full combo; 0 while there is none.</summary>
    public float FullComboLeft => isOnFullCombo ? MathF.Max(0f, KivoConfig.Combo.duration - FullComboAge) : 0f;

    /// <summary>The hole's size through the pop: its combo size, swelled a little and back over <see cref="PopSeconds"/>.</summary>
    public static float PopScale(float age)
        => age >= 0f && age < PopSeconds ? 1f + PopOvershoot * MathF.Sin(MathF.PI * age / PopSeconds) : 1f;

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
        float r = Radius;
        // too big for the disc: it stands across the hole until a full combo widens it
        if (!HoleReach.Fits(other.SceneObject, r)) return;
        if (dist > r)
        {
            var body = other.AttachedBody;
            if (body == null) return;
            float pull = isOnFullCombo ? gameplay.ComboPullAtRim : gameplay.PullAtRim;
            body.AddForce(new Vector3(0f, -1f, 0f) + Vector3.Normalize(d) * pull, ForceMode.Force);
            return;
        }
        var target = other.SceneObject;
        Swallow(target);
    }

    void Swallow(SceneObject target)
    {
        if (target.Layer != PhysicsLayer.Obstacle) return;
        // The first of each kind is logged: a line per swallow would make garbage all run long
        if (_kindsLogged.Add(target.Name)) Log.Info($"Hole: took {target.Name} at frame {Time.FrameCount}");
        Messages.SendMessage(target.Transform, GameMessage.OnHole, this);
        if (Profile.Level < KivoConfig.Combo.minLevel || PlayModel.level.IsGemRush) return;
        var renderer = HoleReach.MainRenderer(target);
        if (renderer == null) return;
        SetCombo(PlayModel.combo + ComboGain(renderer.Bounds.Size));
    }

    /// <summary>What swallowing something of this world size adds to the meter.</summary>
    public static float ComboGain(Vector3 size) => KivoConfig.Combo.perSwallow + size.X * size.Y * size.Z;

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
        _comboStartedAt = Time.ElapsedTime;
        PlayModel.result.fullCombos++;
        Log.Info($"Hole: full combo at frame {Time.FrameCount}");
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
        if (isOnFullCombo) Transform.LocalScale = Vector3.One * (KivoConfig.Gameplay.holeComboRadius * PopScale(FullComboAge));
        if (!blink) return;
        alpha = ComboBlink.Swing(alpha, ref alphaTarget, Time.DeltaTime);
        SetAlpha(alpha);
    }

    protected override void LateUpdate()
    {
        SwallowOnTheWay();
        ShowOnFloor();
    }

    /// <summary>
    /// Takes what the disc passed over since the last frame: the centre's path relative to the hole, from where both
    /// were then to where they are now, tested against the disc.
    /// </summary>
    void SwallowOnTheWay()
    {
        var now = Transform.Position;
        var last = _lastPosition;
        bool swept = _hasLast && Vector3.Distance(now, last) <= MaxSweep;
        _lastPosition = now;
        _hasLast = true;
        if (!swept) last = now;
        float r = Radius;
        float dt = Time.DeltaTime;
        var mid = (now + last) * 0.5f + new Vector3(0f, 0.5f, 0f);
        float reach = r + Vector3.Distance(now, last) * 0.5f + 0.5f;
        Physics.OverlapSphere(mid, reach, 1 << PhysicsLayer.Obstacle, _near, includeTriggers: false);
        for (var i = 0; i < _near.Count; i++)
        {
            var collider = _near[i];
            if (collider == null || !collider.IsAlive || collider.Layer != PhysicsLayer.Obstacle) continue;
            var target = collider.SceneObject;
            var p = target.Transform.Position;
            var moved = collider.AttachedBody?.Velocity * dt ?? Vector3.Zero;
            var from = p - moved - last;
            var to = p - now;
            if (!HoleReach.Crossed(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), r)) continue;
            if (HoleReach.Fits(target, r)) Swallow(target);
        }
        _near.Clear();
    }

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
        _hasLast = false;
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
