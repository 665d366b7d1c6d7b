using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The real game in a real window (under Xvfb when there is no display): what its screenshot shows, and that it
/// starts and ends cleanly with and without a window. The demo's layout: obstacles on a pastel road under a sky,
/// a hole in the lower middle with a crate sinking into it, the hero below it.
/// </summary>
public class WindowSmokeTests : IClassFixture<DemoScreenshotFixture>
{
    readonly DemoScreenshotFixture _demo;

    public WindowSmokeTests(DemoScreenshotFixture demo) { _demo = demo; }

    [WindowFact]
    public void Demo_SavesAScreenshotOfTheWindowSize_AndExitsCleanly()
    {
        var image = _demo.RequireImage();
        Assert.Equal(0, _demo.Run!.ExitCode);
        Assert.Equal(540, image.Width);
        Assert.Equal(960, image.Height);
    }

    [WindowTheory]
    // colour, hue range in degrees, region (x0, y0, x1, y1 as fractions of the picture, y from the top)
    [InlineData("red box", 345f, 10f, 0.15f, 0.24f, 0.37f, 0.36f)]
    [InlineData("blue cylinder", 210f, 232f, 0.66f, 0.20f, 0.77f, 0.30f)]
    [InlineData("purple box", 245f, 262f, 0.49f, 0.175f, 0.58f, 0.235f)]
    [InlineData("yellow cone", 38f, 56f, 0.34f, 0.125f, 0.41f, 0.18f)]
    [InlineData("teal sphere", 160f, 185f, 0.61f, 0.10f, 0.68f, 0.15f)]
    public void Demo_ShowsLitObstaclesOfTheirColours_WhereTheyStand(string what, float hueFrom, float hueTo, float x0, float y0, float x1, float y1)
    {
        var image = _demo.RequireImage();
        int count = 0;
        float darkest = 1f, brightest = 0f;
        ForEach(image, x0, y0, x1, y1, (r, g, b) =>
        {
            var (h, s, v) = Hsv(r, g, b);
            if (s < 0.35f || v < 0.2f || !HueIn(h, hueFrom, hueTo)) return;
            count++;
            darkest = MathF.Min(darkest, v);
            brightest = MathF.Max(brightest, v);
        });
        int area = (int)((x1 - x0) * image.Width * (y1 - y0) * image.Height);
        Assert.True(count > area / 12, $"{what}: only {count} of {area} pixels have its colour");
        // Lit, not flat: the faces towards the light are clearly brighter than those turned away.
        Assert.True(brightest - darkest > 0.12f, $"{what}: brightness only spans {darkest:0.00}..{brightest:0.00}");
    }

    [WindowFact]
    public void Demo_HoleIsDark_InsideALightFloor()
    {
        var image = _demo.RequireImage();
        // The darkest blob in the lower middle is the hole.
        long sx = 0, sy = 0, n = 0;
        for (int y = (int)(image.Height * 0.40f); y < image.Height * 0.68f; y++)
            for (int x = (int)(image.Width * 0.2f); x < image.Width * 0.8f; x++)
                if (PngImage.Luma(image[x, y]) < 45) { sx += x; sy += y; n++; }
        Assert.True(n > 4000, $"only {n} dark pixels where the hole should be");
        int cx = (int)(sx / n), cy = (int)(sy / n);
        Assert.InRange(cx, image.Width * 0.4f, image.Width * 0.7f);
        Assert.InRange(cy, image.Height * 0.47f, image.Height * 0.6f);

        // Across the hole's row: a wide dark disc (the crate may sit in its middle), light floor on either side.
        int left = -1, right = -1;
        for (int x = 0; x < image.Width; x++)
            if (PngImage.Luma(image[x, cy]) < 45) { if (left < 0) left = x; right = x; }
        Assert.True(right - left > 120, $"the hole is only {right - left} px wide");
        float hole = MeanLuma(image, left + 6, cy - 5, left + 16, cy + 5);
        float floorLeft = MeanLuma(image, 20, cy - 10, 60, cy + 10);
        float floorRight = MeanLuma(image, image.Width - 60, cy - 10, image.Width - 20, cy + 10);
        Assert.True(hole < 60f, $"hole luma {hole}");
        Assert.True(floorLeft > 170f && floorRight > 170f, $"floor luma {floorLeft} / {floorRight}");
    }

