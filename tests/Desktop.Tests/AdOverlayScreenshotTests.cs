namespace Desktop.Tests;

/// <summary>
/// The desktop network's ads in the real window (<c>--show Ad:...</c>), read from their screenshots at 540×960: a
/// dark backdrop over everything, the purple card with its white "AD", the close button, the amber progress; the
/// banner as a navy strip along the bottom with its amber tag and green button.
/// </summary>
public sealed class AdOverlayScreenshotTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-ads-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    PngImage Shot(string show, int frames)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, show.Replace(':', '_') + ".png");
        var run = GameProcess.Run(
            ["--no-sound", "--data-dir", Path.Combine(_dir, "data"), "--show", show, "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            window: true, TimeSpan.FromSeconds(120));
        Assert.True(File.Exists(path), $"no screenshot; the game said:\n{run.Output}");
        return PngImage.Load(path);
    }

    static bool IsPurple((byte R, byte G, byte B, byte A) p) => p.B > 200 && p.R > 110 && p.R < 170 && p.G < 120;
    static bool IsRed((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G < 120 && p.B < 130;
    static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.G > p.R + 60 && p.G > p.B + 30;
    static bool IsAmber((byte R, byte G, byte B, byte A) p) => p.R > 230 && p.G > 170 && p.B < 110;
    static bool IsWhite((byte R, byte G, byte B, byte A) p) => PngImage.Luma(p) > 240f;
    static bool IsNavy((byte R, byte G, byte B, byte A) p) => p.R < 60 && p.G < 70 && p.B > p.R + 15 && p.B < 110;

    [WindowTheory]
    [InlineData("Ad:rewarded", true)]
    [InlineData("Ad:interstitial", false)]
    public void FullScreenAd_CoversTheGame_WithThePurpleCard(string show, bool closeAwake)
    {
        var image = Shot(show, 220);

        Assert.True(PngImage.Luma(image[5, 300]) < 40f, $"left edge {image[5, 300]} is not behind the dark backdrop");
        Assert.True(image.Share(60, 300, 90, 700, IsPurple) > 0.95f, "no purple card face");
        Assert.True(image.Share(215, 285, 325, 345, IsWhite) > 0.2f, "no white AD on the card");
        Assert.True(image.Share(100, 600, 125, 618, IsAmber) > 0.5f, "no amber progress at the start of the bar");
        float red = image.Share(455, 40, 505, 75, IsRed);
        Assert.True(closeAwake ? red > 0.3f : red < 0.05f, $"close button red share {red} (awake: {closeAwake})");
    }

    [WindowFact]
    public void Banner_IsANavyStripAlongTheBottom()
    {
        var image = Shot("Ad:banner", 220);

        Assert.True(image.Share(150, 945, 390, 958, IsNavy) > 0.9f, "no navy strip at the bottom");
        Assert.True(image.Share(30, 905, 75, 930, IsAmber) > 0.5f, "no amber AD tag");
        Assert.True(image.Share(420, 905, 500, 930, IsGreen) > 0.5f, "no green open button");
        // the road in front of the hero (the level digit and the title may stand anywhere above it)
        Assert.True(image.Share(150, 380, 390, 460, p => PngImage.Luma(p) > 120f) > 0.6f, "the game above the banner is dimmed");
    }
}
