using System.Globalization;
using System.Text;
using ArtForge.Drawing;
using ArtForge.Png;

namespace ArtForge;

/// <summary>Writes sprites, their nine-slice sidecars, the folder's README and a contact sheet.</summary>
internal sealed class Forge
{
    public const int PixelsPerUnit = 100;

    private readonly string _contentRoot;
    private readonly List<SpriteEntry> _entries = [];

    public Forge(string contentRoot)
    {
        _contentRoot = contentRoot;
        SpritesRoot = Path.Combine(contentRoot, "Resources", "Sprites");
    }

    public string SpritesRoot { get; }

    public IReadOnlyList<SpriteEntry> Entries => _entries;

    /// <summary>Removes what an earlier run wrote, so a renamed sprite leaves no stale file.</summary>
    public void Clean()
    {
        if (!Directory.Exists(SpritesRoot))
        {
            return;
        }
        foreach (string file in Directory.EnumerateFiles(SpritesRoot, "*", SearchOption.AllDirectories))
        {
            if (file.EndsWith(".png", StringComparison.Ordinal) || file.EndsWith(".sprite.json", StringComparison.Ordinal))
            {
                File.Delete(file);
            }
        }
    }

    /// <summary>Saves a sprite under Sprites/ (path without extension, '/' separated).</summary>
    public void Sprite(string path, Canvas image, string use, SliceBorder? border = null)
    {
        string file = Path.Combine(SpritesRoot, path.Replace('/', Path.DirectorySeparatorChar) + ".png");
        Write(file, image);
        if (border is { } b)
        {
            if (b.Left + b.Right > image.Width || b.Bottom + b.Top > image.Height)
            {
                throw new InvalidOperationException($"{path}: border does not fit the image");
            }
            string json = string.Create(
                CultureInfo.InvariantCulture,
                $"{{\"border\":{{\"x\":{b.Left},\"y\":{b.Bottom},\"z\":{b.Right},\"w\":{b.Top}}},\"pixelsPerUnit\":{PixelsPerUnit}}}\n");
            File.WriteAllText(Path.ChangeExtension(file, null) + ".sprite.json", json);
        }
        _entries.Add(new SpriteEntry(path, image, use, border));
    }

    /// <summary>Saves a file outside Sprites/, relative to content/.</summary>
    public void ContentFile(string relativePath, Canvas image)
    {
        Write(Path.Combine(_contentRoot, relativePath), image);
    }

    private static void Write(string file, Canvas image)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, PngWriter.Encode(image.Width, image.Height, image.ToRgba8()));
    }

    public void WriteReadme()
    {
        var sb = new StringBuilder();
        sb.AppendLine("# Sprites");
        sb.AppendLine();
        sb.AppendLine("Drawn by `tools/ArtForge` (`dotnet run --project tools/ArtForge`); do not edit by hand, change the");
        sb.AppendLine("generator and run it again. All files are 8-bit RGBA PNG with straight alpha; transparent pixels");
        sb.AppendLine("carry the colour of the nearest painted pixel so filtering leaves no dark fringe.");
        sb.AppendLine();
        sb.AppendLine("**Tinting.** Sprites marked *white* are drawn white with their darker parts (button lips, bar");
        sb.AppendLine("edges) in grey, so a multiplied tint colours the face and gives a darker shade of the same");
        sb.AppendLine("colour for the rest. Every icon has a coloured version in its palette colour (outline a darker");
        sb.AppendLine("shade of it) and a `_White` one whose outline is translucent black, so on a coloured button it");
        sb.AppendLine("reads as a deeper shade of the button.");
        sb.AppendLine();
        sb.AppendLine("**Sizes.** Draw a pill button 150 units tall (140 face + 10 lip); its pressed sprite has the");
        sb.AppendLine("same size with the face moved down onto the lip, so swapping sprites looks like a press. Round");
        sb.AppendLine("buttons work the same way (150 face + 10 lip). Icons are 128×128 with a 6 px outline inside the");
        sb.AppendLine("texture; shop portraits are 256×256 on transparent.");
        sb.AppendLine();
        sb.AppendLine("**Nine-slice sidecar.** A sliced sprite has `<Name>.sprite.json` next to it:");
        sb.AppendLine();
        sb.AppendLine("    {\"border\":{\"x\":left,\"y\":bottom,\"z\":right,\"w\":top},\"pixelsPerUnit\":100}");
        sb.AppendLine();
        sb.AppendLine("Borders are in pixels from each edge; the corners keep their size, the edges stretch along");
        sb.AppendLine("one axis, the centre along both. At 100 pixels per unit one pixel is one unit of the");
        sb.AppendLine("1080×1920 canvas, so the Panel's 36-pixel corners are the 36-unit corners of the look.");
        sb.AppendLine();
        sb.AppendLine("| sprite | size | sliced (l, b, r, t) | use |");
        sb.AppendLine("|---|---|---|---|");
        foreach (SpriteEntry e in _entries.OrderBy(e => e.Path, StringComparer.Ordinal))
        {
            string slice = e.Border is { } b ? $"{b.Left}, {b.Bottom}, {b.Right}, {b.Top}" : "";
            sb.AppendLine(CultureInfo.InvariantCulture, $"| `{e.Path}` | {e.Image.Width}×{e.Image.Height} | {slice} | {e.Use} |");
        }
        File.WriteAllText(Path.Combine(SpritesRoot, "README.md"), sb.ToString());
    }

    /// <summary>Sprites whose path starts with one of the prefixes, on one checkered sheet at a zoom.</summary>
    public void WriteSheet(string file, string[] prefixes, float zoom)
    {
        List<SpriteEntry> shown = [.. _entries.Where(e => prefixes.Length == 0 || prefixes.Any(p => e.Path.StartsWith(p, StringComparison.Ordinal)))];
        int biggest = shown.Count == 0 ? 64 : shown.Max(e => Math.Max(e.Image.Width, e.Image.Height));
        int limit = (int)(MathF.Min(biggest, 256) * zoom);
        int cell = limit + 12;
        int columns = Math.Max(1, Math.Min(shown.Count, 1800 / cell));
        int rows = Math.Max(1, (shown.Count + columns - 1) / columns);
        var sheet = new Canvas(columns * cell, rows * cell);
        sheet.Field(_ => 1f, Rgba.Hex("#5B6B8C"));
        sheet.Field(p => ((int)(p.X / 10) + (int)(p.Y / 10)) % 2 == 0 ? 1f : 0f, Rgba.Hex("#6E7FA3"));
        for (int i = 0; i < shown.Count; i++)
        {
            Canvas img = shown[i].Image;
            float scale = MathF.Min(zoom, limit / (float)Math.Max(img.Width, img.Height));
            float x = i % columns * cell + (cell - img.Width * scale) / 2f;
            float y = i / columns * cell + (cell - img.Height * scale) / 2f;
            sheet.Draw(img, x, y, scale);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        File.WriteAllBytes(file, PngWriter.Encode(sheet.Width, sheet.Height, sheet.ToRgba8()));
    }
}
