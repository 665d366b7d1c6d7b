/*
 * Assembles a small big-endian TrueType file in memory from public fields that a test sets first.
 * Glyph appends an advance and maps a codepoint to the new index, and Build then reads the fields,
 * makes one byte array per table and joins them behind a table directory. Glyph indices tie the
 * tables together: hmtx is written in index order, while cmap and kern refer to the same indices.
 * There are no outlines, so the result serves metric and mapping tests, not drawing.
 */
using System.Buffers.Binary;

namespace Engine.Tests.Text;

/// <summary>Builds a tiny TrueType file with chosen metrics, so parser cases need no font on disk.</summary>
sealed class TestFontBuilder
{
    public int UnitsPerEm = 1000, Ascent = 800, Descent = -200, LineGap = 0;
    /// <summary>Advance per glyph index; glyph 0 is .notdef.</summary>
    public List<int> Advances = [500];
    /// <summary>
    /// Codepoint to glyph index. Adding a codepoint twice keeps both advances but maps to the later
    /// glyph.
    /// </summary>
    public Dictionary<int, int> Map = new();
    /// <summary>
    /// Pairs hold glyph indices, not codepoints; the first glyph added is 1.
    /// </summary>
    public List<(int left, int right, short value)> Kerning = [];
    /// <summary>
    /// 12 selects the format 12 subtable; any other value gives format 4.
    /// </summary>
    public int CmapFormat = 4;
    /// <summary>hhea.numberOfHMetrics; 0 = one per glyph.</summary>
    public int LongMetrics;

    public TestFontBuilder Glyph(int codepoint, int advance)
    {
        Advances.Add(advance);
        Map[codepoint] = Advances.Count - 1;
        return this;
    }

