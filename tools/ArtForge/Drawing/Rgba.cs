/*
 * Holds an immutable colour and derives new ones from it; channels are not clamped here.
 */
using System.Globalization;

namespace ArtForge.Drawing;

/// <summary>A colour with straight (not premultiplied) alpha, channels 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1f, 1f, 1f);
    public static readonly Rgba Black = new(0f, 0f, 0f);
    public static readonly Rgba Clear = new(0f, 0f, 0f, 0f);

    public static Rgba Hex(string hex)
    {
        // Takes six or eight hex digits: "#FF8000" gives 1, about 0.502 and 0 with alpha 1. A
        // seventh and eighth digit set alpha; shorter text throws.
        string h = hex.TrimStart('#');
        float Channel(int i) => int.Parse(h.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return new Rgba(Channel(0), Channel(2), Channel(4), h.Length >= 8 ? Channel(6) : 1f);
    }

    public static Rgba Grey(float v, float a = 1f) => new(v, v, v, a);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// A t outside 0..1 extrapolates past either colour.
    /// </summary>
    public Rgba Mix(Rgba other, float t) => new(
        R + (other.R - R) * t,
        G + (other.G - G) * t,
        B + (other.B - B) * t,
        A + (other.A - A) * t);

    /// <summary>Multiplies the colour towards black, keeping the hue.</summary>
    public Rgba Scale(float k) => new(R * k, G * k, B * k, A);

    /// <summary>
    /// White borrows this colour's alpha, so the mix leaves transparency unchanged.
    /// </summary>
    public Rgba Lighten(float t) => Mix(White.WithAlpha(A), t);
}
