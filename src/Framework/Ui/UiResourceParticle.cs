using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>
/// Flying resource icons drawn by the interface: each starts at a given point and converges on this element, sized by
/// its rectangle and shaped by curves over its life. Several icons make a burst; every landing may play a sound.
/// Runs on unscaled time.
/// </summary>
public partial class UiResourceParticle : Graphic
{
    public const string GemResource = "gem";
    public const string KeyResource = "key";
    /// <summary>Icons sent for one reward, at most.</summary>
    public const int MaxBurst = 12;
    /// <summary>Spread of a burst's start points around its source, in canvas units.</summary>
    public const float BurstSpread = 70f;

    public Sprite? sprite;
    public Gradient colorOverLife = new();
    public AnimationCurve sizeOverLife = Flat((0f, 0f), (0.5f, 1f), (1f, 0f));
    public AnimationCurve rotateOverLife = Flat((0f, 0f), (1f, 0f));
    public AnimationCurve velocityOverLife = Flat((0f, 0f), (1f, 1f));
    public AnimationCurve noiseOverLife = Flat((0f, 0f), (1f, 0f));
    public float life = 2f;
    /// <summary>Which resource this element receives (<see cref="GemResource"/>, <see cref="KeyResource"/>); empty for none.</summary>
    public string resource = "";
    /// <summary>Played when an icon lands, at most once a frame.</summary>
    public AudioClip? landSound;
    [NonSerialized] public List<Quad> quads = new(64);

    // The receiving elements of one game, kept in its runtime's services.
    internal sealed class Receivers
    {
        public readonly List<UiResourceParticle> active = new();
    }

    Receivers? _receivers;

    /// <summary>The elements on screen that receive resources.</summary>
    public static IReadOnlyList<UiResourceParticle> Active => ActiveList();

    static List<UiResourceParticle> ActiveList() => PerGame.Get<Receivers>().active;

    public UiResourceParticle() => raycastTarget = false;

    public override Texture? MainTexture => sprite?.Texture;

    /// <summary>Icons in flight.</summary>
    public int Count => quads.Count;

    /// <summary>The age of the icon furthest along, 0 with none in flight.</summary>
    public float LeadAge
    {
        get
        {
            var lead = 0f;
            foreach (var q in quads) lead = MathF.Max(lead, q.age);
            return lead;
        }
    }

    /// <summary>Adds one flying icon starting at <paramref name="startPoint"/> in this element's local space.</summary>
    public void Add(Vector2 startPoint)
    {
        var start = new Vector3(startPoint, 0f);
        var right = Vector3.Cross(Vector3.UnitZ, start);
        right = right.LengthSquared() > 0f ? Vector3.Normalize(right) : Vector3.Zero;
        quads.Add(new Quad
        {
            noise = Engine.Random.Value * 2f - 1f,
            start = start,
            right = right,
            position = start,
            age = 0f,
        });
    }

    /// <summary>
    /// Sends icons for <paramref name="amount"/> of <paramref name="resourceName"/> from where <paramref name="from"/>
    /// is drawn to every active element that receives it.
    /// </summary>
    public static int Burst(string resourceName, Transform from, int amount)
    {
        if (from is not RectTransform source || !source.IsAlive) return 0;
        return Burst(resourceName, source.GetWorldRect().Center, amount);
    }

    /// <summary>As <see cref="Burst(string, Transform, int)"/>, from a point in screen pixels (bottom-left origin).</summary>
    public static int Burst(string resourceName, Vector2 screenPoint, int amount, bool single = false)
    {
        if (amount <= 0) return 0;
        var icons = single ? 1 : IconsFor(amount);
        var sent = 0;
        foreach (var target in ActiveList())
        {
            if (target.resource != resourceName || !target.IsActiveAndEnabled) continue;
            var scale = target.CanvasScale;
            for (var i = 0; i < icons; i++)
            {
                // a loose cluster, not one stacked icon
                var angle = i * 2.39996f;
                var radius = icons == 1 ? 0f : BurstSpread * MathF.Sqrt((i + 0.5f) / icons);
                var point = screenPoint + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius * scale;
                if (target.RectTransform.ScreenPointToLocal(point, out var local)) target.Add(local);
            }
            sent += icons;
        }
        return sent;
    }

