using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>
/// Brings one UI element in and out: it rests hidden in its entrance pose, <see cref="Show"/> moves it (after a
/// delay) into the pose it was made with, <see cref="Hide"/> moves it out along the exit's direction. A motion
/// lasts one second of real time, so it plays while the game is paused. Records can borrow a shared state of
/// <see cref="UiShowHideConfig"/> by id.
/// </summary>
public class UiShowHide : Base
{
    /// <summary>UI units one unit of <see cref="Config.direction"/> moves an element.</summary>
    public const float Distance = 600f;

    /// <summary>Seconds beyond the exit's delay a screen waits before it is destroyed.</summary>
    public const float HideWait = 0.5f;

    /// <summary>A pose: canvas-group alpha, anchored position (z = 0) and local scale.</summary>
    public struct State
    {
        public float alpha;
        public Vector3 position;
        public Vector3 scale;

        public State(float alpha, Vector3 position, Vector3 scale)
        {
            this.alpha = alpha;
            this.position = position;
            this.scale = scale;
        }
    }

    /// <summary>One motion: the pose at its hidden end and how progress runs over its second.</summary>
    [Serializable]
    public sealed class Config
    {
        public float delay;
        public AnimationCurve curve = DefaultCurve();
        public Vector3 direction;
        public Vector3 scale = Vector3.One;
        public float alpha;

        /// <summary>Keys (0, 0) and (1, 1) with flat tangents: progress = 3t² − 2t³.</summary>
        public static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
    }

    public int startConfigId;
    public Config startConfig = new();
    public int hideConfigId;
    public Config hideConfig = new();

    [NonSerialized] public float timer = 1f;
    [NonSerialized] public float delayTime;
    [NonSerialized] public AnimationCurve? curve;
    [NonSerialized] public State initiate;
    [NonSerialized] public State current;
    [NonSerialized] public State destination;
    [NonSerialized] public Action? showhideFunc;
    [NonSerialized] public Action? endFunc;
    [NonSerialized] public CanvasGroup? canvasGroup;
    [NonSerialized] public Behaviour? animator;

    // The enabled elements of one game, kept in its runtime's services.
    internal sealed class Registry
    {
        public readonly List<UiShowHide> enabled = new();
    }

    Action? _entrance, _exit, _enableAnimator;
    Registry? _registry;

    /// <summary>Every enabled element of this game, in the order they were enabled.</summary>
    public static IReadOnlyList<UiShowHide> All => EnabledElements();

    static List<UiShowHide> EnabledElements() => PerGame.Get<Registry>().enabled;

    /// <summary>True while the element is interactive: from the start of its entrance until <see cref="Hide"/>.</summary>
    public override bool Visible
    {
        get => canvasGroup != null && canvasGroup.Interactable;
        set
        {
            if (value) Show();
            else Hide();
        }
    }

    /// <summary>Seconds the entrance waits, shared state included.</summary>
    public float ShowDelay => GetConfigById(startConfig, startConfigId);

    protected override void Awake()
    {
        _entrance = Entrance;
        _exit = Exit;
        _enableAnimator = EnableAnimator;

        animator = FindAnimator();
        canvasGroup = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        canvasGroup.Interactable = false;
        endFunc = _enableAnimator;

        GetConfigById(startConfig, startConfigId);
        initiate = Capture();
        current = initiate;
        destination = Hidden(startConfig, -1f);
        curve = startConfig.curve;
        timer = 1f;
        ApplyPose();
    }

    protected override void OnEnable() => (_registry ??= PerGame.Get<Registry>()).enabled.Add(this);

