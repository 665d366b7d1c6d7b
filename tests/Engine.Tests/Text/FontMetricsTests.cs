/*
 * Checks glyph advances, digit spacing, text measuring and line wrapping. Real Quicksand files pin
 * widths meant to match raylib's, and small fonts built with TestFontBuilder keep the arithmetic
 * easy to follow. A FontMetrics belongs to one raster size and holds whole-pixel advances for it;
 * measuring at another size scales those advances and then adds the spacing between glyphs.
 */
using System.Numerics;

namespace Engine.Tests.Text;

public class FontMetricsTests
{
    /// <summary>
    /// Static, so each font file is loaded once for the class, although xunit makes a new instance
    /// for each test case.
    /// </summary>
    static readonly Font Bold = Font.FromFile(TrueTypeFontTests.FontPath("Quicksand-Bold"));
    static readonly Font Medium = Font.FromFile(TrueTypeFontTests.FontPath("Quicksand-Medium"));

    // raylib stores (int)(advance * size / (ascent - descent)): 'A' = 639 * 0.0512 = 32.72 -> 32.
    [Theory]
    [InlineData("Bold", 'A', 64, 32)]
    [InlineData("Bold", 'A', 96, 49)]
    [InlineData("Bold", 'W', 96, 72)]
    [InlineData("Bold", ' ', 64, 14)]
    [InlineData("Medium", 'l', 64, 12)]
    [InlineData("Medium", 'W', 96, 73)]
    public void RawAdvance_IsTruncatedLikeRaylibStoresIt(string weight, int codepoint, int raster, int expected)
    {
        var font = weight == "Bold" ? Bold : Medium;
        Assert.Equal(expected, font.GetMetrics(raster).RawAdvance(codepoint));
    }

    // Quicksand's "4" has twice the side bearings of "0" (and "1" hugs its left edge): drawn as they are, "+144"
    // read "+14 4". Between the ink of any two digits the gap must be the one between two zeros.
    [Theory]
    [InlineData("Bold", "14")]
    [InlineData("Bold", "44")]
    [InlineData("Bold", "84")]
    [InlineData("Bold", "41")]
    [InlineData("Bold", "11")]
    [InlineData("Medium", "44")]
    [InlineData("Medium", "18")]
    public void DigitPairs_LeaveTheSameGapBetweenTheirInkAsTwoZeros(string weight, string pair)
    {
        var font = weight == "Bold" ? Bold : Medium;
        var m = font.GetMetrics(96);
        var ttf = m.Font;
        // Start and End give where a digit's ink begins and ends, measured from the pen with
        // GlyphShift included. Gap is what is left of a's advance after its ink plus the blank
        // before b's: with advance 50, End 45 and Start 3 it is 50 - 45 + 3 = 8.
        float Start(char d) => ttf.GetLeftSideBearing(ttf.GetGlyphIndex(d)) * m.Scale + m.GlyphShift(d);
        float End(char d) => ttf.GetInkRight(ttf.GetGlyphIndex(d))!.Value * m.Scale + m.GlyphShift(d);
        float Gap(char a, char b) => m.RawAdvance(a) - End(a) + Start(b);
        // Advances are whole pixels, so gaps may differ by about one pixel; the extra 0.01 leaves
        // room for float error.
        Assert.Equal(Gap('0', '0'), Gap(pair[0], pair[1]), 1.01f);
    }

    [Fact]
    public void RawAdvance_TruncatesInsteadOfRounding()
    {
        // 590 * 10 / 1000 = 5.9, which is kept as 5 where rounding would give 6.
        var ttf = new TrueTypeFont(new TestFontBuilder().Glyph('a', 590).Glyph('?', 300).Build());
        var m = new FontMetrics(ttf, 10, [(int)'a', (int)'?']);   // scale 10 / 1000
        Assert.Equal(5, m.RawAdvance('a'));
    }

