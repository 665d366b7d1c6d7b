/*
 * Resizes its own rectangle, one axis per call, to the minimum or preferred size that
 * LayoutUtility reports. Changing a mode, enabling or disabling only marks the UI layout dirty;
 * the size changes when SetLayoutHorizontal or SetLayoutVertical is called.
 */
namespace Engine;

/// <summary>Sizes its own rectangle to the minimum or preferred size of what is on it (a text, a layout group).</summary>
public class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    [SerializeField] FitMode horizontalFit = FitMode.Unconstrained;
    [SerializeField] FitMode verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit { get => horizontalFit; set { horizontalFit = value; Dirty(); } }
    public FitMode VerticalFit { get => verticalFit; set { verticalFit = value; Dirty(); } }

    public void SetLayoutHorizontal() => Fit(0, horizontalFit);
    public void SetLayoutVertical() => Fit(1, verticalFit);

    void Fit(int axis, FitMode fit)
    {
        // An unconstrained axis keeps the size it has, and an object without a RectTransform is
        // left alone.
        if (fit == FitMode.Unconstrained || Transform is not RectTransform rt) return;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    static void Dirty() => EngineRuntime.Current.Ui.MarkLayoutDirty();

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
}
