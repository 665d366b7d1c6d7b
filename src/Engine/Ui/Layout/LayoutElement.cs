/*
 * Supplies hand-set sizes that LayoutUtility.Get weighs against the object's other ILayoutElement
 * components. Each setter, and enabling or disabling, marks the UI layout dirty, so the next
 * rebuild reads the new values. The IgnoreLayout flag works separately: LayoutGroup skips the
 * child through LayoutUtility.IsIgnored.
 */
namespace Engine;

/// <summary>Overrides the sizes layout reads from an object, or takes it out of its parent's layout group.</summary>
public class LayoutElement : Behaviour, ILayoutElement
{
    [SerializeField] bool ignoreLayout;
    /// <summary>
    /// Negative means unset: LayoutUtility.Get skips it, so another component's value shows
    /// through.
    /// </summary>
    [SerializeField] float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    /// <summary>
    /// Beats the 0 of LayoutGroup, so a size set here wins over a group's computed one.
    /// </summary>
    [SerializeField] int layoutPriority = 1;

    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; Dirty(); } }
    public float MinWidth { get => minWidth; set { minWidth = value; Dirty(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; Dirty(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; Dirty(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; Dirty(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; Dirty(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; Dirty(); } }
    public int LayoutPriority { get => layoutPriority; set { layoutPriority = value; Dirty(); } }

    /// <summary>
    /// Nothing to compute: the sizes are plain fields.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    static void Dirty() => EngineRuntime.Current.Ui.MarkLayoutDirty();

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
}
