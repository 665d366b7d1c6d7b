using System.Numerics;

namespace Engine;

/// <summary>
/// One vertex of a UI mesh. In a graphic's own mesh <see cref="Position"/> is in its local rectangle space; in a
/// <see cref="UiDrawList"/> it is in screen pixels (origin bottom-left, y up). <see cref="Uv"/> has v up from the
/// texture's bottom row (flip it for top-left texture origins).
/// </summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position;
        Uv = uv;
        Color = color;
    }
}
