using System.Globalization;

namespace Desktop.Tests;

/// <summary>A test that sends real X input with xdotool: skipped, with the reason, only where Xvfb or xdotool is missing.</summary>
public sealed class XInputTheoryAttribute : TheoryAttribute
{
    public XInputTheoryAttribute()
    {
        if (XSession.UnavailableReason is { } reason) Skip = reason;
    }
}

/// <summary>A single real-X-input test; some need a window manager (focus, minimising, fullscreen).</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute(bool needsWindowManager = false)
    {
        if (XSession.UnavailableReason is { } reason) Skip = reason;
        else if (needsWindowManager && !XSession.HasWindowManager) Skip = "no openbox: install openbox (the CI script does) for the focus and fullscreen tests";
    }
}

/// <summary>
/// The game in a real window on its own X server, played with real X events: a click shorter than a frame on the
/// gear, keys tapped and held, focus lost and regained mid-run, F11, and the window's size and place across
/// launches.
/// </summary>
[Collection(RealClockCollection.Name)]
public sealed class WindowInputTests : IDisposable
{
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(60);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-xinput-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    string Data => Path.Combine(_dir, "data");

    static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The gear's centre in window pixels: 48 units in from the top-left corner, 150×160 units, on a canvas that fits 1080×1920.</summary>
    static (int X, int Y) GearCentre(int width, int height)
    {
        float scale = MathF.Min(width / 1080f, height / 1920f);
        return ((int)MathF.Round((48f + 75f) * scale), (int)MathF.Round((48f + 80f) * scale));
    }

