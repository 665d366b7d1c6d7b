using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// The game in a portrait, a landscape and a square window, read from screenshots: the hole and the hero running
/// behind it are inside the frame during a run, and the settings card fits.
/// </summary>
public sealed class WindowShapeTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-shapes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    PngImage Shot(string show, int width, int height, int frames)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, $"{show}_{width}x{height}.png");
        var run = GameProcess.Run(
            ["--no-sound", "--data-dir", Path.Combine(_dir, "data-" + width), "--width", width.ToString(CultureInfo.InvariantCulture),
             "--height", height.ToString(CultureInfo.InvariantCulture), "--show", show, "--screenshot", path, "--frames", frames.ToString(CultureInfo.InvariantCulture)],
            window: true, TimeSpan.FromSeconds(180));
        Assert.True(File.Exists(path), $"no screenshot; the game said:\n{run.Output}");
        var image = PngImage.Load(path);
        Assert.Equal((width, height), (image.Width, image.Height));
        return image;
    }

    /// <summary>The bounding box of the pixels passing <paramref name="test"/> (inclusive), or null when fewer than <paramref name="min"/>.</summary>
    static (int X0, int Y0, int X1, int Y1)? Box(PngImage image, Func<(byte R, byte G, byte B, byte A), bool> test, int min, int y0 = 0, int y1 = -1, int x0 = 0, int x1 = -1)
    {
        if (y1 < 0) y1 = image.Height - 1;
        if (x1 < 0) x1 = image.Width - 1;
        int count = 0, bx0 = int.MaxValue, by0 = int.MaxValue, bx1 = -1, by1 = -1;
        for (int y = Math.Max(0, y0); y <= Math.Min(y1, image.Height - 1); y++)
            for (int x = Math.Max(0, x0); x <= Math.Min(x1, image.Width - 1); x++)
            {
                if (!test(image[x, y])) continue;
                count++;
                bx0 = Math.Min(bx0, x); bx1 = Math.Max(bx1, x);
                by0 = Math.Min(by0, y); by1 = Math.Max(by1, y);
            }
        return count >= min ? (bx0, by0, bx1, by1) : null;
    }

    // the hole: a black disc (its pit) on the pale road
    static bool IsHole((byte R, byte G, byte B, byte A) p) => PngImage.Luma(p) < 36f;

    /// <summary>
    /// The hole as the tallest run of rows that are dark across a good width (a hero's boots or a shadow are
    /// narrower), below <paramref name="top"/>; its box, or null.
    /// </summary>
    static (int X0, int Y0, int X1, int Y1)? HoleBand(PngImage image, int top)
    {
        int wide = image.Width / 20;
        int bestStart = -1, bestLength = 0, start = -1;
        for (int y = top; y <= image.Height; y++)
        {
            int dark = 0;
            if (y < image.Height)
                for (int x = 0; x < image.Width; x++)
                    if (IsHole(image[x, y])) dark++;
            if (y < image.Height && dark >= wide) { if (start < 0) start = y; continue; }
            if (start >= 0 && y - start > bestLength) { bestStart = start; bestLength = y - start; }
            start = -1;
        }
        if (bestLength < 4) return null;
        return Box(image, IsHole, 1, bestStart, bestStart + bestLength - 1);
    }

    // a hero is one strong colour (its skin's), unlike the pale road and its dull green edges
    static bool IsHeroColour((byte R, byte G, byte B, byte A) p)
    {
        int max = Math.Max(p.R, Math.Max(p.G, p.B)), min = Math.Min(p.R, Math.Min(p.G, p.B));
        return max - min > 100 && PngImage.Luma(p) is > 40f and < 200f;
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1024, 1024)]
    public void DuringARun_TheHoleAndTheHeroAreInsideTheFrame(int width, int height)
    {
        var image = Shot("State_Playing", width, height, 420);
        // below the HUD row, where the road is
        var hole = HoleBand(image, height / 8);
        Assert.True(hole != null, "no hole on the road");
        var (hx0, hy0, hx1, hy1) = hole!.Value;
        Assert.True(hx0 > 0 && hx1 < width - 1 && hy1 < height - 1, $"the hole {hole} touches the frame's edge");
        Assert.True(hx1 - hx0 > Math.Min(width, height) / 12, $"the hole {hole} is too small to see");

        // the hero runs just behind (below) the hole and its ring, wholly in the frame
        int holeHeight = hy1 - hy0, centre = (hx0 + hx1) / 2, reach = (hx1 - hx0) * 3 / 4;
        var hero = Box(image, p => IsHeroColour(p), 150, hy1 + holeHeight / 2, Math.Min(height - 1, hy1 + holeHeight * 4), centre - reach, centre + reach);
        Assert.True(hero != null, $"no hero below the hole {hole}");
        Assert.True(hero!.Value.Y1 < height - 2, $"the hero {hero} is cut by the bottom of the frame");
        // readable in a short wide window too: not a figure of a few dozen pixels
        Assert.True(hero.Value.Y1 - hero.Value.Y0 >= Math.Min(width, height) / 10, $"the hero {hero} is too small to make out");
    }

    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1024, 1024)]
    public void TheSettingsCard_FitsTheWindow(int width, int height)
    {
        var image = Shot("Popup_Settings", width, height, 300);
        // the white card down the middle column
        int x = width / 2, top = -1, bottom = -1;
        for (var y = 0; y < height; y++)
        {
            if (PngImage.Luma(image[x, y]) < 250f) continue;
            if (top < 0) top = y;
            bottom = y;
        }
        Assert.True(top > 0 && bottom < height - 1, $"the card runs off the window: rows {top}..{bottom} of {height}");
        Assert.True(bottom - top > height / 2, $"the card is only {bottom - top} rows tall");
        // and it is wide enough to read: at least a quarter of the window or 300 pixels
        int left = x, right = x;
        // a row just above the card's bottom edge, below the version line
        int row = bottom - 2;
        while (left > 0 && PngImage.Luma(image[left - 1, row]) > 200f) left--;
        while (right < width - 1 && PngImage.Luma(image[right + 1, row]) > 200f) right++;
        Assert.True(right - left >= Math.Min(300, width / 4), $"the card is {right - left} pixels wide");
        Assert.True(left > 0 && right < width - 1, $"the card runs off the sides: {left}..{right}");
    }
}
