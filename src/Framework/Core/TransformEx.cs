using System.Numerics;
using Engine;

namespace Vardek;

/// <summary>Helpers on transforms and UI rectangles; they return their subject so calls chain.
/// The anchored-position, size and edge helpers need a <see cref="RectTransform"/>.</summary>
public static class TransformEx
{
    /// <summary>Local scale, rotation and position; for two UI rectangles also anchors, size delta and 3D anchored position.</summary>
    public static Transform CopyValuesFrom(this Transform self, Transform source)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(source);
        self.LocalScale = source.LocalScale;
        self.LocalRotation = source.LocalRotation;
        self.LocalPosition = source.LocalPosition;
        if (self is RectTransform to && source is RectTransform from)
        {
            to.AnchorMax = from.AnchorMax;
            to.AnchorMin = from.AnchorMin;
            to.SizeDelta = from.SizeDelta;
            to.AnchoredPosition3D = from.AnchoredPosition3D;
        }
        return self;
    }

    /// <summary>Detaches from the parent, deactivates and destroys the object (at the end of the frame).</summary>
    public static Transform DestroyNow(this Transform self)
    {
        ArgumentNullException.ThrowIfNull(self);
        self.SetParent(null);
        self.SceneObject.SetActive(false);
        EngineObject.Destroy(self.SceneObject);
        return self;
    }

    /// <summary>Removes <paramref name="count"/> children from <paramref name="startIndex"/> (all to the end when negative).</summary>
    public static Transform RemoveChildren(this Transform self, int startIndex = 0, int count = -1)
    {
        ArgumentNullException.ThrowIfNull(self);
        if (count == 0 || startIndex < 0) return self;
        var remove = count < 0 ? self.ChildCount - startIndex : Math.Min(count, self.ChildCount - startIndex);
        for (var i = 0; i < remove && startIndex < self.ChildCount; i++) self.GetChild(startIndex).DestroyNow();
        return self;
    }

    /// <summary>Keeps only the child that stood at <paramref name="except"/>.</summary>
    public static Transform RemoveChildrenBut(this Transform self, int except)
    {
        ArgumentNullException.ThrowIfNull(self);
        for (var i = 0; i < except && self.ChildCount > 0; i++) self.GetChild(0).DestroyNow();
        while (self.ChildCount > 1) self.GetChild(1).DestroyNow();
        return self;
    }

    public static Transform SetChilderenActive(this Transform self, bool active)
    {
        ArgumentNullException.ThrowIfNull(self);
        for (var i = 0; i < self.ChildCount; i++)
        {
            var so = self.GetChild(i).SceneObject;
            if (so.ActiveSelf != active) so.SetActive(active);
        }
        return self;
    }

    public static RectTransform? AsRectTransform(this Transform self) => self as RectTransform;

    public static Vector3 GetAnchordPosition(this Transform self) => Rect(self).AnchoredPosition3D;

    public static RectTransform SetAnchordPosition(this Transform self, Vector3 pos)
    {
        var rt = Rect(self);
        rt.AnchoredPosition3D = pos;
        return rt;
    }

    public static RectTransform SetAnchordPositionY(this Transform self, float y)
    {
        var rt = Rect(self);
        rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        return rt;
    }

    public static RectTransform SetAnchordWidth(this Transform self, float width)
    {
        var rt = Rect(self);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        return rt;
    }

    public static RectTransform SetAnchordHeight(this Transform self, float height)
    {
        var rt = Rect(self);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        return rt;
    }

    /// <summary>Distance from the side to its anchor, counted inwards; other edge values read 0.</summary>
    public static float GetEdge(this Transform self, RectTransform.Edge edge)
    {
        var rt = Rect(self);
        return edge switch
        {
            RectTransform.Edge.Left => rt.OffsetMin.X,
            RectTransform.Edge.Right => -rt.OffsetMax.X,
            RectTransform.Edge.Top => -rt.OffsetMax.Y,
            RectTransform.Edge.Bottom => rt.OffsetMin.Y,
            _ => 0f,
        };
    }

    /// <summary>Sets one side's inward distance to its anchor; the other offset component stays; other edge values set nothing.</summary>
    public static RectTransform SetEdge(this Transform self, RectTransform.Edge edge, float value)
    {
        var rt = Rect(self);
        switch (edge)
        {
            case RectTransform.Edge.Left: rt.OffsetMin = new Vector2(value, rt.OffsetMin.Y); break;
            case RectTransform.Edge.Right: rt.OffsetMax = new Vector2(-value, rt.OffsetMax.Y); break;
            case RectTransform.Edge.Top: rt.OffsetMax = new Vector2(rt.OffsetMax.X, -value); break;
            case RectTransform.Edge.Bottom: rt.OffsetMin = new Vector2(rt.OffsetMin.X, value); break;
        }
        return rt;
    }

    /// <summary>The <typeparamref name="T"/> of the child at <paramref name="index"/>, else the first among its active descendants.</summary>
    public static T? GetChild<T>(this Transform self, int index) where T : class
    {
        ArgumentNullException.ThrowIfNull(self);
        var child = self.GetChild(index);
        return child.GetComponent<T>() ?? child.GetComponentInChildren<T>();
    }

    static RectTransform Rect(Transform self)
    {
        ArgumentNullException.ThrowIfNull(self);
        return self as RectTransform ?? throw new InvalidOperationException($"{self.Name} is not a UI rectangle");
    }
}
