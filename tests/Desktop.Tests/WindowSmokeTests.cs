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
    [InlineData("red box", 345f, 10f, 0.05f, 0.25f, 0.40f, 0.45f)]
    [InlineData("blue cylinder", 210f, 232f, 0.60f, 0.20f, 0.85f, 0.38f)]
    [InlineData("purple box", 245f, 262f, 0.45f, 0.19f, 0.62f, 0.29f)]
    [InlineData("yellow cone", 38f, 56f, 0.30f, 0.14f, 0.43f, 0.23f)]
    [InlineData("teal sphere", 160f, 185f, 0.58f, 0.11f, 0.72f, 0.19f)]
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
        for (int y = (int)(image.Height * 0.45f); y < image.Height * 0.8f; y++)
            for (int x = (int)(image.Width * 0.2f); x < image.Width * 0.8f; x++)
                if (Luma(image[x, y]) < 45) { sx += x; sy += y; n++; }
        Assert.True(n > 4000, $"only {n} dark pixels where the hole should be");
        int cx = (int)(sx / n), cy = (int)(sy / n);
        Assert.InRange(cx, image.Width * 0.35f, image.Width * 0.75f);
        Assert.InRange(cy, image.Height * 0.5f, image.Height * 0.7f);

        // Across the hole's row: a wide dark disc (the crate may sit in its middle), light floor on either side.
        int left = -1, right = -1;
        for (int x = 0; x < image.Width; x++)
            if (Luma(image[x, cy]) < 45) { if (left < 0) left = x; right = x; }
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
        for (int y = (int)(image.Height * 0.5f); y < image.Height * 0.72f; y++)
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
            if (Luma(image[px, py]) < 45) return true;
        }
        return false;
    }

    static float MeanLuma(PngImage image, int x0, int y0, int x1, int y1)
    {
        double sum = 0; int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(image.Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(image.Width, x1); x++) { sum += Luma(image[x, y]); n++; }
        return n > 0 ? (float)(sum / n) : 0f;
    }

    static float Luma((byte R, byte G, byte B, byte A) p) => 0.299f * p.R + 0.587f * p.G + 0.114f * p.B;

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
