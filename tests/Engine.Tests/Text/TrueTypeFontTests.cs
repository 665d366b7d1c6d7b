/*
 * Tests TrueTypeFont's table parsing at two levels. The shipped Quicksand files check real glyph
 * indices, advances and vertical metrics, and TestFontBuilder supplies files for cases those fonts
 * do not cover: both cmap formats, kern pairs and a shortened hmtx. The last test damages a valid
 * built file in several ways and expects the same exception type for each.
 */
namespace Engine.Tests.Text;

public class TrueTypeFontTests
{
    /// <summary>
    /// Resolves against the test's output folder, so the fonts must be copied there by the build.
    /// FontMetricsTests loads its fonts through this too.
    /// </summary>
    internal static string FontPath(string name) => Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Fonts", name + ".ttf");

    // Expected values read from the files' head/hhea/maxp/cmap/hmtx tables with an independent script.
    [Theory]
    [InlineData("Quicksand-Bold", 'A', 4, 639)]
    [InlineData("Quicksand-Bold", 'W', 222, 943)]
    [InlineData("Quicksand-Bold", '?', 560, 527)]
    [InlineData("Quicksand-Bold", 0x2026, 555, 625)]
    [InlineData("Quicksand-Medium", 'A', 4, 642)]
    [InlineData("Quicksand-Medium", 'l', 347, 253)]
    public void Quicksand_GlyphAndAdvance_MatchTheFileTables(string font, int codepoint, int glyph, int advance)
    {
        var ttf = TrueTypeFont.FromFile(FontPath(font));
        Assert.Equal(glyph, ttf.GetGlyphIndex(codepoint));
        Assert.Equal(advance, ttf.GetAdvanceWidth(glyph));
    }

    [Fact]
    public void Quicksand_VerticalMetrics_AreTheHheaValues()
    {
        var ttf = TrueTypeFont.FromFile(FontPath("Quicksand-Bold"));
        Assert.Equal((1000, 1000, -250, 0, 731), (ttf.UnitsPerEm, ttf.Ascent, ttf.Descent, ttf.LineGap, ttf.GlyphCount));
        // 64 / (1000 + 250) = 0.0512: the height is divided by ascent minus descent, not by units
        // per em.
        Assert.Equal(0.0512f, ttf.ScaleForPixelHeight(64));
        Assert.Equal(684, ttf.MappedCodepoints.Count);
        Assert.False(ttf.HasKerning);   // Quicksand kerns through GPOS only, which raylib ignores as well
    }

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    public void Cmap_BothFormats_MapCodepointsToTheirGlyphs(int format)
    {
        var b = new TestFontBuilder { CmapFormat = format }.Glyph('a', 400).Glyph('b', 450).Glyph(0xE9, 420);
        // A codepoint above 0xFFFF does not fit format 4, and the builder would leave it out
        // there.
        if (format == 12) b.Glyph(0x1F600, 900);
        var ttf = new TrueTypeFont(b.Build());
        Assert.Equal(1, ttf.GetGlyphIndex('a'));
        Assert.Equal(450, ttf.GetAdvanceWidth(ttf.GetGlyphIndex('b')));
        Assert.Equal(420, ttf.GetAdvanceWidth(ttf.GetGlyphIndex(0xE9)));
        // An unmapped codepoint gives glyph 0, the .notdef glyph.
        Assert.Equal(0, ttf.GetGlyphIndex('z'));
        if (format == 12) Assert.Equal(900, ttf.GetAdvanceWidth(ttf.GetGlyphIndex(0x1F600)));
    }

    [Fact]
    public void Kern_Format0Pair_IsReadAndOthersAreZero()
    {
        var b = new TestFontBuilder().Glyph('A', 600).Glyph('V', 600).Glyph('o', 500);
        // Pairs are given as glyph indices, in the order added above: 'A' is 1, 'V' is 2 and 'o'
        // is 3. The lookups below go by codepoint, so they pass through cmap as well.
        b.Kerning.Add((1, 2, -80));
        b.Kerning.Add((2, 3, -25));
        var ttf = new TrueTypeFont(b.Build());
        Assert.True(ttf.HasKerning);
        Assert.Equal(-80, ttf.GetCodepointKerning('A', 'V'));
        Assert.Equal(-25, ttf.GetCodepointKerning('V', 'o'));
        Assert.Equal(0, ttf.GetCodepointKerning('V', 'A'));   // pairs are ordered
    }

    [Fact]
    public void Hmtx_ShortTail_RepeatsTheLastLongAdvance()
    {
        // Glyph 0 and 'a' have full entries, which makes 300 the last stored advance. The 700 and
        // 900 never reach the file.
        var b = new TestFontBuilder { LongMetrics = 2 }.Glyph('a', 300).Glyph('b', 700).Glyph('c', 900);
        var ttf = new TrueTypeFont(b.Build());
        Assert.Equal(300, ttf.GetAdvanceWidth(1));
        Assert.Equal(300, ttf.GetAdvanceWidth(2));   // 'b' and 'c' lie past the long metrics
        Assert.Equal(300, ttf.GetAdvanceWidth(3));
        // The builder writes 10 + index as bearing, so 13 shows that the bearing tail is still
        // read per glyph although the advance repeats.
        Assert.Equal(13, ttf.GetLeftSideBearing(3));
    }

    /// <summary>
    /// Each entry returns a new array and leaves its input alone. In "table outside", 12 + 8 is the
    /// high byte of the first table's offset, after its tag and checksum; 0x7F there moves the
    /// table about 2 GB past the start.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Corruptions => new()
    {
        { "empty", _ => [] },
        { "header only", d => d[..12] },
        { "wrong tag", d => { var c = (byte[])d.Clone(); c[0] = (byte)'X'; return c; } },
        { "cut short", d => d[..(d.Length / 2)] },
        { "table outside", d => { var c = (byte[])d.Clone(); c[12 + 8] = 0x7F; return c; } },
    };

    [Theory]
    [MemberData(nameof(Corruptions))]
    public void Parse_BrokenFile_ThrowsInvalidData(string what, Func<byte[], byte[]> corrupt)
    {
        var good = new TestFontBuilder().Glyph('a', 400).Build();
        var ex = Assert.Throws<InvalidDataException>(() => new TrueTypeFont(corrupt(good)));
        // The case name is passed as the assertion message, so a failure tells which corruption
        // caused it.
        Assert.False(string.IsNullOrEmpty(ex.Message), what);
    }
}
