/*
 * Rasterises signed-distance shapes into a float image and converts the result to 8-bit pixels.
 * Fill, Soft and Field work out a coverage for each pixel and pass it to Blend, which composites
 * the colour over what is there; Erase scales existing pixels down instead. Draw and DrawRegion
 * composite another canvas, read through Premultiplied. The drawing methods change one shared
 * buffer, so the order of calls is the stacking order. ToRgba8 only reads that buffer, so painting
 * can continue after it.
 */
using System.Numerics;

namespace ArtForge.Drawing;

/// <summary>
/// A premultiplied float RGBA image that shapes are painted onto, anti-aliased by
/// supersampling each edge pixel on a 4×4 grid.
/// </summary>
internal sealed class Canvas
{
    private const int Samples = 4;
    /// <summary>
    /// Row by row, four floats per pixel in R, G, B, A order, with the colour already multiplied by
    /// alpha. Pixel (x, y) starts at (y * Width + x) * 4. A new array is all zeros, which means
    /// transparent.
    /// </summary>
    private readonly float[] _px;

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public void Fill(Shape shape, Rgba colour) => Fill(shape, _ => colour);

    /// <summary>
    /// The paint function is asked for a colour once per touched pixel, at its centre, so a
    /// gradient is not supersampled; only the shape's edge is.
    /// </summary>
    public void Fill(Shape shape, Func<Vector2, Rgba> paint)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                float coverage = Coverage(shape, centre);
                if (coverage > 0f)
                {
                    Blend(x, y, paint(centre), coverage);
                }
            }
        }
    }

    /// <summary>Fills with a Gaussian-blurred edge: shadows, glows, soft dots.</summary>
    public void Soft(Shape shape, float sigma, Rgba colour)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float d = shape(new Vector2(x + 0.5f, y + 0.5f));
                // A straight edge blurred by a Gaussian has this profile. Distance is negative
                // inside: on the edge coverage is 0.5, one sigma outside about 0.16, two sigma
                // outside about 0.02.
                float coverage = 0.5f * Erfc(d / (sigma * MathF.Sqrt(2f)));
                if (coverage > 1e-4f)
                {
                    Blend(x, y, colour, coverage);
                }
            }
        }
    }

    /// <summary>Fills with a coverage that the caller computes per pixel centre.</summary>
    public void Field(Func<Vector2, float> coverage, Rgba colour)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                // A NaN from the caller passes through Clamp but fails the test below, so that
                // pixel is left alone.
                float c = Math.Clamp(coverage(new Vector2(x + 0.5f, y + 0.5f)), 0f, 1f);
                if (c > 0f)
                {
                    Blend(x, y, colour, c);
                }
            }
        }
    }

    /// <summary>Cuts a shape out of what is already painted.</summary>
    public void Erase(Shape shape)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                float coverage = Coverage(shape, new Vector2(x + 0.5f, y + 0.5f));
                if (coverage > 0f)
                {
                    int i = (y * Width + x) * 4;
                    // Colour and alpha shrink by the same factor, which keeps the pixel
                    // premultiplied and its visible colour unchanged.
                    float keep = 1f - coverage;
                    _px[i] *= keep;
                    _px[i + 1] *= keep;
                    _px[i + 2] *= keep;
                    _px[i + 3] *= keep;
                }
            }
        }
    }

    /// <summary>Paints another canvas over this one, scaled and placed at (x, y), box-filtered.</summary>
    public void Draw(Canvas src, float x, float y, float scale = 1f)
    {
        // Clips the target to this canvas. A source lying wholly outside leaves an empty range,
        // and the loops do nothing.
        int x0 = Math.Max(0, (int)MathF.Floor(x));
        int y0 = Math.Max(0, (int)MathF.Floor(y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(x + src.Width * scale));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(y + src.Height * scale));
        for (int dy = y0; dy < y1; dy++)
        {
            for (int dx = x0; dx < x1; dx++)
            {
                Vector4 sum = Vector4.Zero;
                int n = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        // Maps a target sample back to the source. With x = 10 and scale = 0.5,
                        // the first sample of column 12 is at 12.125, giving u = 4.25 and source
                        // column 4. Below a scale of 0.25 the samples lie more than one source
                        // pixel apart, so some pixels are skipped.
                        float u = (dx + (sx + 0.5f) / Samples - x) / scale;
                        float v = (dy + (sy + 0.5f) / Samples - y) / scale;
                        // Samples that miss the source are counted too. They add transparency,
                        // which softens the border when the image sits at a fractional position.
                        n++;
                        if (u >= 0 && v >= 0 && u < src.Width && v < src.Height)
                        {
                            sum += src.Premultiplied((int)u, (int)v);
                        }
                    }
                }
                sum /= n;
                int i = (dy * Width + dx) * 4;
                // Source-over for premultiplied values: the new colour is added as it is, and only
                // the old pixel is scaled by what remains.
                float k = 1f - sum.W;
                _px[i] = sum.X + _px[i] * k;
                _px[i + 1] = sum.Y + _px[i + 1] * k;
                _px[i + 2] = sum.Z + _px[i + 2] * k;
                _px[i + 3] = sum.W + _px[i + 3] * k;
            }
        }
    }

    /// <summary>
    /// Paints the source rectangle (sx, sy, sw, sh) of another canvas into the target rectangle,
    /// stretched, multiplied by a tint: what a UI image does with a sprite.
    /// </summary>
    public void DrawRegion(Canvas src, float sx, float sy, float sw, float sh, float x, float y, float w, float h, Rgba tint)
    {
        // Zero sizes would divide by zero below. Negative sizes draw nothing; they do not mirror
        // the image.
        if (w <= 0 || h <= 0 || sw <= 0 || sh <= 0)
        {
            return;
        }
        int x0 = Math.Max(0, (int)MathF.Floor(x));
        int y0 = Math.Max(0, (int)MathF.Floor(y));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(x + w));
        int y1 = Math.Min(Height, (int)MathF.Ceiling(y + h));
        // Premultiplied like the source, so one component-wise product gives a premultiplied
        // result. A white tint with alpha 0.5 halves all four channels.
        var t = new Vector4(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A);
        for (int dy = y0; dy < y1; dy++)
        {
            for (int dx = x0; dx < x1; dx++)
            {
                Vector4 sum = Vector4.Zero;
                for (int ky = 0; ky < Samples; ky++)
                {
                    for (int kx = 0; kx < Samples; kx++)
                    {
                        float px = dx + (kx + 0.5f) / Samples;
                        float py = dy + (ky + 0.5f) / Samples;
                        // Skipped samples still count in the fixed divisor of 16, so a target edge
                        // that cuts through a pixel covers it partly.
                        if (px < x || py < y || px >= x + w || py >= y + h)
                        {
                            continue;
                        }
                        // Takes the nearest source pixel, without interpolation. A region reaching
                        // past the source repeats its border pixels.
                        int u = Math.Clamp((int)(sx + (px - x) / w * sw), 0, src.Width - 1);
                        int v = Math.Clamp((int)(sy + (py - y) / h * sh), 0, src.Height - 1);
                        sum += src.Premultiplied(u, v);
                    }
                }
                sum = sum / (Samples * Samples) * t;
                int i = (dy * Width + dx) * 4;
                float k = 1f - sum.W;
                _px[i] = sum.X + _px[i] * k;
                _px[i + 1] = sum.Y + _px[i + 1] * k;
                _px[i + 2] = sum.Z + _px[i + 2] * k;
                _px[i + 3] = sum.W + _px[i + 3] * k;
            }
        }
    }

    /// <summary>
    /// Both coordinates must lie inside the image: an x equal to Width would land on the next row.
    /// Draw tests its coordinates first and DrawRegion clamps them.
    /// </summary>
    public Vector4 Premultiplied(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Vector4(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>
    /// Straight-alpha 8-bit pixels. Fully transparent pixels take the colour of their nearest
    /// painted neighbour, so bilinear filtering never pulls black into a white edge.
    /// </summary>
    public byte[] ToRgba8()
    {
        int n = Width * Height;
        var colour = new Vector3[n];
        var known = new bool[n];
        var alpha = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = _px[i * 4 + 3];
            alpha[i] = a;
            // Dividing by a tiny alpha would magnify rounding noise, so such pixels count as
            // unpainted and get their colour from Bleed.
            if (a > 1e-4f)
            {
                colour[i] = new Vector3(_px[i * 4], _px[i * 4 + 1], _px[i * 4 + 2]) / a;
                known[i] = true;
            }
        }
        Bleed(colour, known);

        var bytes = new byte[n * 4];
        for (int i = 0; i < n; i++)
        {
            bytes[i * 4] = ToByte(colour[i].X);
            bytes[i * 4 + 1] = ToByte(colour[i].Y);
            bytes[i * 4 + 2] = ToByte(colour[i].Z);
            // Alpha comes from the saved value, so pixels coloured by Bleed stay transparent.
            bytes[i * 4 + 3] = ToByte(alpha[i]);
        }
        return bytes;
    }

    /// <summary>
    /// Spreads known colours outwards by one pixel per pass, for at most 16 passes, giving each new
    /// pixel the average of its known neighbours among the eight around it.
    /// </summary>
    private void Bleed(Vector3[] colour, bool[] known)
    {
        var next = new bool[known.Length];
        for (int pass = 0; pass < 16; pass++)
        {
            // New pixels are marked in the copy and become sources in the next pass. Marking them
            // in known at once would smear colour right and down along the scan order.
            Array.Copy(known, next, known.Length);
            bool grew = false;
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int i = y * Width + x;
                    if (known[i])
                    {
                        continue;
                    }
                    Vector3 sum = Vector3.Zero;
                    int count = 0;
                    for (int oy = -1; oy <= 1; oy++)
                    {
                        for (int ox = -1; ox <= 1; ox++)
                        {
                            int nx = x + ox;
                            int ny = y + oy;
                            if (nx >= 0 && ny >= 0 && nx < Width && ny < Height && known[ny * Width + nx])
                            {
                                sum += colour[ny * Width + nx];
                                count++;
                            }
                        }
                    }
                    if (count > 0)
                    {
                        colour[i] = sum / count;
                        next[i] = true;
                        grew = true;
                    }
                }
            }
            Array.Copy(next, known, known.Length);
            if (!grew)
            {
                break;
            }
        }
        // Far from any paint the colour no longer matters; one flat value keeps the file small.
        Vector3 fallback = Vector3.Zero;
        for (int i = 0; i < known.Length; i++)
        {
            if (!known[i])
            {
                colour[i] = fallback;
            }
        }
    }

    /// <summary>
    /// Clamping stops channels above 1, which Rgba allows, from wrapping round to dark values.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static float Coverage(Shape shape, Vector2 centre)
    {
        float d = shape(centre);
        // Distances are never overestimated, so a pixel this far from the edge is all in or all out.
        if (d >= 1f)
        {
            return 0f;
        }
        if (d <= -1f)
        {
            return 1f;
        }
        float sum = 0f;
        for (int sy = 0; sy < Samples; sy++)
        {
            for (int sx = 0; sx < Samples; sx++)
            {
                var p = centre + new Vector2((sx + 0.5f) / Samples - 0.5f, (sy + 0.5f) / Samples - 0.5f);
                // Each sample is itself softened over its own cell, a quarter pixel wide: distance
                // 0 counts one half, and 0.125 inside or beyond counts fully. This gives finer
                // steps than 16 yes-or-no samples would.
                sum += Math.Clamp(0.5f - shape(p) * Samples, 0f, 1f);
            }
        }
        return sum / (Samples * Samples);
    }

    /// <summary>
    /// Takes a straight-alpha colour and stores it premultiplied. Opaque white at coverage 0.5 over
    /// an empty pixel leaves 0.5 in all four channels; over opaque black it leaves 0.5 grey with
    /// alpha 1.
    /// </summary>
    private void Blend(int x, int y, Rgba c, float coverage)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * coverage;
        float k = 1f - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    // Abramowitz and Stegun 7.1.26; plenty for an 8-bit shadow.
    private static float Erfc(float x)
    {
        // The polynomial holds for non-negative input, so negative x uses the symmetry erfc(-x) =
        // 2 - erfc(x).
        float z = MathF.Abs(x);
        float t = 1f / (1f + 0.3275911f * z);
        float poly = t * (0.254829592f + t * (-0.284496736f + t * (1.421413741f + t * (-1.453152027f + t * 1.061405429f))));
        float erfcAbs = poly * MathF.Exp(-z * z);
        return x >= 0f ? erfcAbs : 2f - erfcAbs;
    }
}
