using System.Numerics;

namespace Engine;

/// <summary>
/// A rectangle of a texture with a pivot, a size in world units (<see cref="PixelsPerUnit"/>) and a border for
/// nine-slice drawing. Rectangles are in texture pixels with the origin at the bottom-left.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0f ? pixelsPerUnit : 100f;
        Border = border;
        Name = texture.Name;
    }

    /// <summary>The whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture, float pixelsPerUnit = 100f, Vector4 border = default)
        => new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    public Texture Texture { get; }

    /// <summary>Pixels of the texture the sprite shows (bottom-left origin).</summary>
    public Rect Rect { get; }

    /// <summary>0..1 within the rectangle: the point placed at the object's origin.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>World size when drawn by a sprite renderer at scale 1.</summary>
    public Vector2 WorldSize => new(Rect.width / PixelsPerUnit, Rect.height / PixelsPerUnit);
}
