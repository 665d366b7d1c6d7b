/*
 * Gathers the children a layout group arranges and stores the group's own total sizes, leaving the
 * arranging to subclasses. In a rebuild, the horizontal input pass fills the child list, and the
 * later passes reuse it. Subclasses report totals through SetLayoutInputForAxis, which the
 * ILayoutElement properties then expose to a parent group. They place children with GetStartOffset
 * and SetChildAlongAxis.
 */
using System.Numerics;

namespace Engine;

/// <summary>Base of the layout groups: places the object's active children (minus ignored ones) inside its padding.</summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutController
{
    [SerializeField] protected RectOffset padding = new();
    [SerializeField] protected TextAnchor childAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> _rectChildren = new();
    Vector2 _totalMin, _totalPreferred, _totalFlexible;

    /// <summary>
    /// Null becomes zero padding, because GetStartOffset reads the fields unchecked.
    /// </summary>
    public RectOffset Padding { get => padding; set { padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor ChildAlignment { get => childAlignment; set { childAlignment = value; SetDirty(); } }

    protected RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children laid out, gathered at the start of each horizontal input pass.</summary>
    protected List<RectTransform> RectChildren => _rectChildren;

    /// <summary>
    /// An override must call this before it reads RectChildren, or it works on the list of the
    /// previous rebuild.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveInHierarchy) continue;
            if (LayoutUtility.IsIgnored(child)) continue;
            _rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => _totalMin.X;
    public float PreferredWidth => _totalPreferred.X;
    public float FlexibleWidth => _totalFlexible.X;
    public float MinHeight => _totalMin.Y;
    public float PreferredHeight => _totalPreferred.Y;
    public float FlexibleHeight => _totalFlexible.Y;
    public int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        // X holds the width totals and Y the height totals, so the vertical pass leaves the widths
        // intact.
        if (axis == 0) { _totalMin.X = totalMin; _totalPreferred.X = totalPreferred; _totalFlexible.X = totalFlexible; }
        else { _totalMin.Y = totalMin; _totalPreferred.Y = totalPreferred; _totalFlexible.Y = totalFlexible; }
    }

    /// <summary>0 = start (left / top) .. 1 = end along an axis, from <see cref="ChildAlignment"/>.</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Inset from the left (axis 0) or top (axis 1) at which content of this size starts, after alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        float available = axis == 0 ? RectTransform.Rect.width : RectTransform.Rect.height;
        // Negative when the content overflows; any alignment but start then shifts it back past
        // the padding.
        float surplus = available - required;
        // With width 200, padding 10 on both sides, content 100 and UpperCenter, the surplus is 80
        // and the offset 10 + 80 * 0.5 = 50.
        return (axis == 0 ? padding.left : padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>
    /// Vertical positions count downward from the top edge, although the rectangles themselves are
    /// y up.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos, float size)
        => child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, size);

    /// <summary>
    /// Keeps SizeDelta as the size; since the child's anchors collapse onto the edge, a stretched
    /// child loses its span.
    /// </summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float pos)
        => child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, pos, axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y);

    /// <summary>
    /// Has no effect while a rebuild runs, so changes made by layout itself don't request another
    /// one.
    /// </summary>
    protected static void SetDirty() => EngineRuntime.Current.Ui.MarkLayoutDirty();

    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
}
