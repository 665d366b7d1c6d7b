using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Text measurement with the numbers raylib draws with. raylib's LoadFontEx(path, RasterSize, codepoints)
/// runs stb_truetype at scale = RasterSize / (ascent - descent) and stores each glyph's advance as
/// (int)(advanceWidth * scale); DrawTextEx/MeasureTextEx then scale those integers by size / RasterSize and
/// add <c>spacing</c> between glyphs. No kerning is applied (raylib applies none); digits are evened out instead
/// (<see cref="GlyphShift"/>), in the metrics and the drawn atlas alike. A codepoint outside the
/// loaded set is drawn as '?'. Lines are <c>size</c> tall; the renderer draws one <see cref="TextLine"/> at a
/// time, so raylib's own line spacing never enters.
/// </summary>
/// <remarks>Read-only after construction; measuring allocates nothing.</remarks>
public sealed class FontMetrics
{
    const int FastRange = 256;

    readonly int[] _fastAdvances = new int[FastRange];   // -1 = not loaded
    readonly Dictionary<int, int> _advances = new();
    readonly float[] _digitShifts = new float[10];
    readonly int _fallbackAdvance;

    /// <summary>The pixel size raylib loads the font at (its baseSize).</summary>
    public int RasterSize { get; }
    /// <summary>stb_truetype scale at <see cref="RasterSize"/>, pixels per font unit.</summary>
    public float Scale { get; }
    /// <summary>Baseline distance from the top of a line, as a fraction of the font size.</summary>
    public float AscentRatio { get; }
    public TrueTypeFont Font { get; }
    /// <summary>The codepoints loaded into the atlas, in the order to hand to LoadFontEx.</summary>
    public IReadOnlyList<int> Codepoints { get; }

    public FontMetrics(TrueTypeFont font, int rasterSize, IReadOnlyList<int> codepoints)
    {
        ArgumentNullException.ThrowIfNull(font);
        ArgumentNullException.ThrowIfNull(codepoints);
        ArgumentOutOfRangeException.ThrowIfLessThan(rasterSize, 1);
        if (codepoints.Count == 0) throw new ArgumentException("at least one codepoint is needed", nameof(codepoints));
        Font = font;
        RasterSize = rasterSize;
        Codepoints = codepoints;
        Scale = font.ScaleForPixelHeight(rasterSize);
        AscentRatio = (float)font.Ascent / (font.Ascent - font.Descent);
        Array.Fill(_fastAdvances, -1);
        foreach (int cp in codepoints)
        {
            // Float product then truncation, as raylib stores GlyphInfo.advanceX.
            int advance = (int)(font.GetAdvanceWidth(font.GetGlyphIndex(cp)) * Scale);
            if ((uint)cp < FastRange) _fastAdvances[cp] = advance;
            else _advances[cp] = advance;
        }
        EvenDigits(font);
        // raylib falls back to '?', or to the first loaded glyph when '?' is not loaded.
        _fallbackAdvance = _fastAdvances['?'] >= 0 ? _fastAdvances['?'] : RawAdvance(codepoints[0]);
    }

    /// <summary>
    /// Pixels at <see cref="RasterSize"/> that a digit's picture moves right of where the rasteriser puts it, so that
    /// every digit sits between the side bearings of "0" (0 for other codepoints).
    /// </summary>
    public float GlyphShift(int codepoint) => codepoint is >= '0' and <= '9' ? _digitShifts[codepoint - '0'] : 0f;

    // The font draws its digits with uneven side bearings that its layout tables close up again (a wide "4" next to
    // another digit reads as a gap: "+14 4"). No kerning is applied here, so each digit gets the bearings of "0":
    // its advance is its ink plus those, and the picture shifts to match. The atlas is adjusted the same way.
    void EvenDigits(TrueTypeFont font)
    {
        int zero = font.GetGlyphIndex('0');
        if (zero == 0 || _fastAdvances['0'] < 0 || font.GetInkRight(zero) is not { } zeroRight) return;
        int left = font.GetLeftSideBearing(zero), right = font.GetAdvanceWidth(zero) - zeroRight;
        for (int d = '1'; d <= '9'; d++)
        {
            int glyph = font.GetGlyphIndex(d);
            if (glyph == 0 || _fastAdvances[d] < 0 || font.GetInkRight(glyph) is not { } ink) continue;
            int lsb = font.GetLeftSideBearing(glyph);
            _fastAdvances[d] = (int)((ink - lsb + left + right) * Scale);
            _digitShifts[d - '0'] = (left - lsb) * Scale;
        }
    }

    /// <summary>The integer advance raylib stores for a codepoint, in pixels at <see cref="RasterSize"/>.</summary>
    public int RawAdvance(int codepoint)
    {
        if ((uint)codepoint < FastRange)
        {
            int a = _fastAdvances[codepoint];
            return a >= 0 ? a : _fallbackAdvance;
        }
        return _advances.TryGetValue(codepoint, out var adv) ? adv : _fallbackAdvance;
    }