    protected override void OnDisable() => _registry?.enabled.Remove(this);

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime * ReducedMotion.TransitionSpeed;
        if (timer < 1f)
        {
            timer += dt;
            ApplyPose();
            if (timer >= 1f && endFunc != null)
            {
                var end = endFunc;
                endFunc = null;
                end();
            }
        }
        if (showhideFunc != null)
        {
            delayTime -= dt;
            if (delayTime <= 0f)
            {
                var step = showhideFunc;
                showhideFunc = null;
                step();
            }
        }
    }

    /// <summary>Starts the entrance after its delay.</summary>
    public void Show()
    {
        delayTime = GetConfigById(startConfig, startConfigId);
        showhideFunc = _entrance ?? Entrance;
    }

    /// <summary>Makes the element inert at once and starts the exit after its delay; the seconds a screen should wait.</summary>
    public float Hide()
    {
        delayTime = GetConfigById(hideConfig, hideConfigId);
        if (animator != null) animator.Enabled = false;
        if (canvasGroup != null)
        {
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        }
        showhideFunc = _exit ?? Exit;
        return delayTime + HideWait;
    }

    /// <summary>True while any enabled element waits to enter or leave, or is on its way.</summary>
    public static bool AnyMoving
    {
        get
        {
            var list = EnabledElements();
            for (var i = 0; i < list.Count; i++)
                if (list[i].timer < 1f || list[i].showhideFunc != null) return true;
            return false;
        }
    }

    /// <summary>Shows every enabled element on <paramref name="parent"/> or under it.</summary>
    public static void ShowAll(Transform parent)
    {
        var list = EnabledElements();
        for (var i = 0; i < list.Count; i++)
            if (list[i].Transform.IsChildOf(parent)) list[i].Show();
    }

    /// <summary>Hides every enabled element on <paramref name="parent"/> or under it; the longest wait they ask for, 0 for none.</summary>
    public static float HideAll(Transform parent)
    {
        var longest = 0f;
        var list = EnabledElements();
        for (var i = 0; i < list.Count; i++)
            if (list[i].Transform.IsChildOf(parent)) longest = MathF.Max(longest, list[i].Hide());
        return longest;
    }

    /// <summary>Copies the shared state <paramref name="id"/> into <paramref name="config"/> (its delay stays); the total delay.</summary>
    public static float GetConfigById(Config config, int id)
    {
        ArgumentNullException.ThrowIfNull(config);
        var state = UiShowHideConfig.GetStateById(id, null);
        if (state == null) return config.delay;
        config.curve = state.curve;
        config.direction = state.direction;
        config.scale = state.scale;
        config.alpha = state.alpha;
        return config.delay + state.delay;
    }

    void Entrance()
    {
        if (canvasGroup != null)
        {
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
        }
        current = Hidden(startConfig, -1f);
        destination = initiate;
        curve = startConfig.curve;
        timer = 0f;
        endFunc = _enableAnimator;
    }

    void Exit()
    {
        current = Capture();
        destination = Hidden(hideConfig, 1f);
        curve = hideConfig.curve;
        timer = 0f;
        endFunc = null;
    }

    void EnableAnimator()
    {
        if (animator != null && !IsNullOrDead(animator)) animator.Enabled = true;
    }

    /// <summary>The pose at the hidden end of <paramref name="config"/>: entrances come from −direction, exits go to +direction.</summary>
    State Hidden(Config config, float sign) =>
        new(config.alpha, initiate.position + sign * config.direction * Distance, config.scale);

    State Capture()
    {
        var position = rectTransform is { } rt ? new Vector3(rt.AnchoredPosition, 0f) : Vector3.Zero;
        return new State(canvasGroup?.Alpha ?? 1f, position, Transform.LocalScale);
    }

    void ApplyPose()
    {
        var p = curve?.Evaluate(Math.Clamp(timer, 0f, 1f)) ?? 1f;
        if (rectTransform is { } rt)
        {
            var pos = current.position + (destination.position - current.position) * p;
            rt.AnchoredPosition = new Vector2(pos.X, pos.Y);
        }
        Transform.LocalScale = current.scale + (destination.scale - current.scale) * p;
        if (canvasGroup != null)
        {
            var lo = MathF.Min(current.alpha, destination.alpha);
            var hi = MathF.Max(current.alpha, destination.alpha);
            canvasGroup.Alpha = Math.Clamp(current.alpha + (destination.alpha - current.alpha) * p, lo, hi);
        }
    }

    Behaviour? FindAnimator()
    {
        foreach (var c in SceneObject.Components)
            if (c is ClipPlayer player) return player;
        return null;
    }
}
