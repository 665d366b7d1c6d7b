namespace Engine;

public enum HorizontalWrapMode
{
    /// <summary>Lines break to stay inside the rectangle's width.</summary>
    Wrap = 0,
    /// <summary>Lines break only at newlines and may run past the edges.</summary>
    Overflow = 1,
}
