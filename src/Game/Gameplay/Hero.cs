using System.Collections;
using Engine;
using Kivo.Config;
using Vardek;

namespace Kivo.Gameplay;

/// <summary>
/// The hero skin riding behind the hole: plays its clips by the player's state, is hurt by obstacles outside a
/// full combo, and turns half transparent (then blinks) during one. Clip ids run idle, run, losing, winning.
/// </summary>
public class Hero : Purchasable, IComboBlinker
{
    public SimpleAnimation? animator;
    public int idleAnimsCount = 1;
    public int moveAnimsCount = 1;
    public int looseAnimsCount = 1;
    public int winAnimsCount = 1;
    [NonSerialized] public List<Renderer> highLightRenderers = new();
    [NonSerialized] public Player? player;
    [SerializeField] bool onHighlight;
    [SerializeField] bool blink;
    [SerializeField] float alpha = 1f;
    [SerializeField] float alphaTarget = 1f;
    ComboBlink? _comboBlink;

    public const float DimAlpha = 0.5f;

    public bool OnHighlight => onHighlight;
    public bool Blink => blink;
    public float Alpha => alpha;
    public float AlphaTarget => alphaTarget;

    protected override void Awake()
    {
        highLightRenderers.Clear();
        var found = new List<MeshRenderer>();
        SceneObject.GetComponentsInChildren(true, found);
        highLightRenderers.AddRange(found);
    }

    protected override void Start()
    {
        player = GetComponentInParent<Player>();
        if (player != null)
        {
            player.OnStateChanged += OnPlayerStateChanged;
            // a run that started before this hero's first frame still gets its clip
            if (player.State == Player.StateMode.Moving) OnPlayerStateChanged(player.State);
        }
        else Log.Warning($"Hero \"{Name}\" has no player above it; it will not animate");
    }

    protected override void OnDestroy()
    {
        if (player != null) player.OnStateChanged -= OnPlayerStateChanged;
    }

    /// <summary>Fills <see cref="animator"/> from the own object when it is empty.</summary>
    public void Reset()
    {
        if (animator == null) animator = GetComponent<SimpleAnimation>();
    }

    /// <summary>The half-open range of clip ids played when the player enters <paramref name="state"/>; empty for Losed.</summary>
    public (int From, int To) ClipRange(Player.StateMode state)
    {
        int idle = idleAnimsCount, move = moveAnimsCount, lose = looseAnimsCount, win = winAnimsCount;
        return state switch
        {
            Player.StateMode.Ready => (0, idle),
            Player.StateMode.Moving => (idle, idle + move),
            Player.StateMode.Losing => (idle + move, idle + move + lose),
            Player.StateMode.Finished => (idle + move + lose, idle + move + lose + win),
            _ => (0, 0),
        };
    }

    void OnPlayerStateChanged(Player.StateMode state)
    {
        if (state == Player.StateMode.Losed) return;
        if (state == Player.StateMode.Finished)
        {
            var e = Transform.LocalEulerAngles;
            e.Y += 180f;
            Transform.LocalEulerAngles = e;
        }
        var (from, to) = ClipRange(state);
        if (to <= from) return;
        int id = Engine.Random.Range(from, to);
        animator?.PlayById(id);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Layer != PhysicsLayer.Obstacle || IsFullCombo) return;
        // a gem the hole missed rolls past the hero: it is worth a gem, never a lost run
        if (other.GetComponentInParent<Gem>() != null) return;
        var target = player ?? GetComponentInParent<Player>();
        target?.Losing();
    }

    static bool IsFullCombo => PlayModel.combo >= KivoConfig.Combo.count && KivoConfig.Combo.count > 0;

    protected override void Update()
    {
        ToggleComboDim(IsFullCombo);
        if (!blink) return;
        alpha = ComboBlink.Swing(alpha, ref alphaTarget, Time.DeltaTime * KivoConfig.Combo.highLightBlinkSpeed);
        SetAlpha(alpha);
    }

    public void ToggleComboDim(bool on)
    {
        SetAlpha(on ? DimAlpha : 1f);
        if (on == onHighlight) return;
        onHighlight = on;
        if (!SceneObject.ActiveInHierarchy) return;
        StartRoutine((_comboBlink ??= new ComboBlink(this)).Toggle(on));
    }

    void IComboBlinker.SetBlinking(bool on)
    {
        blink = on;
        if (!on) SetAlpha(1f);
    }

    /// <summary>Sets the alpha of every renderer's own material, keeping its colour; see-through below 1.</summary>
    public void SetAlpha(float a)
    {
        for (int i = 0; i < highLightRenderers.Count; i++)
        {
            var r = highLightRenderers[i];
            if (r == null || !r.IsAlive) continue;
            var m = r.material;
            if (m.color.a == a) continue;
            m.color = new Color(m.color.r, m.color.g, m.color.b, a);
            m.shaderName = a < 1f ? Shader.LitTransparentName : Shader.LitName;
        }
    }
}
