using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The engine's fonts as raylib atlases: each TTF rasterised once at its <see cref="Engine.Font.RasterSize"/> with
/// exactly its codepoints, so the glyph metrics match what the engine measured. Mipmapped and trilinear-filtered,
/// so text stays smooth well below the atlas size.
/// </summary>
public sealed unsafe class FontCache : IDisposable
{
    sealed class Entry { public Raylib_cs.Font Atlas; public bool Valid; }

    readonly ConditionalWeakTable<Engine.Font, Entry> _entries = new();
    readonly List<Entry> _all = [];

    public bool TryGet(Engine.Font font, out Raylib_cs.Font atlas)
    {
        if (!_entries.TryGetValue(font, out var entry))
        {
            entry = new Entry();
            _entries.Add(font, entry);
            _all.Add(entry);
            entry.Valid = Load(font, out entry.Atlas);
            if (!entry.Valid) Log.Warning($"Font \"{font.Name}\" could not be rasterised: its text is not drawn");
        }
        atlas = entry.Atlas;
        return entry.Valid;
    }

    static bool Load(Engine.Font font, out Raylib_cs.Font atlas)
    {
        var codepoints = new int[font.Codepoints.Count];
        for (int i = 0; i < codepoints.Length; i++) codepoints[i] = font.Codepoints[i];
        atlas = Raylib.LoadFontFromMemory(".ttf", font.Data, font.RasterSize, codepoints, codepoints.Length);
        if (!Raylib.IsFontValid(atlas) || atlas.GlyphCount == 0) return false;
        EvenDigits(font.Metrics, ref atlas);
        Raylib.GenTextureMipmaps(ref atlas.Texture);
        Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Trilinear);
        return true;
    }

    // The metrics even out the digits' side bearings; the atlas must draw them where the metrics measure them.
    static unsafe void EvenDigits(FontMetrics metrics, ref Raylib_cs.Font atlas)
    {
        for (int i = 0; i < atlas.GlyphCount; i++)
        {
            ref var glyph = ref atlas.Glyphs[i];
            if (glyph.Value is < '1' or > '9') continue;
            glyph.AdvanceX = metrics.RawAdvance(glyph.Value);
            glyph.OffsetX += (int)MathF.Round(metrics.GlyphShift(glyph.Value));
        }
    }

    public void Dispose()
    {
        foreach (var e in _all) if (e.Valid) Raylib.UnloadFont(e.Atlas);
        _all.Clear();
    }
}
