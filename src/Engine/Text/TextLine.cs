namespace Engine;

/// <summary>One laid-out line of a text: a UTF-16 range of the source string and its drawn width.</summary>
public readonly record struct TextLine(int Start, int Length, float Width)
{
    public int End => Start + Length;
}