    public bool IsLoaded(int codepoint)
        => (uint)codepoint < FastRange ? _fastAdvances[codepoint] >= 0 : _advances.ContainsKey(codepoint);

    /// <summary>Advance of one glyph at a font size (spacing not included).</summary>
    public float Advance(int codepoint, float size) => RawAdvance(codepoint) * (size / RasterSize);

    /// <summary>Width of a run of glyphs with these raw advances, as MeasureTextEx computes it.</summary>
    public float WidthOf(int rawAdvanceSum, int glyphCount, float size, float spacing)
        => glyphCount <= 0 ? 0f : rawAdvanceSum * (size / RasterSize) + (glyphCount - 1) * spacing;

    /// <summary>
    /// raylib's MeasureTextEx: the widest line's advances plus (most glyphs on a line - 1) × spacing, and
    /// one <paramref name="size"/> per line (line spacing 0). Never negative.
    /// </summary>
    public Vector2 MeasureText(ReadOnlySpan<char> text, float size, float spacing)
    {
        if (text.IsEmpty) return Vector2.Zero;
        int widest = 0, mostGlyphs = 0, lineSum = 0, lineGlyphs = 0, lines = 1;
        for (int i = 0; i < text.Length;)
        {
            int cp = Next(text, ref i);
            if (cp == '\n')
            {
                widest = System.Math.Max(widest, lineSum);
                lineSum = 0; lineGlyphs = 0; lines++;
                continue;
            }
            lineSum += RawAdvance(cp);
            lineGlyphs++;
            mostGlyphs = System.Math.Max(mostGlyphs, lineGlyphs);
        }
        widest = System.Math.Max(widest, lineSum);
        float width = widest * (size / RasterSize) + (mostGlyphs - 1) * spacing;
        return new Vector2(System.Math.Max(0f, width), lines * size);
    }

    public Vector2 MeasureText(string? text, float size, float spacing) => MeasureText(text.AsSpan(), size, spacing);

    /// <summary>Width of one line (no newline handling), trailing spaces included.</summary>
    public float MeasureLine(ReadOnlySpan<char> line, float size, float spacing)
    {
        int sum = 0, glyphs = 0;
        for (int i = 0; i < line.Length;)
        {
            sum += RawAdvance(Next(line, ref i));
            glyphs++;
        }
        return WidthOf(sum, glyphs, size, spacing);
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (0 or less: only at
    /// newlines). Breaks after spaces; a word wider than the line is split between glyphs. Spaces at a break
    /// stay on the line they end but do not count in its width. Appends to <paramref name="lines"/> (cleared
    /// first); allocates nothing once the list has room.
    /// </summary>
    public void WrapLines(ReadOnlySpan<char> text, float size, float spacing, float maxWidth, List<TextLine> lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        bool wrap = maxWidth > 0f;
        int lineStart = 0;
        int sum = 0, glyphs = 0;
        int breakAt = -1;          // start of the word after the last space run on this line
        int i = 0;
        while (i < text.Length)
        {
            int at = i;
            int cp = Next(text, ref i);
            if (cp == '\n')
            {
                AddLine(text, lineStart, at, size, spacing, lines);
                lineStart = i; sum = 0; glyphs = 0; breakAt = -1;
                continue;
            }
            int advance = RawAdvance(cp);
            if (wrap && cp != ' ' && glyphs > 0 && WidthOf(sum + advance, glyphs + 1, size, spacing) > maxWidth)
            {
                if (breakAt > lineStart)
                {
                    AddLine(text, lineStart, breakAt, size, spacing, lines);
                    lineStart = breakAt;
                    // Re-count the word carried to the new line.
                    sum = 0; glyphs = 0;
                    for (int j = lineStart; j < at;) { sum += RawAdvance(Next(text, ref j)); glyphs++; }
                }
                else
                {
                    AddLine(text, lineStart, at, size, spacing, lines);
                    lineStart = at; sum = 0; glyphs = 0;
                }
                breakAt = -1;
            }
            sum += advance;
            glyphs++;
            if (cp == ' ') breakAt = i;
        }
        AddLine(text, lineStart, text.Length, size, spacing, lines);
    }

    public void WrapLines(string? text, float size, float spacing, float maxWidth, List<TextLine> lines)
        => WrapLines(text.AsSpan(), size, spacing, maxWidth, lines);

    void AddLine(ReadOnlySpan<char> text, int start, int end, float size, float spacing, List<TextLine> lines)
    {
        int visibleEnd = end;
        while (visibleEnd > start && text[visibleEnd - 1] == ' ') visibleEnd--;
        lines.Add(new TextLine(start, end - start, MeasureLine(text[start..visibleEnd], size, spacing)));
    }

    /// <summary>Next codepoint; an unpaired surrogate reads as '?' like raylib's invalid UTF-8.</summary>
    static int Next(ReadOnlySpan<char> text, ref int index)
    {
        if (Rune.DecodeFromUtf16(text[index..], out var rune, out int used) == System.Buffers.OperationStatus.Done)
        {
            index += used;
            return rune.Value;
        }
        index += System.Math.Max(1, used);
        return '?';
    }
}
