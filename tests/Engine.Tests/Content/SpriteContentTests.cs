/*
 * Checks the sprite files copied to the test output, using a small PNG reader of its own instead
 * of the engine's loader. Files turns the folder into theory rows, so each image and each sidecar
 * is a separate test case. DecodeRaw does the validation by throwing InvalidDataException, which
 * the file tests expect not to happen and the broken-file tests provoke. It leaves row filters in
 * place, so its output is good for checking structure but is not final pixel colour.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json;

namespace Engine.Tests.Content;

/// <summary>
/// Every sprite the game ships must decode as the 8-bit RGBA PNG the loader expects, and every
/// nine-slice sidecar must parse and fit inside its image.
/// </summary>
public class SpriteContentTests
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private static string SpritesRoot => Path.Combine(AppContext.BaseDirectory, "content", "Resources", "Sprites");

    public static TheoryData<string> Pngs() => Files("*.png");

    public static TheoryData<string> Sidecars() => Files("*.sprite.json");

    /// <summary>
    /// Paths are sorted and use forward slashes, so the test names and their order are the same on
    /// every platform. A missing folder gives no rows instead of an exception.
    /// </summary>
    private static TheoryData<string> Files(string pattern)
    {
        var data = new TheoryData<string>();
        if (Directory.Exists(SpritesRoot))
        {
            foreach (string file in Directory.EnumerateFiles(SpritesRoot, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                data.Add(Path.GetRelativePath(SpritesRoot, file).Replace('\\', '/'));
            }
        }
        return data;
    }

    [Theory]
    [InlineData("UI/Panel.png")]
    [InlineData("UI/ButtonPill.png")]
    [InlineData("Icons/Gem.png")]
    [InlineData("Icons/Gem_White.png")]
    [InlineData("Shop/Hero_0.png")]
    [InlineData("Shop/Hole_0.png")]
    [InlineData("Game/ShadowBlob.png")]
    public void Sprite_Exists_ForPathsTheScreensLoad(string path)
    {
        Assert.True(File.Exists(Path.Combine(SpritesRoot, path)), $"missing sprite {path}");
    }

    [Theory]
    [MemberData(nameof(Pngs))]
    public void Png_Decodes_AsRgba8WithWholeRows(string path)
    {
        (int width, int height, byte[] pixels) = DecodeRaw(File.ReadAllBytes(Path.Combine(SpritesRoot, path)));

        Assert.InRange(width, 1, 4096);
        Assert.InRange(height, 1, 4096);
        // Each row is one filter byte followed by four bytes per pixel, so a 2 x 3 image must
        // inflate to 3 * (1 + 8) = 27 bytes.
        Assert.Equal(height * (1 + width * 4), pixels.Length);
        for (int y = 0; y < height; y++)
        {
            // The byte that opens each row selects its filter, and PNG defines only types 0 to 4.
            Assert.InRange(pixels[y * (1 + width * 4)], (byte)0, (byte)4);
        }
    }

    [Theory]
    [MemberData(nameof(Sidecars))]
    public void Sidecar_Parses_AndBorderFitsInsideImage(string path)
    {
        string file = Path.Combine(SpritesRoot, path);
        // Cuts the whole double suffix, so Panel.sprite.json leads to Panel.png. Changing only the
        // last extension would leave Panel.sprite.png.
        string png = file[..^".sprite.json".Length] + ".png";
        Assert.True(File.Exists(png), $"sidecar {path} has no image");
        (int width, int height, _) = DecodeRaw(File.ReadAllBytes(png));

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(file));
        // The border is stored as a vector: x is left, y bottom, z right and w top.
        JsonElement border = doc.RootElement.GetProperty("border");
        int left = border.GetProperty("x").GetInt32();
        int bottom = border.GetProperty("y").GetInt32();
        int right = border.GetProperty("z").GetInt32();
        int top = border.GetProperty("w").GetInt32();
        float ppu = doc.RootElement.GetProperty("pixelsPerUnit").GetSingle();

        Assert.True(ppu > 0f, "pixelsPerUnit must be positive");
        Assert.All(new[] { left, bottom, right, top }, b => Assert.True(b >= 0, "negative border"));
        // Equality is allowed: the two borders may meet and leave no stretchable middle.
        Assert.True(left + right <= width, $"left+right {left + right} > width {width}");
        Assert.True(bottom + top <= height, $"bottom+top {bottom + top} > height {height}");
    }

    [Fact]
    public void Sprites_Total_StaysSmall()
    {
        // Counts only the PNG files, against a limit of 4 MiB, or 4194304 bytes.
        long total = Directory.EnumerateFiles(SpritesRoot, "*.png", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
        Assert.True(total < 4L * 1024 * 1024, $"sprites take {total} bytes");
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 })]
    public void Decoder_Rejects_BrokenFiles(byte[] data)
    {
        // The first input is shorter than the signature. The other two pass it, but then have
        // fewer than the 12 bytes a chunk needs, so they fail as truncated.
        Assert.Throws<InvalidDataException>(() => DecodeRaw(data));
    }

    [Fact]
    public void Decoder_Rejects_BadChunkCrc()
    {
        byte[] data = File.ReadAllBytes(Path.Combine(SpritesRoot, "UI", "Circle.png"));
        // Skips the 8-byte signature, 8 bytes of length and type and 13 of body, reaching offset
        // 29. The header itself stays valid, so only the CRC check can reject the file.
        data[8 + 8 + 13] ^= 0xFF; // IHDR's CRC
        Assert.Throws<InvalidDataException>(() => DecodeRaw(data));
    }

    /// <summary>Signature, chunk CRCs, IHDR (8-bit RGBA, no interlace), IDAT inflated; filter bytes stay in.</summary>
    private static (int Width, int Height, byte[] Raw) DecodeRaw(byte[] data)
    {
        if (data.Length < Signature.Length || !data.AsSpan(0, Signature.Length).SequenceEqual(Signature))
        {
            throw new InvalidDataException("no PNG signature");
        }
        int width = 0, height = 0;
        bool sawHeader = false, sawEnd = false;
        using var idat = new MemoryStream();
        int pos = Signature.Length;
        // Only an IEND chunk ends the loop normally. A file without one runs into the truncation
        // check, and bytes after IEND are not looked at.
        while (!sawEnd)
        {
            // 12 bytes is the smallest chunk: length, type and CRC of 4 bytes each around an empty
            // body.
            if (pos + 12 > data.Length)
            {
                throw new InvalidDataException("truncated chunk");
            }
            int length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            // A length with the top bit set reads as negative and is refused before it is used for
            // slicing.
            if (length < 0 || pos + 12 + length > data.Length)
            {
                throw new InvalidDataException("chunk runs past the end");
            }
            // The CRC covers the type and the body but not the length field.
            ReadOnlySpan<byte> typeAndData = data.AsSpan(pos + 4, 4 + length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(pos + 8 + length));
            if (Crc(typeAndData) != crc)
            {
                throw new InvalidDataException("bad chunk CRC");
            }
            string type = Encoding.ASCII.GetString(typeAndData[..4]);
            ReadOnlySpan<byte> body = typeAndData[4..];
            // Chunk types not listed here are skipped, though their CRC has already been checked.
            switch (type)
            {
                case "IHDR":
                    if (length != 13)
                    {
                        throw new InvalidDataException("IHDR size");
                    }
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // Byte 8 is the bit depth, byte 9 the colour type, where 6 means RGBA, and
                    // byte 12 the interlace method.
                    if (body[8] != 8 || body[9] != 6 || body[12] != 0)
                    {
                        throw new InvalidDataException("not 8-bit non-interlaced RGBA");
                    }
                    sawHeader = true;
                    break;
                case "IDAT":
                    // One compressed stream may be split over several IDAT chunks, so the pieces
                    // are joined before inflating.
                    idat.Write(body);
                    break;
                case "IEND":
                    sawEnd = true;
                    break;
            }
            pos += 12 + length;
        }
        if (!sawHeader)
        {
            throw new InvalidDataException("no IHDR");
        }
        // Writing left the position at the end, where the decompressor would find nothing to read.
        idat.Position = 0;
        using var zlib = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        zlib.CopyTo(raw);
        return (width, height, raw.ToArray());
    }

    /// <summary>
    /// CRC-32 as PNG uses it, computed bit by bit without a table. It starts from all ones and
    /// inverts the result, so empty input gives 0.
    /// </summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++)
            {
                // Shifts out the lowest bit and mixes in the reflected polynomial when that bit
                // was 1.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }
        return c ^ 0xFFFFFFFFu;
    }
}
