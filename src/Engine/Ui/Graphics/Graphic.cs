using System.Numerics;

namespace Engine;

/// <summary>
/// Something drawn on a canvas: a colour, whether pointer rays stop on it, and a mesh in its rectangle's local
/// space, rebuilt only when the graphic or its rectangle changed. Selectables tint it through
/// <see cref="CrossFadeColor"/> without touching <see cref="Color"/>. Draw order is tree order (see <see cref="UiTraversal"/>).
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] protected Color color = Color.White;
    [SerializeField] protected bool raycastTarget = true;
    [SerializeField] protected Material? material;

    readonly UiMesh _mesh = new();
    bool _meshDirty = true;
    Rect _meshRect;

    // Colour transition: from -> to over duration, started at a time on the scaled or real clock.
    Color _tintFrom = Color.White, _tintTo = Color.White;
    float _tintStart, _tintDuration;
    bool _tintRealtime;

    public Color Color
    {
        get => color;
        set { if (color == value) return; color = value; SetVerticesDirty(); }
    }

    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>Material the window draws with; null = the plain UI shader.</summary>
    public Material? Material
    {
        get => material;
        set => material = value;
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas at or above this graphic, or null.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var list = t.SceneObject.Components;
                for (var i = 0; i < list.Count; i++)
                    if (list[i] is Canvas c && c.IsActiveAndEnabled) return c;
            }
            return null;
        }
    }

    /// <summary>Texture the mesh samples; null draws plain colour.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The current transition tint (white when none).</summary>
    public Color Tint
    {
        get
        {
            if (_tintDuration <= 0f) return _tintTo;
            float now = _tintRealtime ? Time.UnscaledTime : Time.ElapsedTime;
            float t = (now - _tintStart) / _tintDuration;
            return t >= 1f ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
        }
    }

    /// <summary>Fades the tint to <paramref name="target"/> (a colour transition); the graphic's own colour stays.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var from = Tint;
        if (!useAlpha) target.a = from.a;
        _tintFrom = from;
        _tintTo = target;
        _tintRealtime = ignoreTimeScale;
        _tintStart = ignoreTimeScale ? Time.UnscaledTime : Time.ElapsedTime;
        _tintDuration = duration > 0f && IsActiveAndEnabled ? duration : 0f;
    }

    /// <summary>The mesh needs rebuilding (colour, sprite, fill or text changed).</summary>
    public void SetVerticesDirty() => _meshDirty = true;

    /// <summary>Layout should be redone (preferred size changed).</summary>
    public void SetLayoutDirty() => EngineRuntime.Current.Ui.MarkLayoutDirty();

    /// <summary>The local-space mesh, rebuilt when dirty or when the rectangle changed size or position.</summary>
    public UiMesh GetMesh()
    {
        var rect = RectTransform.Rect;
        if (_meshDirty || rect != _meshRect)
        {
            _meshDirty = false;
            _meshRect = rect;
            _mesh.Clear();
            OnPopulateMesh(_mesh, rect);
            var list = SceneObject.Components;
            for (var i = 0; i < list.Count; i++)
                if (list[i] is BaseMeshEffect effect && effect.IsActiveAndEnabled) effect.ModifyMesh(_mesh);
        }
        return _mesh;
    }

    /// <summary>Fills the mesh for <paramref name="rect"/>; the default is a plain quad of <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(UiMesh mesh, Rect rect)
        => mesh.AddQuad(rect.Min, rect.Max, Vector2.Zero, Vector2.One, color);

    /// <summary>Extra test after the rectangle test (a pointer over a transparent part, a masked-out part).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint) => true;

    /// <summary>Lets the traversal emit what this graphic draws.</summary>
    internal virtual void Draw(UiDrawList list, float alpha, bool clipped, Rect clip)
    {
        var tint = Tint;
        tint.a *= alpha;
        if (tint.a <= 0f) return;
        var mesh = GetMesh();
        list.AddMesh(this, mesh, RectTransform.LocalToWorldMatrix, tint, MainTexture, clipped, clip);
    }

    protected override void OnEnable() => SetVerticesDirty();
}
