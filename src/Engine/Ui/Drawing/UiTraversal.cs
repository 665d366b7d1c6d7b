using System.Numerics;

namespace Engine;

/// <summary>
/// The one walk over a UI tree that drawing and hit tests share, so what is hit is what is seen.
/// Order: root canvases by sorting order; inside a canvas depth-first in sibling order, an object's graphics
/// (in component order) before its children. Inactive objects and disabled graphics are skipped. Canvas groups
/// multiply alpha and AND interactable / blocks-raycasts down the tree (<see cref="CanvasGroup.IgnoreParentGroups"/>
/// restarts them). A <see cref="Mask"/> or <see cref="RectMask2D"/> clips its children to its screen rectangle.
/// </summary>
public static class UiTraversal
{
    /// <summary>Per-node state handed down the walk.</summary>
    internal struct NodeState
    {
        public float Alpha;
        public bool Interactable, BlocksRaycasts, Clipped;
        public Rect Clip;
    }

    internal interface IVisitor
    {
        void Visit(Graphic graphic, in NodeState state);
    }

    /// <summary>
    /// Refills <paramref name="list"/> with everything the root canvases draw this frame, bottom to top. Brings
    /// canvases up to date first (screen scale, layout). Call once per frame after the 3D pass.
    /// </summary>
    public static void CollectDrawables(UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.Clear();
        Canvas.ForceUpdateCanvases();
        var canvases = Canvas.RootCanvasesInDrawOrder();
        for (var i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].RenderMode == RenderMode.WorldSpace) continue;
            AppendDrawables(canvases[i], list);
        }
    }

    /// <summary>Appends one canvas's drawables (no canvas update; <see cref="CollectDrawables(UiDrawList)"/> does it).</summary>
    public static void AppendDrawables(Canvas canvas, UiDrawList list)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var visitor = new DrawVisitor { List = list };
        Walk(canvas, ref visitor);
    }

    /// <summary>
    /// Appends the raycast-target graphics under <paramref name="screenPoint"/> of every root canvas, topmost first.
    /// Canvas groups that do not block rays and points outside a mask leave graphics out.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        Canvas.ForceUpdateCanvases();
        var canvases = Canvas.RootCanvasesInDrawOrder();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c.RenderMode == RenderMode.WorldSpace) continue;
            int start = results.Count;
            var visitor = new RaycastVisitor { Results = results, Point = screenPoint, Canvas = c };
            Walk(c, ref visitor);
            results.Reverse(start, results.Count - start);
        }
    }

    internal static void Walk<TVisitor>(Canvas canvas, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        if (!canvas.IsActiveAndEnabled) return;
        var state = new NodeState { Alpha = 1f, Interactable = true, BlocksRaycasts = true };
        // Groups above the canvas still count (a screen's canvas inside a faded parent).
        CanvasGroup.GetInherited(canvas.Transform.Parent, out state.Alpha, out state.Interactable, out state.BlocksRaycasts);
        WalkNode(canvas.Transform, state, ref visitor);
    }

    static void WalkNode<TVisitor>(Transform t, NodeState state, ref TVisitor visitor) where TVisitor : struct, IVisitor
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf) return;
        var list = so.Components;
        bool clips = false, hideGraphic = false;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case CanvasGroup g when g.IsActiveAndEnabled:
                    if (g.IgnoreParentGroups)
                    {
                        state.Alpha = g.Alpha; state.Interactable = g.Interactable; state.BlocksRaycasts = g.BlocksRaycasts;
                    }
                    else
                    {
                        state.Alpha *= g.Alpha; state.Interactable &= g.Interactable; state.BlocksRaycasts &= g.BlocksRaycasts;
                    }
                    break;
                case Mask m when m.IsActiveAndEnabled:
                    clips = true;
                    hideGraphic |= !m.ShowMaskGraphic;
                    break;
                case RectMask2D r when r.IsActiveAndEnabled:
                    clips = true;
                    break;
            }
        }
        if (!hideGraphic)
        {
            for (var i = 0; i < list.Count; i++)
                if (list[i] is Graphic g && g.IsActiveAndEnabled) visitor.Visit(g, state);
        }
        if (t.ChildCount == 0) return;
        if (clips && t is RectTransform rt)
        {
            var own = rt.GetWorldRect();
            state.Clip = state.Clipped ? Intersect(state.Clip, own) : own;
            state.Clipped = true;
        }
        for (var i = 0; i < t.ChildCount; i++) WalkNode(t.GetChild(i), state, ref visitor);
    }

    static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(Vector2.Min(a.Max, b.Max), min);
        return Rect.MinMax(min, max);
    }

    struct DrawVisitor : IVisitor
    {
        public UiDrawList List;

        public readonly void Visit(Graphic graphic, in NodeState state)
        {
            if (state.Alpha <= 0f) return;
            if (state.Clipped && (state.Clip.width <= 0 || state.Clip.height <= 0)) return;
            graphic.Draw(List, state.Alpha, state.Clipped, state.Clip);
        }
    }

    struct RaycastVisitor : IVisitor
    {
        public List<RaycastResult> Results;
        public Vector2 Point;
        public Canvas Canvas;
        int _depth;

        public void Visit(Graphic graphic, in NodeState state)
        {
            int depth = _depth++;
            if (!graphic.RaycastTarget || !state.BlocksRaycasts) return;
            if (state.Clipped && !state.Clip.Contains(Point)) return;
            if (!graphic.RectTransform.ContainsScreenPoint(Point) || !graphic.IsRaycastLocationValid(Point)) return;
            Results.Add(new RaycastResult
            {
                SceneObject = graphic.SceneObject, Graphic = graphic, Canvas = Canvas, Depth = depth,
                SortingOrder = Canvas.SortingOrder, ScreenPosition = Point,
            });
        }
    }
}
