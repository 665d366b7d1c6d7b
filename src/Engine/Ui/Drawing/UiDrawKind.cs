namespace Engine;

public enum UiDrawKind
{
    /// <summary>Textured triangles: <see cref="UiDrawItem.Texture"/> (null = plain colour) over a vertex and index range.</summary>
    Mesh = 0,
    /// <summary>One line of text, drawn with raylib's DrawTextEx (or DrawTextPro when rotated).</summary>
    Text = 1,
}