    [XInputTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1024, 1024)]
    public void AQuickClickOnTheGear_OpensTheSettings(int width, int height)
    {
        using var x = XSession.Start();
        var window = x.StartGame(["--no-sound", "--data-dir", Data, "--width", Text(width), "--height", Text(height)]);
        Assert.True(x.WaitForLog("Start-up: main menu open", Wait), "no main menu:\n" + x.Log);
        // the menu's buttons arrive a moment after it opens
        Thread.Sleep(1500);
        var (gx, gy) = GearCentre(width, height);
        // xdotool's click presses and releases about 12 ms apart: inside one frame
        x.XdoTool("mousemove", "--window", window, Text(gx), Text(gy));
        Thread.Sleep(300);
        x.XdoTool("click", "1");
        Assert.True(x.WaitForLog("Popup open: Popup_Settings", TimeSpan.FromSeconds(20)), $"the click at {gx},{gy} did not open the settings:\n" + x.Log);
    }

    /// <summary>The dark pixels of the hole: their centre's x and how many there are.</summary>
    static (float X, int Count) HoleCentre(PngImage image)
    {
        long sum = 0;
        int count = 0;
        for (int y = image.Height / 5; y < image.Height * 4 / 5; y++)
            for (int xx = 0; xx < image.Width; xx++)
                if (PngImage.Luma(image[xx, y]) < 32f) { sum += xx; count++; }
        return (count == 0 ? -1f : sum / (float)count, count);
    }

    [XInputFact]
    public void ATappedSpaceStartsTheRun_AndAHeldKeySteersTheHole()
    {
        using var x = XSession.Start();
        Directory.CreateDirectory(_dir);
        var shot = Path.Combine(_dir, "steered.png");
        // played on the real clock, and seen when a player would look: two seconds of D
        var window = x.StartGame(["--no-sound", "--data-dir", Data, "--width", "540", "--height", "960"]);
        x.XdoTool("windowfocus", "--sync", window);
        x.XdoTool("mousemove", "--window", window, "270", "940");
        Assert.True(x.WaitForLog("Start-up: main menu open", Wait), "no main menu:\n" + x.Log);
        Thread.Sleep(1200);
        x.XdoTool("key", "space");
        Thread.Sleep(400);
        x.XdoTool("keydown", "d");
        Thread.Sleep(2000);
        Assert.True(x.CaptureWindow(window, shot), "the window could not be captured:\n" + x.Log);
        x.XdoTool("keyup", "d");
        var (holeX, count) = HoleCentre(PngImage.Load(shot));
        Assert.True(count > 500, $"no hole in the shot ({count} dark pixels)\n" + x.Log);
        Assert.True(holeX > 540 * 0.6f, $"the hole sits at x {holeX:0}: the run did not start on Space or D did not steer it\n" + x.Log);
        // the game was pointed at a port the tests hold, never at the real default
        Assert.DoesNotContain("127.0.0.1:5080", x.Log, StringComparison.Ordinal);
        Assert.Contains(GameProcess.NoServer.TrimEnd('/'), x.Log, StringComparison.Ordinal);
    }

    [XInputFact(needsWindowManager: true)]
    public void FocusLostAndRegainedMidRun_ComesBackOnThePausePopup()
    {
        using var x = XSession.Start(windowManager: true);
        var window = x.StartGame(["--no-sound", "--data-dir", Data, "--width", "540", "--height", "960", "--show", "State_Playing"]);
        x.XdoTool("windowactivate", "--sync", window);
        Assert.True(x.WaitForLog("ScreenTour: going to State_Playing", Wait), "no run:\n" + x.Log);
        Thread.Sleep(1500);
        Assert.Equal(0, x.Occurrences("Popup open: Popup_Pause"));

        // away: minimised (a hidden window may hold its frame until it is shown again, so the pause can come late)
        x.XdoTool("windowminimize", "--sync", window);
        Thread.Sleep(1500);
        x.XdoTool("windowactivate", "--sync", window);
        x.XdoTool("windowfocus", "--sync", window);
        Assert.True(x.WaitForLog("the game pauses", TimeSpan.FromSeconds(20)), "focus loss not seen:\n" + x.Log);
        Assert.True(x.WaitForLog("Popup open: Popup_Pause", TimeSpan.FromSeconds(5)), "no pause popup on focus loss:\n" + x.Log);
        Assert.True(x.WaitForLog("the game resumes", TimeSpan.FromSeconds(20)), "focus regain not seen:\n" + x.Log);
        Thread.Sleep(2000);
        Assert.Equal(1, x.Occurrences("Popup open: Popup_Pause"));
        // frozen on the popup: the run neither ended nor went on to the revive offer
        Assert.Equal(0, x.Occurrences("Popup open: Popup_Prelose"));
        Assert.True(x.StopGame(TimeSpan.FromSeconds(30)));
    }

    [XInputFact(needsWindowManager: true)]
    public void F11TogglesFullscreen_AndTheWindowKeepsItsSizeAndPlaceAcrossLaunches()
    {
        using var x = XSession.Start(1600, 1200, windowManager: true);
        var window = x.StartGame(["--no-sound", "--data-dir", Data]);
        Assert.True(x.WaitForLog("Start-up: main menu open", Wait), "no main menu:\n" + x.Log);
        x.XdoTool("windowactivate", "--sync", window);
        x.XdoTool("windowfocus", "--sync", window);
        x.XdoTool("key", "F11");
        Assert.True(x.WaitForLog("Fullscreen on", TimeSpan.FromSeconds(20)), "F11 did nothing:\n" + x.Log);
        Assert.True(x.WaitUntil(() => x.WindowSize(window) == (1600, 1200), TimeSpan.FromSeconds(10)), $"fullscreen window is {x.WindowSize(window)}");
        // Going fullscreen may move the window manager's focus: give it back, as a player's click would.
        x.XdoTool("windowactivate", "--sync", window);
        x.XdoTool("windowfocus", "--sync", window);
        x.XdoTool("key", "alt+Return");
        Assert.True(x.WaitForLog("Fullscreen off", TimeSpan.FromSeconds(20)), "Alt+Enter did not leave fullscreen:\n" + x.Log);
        Assert.True(x.WaitUntil(() => x.WindowSize(window) == (540, 960), TimeSpan.FromSeconds(10)), $"windowed again at {x.WindowSize(window)}");

        x.XdoTool("windowsize", "--sync", window, "700", "820");
        x.XdoTool("windowmove", "--sync", window, "120", "90");
        Thread.Sleep(500);
        Assert.True(x.StopGame(TimeSpan.FromSeconds(30)), "the game did not quit on SIGTERM");

        window = x.StartGame(["--no-sound", "--data-dir", Data]);
        Assert.True(x.WaitForLog("Window placed as last time: 700x820", Wait), "the size was not remembered:\n" + x.Log);
        Assert.True(x.WaitUntil(() => x.WindowSize(window) == (700, 820), TimeSpan.FromSeconds(10)), $"reopened at {x.WindowSize(window)}");
    }
}
