using System.Numerics;

namespace Engine;

/// <summary>
/// One thing to draw, in order. Coordinates are screen pixels with the origin at the bottom-left, y up: flip y
/// (height - y) for raylib. Colours already include canvas-group alpha and colour transitions.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    /// <summary>The graphic this came from.</summary>
    public Graphic Graphic;
    /// <summary>Mesh: the texture, or null for a plain colour.</summary>
    public Texture? Texture;
    /// <summary>Mesh: range in <see cref="UiDrawList.Vertices"/>.</summary>
    public int FirstVertex, VertexCount;
    /// <summary>Mesh: range in <see cref="UiDrawList.Indices"/>; indices are relative to <see cref="FirstVertex"/>.</summary>
    public int FirstIndex, IndexCount;
    /// <summary>Text: the font, the line (no newlines), the top-left corner of the line box, size and glyph spacing in pixels.</summary>
    public Font? Font;
    public string? Text;
    public Vector2 Position;
    public float FontSize, Spacing;
    /// <summary>Text: counter-clockwise rotation in degrees (y up) about <see cref="Position"/>.</summary>
    public float Rotation;
    public Color Color;
    /// <summary>When set, draw only inside <see cref="ClipRect"/> (screen pixels, y up): a scissor rectangle.</summary>
    public bool Clipped;
    public Rect ClipRect;
}
