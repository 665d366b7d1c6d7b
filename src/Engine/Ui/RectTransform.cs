using System.Numerics;

namespace Engine;

/// <summary>
/// UI rectangle: a transform placed by anchors (fractions of the parent rectangle), a pivot and offsets; y up.
/// The parent rectangle is the parent RectTransform's <see cref="Rect"/>, or, for a rectangle without one,
/// (0, 0, <see cref="RootSize"/>), which a canvas sets (the screen size until then).
/// </summary>
public class RectTransform : Transform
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

    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition, _sizeDelta = new(100f, 100f);
    Vector2? _rootSize;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; OnRectChanged(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; OnRectChanged(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; OnRectChanged(); }
    }

    /// <summary>Pivot position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; OnRectChanged(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(_anchoredPosition, localPosition.Z);
        set
        {
            _anchoredPosition = new Vector2(value.X, value.Y);
            localPosition.Z = value.Z;
            OnRectChanged();
        }
    }

    /// <summary>Size beyond the anchors' span.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; OnRectChanged(); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var shift = value - OffsetMin;
            _sizeDelta -= shift;
            _anchoredPosition += shift * (Vector2.One - _pivot);
            OnRectChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var shift = value - OffsetMax;
            _sizeDelta += shift;
            _anchoredPosition += shift * _pivot;
            OnRectChanged();
        }
    }

    /// <summary>Size of the parent rectangle for a rectangle whose parent is not a RectTransform; null = the screen size.</summary>
    public Vector2? RootSize
    {
        get => _rootSize;
        set { _rootSize = value; OnRectChanged(); }
    }

    /// <summary>Local rectangle relative to the pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = ParentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot * size, size);
        }
    }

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

    /// <summary>A plain transform's local position becomes the anchored position (x, y) and the depth (z).</summary>
    internal override void ReplaceTransform(Transform old)
    {
        base.ReplaceTransform(old);
        _anchoredPosition = new Vector2(old.LocalPosition.X, old.LocalPosition.Y);
        localPosition.Z = old.LocalPosition.Z;
        MarkDirty();
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var p = ParentRect;
            var reference = p.Min + p.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
            return new Vector3(reference + _anchoredPosition, localPosition.Z);
        }
        set
        {
            var p = ParentRect;
            var reference = p.Min + p.Size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
            _anchoredPosition = new Vector2(value.X, value.Y) - reference;
            localPosition.Z = value.Z;
            OnRectChanged();
        }
    }

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var i = (int)axis;
        var parentSize = ParentRect.Size;
        var span = (_anchorMax - _anchorMin) * parentSize;
        if (i == 0) _sizeDelta.X = size - span.X;
        else _sizeDelta.Y = size - span.Y;
        OnRectChanged();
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

    /// <summary>Anchors, pivot or offsets changed: this pose and every child's anchoring must be recomputed.</summary>
    protected virtual void OnRectChanged() => MarkDirty();

    internal override void CopyEngineStateFrom(Component source)
    {
        base.CopyEngineStateFrom(source);
        if (source is not RectTransform r) return;
        _anchorMin = r._anchorMin;
        _anchorMax = r._anchorMax;
        _pivot = r._pivot;
        _anchoredPosition = r._anchoredPosition;
        _sizeDelta = r._sizeDelta;
        _rootSize = r._rootSize;
        MarkDirty();
    }
}