    public byte[] Build()
    {
        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["head"] = Head(), ["hhea"] = Hhea(), ["maxp"] = Maxp(), ["hmtx"] = Hmtx(), ["cmap"] = Cmap(),
        };
        if (Kerning.Count > 0) tables["kern"] = Kern();
        // Table data starts after the 12-byte header and one 16-byte record per table, so at 92
        // for the five basic tables.
        int offset = 12 + 16 * tables.Count;
        var file = new List<byte>();
        file.AddRange(U32(0x00010000)); file.AddRange(U16(tables.Count)); file.AddRange(new byte[6]);
        var body = new List<byte>();
        foreach (var (tag, data) in tables)
        {
            file.AddRange(System.Text.Encoding.ASCII.GetBytes(tag));
            // The checksum is left at zero, so these files load only in a reader that does not
            // verify it.
            file.AddRange(U32(0));
            // The offset must be taken before the data is appended. The padding below keeps the
            // next table on a 4-byte boundary, while the recorded length leaves the padding out.
            file.AddRange(U32((uint)(offset + body.Count)));
            file.AddRange(U32((uint)data.Length));
            body.AddRange(data);
            while (body.Count % 4 != 0) body.Add(0);
        }
        file.AddRange(body);
        return file.ToArray();
    }

    byte[] Head()
    {
        var b = new byte[54];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(18), (ushort)UnitsPerEm);
        return b;
    }

    byte[] Hhea()
    {
        var b = new byte[36];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(4), (short)Ascent);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(6), (short)Descent);
        BinaryPrimitives.WriteInt16BigEndian(b.AsSpan(8), (short)LineGap);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(34), (ushort)(LongMetrics > 0 ? LongMetrics : Advances.Count));
        return b;
    }

    byte[] Maxp()
    {
        var b = new byte[6];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0x00005000);
        BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(4), (ushort)Advances.Count);
        return b;
    }

    byte[] Hmtx()
    {
        // Glyphs below this count get an advance and a bearing, later ones a bearing alone. With 4
        // glyphs and LongMetrics 2 the table is 2 * 4 + 2 * 2 = 12 bytes.
        int longs = LongMetrics > 0 ? LongMetrics : Advances.Count;
        var b = new List<byte>();
        for (int g = 0; g < Advances.Count; g++)
        {
            if (g < longs) b.AddRange(U16(Advances[g]));
            // The bearing differs per glyph, so a read from the wrong slot shows up in a test.
            b.AddRange(U16(10 + g));   // left side bearing
        }
        return b.ToArray();
    }

    byte[] Cmap()
    {
        byte[] sub = CmapFormat == 12 ? Cmap12() : Cmap4();
        var b = new List<byte>();
        b.AddRange(U16(0)); b.AddRange(U16(1));
        // The subtable starts at 12: 4 bytes of header plus this one 8-byte record. Encoding 10
        // announces full Unicode, 1 the 16-bit range.
        b.AddRange(U16(3)); b.AddRange(U16(CmapFormat == 12 ? 10 : 1)); b.AddRange(U32(12));
        b.AddRange(sub);
        return b.ToArray();
    }

    byte[] Cmap4()
    {
        // One segment per codepoint (plus the 0xFFFF terminator) keeps the builder obvious.
        var codes = Map.Keys.Where(c => c < 0xFFFF).Order().ToList();
        int segs = codes.Count + 1;
        var b = new List<byte>();
        b.AddRange(U16(4)); b.AddRange(U16(0)); b.AddRange(U16(0));
        b.AddRange(U16(segs * 2)); b.AddRange(U16(0)); b.AddRange(U16(0)); b.AddRange(U16(0));
        foreach (var c in codes) b.AddRange(U16(c));
        b.AddRange(U16(0xFFFF));
        b.AddRange(U16(0));
        foreach (var c in codes) b.AddRange(U16(c));
        b.AddRange(U16(0xFFFF));
        // The delta is added to the codepoint modulo 65536. For 'a' = 97 and glyph 1 it is 65440,
        // and 97 + 65440 = 65537 wraps to 1.
        foreach (var c in codes) b.AddRange(U16((Map[c] - c) & 0xFFFF));
        // Delta 1 wraps the terminator 0xFFFF to glyph 0.
        b.AddRange(U16(1));
        foreach (var _ in codes) b.AddRange(U16(0));
        b.AddRange(U16(0));
        var arr = b.ToArray();
        // The length field was written as zero above and is filled in once the size is known.
        BinaryPrimitives.WriteUInt16BigEndian(arr.AsSpan(2), (ushort)arr.Length);
        return arr;
    }

    byte[] Cmap12()
    {
        var b = new List<byte>();
        var codes = Map.Keys.Order().ToList();
        b.AddRange(U16(12)); b.AddRange(U16(0)); b.AddRange(U32((uint)(16 + 12 * codes.Count))); b.AddRange(U32(0));
        b.AddRange(U32((uint)codes.Count));
        // Each group covers a single codepoint: start, end, glyph.
        foreach (var c in codes) { b.AddRange(U32((uint)c)); b.AddRange(U32((uint)c)); b.AddRange(U32((uint)Map[c])); }
        return b.ToArray();
    }

    byte[] Kern()
    {
        var b = new List<byte>();
        b.AddRange(U16(0)); b.AddRange(U16(1));
        b.AddRange(U16(0)); b.AddRange(U16(14 + 6 * Kerning.Count)); b.AddRange(U16(0x0001));
        b.AddRange(U16(Kerning.Count)); b.AddRange(U16(0)); b.AddRange(U16(0)); b.AddRange(U16(0));
        // Format 0 pairs are sorted by left then right glyph, which lets a reader use a binary
        // search.
        foreach (var (l, r, v) in Kerning.OrderBy(k => (k.left << 16) | k.right))
        {
            b.AddRange(U16(l)); b.AddRange(U16(r)); b.AddRange(U16(v & 0xFFFF));
        }
        return b.ToArray();
    }

    /// <summary>
    /// Keeps the low 16 bits, high byte first; larger values are cut without an error.
    /// </summary>
    static byte[] U16(int v) => [(byte)(v >> 8), (byte)v];
    static byte[] U32(uint v) => [(byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v];
}
