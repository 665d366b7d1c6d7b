namespace Engine;

/// <summary>
/// Something that tells layout how big it wants to be. Values below 0 mean "no opinion". The rebuild calls
/// <see cref="CalculateLayoutInputHorizontal"/> on children before parents, sets widths, then does the same for heights,
/// so a height may depend on the width just set (wrapped text).
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Higher wins when several elements on one object give a value.</summary>
    int LayoutPriority { get; }
}
