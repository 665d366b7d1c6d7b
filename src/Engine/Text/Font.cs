namespace Engine;

/// <summary>
/// A TTF font asset. The window loads it with raylib's LoadFontEx (or LoadFontFromMemory with
/// <see cref="Data"/>) at <see cref="RasterSize"/> pixels with exactly <see cref="Codepoints"/>; headless code
/// measures it through <see cref="Metrics"/>, which reproduces what that call stores.
/// </summary>
public sealed class Font : Asset
{
    /// <summary>Atlas size: large enough that the 110-unit title stays sharp on a 1080-wide window.</summary>
    public const int DefaultRasterSize = 96;

    static readonly int[] WantedCodepoints = BuildWanted();

    readonly Dictionary<int, FontMetrics> _bySize = new();

    /// <summary>Where the TTF came from (file path), for logs and for loaders that read from disk.</summary>
    public string SourcePath { get; }
    /// <summary>The TTF file's bytes.</summary>
    public byte[] Data { get; }
    public TrueTypeFont TrueType { get; }
    public int RasterSize { get; }
    /// <summary>Printable ASCII, Latin-1 and common punctuation, limited to what the font has.</summary>
    public IReadOnlyList<int> Codepoints { get; }
    /// <summary>Metrics at <see cref="RasterSize"/>: what labels are laid out with.</summary>
    public FontMetrics Metrics { get; }

    /// <exception cref="InvalidDataException">The bytes are not a readable font.</exception>
    public Font(string name, byte[] data, string sourcePath = "", int rasterSize = DefaultRasterSize)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        Name = name;
        Data = data;
        SourcePath = sourcePath;
        TrueType = new TrueTypeFont(data);
        RasterSize = rasterSize;
        var codepoints = new List<int>(WantedCodepoints.Length);
        foreach (int cp in WantedCodepoints)
            if (cp == ' ' || TrueType.HasGlyph(cp)) codepoints.Add(cp);
        Codepoints = codepoints;
        Metrics = GetMetrics(rasterSize);
    }

    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="InvalidDataException">The file is not a readable font.</exception>
    public static Font FromFile(string path, int rasterSize = DefaultRasterSize)
        => new(System.IO.Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), path, rasterSize);

    /// <summary>Metrics for an atlas of another size (a renderer that loads one atlas per size).</summary>
    public FontMetrics GetMetrics(int rasterSize)
    {
        if (!_bySize.TryGetValue(rasterSize, out var metrics))
        {
            metrics = new FontMetrics(TrueType, rasterSize, Codepoints);
            _bySize[rasterSize] = metrics;
        }
        return metrics;
    }

    public System.Numerics.Vector2 MeasureText(string? text, float size, float spacing = 0f) => Metrics.MeasureText(text, size, spacing);

    public void WrapLines(string? text, float size, float maxWidth, List<TextLine> lines, float spacing = 0f)
        => Metrics.WrapLines(text, size, spacing, maxWidth, lines);

    public override string ToString() => $"Font({Name})";

    static int[] BuildWanted()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713]);
        return list.ToArray();
    }
}
