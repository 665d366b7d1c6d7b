using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// The metric tables of a TrueType/OpenType file: head, hhea, maxp, cmap (formats 0, 4, 6, 12),
/// hmtx and kern (format 0). Glyph outlines are left to the rasteriser; this is what layout needs.
/// Values are in font units unless a name says otherwise.
/// </summary>
/// <remarks>Thread-safe once constructed (read-only).</remarks>
public sealed class TrueTypeFont
{
    // A hostile cmap could claim millions of codepoints; real fonts map a few thousand.
    const int MaxMappedCodepoints = 200_000;

    readonly Dictionary<int, ushort> _cmap = new();
    readonly Dictionary<uint, short> _kerning = new();
    readonly short[]? _inkRights;
    readonly ushort[] _advances;
    readonly short[] _leftSideBearings;

    public int UnitsPerEm { get; }
    /// <summary>hhea ascender: what stb_truetype (and so raylib) scales by, with <see cref="Descent"/>.</summary>
    public int Ascent { get; }
    /// <summary>hhea descender (negative below the baseline).</summary>
    public int Descent { get; }
    public int LineGap { get; }
    public int GlyphCount { get; }
    /// <summary>True when the file has a kern table with at least one format-0 pair.</summary>
    public bool HasKerning => _kerning.Count > 0;
    /// <summary>Every codepoint the chosen cmap maps to a glyph other than .notdef, ascending.</summary>
    public IReadOnlyList<int> MappedCodepoints { get; }

    /// <exception cref="InvalidDataException">The data is not a font this reader understands, or a table is cut short.</exception>
    public TrueTypeFont(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var file = new ReadOnlySpan<byte>(data);
        if (file.Length < 12) throw new InvalidDataException("font file is shorter than its header");
        uint version = U32(file, 0);
        if (version is not (0x00010000u or 0x74727565u /* 'true' */ or 0x4F54544Fu /* 'OTTO' */))
            throw new InvalidDataException($"not a TrueType/OpenType font (tag 0x{version:X8})");

        var head = Table(file, "head", required: true);
        var hhea = Table(file, "hhea", required: true);
        var maxp = Table(file, "maxp", required: true);
        var hmtx = Table(file, "hmtx", required: true);
        var cmap = Table(file, "cmap", required: true);
        var kern = Table(file, "kern", required: false);

        UnitsPerEm = U16(head, 18);
        if (UnitsPerEm == 0) throw new InvalidDataException("head.unitsPerEm is 0");
        Ascent = S16(hhea, 4);
        Descent = S16(hhea, 6);
        LineGap = S16(hhea, 8);
        if (Ascent - Descent <= 0) throw new InvalidDataException("hhea ascent - descent is not positive");
        int longMetrics = U16(hhea, 34);
        GlyphCount = U16(maxp, 4);
        if (longMetrics == 0 || longMetrics > GlyphCount) throw new InvalidDataException("hhea.numberOfHMetrics is out of range");

        _advances = new ushort[GlyphCount];
        _leftSideBearings = new short[GlyphCount];
        for (int g = 0; g < GlyphCount; g++)
        {
            if (g < longMetrics)
            {
                _advances[g] = U16(hmtx, 4 * g);
                _leftSideBearings[g] = S16(hmtx, 4 * g + 2);
            }
            else
            {
                // Monospaced tail: the last long metric's advance repeats; bearings follow on their own.
                _advances[g] = _advances[longMetrics - 1];
                int at = 4 * longMetrics + 2 * (g - longMetrics);
                _leftSideBearings[g] = at + 2 <= hmtx.Length ? S16(hmtx, at) : (short)0;
            }
        }

        ReadCmap(cmap);
        if (kern.Length > 0) ReadKern(kern);
        _inkRights = ReadInkRights(file, head);

        var mapped = new List<int>(_cmap.Count);
        foreach (var pair in _cmap) if (pair.Value != 0) mapped.Add(pair.Key);
        mapped.Sort();
        MappedCodepoints = mapped;
    }

    public static TrueTypeFont FromFile(string path) => new(File.ReadAllBytes(path));

    /// <summary>Glyph index for a codepoint; 0 (.notdef) when the font lacks it.</summary>
    public int GetGlyphIndex(int codepoint) => _cmap.TryGetValue(codepoint, out var g) ? g : 0;

    public bool HasGlyph(int codepoint) => GetGlyphIndex(codepoint) != 0;

    /// <summary>
    /// The unsigned comparison rejects negative indexes along with those past the end.
    /// </summary>
    public int GetAdvanceWidth(int glyphIndex) => (uint)glyphIndex < (uint)GlyphCount ? _advances[glyphIndex] : 0;

    public int GetLeftSideBearing(int glyphIndex) => (uint)glyphIndex < (uint)GlyphCount ? _leftSideBearings[glyphIndex] : 0;

