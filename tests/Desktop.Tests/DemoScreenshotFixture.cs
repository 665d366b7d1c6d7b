namespace Desktop.Tests;

/// <summary>Runs the demo in the window once and keeps its screenshot for the tests that read it.</summary>
public sealed class DemoScreenshotFixture : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-smoke-" + Guid.NewGuid().ToString("N"));

    public DemoScreenshotFixture()
    {
        if (GameProcess.WindowUnavailableReason != null) return;
        Directory.CreateDirectory(_dir);
        ScreenshotPath = Path.Combine(_dir, "demo.png");
        Run = GameProcess.Run(
            ["--demo", "--no-sound", "--data-dir", Path.Combine(_dir, "data"), "--screenshot", ScreenshotPath, "--frames", "30"],
            window: true, TimeSpan.FromSeconds(120));
        if (File.Exists(ScreenshotPath)) Image = PngImage.Load(ScreenshotPath);
    }

    public string ScreenshotPath { get; } = "";
    public GameProcess.Result? Run { get; }
    public PngImage? Image { get; }
    public string DataDir => Path.Combine(_dir, "data");

    /// <summary>The screenshot, or a failure that carries the game's output.</summary>
    public PngImage RequireImage()
    {
        Assert.True(Image != null, $"no screenshot; the game said:\n{Run?.Output}");
        return Image!;
    }

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }
}
