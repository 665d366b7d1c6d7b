namespace Engine;

/// <summary>
/// Runs layout over a UI tree: sizes are gathered children-first and set parents-first, widths before heights.
/// Runs only when something layout-relevant changed (sizes, anchors, activation, sibling order, texts, layout
/// settings) while some layout group or fitter is enabled; canvases rebuild on their next update
/// (<see cref="Canvas.ForceUpdateCanvases"/>).
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Asks for a rebuild before the next draw or hit test.</summary>
    public static void MarkLayoutForRebuild(RectTransform? rect) => EngineRuntime.Current.Ui.layoutDirty = true;

    /// <summary>Lays out the subtree of <paramref name="root"/> now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root) => Rebuild(root);

    internal static void Rebuild(RectTransform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var ui = EngineRuntime.Current.Ui;
        bool was = ui.inLayout;
        ui.inLayout = true;
        try
        {
            CalculateInputs(root, 0);
            SetLayout(root, 0);
            CalculateInputs(root, 1);
            SetLayout(root, 1);
        }
        finally { ui.inLayout = was; }
    }

    static void CalculateInputs(Transform t, int axis)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        for (var i = 0; i < t.ChildCount; i++) CalculateInputs(t.GetChild(i), axis);
        if (t is not RectTransform) return;
        var list = t.SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || list[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            if (axis == 0) e.CalculateLayoutInputHorizontal();
            else e.CalculateLayoutInputVertical();
        }
    }

    static void SetLayout(Transform t, int axis)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        if (t is RectTransform)
        {
            var list = t.SceneObject.Components;
            for (var pass = 0; pass < 2; pass++)
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is not ILayoutController c || list[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                    if ((c is ILayoutSelfController) != (pass == 0)) continue;
                    if (axis == 0) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
            }
        }
        for (var i = 0; i < t.ChildCount; i++) SetLayout(t.GetChild(i), axis);
    }
}