    /// <summary>
    /// Advances are truncated at the raster size and scaled afterwards, so at 48 the 121 becomes
    /// 60.5 and not a whole number. Empty text has no height, not even one line.
    /// </summary>
    [Theory]
    [InlineData("AW", 96, 0, 121, 96)]            // 49 + 72
    [InlineData("AW", 48, 2, 62.5, 48)]           // 121 * 0.5 + 1 * 2
    [InlineData("A\nAW", 96, 0, 121, 192)]        // widest line; two lines of the font size
    [InlineData("llll\nWW", 96, 3, 153, 192)]     // WW = 144 is widest, llll has the most glyphs: + 3 * 3
    [InlineData("", 96, 5, 0, 0)]
    public void MeasureText_MatchesMeasureTextEx(string text, float size, float spacing, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), Bold.MeasureText(text, size, spacing));
    }

    [Fact]
    public void MeasureText_GlyphNotLoaded_MeasuresAsQuestionMark()
    {
        // Guards the premise: if this character were loaded, the comparison below would no longer
        // test the fallback.
        Assert.False(Bold.Metrics.IsLoaded(0x4E2D));
        Assert.Equal(Bold.MeasureText("?", 96), Bold.MeasureText("\u4E2D", 96));
    }

    [Fact]
    public void Codepoints_OnlyThoseTheFontHas()
    {
        Assert.Contains(0x2026, Bold.Codepoints);
        Assert.Contains((int)'é', Bold.Codepoints);
        Assert.All(Bold.Codepoints, cp => Assert.True(cp == ' ' || Bold.TrueType.HasGlyph(cp)));
    }

    // Synthetic font: letters 10 px, space 5 px at size 100 (raster 100, ascent - descent 1000).
    static readonly FontMetrics Grid = new(
        new TrueTypeFont(new TestFontBuilder().Glyph('a', 100).Glyph('b', 100).Glyph('c', 100).Glyph(' ', 50).Glyph('?', 100).Build()),
        100, [(int)' ', (int)'a', (int)'b', (int)'c', (int)'?']);

    /// <summary>
    /// A line's text keeps the spaces it breaks at, but its width leaves them out: "aaa bbb " is 30
    /// + 5 + 30 = 65. Adding "ccc" would make 100, over 75, while a limit of exactly 100 still
    /// fits. A limit of 0 turns wrapping off, so only newlines split. A word too long for its line
    /// is cut inside, at 35 after three glyphs, and empty text gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75, new[] { "aaa bbb |65", "ccc|30" })]
    [InlineData("aaa bbb ccc", 100, new[] { "aaa bbb ccc|100" })]
    [InlineData("aaa bbb ccc", 0, new[] { "aaa bbb ccc|100" })]
    [InlineData("aaaaaaaaaa", 35, new[] { "aaa|30", "aaa|30", "aaa|30", "a|10" })]
    [InlineData("aa\n\nbb", 0, new[] { "aa|20", "|0", "bb|20" })]
    [InlineData("ab    cc", 30, new[] { "ab    |20", "cc|20" })]
    [InlineData("", 50, new[] { "|0" })]
    public void WrapLines_BreaksAtSpacesThenInsideWords(string text, float maxWidth, string[] expected)
    {
        var lines = new List<TextLine>();
        Grid.WrapLines(text, 100, 0, maxWidth, lines);
        Assert.Equal(expected, lines.Select(l => $"{text.Substring(l.Start, l.Length)}|{l.Width}").ToArray());
    }

    [Fact]
    public void WrapLines_WidthIncludesSpacing()
    {
        var lines = new List<TextLine>();
        Grid.WrapLines("ab ab", 100, 2, 40, lines);   // "ab ab" = 45 + 4*2 > 40
        Assert.Equal(2, lines.Count);
        Assert.Equal(22f, lines[0].Width);              // "ab": 20 + 1*2
        // A wrapped line is as wide as its visible text measured alone, with no spacing added
        // after its last glyph.
        Assert.Equal(Grid.MeasureText("ab", 100, 2).X, lines[1].Width);
    }
}