    /// <summary>One icon from a point of the 3D world, as the main camera sees it.</summary>
    public static int FromWorld(string resourceName, Vector3 worldPoint)
    {
        var camera = Camera.Main;
        if (camera == null || ActiveList().Count == 0) return 0;
        var screen = camera.WorldToScreenPoint(worldPoint);
        if (screen.Z <= 0f) return 0;
        return Burst(resourceName, new Vector2(screen.X, screen.Y), 1, single: true);
    }

    /// <summary>A handful of icons for small amounts, more for large ones, never a swarm.</summary>
    public static int IconsFor(int amount) => amount <= 0 ? 0 : Math.Clamp(3 + amount / 25, 3, MaxBurst);

    float CanvasScale
    {
        get
        {
            var rect = RectTransform.GetWorldRect();
            var local = RectTransform.Rect;
            return local.width > 0f ? rect.width / local.width : 1f;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var active = (_receivers ??= PerGame.Get<Receivers>()).active;
        if (!active.Contains(this)) active.Add(this);
    }

    protected override void OnDisable()
    {
        _receivers?.active.Remove(this);
        quads.Clear();
    }

    protected override void Update()
    {
        var landed = quads.RemoveAll(static q => q.age > 1f);
        if (landed > 0 && landSound != null) AudioManager.PlaySound(landSound, 0.9f + 0.2f * Engine.Random.Value);
        if (quads.Count == 0)
        {
            if (landed > 0) SetVerticesDirty();
            return;
        }
        var step = life > 0f ? Time.UnscaledDeltaTime / life : 2f;
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            q.age += step;
            var v = velocityOverLife.Evaluate(q.age);
            var along = Math.Clamp(v, 0f, 1f);
            var basePoint = Vector3.Lerp(q.start, Vector3.Zero, along);
            q.position = basePoint + q.right * q.noise * noiseOverLife.Evaluate(v) * 100f;
            quads[i] = q;
        }
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        mesh.Clear();
        Vector2 uvMin = Vector2.Zero, uvMax = Vector2.Zero;
        if (sprite != null)
        {
            var tex = new Vector2(sprite.Texture.Width, sprite.Texture.Height);
            uvMin = sprite.Rect.Min / tex;
            uvMax = sprite.Rect.Max / tex;
        }
        var w = rect.width;
        var h = rect.height;
        foreach (var q in quads)
        {
            if (q.age < 0f || q.age > 1f) continue;
            var angle = q.noise * rotateOverLife.Evaluate(q.age);
            var tint = colorOverLife.Evaluate(q.age) * color;
            var s = sizeOverLife.Evaluate(q.age);
            AddTurnedQuad(mesh, new Vector2(q.position.X, q.position.Y), w * s * 0.5f, h * s * 0.5f, angle, uvMin, uvMax, tint);
        }
    }

    static void AddTurnedQuad(UiMesh mesh, Vector2 centre, float halfW, float halfH, float angle, Vector2 uvMin, Vector2 uvMax, Color tint)
    {
        if (halfW <= 0f || halfH <= 0f) return;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        Vector2 Turn(float x, float y) => centre + new Vector2(x * cos - y * sin, x * sin + y * cos);
        var i = mesh.AddVertex(Turn(-halfW, -halfH), uvMin, tint);
        mesh.AddVertex(Turn(-halfW, halfH), new Vector2(uvMin.X, uvMax.Y), tint);
        mesh.AddVertex(Turn(halfW, halfH), uvMax, tint);
        mesh.AddVertex(Turn(halfW, -halfH), new Vector2(uvMax.X, uvMin.Y), tint);
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i + 2, i + 3, i);
    }

    /// <summary>A curve through the keys with flat tangents.</summary>
    public static AnimationCurve Flat(params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Value, 0f, 0f);
        return new AnimationCurve(frames);
    }
}
