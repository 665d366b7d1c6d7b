/*
 * Holds four edge insets and sums them per axis for LayoutGroup; changing a field marks no layout
 * dirty, whereas assigning LayoutGroup.Padding does.
 */
namespace Engine;

/// <summary>Padding in UI units. Stored as its fields.</summary>
[Serializable]
public sealed class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left; this.right = right; this.top = top; this.bottom = bottom;
    }

    public int Horizontal => left + right;
    public int Vertical => top + bottom;

    public override string ToString() => $"(l:{left}, r:{right}, t:{top}, b:{bottom})";
}