    /// <summary>Where the glyph's outline ends on the right (its xMax), or null when the font has no outlines to read.</summary>
    public int? GetInkRight(int glyphIndex) => _inkRights != null && (uint)glyphIndex < (uint)GlyphCount ? _inkRights[glyphIndex] : null;

    // xMax of every glyph from the glyf headers that loca points at; an empty glyph ends where it starts.
    short[]? ReadInkRights(ReadOnlySpan<byte> file, ReadOnlySpan<byte> head)
    {
        var loca = Table(file, "loca", required: false);
        var glyf = Table(file, "glyf", required: false);
        if (loca.Length == 0 || glyf.Length == 0 || head.Length < 52) return null;
        bool longOffsets = S16(head, 50) != 0;
        var rights = new short[GlyphCount];
        for (int g = 0; g < GlyphCount; g++)
        {
            int entry = longOffsets ? 4 * g : 2 * g, next = longOffsets ? 4 * (g + 1) : 2 * (g + 1);
            if (next + (longOffsets ? 4 : 2) > loca.Length) return null;
            long start = longOffsets ? U32(loca, entry) : 2L * U16(loca, entry);
            long end = longOffsets ? U32(loca, next) : 2L * U16(loca, next);
            if (end <= start) { rights[g] = _leftSideBearings[g]; continue; }
            if (start + 10 > glyf.Length) return null;
            rights[g] = S16(glyf, (int)start + 6);
        }
        return rights;
    }

    /// <summary>Horizontal kerning between two glyphs from the kern table (0 when none).</summary>
    public int GetKerning(int leftGlyph, int rightGlyph)
        => _kerning.TryGetValue(((uint)leftGlyph << 16) | (uint)(ushort)rightGlyph, out var k) ? k : 0;

    public int GetCodepointKerning(int left, int right) => GetKerning(GetGlyphIndex(left), GetGlyphIndex(right));

    /// <summary>stb_truetype's stbtt_ScaleForPixelHeight: pixels per font unit so that ascent - descent spans <paramref name="pixelHeight"/>.</summary>
    public float ScaleForPixelHeight(float pixelHeight) => pixelHeight / (float)(Ascent - Descent);

