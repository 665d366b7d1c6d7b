/*
 * Opens one popup per test in the real game, takes a screenshot and judges it by colour. Shot runs
 * the game and loads the picture, CardRows finds where the card starts and ends, and the tests
 * then measure the share of green, red, navy or white pixels in areas placed relative to those
 * rows. The x positions are fixed for a 540-pixel-wide image.
 */
namespace Desktop.Tests;

/// <summary>
/// The menus' popups in the real window (<c>--show</c>), read from their screenshots at 540×960: the world dimmed
/// behind a white card, the green OK and red close, navy text.
/// </summary>
public sealed class PopupScreenshotTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-popups-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    PngImage Shot(string show)
    {
        Directory.CreateDirectory(_dir);
        // The colon in a name such as "Popup_Loading:update" is not allowed in file names on every
        // system, so it becomes an underscore.
        var path = Path.Combine(_dir, show.Replace(':', '_') + ".png");
        var run = GameProcess.Run(
            ["--no-sound", "--data-dir", Path.Combine(_dir, "data"), "--show", show, "--screenshot", path, "--frames", "260"],
            window: true, TimeSpan.FromSeconds(120));
        Assert.True(File.Exists(path), $"no screenshot; the game said:\n{run.Output}");
        return PngImage.Load(path);
    }

    /// <summary>
    /// The lead over red and blue matters as much as the level: (40, 180, 90) passes, while white
    /// fails because no channel leads.
    /// </summary>
    static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.G > p.R + 60 && p.G > p.B + 30;

    static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 120 && p.B < 130;

    /// <summary>
    /// Blue has to lead red by more than 15, which keeps black and neutral grey out.
    /// </summary>
    static bool IsNavy((byte R, byte G, byte B, byte A) p) => p.R < 90 && p.G < 100 && p.B > p.R + 15 && p.B < 140;

    /// <summary>Rows of the white card crossing the middle column, as (top, bottom) in pixels.</summary>
    static (int Top, int Bottom) CardRows(PngImage image, int x)
    {
        // Takes the first and last bright rows without checking those between. With no bright row
        // both stay -1, so the height is 0 and the callers' checks fail.
        int top = -1, bottom = -1;
        for (var y = 0; y < image.Height; y++)
        {
            if (PngImage.Luma(image[x, y]) < 250f) continue;
            if (top < 0) top = y;
            bottom = y;
        }
        return (top, bottom);
    }

    [WindowFact]
    public void Confirm_ShowsAWhiteCard_OverADimmedWorld_WithGreenOkAndRedClose()
    {
        var image = Shot("Popup_Confirm");

        // the sky corner, light in the plain demo, is behind the 55 % black backdrop
        Assert.True(PngImage.Luma(image[5, 5]) < 130f, $"corner {image[5, 5]} is not dimmed");

        // Column 60 lies left of the text and button areas, which start at x = 150 or later, so
        // they do not interrupt the search.
        var (top, bottom) = CardRows(image, 60);
        Assert.True(top > 200 && bottom - top > 240, $"card rows {top}..{bottom}");
        Assert.True(image.Share(60, top + 10, 100, bottom - 20, p => PngImage.Luma(p) > 245f) > 0.95f, "card face is not white");

        Assert.True(image.Share(170, bottom - 95, 370, bottom - 40, IsGreen) > 0.5f, "no green OK button at the bottom of the card");
        Assert.True(image.Share(441, top, 452, top + 28, IsRed) > 0.6f, "no red close at the card's top right");
        // Letters cover little of their area, so a small share is enough.
        Assert.True(image.Share(150, top + 100, 390, bottom - 110, IsNavy) > 0.01f, "no navy message text");
    }

    [WindowFact]
    public void LoadingUpdateView_ShowsItsHeadingAndGreenButton()
    {
        var image = Shot("Popup_Loading:update");

        Assert.True(PngImage.Luma(image[5, 5]) < 130f, $"corner {image[5, 5]} is not dimmed");
        var (top, bottom) = CardRows(image, 60);
        Assert.True(bottom - top > 350, $"card rows {top}..{bottom}");
        Assert.True(image.Share(150, bottom - 100, 390, bottom - 45, IsGreen) > 0.5f, "no green update button");
        Assert.True(image.Share(150, top + 120, 390, top + 190, IsNavy) > 0.02f, "no navy heading");
    }
}