    [WindowFact]
    public void Demo_SinkingCrate_ShowsOnlyInsideTheHole()
    {
        var image = _demo.RequireImage();
        // The orange crate is partly below the road: its colour is found inside the hole's dark disc and nowhere
        // around it on the floor.
        int inside = 0, outside = 0;
        for (int y = (int)(image.Height * 0.44f); y < image.Height * 0.62f; y++)
        {
            for (int x = (int)(image.Width * 0.2f); x < image.Width * 0.8f; x++)
            {
                var (h, s, v) = Hsv(image[x, y].R, image[x, y].G, image[x, y].B);
                if (s < 0.5f || v < 0.35f || !HueIn(h, 14f, 32f)) continue;
                if (NearDark(image, x, y, 30)) inside++; else outside++;
            }
        }
        Assert.True(inside > 800, $"crate pixels in the hole: {inside}");
        Assert.True(outside < inside / 4, $"crate pixels on the floor around the hole: {outside} (in it: {inside})");
    }

    [WindowFact]
    public void Demo_SkyFillsTheFarEnd_FoggedIntoItsColour()
    {
        var image = _demo.RequireImage();
        // Top corners: beyond the road, the far grass has faded into the sky's light blue-green.
        foreach (int x in new[] { 5, image.Width - 6 })
        {
            var p = image[x, 5];
            Assert.True(p.B > 180 && p.G > 190 && p.R > 150, $"top corner at x={x} is {p}");
        }
    }

    [WindowFact]
    public void Demo_UiPanel_IsWhite_WithDarkTitleText()
    {
        var image = _demo.RequireImage();
        // The panel's plain part between the hint and its bottom edge.
        float panel = MeanLuma(image, 40, 905, 320, 925);
        Assert.True(panel > 245f, $"panel luma {panel}");
        // "Pothole Rush" in navy, top left of the panel.
        int navy = 0;
        ForEach(image, 50f / 540, 728f / 960, 240f / 540, 762f / 960, (r, g, b) =>
        {
            var (h, s, v) = Hsv(r, g, b);
            if (v < 0.4f && s > 0.25f && HueIn(h, 200f, 240f)) navy++;
        });
        Assert.True(navy > 400, $"only {navy} navy title pixels");
        // Anti-aliased text: there are in-between shades, not just two colours.
        int mid = 0;
        ForEach(image, 50f / 540, 728f / 960, 240f / 540, 762f / 960, (r, g, b) => { float l = 0.299f * r + 0.587f * g + 0.114f * b; if (l > 90 && l < 200) mid++; });
        Assert.True(mid > 50, $"only {mid} edge pixels: text drawn without smoothing?");
    }

    [WindowTheory]
    // element, hue range, region in pixels (x0, y0, x1, y1), least share of the region in that colour
    [InlineData("play button", 135f, 155f, 345, 840, 485, 900, 0.45f)]
    [InlineData("slider fill", 135f, 155f, 160, 803, 270, 818, 0.8f)]
    [InlineData("combo ring", 38f, 50f, 420, 25, 515, 120, 0.2f)]
    public void Demo_UiControls_ShowTheirColours(string what, float hueFrom, float hueTo, int x0, int y0, int x1, int y1, float share)
    {
        var image = _demo.RequireImage();
        int hits = 0, all = 0;
        ForEach(image, (float)x0 / image.Width, (float)y0 / image.Height, (float)x1 / image.Width, (float)y1 / image.Height, (r, g, b) =>
        {
            all++;
            var (h, s, v) = Hsv(r, g, b);
            if (s > 0.4f && v > 0.5f && HueIn(h, hueFrom, hueTo)) hits++;
        });
        Assert.True(hits >= all * share, $"{what}: {hits} of {all} pixels in its colour");
    }