    void ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = U16(cmap, 2);
        int chosen = -1;
        // Same choice as stb_truetype: the last Unicode subtable listed wins.
        for (int i = 0; i < count; i++)
        {
            int record = 4 + 8 * i;
            int platform = U16(cmap, record), encoding = U16(cmap, record + 2);
            // Platform 3 is Windows, where encoding 1 covers the Basic Multilingual Plane and 10
            // the full Unicode range.
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (unicode) chosen = (int)U32(cmap, record + 4);
        }
        if (chosen < 0) throw new InvalidDataException("cmap has no Unicode subtable");
        if (chosen >= cmap.Length) throw new InvalidDataException("cmap subtable lies outside the table");
        // Offsets inside a subtable count from its own start, so the format readers get a slice.
        // It runs to the end of the whole cmap table, not to the subtable's declared length.
        var sub = cmap[chosen..];
        int format = U16(sub, 0);
        switch (format)
        {
            case 0:
                for (int c = 0; c < 256; c++) Map(c, Byte(sub, 6 + c));
                break;
            case 4: ReadCmap4(sub); break;
            case 6:
            {
                int first = U16(sub, 6), n = U16(sub, 8);
                for (int i = 0; i < n; i++) Map(first + i, U16(sub, 10 + 2 * i));
                break;
            }
            case 12: ReadCmap12(sub); break;
            default: throw new InvalidDataException($"cmap format {format} is not supported");
        }
    }

    void ReadCmap4(ReadOnlySpan<byte> sub)
    {
        // The file stores twice the segment count.
        int segCount = U16(sub, 6) / 2;
        // Four parallel arrays of 16-bit values, with two padding bytes after the first. For 2
        // segments they start at 14, 20, 24 and 28.
        int ends = 14, starts = ends + 2 * segCount + 2, deltas = starts + 2 * segCount, ranges = deltas + 2 * segCount;
        for (int s = 0; s < segCount; s++)
        {
            int end = U16(sub, ends + 2 * s), start = U16(sub, starts + 2 * s);
            int delta = S16(sub, deltas + 2 * s);
            int rangeOffset = U16(sub, ranges + 2 * s);
            // An inverted segment is skipped here, while format 12 rejects the whole font for one.
            if (start > end) continue;
            for (int c = start; c <= end; c++)
            {
                // 0xFFFF belongs to the closing sentinel segment and is no character; stopping
                // also avoids following that segment's range offset.
                if (c == 0xFFFF) break;
                int glyph;
                // The sum is taken modulo 65536: codepoint 0xF000 with delta 4099 gives 65539,
                // which wraps to glyph 3.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The offset is relative to the idRangeOffset entry itself.
                    int at = ranges + 2 * s + rangeOffset + 2 * (c - start);
                    int raw = U16(sub, at);
                    // A raw 0 means no glyph and must stay 0; adding the delta would turn it into
                    // some unrelated glyph.
                    glyph = raw == 0 ? 0 : (raw + delta) & 0xFFFF;
                }
                Map(c, glyph);
            }
        }
    }

    void ReadCmap12(ReadOnlySpan<byte> sub)
    {
        uint groups = U32(sub, 12);
        // Each group takes 12 bytes, so a larger count cannot fit. The bound also keeps the cast
        // to int below from going negative.
        if (groups > (uint)(sub.Length / 12)) throw new InvalidDataException("cmap format 12 group count exceeds the table");
        for (int i = 0; i < (int)groups; i++)
        {
            int at = 16 + 12 * i;
            uint start = U32(sub, at), end = U32(sub, at + 4), glyph = U32(sub, at + 8);
            if (start > end || end > 0x10FFFF) throw new InvalidDataException("cmap format 12 group is out of range");
            for (uint c = start; c <= end; c++) Map((int)c, (int)(glyph + (c - start)));
        }
    }

    void Map(int codepoint, int glyph)
    {
        // Codepoints with an unusable glyph are left out rather than failing the font. When a
        // codepoint is mapped twice, the later glyph wins.
        if (glyph <= 0 || glyph >= GlyphCount) return;
        if (_cmap.Count >= MaxMappedCodepoints) throw new InvalidDataException("cmap maps too many codepoints");
        _cmap[codepoint] = (ushort)glyph;
    }

    void ReadKern(ReadOnlySpan<byte> kern)
    {
        // Only the classic (Microsoft) header: version 0, then uint16 table count.
        if (U16(kern, 0) != 0) return;
        int tables = U16(kern, 2), at = 4;
        for (int t = 0; t < tables && at + 6 <= kern.Length; t++)
        {
            int length = U16(kern, at + 2), coverage = U16(kern, at + 4);
            bool horizontal = (coverage & 0x1) != 0, minimum = (coverage & 0x2) != 0, crossStream = (coverage & 0x4) != 0;
            int format = coverage >> 8;
            if (format == 0 && horizontal && !minimum && !crossStream)
            {
                bool replace = (coverage & 0x8) != 0;
                int pairs = U16(kern, at + 6);
                for (int p = 0; p < pairs; p++)
                {
                    // Pairs start after the 6-byte subtable header and 8 bytes of pair count and
                    // search fields; each is left glyph, right glyph and value.
                    int pair = at + 14 + 6 * p;
                    uint key = ((uint)U16(kern, pair) << 16) | U16(kern, pair + 2);
                    short value = S16(kern, pair + 4);
                    // Without the override bit, values for the same pair add up: -40 followed by
                    // -10 gives -50. With it, the result is -10.
                    if (!replace && _kerning.TryGetValue(key, out var before)) value = (short)(before + value);
                    _kerning[key] = value;
                }
            }
            // The length includes the 6-byte header. A length of 0 would read the same subtable
            // again and add its pairs twice.
            if (length < 6) break;
            at += length;
        }
    }

    /// <summary>
    /// Finds a table by its tag and returns a view into the file; the first matching record wins.
    /// An absent optional table comes back empty, which the constructor tests by length.
    /// </summary>
    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> file, string tag, bool required)
    {
        int count = U16(file, 4);
        // Packs the four letters as the file stores them, so "head" becomes 0x68656164 and
        // compares as one number.
        uint wanted = (uint)(tag[0] << 24 | tag[1] << 16 | tag[2] << 8 | tag[3]);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            if (U32(file, record) != wanted) continue;
            uint offset = U32(file, record + 8), length = U32(file, record + 12);
            // Subtracting only after the offset is known to fit avoids unsigned wraparound. In a
            // 100-byte file, offset 90 with length 20 fails because only 10 bytes remain.
            if (offset > (uint)file.Length || length > (uint)file.Length - offset)
                throw new InvalidDataException($"table '{tag}' lies outside the file");
            return file.Slice((int)offset, (int)length);
        }
        if (required) throw new InvalidDataException($"font has no '{tag}' table");
        return default;
    }

    static void Check(ReadOnlySpan<byte> s, int at, int size)
    {
        if (at < 0 || at + size > s.Length) throw new InvalidDataException("font table is cut short");
    }

    static byte Byte(ReadOnlySpan<byte> s, int at) { Check(s, at, 1); return s[at]; }
    static ushort U16(ReadOnlySpan<byte> s, int at) { Check(s, at, 2); return BinaryPrimitives.ReadUInt16BigEndian(s[at..]); }
    static short S16(ReadOnlySpan<byte> s, int at) { Check(s, at, 2); return BinaryPrimitives.ReadInt16BigEndian(s[at..]); }
    static uint U32(ReadOnlySpan<byte> s, int at) { Check(s, at, 4); return BinaryPrimitives.ReadUInt32BigEndian(s[at..]); }
}
