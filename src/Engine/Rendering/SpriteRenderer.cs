using System.Numerics;

namespace Engine;

/// <summary>Draws a sprite as a quad in the object's XY plane (facing −Z), tinted and optionally flipped.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public Color color = Color.White;
    public bool flipX;
    public bool flipY;

    public SpriteRenderer()
    {
        castShadow = false;
    }

    public override Bounds LocalBounds
    {
        get
        {
            if (sprite == null) return default;
            var size = sprite.WorldSize;
            var centre = new Vector2((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y);
            return new Bounds(new Vector3(centre, 0f), new Vector3(size, 0f));
        }
    }

    protected override bool HasContent => sprite != null && color.a > 0f;
}
