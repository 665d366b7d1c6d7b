/*
 * Paints the icon back to front on one 256×256 canvas: shadow, gradient tile, road band, hole,
 * then the hero from HeroSprites scaled down on top. The same canvas is saved both as a content
 * file and as a listed sprite.
 */
using ArtForge.Drawing;
using static ArtForge.Drawing.Sdf;

namespace ArtForge.Sprites;

/// <summary>The window icon: a hero running past a hole, on the game's green.</summary>
internal static class AppIcon
{
    public static void Draw(Forge forge)
    {
        var c = new Canvas(256, 256);
        Shape tile = RoundRect(8, 8, 248, 248, 56);
        c.Soft(tile.Move(0, 4), 3f, Rgba.Black.WithAlpha(0.3f));
        var top = Rgba.Hex("#5BD88F");
        var bottom = Rgba.Hex("#2AA55E");
        // The gradient spans the tile's height: y = 8 gives the top colour, y = 248 the bottom
        // one.
        c.Fill(tile, p => top.Mix(bottom, Math.Clamp((p.Y - 8f) / 240f, 0f, 1f)));
        // A lighter road band leading to the hole.
        c.Fill(Intersect(tile, Polygon(96, 8, 160, 8, 214, 248, 42, 248)), Rgba.White.WithAlpha(0.16f));

        Shape rim = Ellipse(128, 190, 92, 40);
        c.Fill(rim.Grow(3), Palette.Outline(Palette.Green));
        c.Fill(rim, Rgba.Hex("#8CF0B5"));
        Shape pit = Ellipse(128, 192, 80, 32);
        c.Fill(pit, Rgba.Hex("#07090F"));
        c.Fill(Intersect(pit, Subtract(pit, pit.Move(0, -6))), Rgba.Hex("#1B2234"));

        Canvas hero = HeroSprites.Paint(0);
        const float scale = 0.66f;
        // Places the hero's point (128, 244) at (128, 158), just inside the rim's upper edge;
        // changing the scale keeps that point fixed.
        c.Draw(hero, 128 - 256 * scale / 2f, 158 - 244 * scale, scale);
        forge.ContentFile("Icon.png", c);
        forge.Sprite("UI/AppIcon", c, "the window icon, also at content/Icon.png");
    }
}
