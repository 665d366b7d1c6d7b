namespace Engine;

/// <summary>
/// An image the window draws with: a PNG file in the content folder (size read from its header, pixels decoded by
/// the window) or RGBA pixels made in code (<see cref="Pixels"/>, top row first).
/// </summary>
public sealed class Texture : Asset
{
    public Texture(int width, int height, byte[] rgbaPixels, string name = "Texture")
    {
        ArgumentNullException.ThrowIfNull(rgbaPixels);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (rgbaPixels.Length != width * height * 4) throw new ArgumentException($"{width}×{height} RGBA needs {width * height * 4} bytes, got {rgbaPixels.Length}.", nameof(rgbaPixels));
        Width = width;
        Height = height;
        Pixels = rgbaPixels;
        SourcePath = "";
        Name = name;
    }

    Texture(string path, int width, int height)
    {
        SourcePath = path;
        Width = width;
        Height = height;
        Name = System.IO.Path.GetFileNameWithoutExtension(path);
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The PNG file it comes from, or "" for a texture made in code.</summary>
    public string SourcePath { get; }

    /// <summary>RGBA bytes, top row first, for a texture made in code; null for a file.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Goes up each time <see cref="Pixels"/> are rewritten in place (video frames), so the window uploads them again.</summary>
    public int Revision { get; private set; }

    /// <summary>Tells the window the pixels changed since it last drew them.</summary>
    public void MarkPixelsChanged() => Revision++;

    /// <summary>Smooth (bilinear) sampling; false samples the nearest texel.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>A PNG file's texture, or null when the file is missing or not a PNG (the caller logs what it means).</summary>
    public static Texture? FromPng(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var file = File.OpenRead(path);
            if (file.Read(header) != header.Length) return null;
            ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
            if (!header[..8].SequenceEqual(signature) || header[12] != 'I' || header[13] != 'H' || header[14] != 'D' || header[15] != 'R') return null;
            int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..]);
            int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..]);
            return width > 0 && height > 0 ? new Texture(path, width, height) : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>A one-colour texture.</summary>
    public static Texture Solid(int width, int height, Color color, string name = "Solid")
    {
        var pixels = new byte[width * height * 4];
        byte r = ToByte(color.r), g = ToByte(color.g), b = ToByte(color.b), a = ToByte(color.a);
        for (int i = 0; i < pixels.Length; i += 4) { pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a; }
        return new Texture(width, height, pixels, name);
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
