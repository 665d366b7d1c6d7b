using ArtForge.Drawing;
using static ArtForge.Drawing.Sdf;

namespace ArtForge.Sprites;

/// <summary>Cartoon painting on a canvas: parts with a dark ink outline and a cel shade on their lower right.</summary>
internal sealed class Toon
{
    private readonly Canvas _c;
    private readonly float _ink;

    public Toon(Canvas c, float ink)
    {
        _c = c;
        _ink = ink;
    }

    public Canvas Canvas => _c;

    /// <summary>An outlined, shaded part; later parts sit on top with their own outline.</summary>
    public void Part(Shape s, Rgba colour, bool shade = true)
    {
        _c.Fill(s.Grow(_ink), Palette.Ink);
        _c.Fill(s, colour);
        if (shade)
        {
            Shade(s, colour);
        }
    }

    /// <summary>A cel shade: the crescent of the shape not covered by itself moved up-left.</summary>
    public void Shade(Shape s, Rgba colour, float depth = 9f)
    {
        _c.Fill(Subtract(s, s.Move(-depth * 0.7f, -depth)), colour.Scale(0.84f));
    }

    /// <summary>A soft highlight spot.</summary>
    public void Shine(float x, float y, float rx, float ry, float angle = -30f, float alpha = 0.45f)
    {
        _c.Fill(Ellipse(x, y, rx, ry).Rotate(x, y, angle), Rgba.White.WithAlpha(alpha));
    }

    /// <summary>A flat detail without an outline (inside a part).</summary>
    public void Flat(Shape s, Rgba colour) => _c.Fill(s, colour);

    /// <summary>Two round eyes with a highlight, looking slightly up and right.</summary>
    public void Eyes(float cx, float cy, float spacing, float rx = 8.5f, float ry = 11.5f)
    {
        foreach (float x in new[] { cx - spacing / 2f, cx + spacing / 2f })
        {
            _c.Fill(Ellipse(x, cy, rx, ry), Palette.Ink);
            _c.Fill(Circle(x + rx * 0.3f, cy - ry * 0.38f, rx * 0.42f), Rgba.White);
        }
    }

    public void Cheeks(float cx, float cy, float spacing)
    {
        var blush = Rgba.Hex("#FF7A8A").WithAlpha(0.45f);
        _c.Fill(Ellipse(cx - spacing / 2f, cy, 10, 6), blush);
        _c.Fill(Ellipse(cx + spacing / 2f, cy, 10, 6), blush);
    }

    public void Smile(float cx, float cy, float r = 11f)
    {
        _c.Fill(Arc(cx, cy - r * 0.6f, r, 2.6f, 35, 145), Palette.Ink);
    }
}
