using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The engine's textures on the GPU, loaded on first use, plus the few the renderer makes itself: plain white, the
/// soft disc of blob shadows and the soft dot of particles.
/// </summary>
public sealed unsafe class TextureCache : IDisposable
{
    sealed class Entry { public Texture2D Gpu; public bool Valid; public int Revision; }

    readonly ConditionalWeakTable<Engine.Texture, Entry> _entries = new();
    readonly List<Entry> _all = [];

    public TextureCache()
    {
        White = FromPixels(1, 1, [255, 255, 255, 255], smooth: false);
        SoftDisc = MakeRadial(64, edge: 0.0f);
        SoftDot = MakeRadial(64, edge: 0.35f);
    }

    public Texture2D White { get; }

    /// <summary>Dark in the middle fading to nothing at the rim: blob shadows.</summary>
    public Texture2D SoftDisc { get; }

    /// <summary>A round particle with a solid core.</summary>
    public Texture2D SoftDot { get; }

    public Texture2D Get(Engine.Texture? texture)
    {
        if (texture == null) return White;
        if (!_entries.TryGetValue(texture, out var entry))
        {
            entry = new Entry();
            _entries.Add(texture, entry);
            _all.Add(entry);
            entry.Valid = Load(texture, out entry.Gpu);
            entry.Revision = texture.Revision;
            if (!entry.Valid) Log.Warning($"Texture \"{texture.Name}\" could not be loaded: drawn plain white");
        }
        else if (entry.Valid && entry.Revision != texture.Revision && texture.Pixels != null)
        {
            // pixels rewritten in place (a video frame): same size, so the GPU copy is only refilled
            fixed (byte* data = texture.Pixels) Raylib.UpdateTexture(entry.Gpu, data);
            entry.Revision = texture.Revision;
        }
        return entry.Valid ? entry.Gpu : White;
    }

    static bool Load(Engine.Texture texture, out Texture2D gpu)
    {
        if (texture.Pixels != null) { gpu = FromPixels(texture.Width, texture.Height, texture.Pixels, texture.Smooth); return true; }
        gpu = default;
        if (string.IsNullOrEmpty(texture.SourcePath) || !File.Exists(texture.SourcePath)) return false;
        gpu = Raylib.LoadTexture(texture.SourcePath);
        if (!Raylib.IsTextureValid(gpu)) return false;
        if (texture.Smooth)
        {
            Raylib.GenTextureMipmaps(ref gpu);
            Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
        }
        Raylib.SetTextureWrap(gpu, TextureWrap.Clamp);
        return true;
    }

    static Texture2D FromPixels(int width, int height, byte[] rgba, bool smooth)
    {
        fixed (byte* data = rgba)
        {
            var image = new Raylib_cs.Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, smooth ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    /// <summary>White with alpha falling from 1 (inside <paramref name="edge"/> of the radius) to 0 at the rim.</summary>
    static Texture2D MakeRadial(int size, float edge)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float t = Math.Clamp((d - edge) / (1f - edge), 0f, 1f);
                float a = 1f - t * t * (3f - 2f * t);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = Draw.ToByte(a);
            }
        }
        return FromPixels(size, size, pixels, smooth: true);
    }

    public void Dispose()
    {
        foreach (var e in _all) if (e.Valid) Raylib.UnloadTexture(e.Gpu);
        _all.Clear();
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(SoftDisc);
        Raylib.UnloadTexture(SoftDot);
    }
}