    [WindowFact]
    public void Demo_PlayButton_CarriesItsWhiteLabel()
    {
        var image = _demo.RequireImage();
        int white = 0;
        ForEach(image, 395f / 540, 850f / 960, 470f / 540, 885f / 960, (r, g, b) => { if (r > 235 && g > 235 && b > 235) white++; });
        Assert.True(white > 100, $"only {white} white label pixels on the button");
    }

    [Fact]
    public void Headless_RunsThirtyFrames_AndExitsWithZero()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pothole-headless-" + Guid.NewGuid().ToString("N"));
        try
        {
            var run = GameProcess.Run(["--headless", "--demo", "--frames", "30", "--data-dir", dir], window: false, TimeSpan.FromSeconds(60));
            Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
            // Quit handlers ran: the demo counts its sessions in the preferences when it quits.
            Assert.Contains("\"Demo.Sessions\"", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    [WindowFact]
    public void Window_Sigterm_QuitsThroughTheQuitHandlers()
    {
        var dir = Path.Combine(Path.GetTempPath(), "pothole-sigterm-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var game = GameProcess.Start(["--demo", "--no-sound", "--data-dir", dir], window: true, out var output);
            int pid = WaitForPid(output, TimeSpan.FromSeconds(60));
            Assert.True(pid > 0, $"the game never said it was running:\n{output}");
            Thread.Sleep(500);
            using (var kill = Process.Start("kill", ["-TERM", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            bool ended = game.WaitForExit(TimeSpan.FromSeconds(30));
            if (!ended) game.Kill(entireProcessTree: true);
            Assert.True(ended, $"still running after SIGTERM:\n{output}");
            Assert.Contains("\"Demo.Sessions\"", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    static int WaitForPid(System.Text.StringBuilder output, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            string text;
            lock (output) text = output.ToString();
            var m = System.Text.RegularExpressions.Regex.Match(text, @"Running \(process (\d+)\)");
            if (m.Success) return int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            Thread.Sleep(100);
        }
        return -1;
    }

    static void ForEach(PngImage image, float x0, float y0, float x1, float y1, Action<byte, byte, byte> visit)
    {
        for (int y = (int)(y0 * image.Height); y < (int)(y1 * image.Height); y++)
            for (int x = (int)(x0 * image.Width); x < (int)(x1 * image.Width); x++)
            {
                var p = image[x, y];
                visit(p.R, p.G, p.B);
            }
    }

    static bool NearDark(PngImage image, int x, int y, int reach)
    {
        foreach (var (dx, dy) in new[] { (reach, 0), (-reach, 0), (0, reach), (0, -reach) })
        {
            int px = Math.Clamp(x + dx, 0, image.Width - 1), py = Math.Clamp(y + dy, 0, image.Height - 1);
            if (PngImage.Luma(image[px, py]) < 45) return true;
        }
        return false;
    }

    static float MeanLuma(PngImage image, int x0, int y0, int x1, int y1)
    {
        double sum = 0; int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++) { sum += PngImage.Luma(image[x, y]); n++; }
        return n > 0 ? (float)(sum / n) : 0f;
    }

    static bool HueIn(float h, float from, float to) => from <= to ? h >= from && h <= to : h >= from || h <= to;

    static (float H, float S, float V) Hsv(byte r8, byte g8, byte b8)
    {
        float r = r8 / 255f, g = g8 / 255f, b = b8 / 255f;
        float max = MathF.Max(r, MathF.Max(g, b)), min = MathF.Min(r, MathF.Min(g, b)), d = max - min;
        float h = d == 0 ? 0 : max == r ? 60f * ((g - b) / d % 6f) : max == g ? 60f * ((b - r) / d + 2f) : 60f * ((r - g) / d + 4f);
        if (h < 0) h += 360f;
        return (h, max == 0 ? 0 : d / max, max);
    }
}
