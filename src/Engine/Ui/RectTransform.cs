using System.Numerics;

namespace Engine;

/// <summary>
/// UI rectangle: a transform placed by anchors (fractions of the parent rectangle), a pivot and offsets; y up.
/// The parent rectangle is the parent RectTransform's <see cref="Rect"/>, or, for a rectangle without one,
/// (0, 0, <see cref="RootSize"/>), which a canvas sets (the screen size until then).
/// The rectangle is cached and recomputed only after this rectangle, its parent or the parent's size changed;
/// size changes mark the UI layout (layout groups, size fitters) for one rebuild before the next draw or hit test.
/// </summary>
public class RectTransform : Transform, ISerializationCallbackReceiver
{
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>A side of the rectangle, as the edge helpers number them.</summary>
    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    /// <summary>A new object <paramref name="name"/> under <paramref name="parent"/> holding only this rectangle, placed as given.</summary>
    public static RectTransform Create(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    [SerializeField] Vector2 anchorMin = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchorMax = new(0.5f, 0.5f);
    [SerializeField] Vector2 pivot = new(0.5f, 0.5f);
    [SerializeField] Vector2 anchoredPosition;
    [SerializeField] Vector2 sizeDelta = new(100f, 100f);
    Vector2? _rootSize;

    // Rect cache: valid while nothing of ours changed and the parent (and its size) is the one we computed from.
    bool _rectValid;
    Rect _rect;
    Transform? _rectParent;
    Vector2 _rectParentSize;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin == value) return; anchorMin = value; OnRectChanged(); MarkLayoutDirty(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax == value) return; anchorMax = value; OnRectChanged(); MarkLayoutDirty(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot == value) return; pivot = value; OnRectChanged(); }
    }

    /// <summary>Pivot position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { if (anchoredPosition == value) return; anchoredPosition = value; OnRectChanged(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(anchoredPosition, localPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            localPosition.Z = value.Z;
            OnRectChanged();
        }
    }

    /// <summary>Size beyond the anchors' span.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta == value) return; sizeDelta = value; OnRectChanged(); MarkLayoutDirty(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var shift = value - OffsetMin;
            sizeDelta -= shift;
            anchoredPosition += shift * (Vector2.One - pivot);
            OnRectChanged();
            MarkLayoutDirty();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var shift = value - OffsetMax;
            sizeDelta += shift;
            anchoredPosition += shift * pivot;
            OnRectChanged();
            MarkLayoutDirty();
        }
    }

    /// <summary>Size of the parent rectangle for a rectangle whose parent is not a RectTransform; null = the screen size.</summary>
    public Vector2? RootSize
    {
        get => _rootSize;
        set { if (_rootSize == value) return; _rootSize = value; OnRectChanged(); MarkLayoutDirty(); }
    }

    /// <summary>Local rectangle relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var parentSize = ParentSize();
            if (!_rectValid || !ReferenceEquals(_rectParent, parent) || _rectParentSize != parentSize)
            {
                var size = parentSize * (anchorMax - anchorMin) + sizeDelta;
                _rect = new Rect(-pivot * size, size);
                _rectParent = parent;
                _rectParentSize = parentSize;
                _rectValid = true;
            }
            return _rect;
        }
    }

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>The rectangle this one is anchored in, in the parent's local space.</summary>
    public Rect ParentRect
    {
        get
        {
            if (parent is RectTransform p) return p.Rect;
            var size = _rootSize ?? new Vector2(Screen.Width, Screen.Height);
            return new Rect(Vector2.Zero, size);
        }
    }

    Vector2 ParentSize() => parent is RectTransform p ? p.Rect.Size : _rootSize ?? new Vector2(Screen.Width, Screen.Height);

    /// <summary>A plain transform's local position becomes the anchored position (x, y) and the depth (z).</summary>
    internal override void ReplaceTransform(Transform old)
    {
        base.ReplaceTransform(old);
        anchoredPosition = new Vector2(old.LocalPosition.X, old.LocalPosition.Y);
        localPosition.Z = old.LocalPosition.Z;
        _rectValid = false;
        MarkDirty();
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var p = ParentRect;
            var reference = p.Min + p.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
            return new Vector3(reference + anchoredPosition, localPosition.Z);
        }
        set
        {
            var p = ParentRect;
            var reference = p.Min + p.Size * (anchorMin + (anchorMax - anchorMin) * pivot);
            anchoredPosition = new Vector2(value.X, value.Y) - reference;
            localPosition.Z = value.Z;
            OnRectChanged();
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentSize();
        var span = (anchorMax - anchorMin) * parentSize;
        var before = sizeDelta;
        if (i == 0) sizeDelta.X = size - span.X;
        else sizeDelta.Y = size - span.Y;
        if (before == sizeDelta) return;
        OnRectChanged();
        MarkLayoutDirty();
    }

    /// <summary>
    /// Places the rectangle at <paramref name="inset"/> from one parent edge with <paramref name="size"/> along that
    /// axis, anchoring it to that edge (what layout groups do to their children).
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1f : 0f;
        var min = anchorMin; var max = anchorMax; var pos = anchoredPosition; var delta = sizeDelta;
        if (axis == 0) { min.X = anchor; max.X = anchor; delta.X = size; pos.X = end ? -inset - size * (1f - pivot.X) : inset + size * pivot.X; }
        else { min.Y = anchor; max.Y = anchor; delta.Y = size; pos.Y = end ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y; }
        if (min == anchorMin && max == anchorMax && pos == anchoredPosition && delta == sizeDelta) return;
        bool sized = delta != sizeDelta || min != anchorMin || max != anchorMax;
        anchorMin = min; anchorMax = max; anchoredPosition = pos; sizeDelta = delta;
        OnRectChanged();
        if (sized) MarkLayoutDirty();
    }

    /// <summary>World corners: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Vector3[] corners4)
    {
        ArgumentNullException.ThrowIfNull(corners4);
        if (corners4.Length < 4) throw new ArgumentException("needs room for 4 corners", nameof(corners4));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners4[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners4[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners4[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners4[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>Axis-aligned bounds of the world corners (screen pixels for a screen-space canvas).</summary>
    public Rect GetWorldRect()
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        var c = Vector2.Transform(r.Max, m);
        var d = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min, max);
    }

    /// <summary>
    /// The point of this rectangle's plane under a screen point (the pointer looks straight into the screen), in
    /// local coordinates. False when the plane is edge-on to the screen.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screenPoint, out Vector2 localPoint)
    {
        var inv = WorldToLocalMatrix;
        // Find the depth z at which the world point (x, y, z) lands on local z = 0 (row vectors: v * M).
        if (MathF.Abs(inv.M33) < 1e-8f) { localPoint = default; return false; }
        float z = -(screenPoint.X * inv.M13 + screenPoint.Y * inv.M23 + inv.M43) / inv.M33;
        var local = Vector3.Transform(new Vector3(screenPoint, z), inv);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>Whether a screen point lies inside <see cref="Rect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
        => ScreenPointToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Anchors, pivot or offsets changed: this pose and every child's anchoring must be recomputed.</summary>
    protected virtual void OnRectChanged()
    {
        _rectValid = false;
        MarkDirty();
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize() { }

    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        _rectValid = false;
        MarkDirty();
        MarkLayoutDirty();
    }

    static void MarkLayoutDirty() => EngineRuntime.Current.Ui.MarkLayoutDirty();

    internal override void OnParentChanged() => MarkLayoutDirty();

    internal override void OnSiblingOrderChanged() => MarkLayoutDirty();

    internal override void OnComponentEnabled() => MarkLayoutDirty();

    internal override void OnComponentDisabled() => MarkLayoutDirty();

    internal override void CopyEngineStateFrom(Component source)
    {
        base.CopyEngineStateFrom(source);
        if (source is not RectTransform r) return;
        anchorMin = r.anchorMin;
        anchorMax = r.anchorMax;
        pivot = r.pivot;
        anchoredPosition = r.anchoredPosition;
        sizeDelta = r.sizeDelta;
        _rootSize = r._rootSize;
        _rectValid = false;
        MarkDirty();
        MarkLayoutDirty();
    }
}
