using System.Collections;
using Engine;

namespace Vardek;

/// <summary>
/// Keeps only the entries of a scrolled list that lie inside the visible area (the parent's rectangle) switched
/// on, checking every 0.25 s of game time while active, so long lists draw only what can be seen.
/// </summary>
public class UIScrollOptimizer : Behaviour
{
    public const float Interval = 0.25f;

    public enum ScrollDirection
    {
        Horisontal = 0,
        Vertical = 1,
    }

    /// <summary>Margin beyond the far edge of the visible area.</summary>
    public System.Numerics.Vector2 extraOffset;
    /// <summary>Switch the entries' children instead of the entries, so layouts keep their slots.</summary>
    public bool manageChild = true;
    public ScrollDirection scrollDirection = ScrollDirection.Vertical;

    [NonSerialized] public RectTransform? rectTransform;
    [NonSerialized] public RectTransform? parent;

    readonly WaitForSeconds _wait = new(Interval);
    TimedRoutine? _routine;

    protected override void Start()
    {
        rectTransform = Transform as RectTransform;
        parent = Transform.Parent as RectTransform;
    }

    protected override void OnEnable()
    {
        if (_routine != null) StopRoutine(_routine);
        _routine = StartRoutine(Poll());
    }

    IEnumerator Poll()
    {
        while (true)
        {
            UpdateEntries();
            yield return _wait;
        }
    }

    /// <summary>Switches each entry on or off by whether it overlaps the visible area.</summary>
    public void UpdateEntries()
    {
        if (rectTransform == null || parent == null) return;
        var vertical = scrollDirection == ScrollDirection.Vertical;
        var s = vertical ? rectTransform.AnchoredPosition.Y : rectTransform.AnchoredPosition.X;
        var view = vertical ? parent.Rect.height : parent.Rect.width;
        for (var i = 0; i < rectTransform.ChildCount; i++)
        {
            if (rectTransform.GetChild(i) is not RectTransform entry) continue;
            var a = vertical ? entry.AnchoredPosition.Y : entry.AnchoredPosition.X;
            var size = vertical ? entry.Rect.height : entry.Rect.width;
            bool visible;
            if (vertical)
                visible = a - size + s < 0f && a + s + view + extraOffset.Y > 0f;
            else
                visible = a + size + s > 0f && a + s - (view + extraOffset.X) < 0f;

            if (manageChild) entry.SetChilderenActive(visible);
            else if (entry.SceneObject.ActiveSelf != visible) entry.SceneObject.SetActive(visible);
        }
    }
}
