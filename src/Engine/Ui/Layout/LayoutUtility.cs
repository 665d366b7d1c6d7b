/*
 * Settles which size layout uses when several components on one object report one. The public
 * getters all go through Get, which scans the components and picks by priority, then by size.
 * Nothing is cached or calculated here, so the answers are only as fresh as the last input pass
 * that filled the elements.
 */
namespace Engine;

/// <summary>Reads the sizes layout uses for an object from its enabled <see cref="ILayoutElement"/> components.</summary>
public static class LayoutUtility
{
    enum Property { MinW, PrefW, FlexW, MinH, PrefH, FlexH }

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinW, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinH, 0);
    /// <summary>
    /// Preferred never falls below minimum: min 120 with preferred 80 gives 120.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, Property.MinW, 0), Get(rect, Property.PrefW, 0));
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, Property.MinH, 0), Get(rect, Property.PrefH, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexW, 0);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexH, 0);

    /// <summary>True when a <see cref="LayoutElement"/> on the object asks to be left out of layout groups.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        // A disabled LayoutElement doesn't count, so its object returns to the group.
        var list = rect.SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is LayoutElement e && e.IsActiveAndEnabled && e.IgnoreLayout) return true;
        return false;
    }

    static float Get(RectTransform rect, Property property, float fallback)
    {
        float value = fallback;
        // Lowest possible start, so the first element with an opinion normally replaces the
        // fallback, whatever its priority.
        int priority = int.MinValue;
        var list = rect.SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not ILayoutElement e || list[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            float v = property switch
            {
                Property.MinW => e.MinWidth,
                Property.PrefW => e.PreferredWidth,
                Property.FlexW => e.FlexibleWidth,
                Property.MinH => e.MinHeight,
                Property.PrefH => e.PreferredHeight,
                _ => e.FlexibleHeight,
            };
            // Skipped before priorities are compared, so a high-priority element without an
            // opinion can't hide a lower one. A group reporting 80 at priority 0 beside a
            // LayoutElement at -1 gives 80; set the latter to 50 and the result is 50.
            if (v < 0) continue;
            int p = e.LayoutPriority;
            // Higher priority wins even with a smaller value; on a tie the larger value wins, so
            // component order doesn't matter.
            if (p > priority) { priority = p; value = v; }
            else if (p == priority && v > value) value = v;
        }
        return value;
    }
}
