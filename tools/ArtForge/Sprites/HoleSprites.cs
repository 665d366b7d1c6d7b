/*
 * Paints the shop portrait of each hole skin as a stack of concentric discs. DrawAll lays down a
 * soft shadow, a dark outline, the coloured rim and its highlight, then the black pit and its lit
 * far wall, and lastly the skin's own pattern on the rim. The pattern methods share the rim's
 * geometry: it spans radius 100 to 112, so they centre their marks on Radius + 6.
 */
using System.Numerics;
using ArtForge.Drawing;
using static ArtForge.Drawing.Sdf;

namespace ArtForge.Sprites;

/// <summary>Shop portraits of the hole skins: a clean black disc with a thin rim in the skin's colour.</summary>
internal static class HoleSprites
{
    private const int Size = 256;
    private const float C = 128f;
    private const float Radius = 100f;
    private static readonly Rgba Pit = Rgba.Hex("#07090F");

    /// <summary>
    /// The position gives the sprite its number, and DrawAll also picks out index 5 for the rainbow
    /// fill, so the last entry can't move without changing those checks. An empty lambda means a
    /// plain rim.
    /// </summary>
    private static readonly (string Name, Rgba Rim, Action<Canvas, Rgba> Pattern)[] Holes =
    [
        ("green rim", Palette.Green, (_, _) => { }),
        ("blue double rim", Rgba.Hex("#3D9BF5"), DoubleRim),
        ("purple dashed rim", Palette.Purple, Dashes),
        ("orange dotted rim", Rgba.Hex("#FF8A2B"), Dots),
        ("pink star-studded rim", Rgba.Hex("#FF6B9D"), Stars),
        ("rainbow rim", Palette.Gold, (_, _) => { }),
    ];

    public static void DrawAll(Forge forge)
    {
        for (int i = 0; i < Holes.Length; i++)
        {
            var c = new Canvas(Size, Size);
            Rgba rim = Holes[i].Rim;
            c.Soft(Circle(C, C + 6, Radius + 8), 6f, Rgba.Black.WithAlpha(0.25f));
            Func<Vector2, Rgba> paint = i == 5 ? Rainbow : _ => rim;
            c.Fill(Circle(C, C, Radius + 12).Grow(3), Palette.Outline(rim));
            c.Fill(Circle(C, C, Radius + 12), paint);
            // Removing the same disc moved 5 pixels down leaves a thin crescent along the top. The
            // rainbow gets it at 0.35 alpha so that its hues still show through.
            c.Fill(Intersect(Circle(C, C, Radius + 12), Subtract(Circle(C, C, Radius + 12), Circle(C, C + 5, Radius + 12))), rim.Lighten(0.35f).WithAlpha(i == 5 ? 0.35f : 1f));
            c.Fill(Circle(C, C, Radius), Pit);
            // Depth: the far wall of the pit catches a little light.
            c.Fill(Intersect(Circle(C, C, Radius), Subtract(Circle(C, C, Radius), Circle(C, C - 10, Radius))), Rgba.Hex("#1B2234"));
            Holes[i].Pattern(c, rim);
            forge.Sprite($"Shop/Hole_{i}", c, $"hole skin portrait: {Holes[i].Name}");
        }
    }

    private static Rgba Rainbow(Vector2 p)
    {
        // Atan2 gives -π to π, so the division yields -0.5 to 0.5; adding 1 and taking the
        // remainder maps that to 0 up to 1. Straight up is -0.25, which becomes hue 0.75.
        float hue = (MathF.Atan2(p.Y - C, p.X - C) / (2f * MathF.PI) + 1f) % 1f;
        return Hsv(hue, 0.62f, 1f);
    }

    private static Rgba Hsv(float h, float s, float v)
    {
        float r = Channel(5, h, s, v), g = Channel(3, h, s, v), b = Channel(1, h, s, v);
        return new Rgba(r, g, b);
    }

    private static float Channel(float n, float h, float s, float v)
    {
        // k is the channel's place on the six-part colour wheel. At hue 0, red has k = 5 and stays
        // at v, while green (3) and blue (1) drop to v·(1 - s), here 0.38.
        float k = (n + h * 6f) % 6f;
        return v - v * s * MathF.Max(0f, MathF.Min(MathF.Min(k, 4f - k), 1f));
    }

    private static void DoubleRim(Canvas c, Rgba rim)
    {
        c.Fill(Ring(C, C, Radius + 6, 1.8f), Palette.Outline(rim));
    }

    private static void Dashes(Canvas c, Rgba rim)
    {
        for (int i = 0; i < 12; i++)
        {
            // Twelve steps of 30° close the circle; a dash covers 14° of its step and leaves 16°
            // open.
            float a = i * 30f;
            c.Fill(Arc(C, C, Radius + 6, 3f, a + 4, a + 18), rim.Lighten(0.55f));
        }
    }

    private static void Dots(Canvas c, Rgba rim)
    {
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            c.Fill(Circle(C + MathF.Cos(a) * (Radius + 6), C + MathF.Sin(a) * (Radius + 6), 3.6f), Rgba.White.WithAlpha(0.9f));
        }
    }

    private static void Stars(Canvas c, Rgba rim)
    {
        for (int i = 0; i < 8; i++)
        {
            // The half-step of 22.5° keeps stars off the exact top and sides. They reach beyond
            // the 12-pixel rim on both sides, so they need to come after the pit.
            float a = i * MathF.PI / 4f + MathF.PI / 8f;
            float x = C + MathF.Cos(a) * (Radius + 6);
            float y = C + MathF.Sin(a) * (Radius + 6);
            c.Fill(Star(x, y, 10, 4.2f, 5).Grow(2.5f), Palette.Outline(rim));
            c.Fill(Star(x, y, 10, 4.2f, 5), Rgba.Hex("#FFF3B0"));
        }
    }
}
