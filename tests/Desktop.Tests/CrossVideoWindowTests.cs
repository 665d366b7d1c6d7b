/*
 * Plays the game in a real window over a data folder seeded with videos, and judges the menu's
 * card by pixel shares in fixed rectangles. The constructor copies the videos before any process
 * starts. The playback test takes two screenshots through separate runs and compares them inside
 * the video rectangle. The click test instead hands the whole session to a generated shell script,
 * then reads the files it left: the game's log, the opened address and a picture of the window.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The main menu's cross-promotion card in the real window, with the shipped promotional videos already cached:
/// it plays (two screenshots apart in time show different pictures in it, and the road beside it is untouched),
/// and a real mouse click on it (xdotool) opens the promoted game's store page through the system's opener.
/// </summary>
public sealed class CrossVideoWindowTests : IDisposable
{
    // the card's video in the 540×960 window: the canvas's lower right corner at half scale, above the banner's band
    const int VideoLeft = 413, VideoRight = 507, VideoTop = 707, VideoBottom = 801;
    /// <summary>
    /// Relative to the window's corner, as xdotool's --window expects, and inside the video: 413
    /// &lt;= 460 &lt; 507 and 707 &lt;= 779 &lt; 801. Move it along with the rectangle.
    /// </summary>
    const int ClickX = 460, ClickY = 779;

    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-crossvideo-" + Guid.NewGuid().ToString("N"));

    public CrossVideoWindowTests()
    {
        // This creates _dir as the parent too, which the screenshots and the script need.
        Directory.CreateDirectory(DataDir);
        foreach (var video in Directory.GetFiles(SeedVideos, "*.mp4")) File.Copy(video, Path.Combine(DataDir, Path.GetFileName(video)));
    }

    string DataDir => Path.Combine(_dir, "data");

    static string SeedVideos
    {
        get
        {
            // Climbs from the built game's folder to the first one holding PotholeRush.sln, so the
            // build output has to lie inside the source tree.
            var dir = new DirectoryInfo(Path.GetDirectoryName(GameProcess.GameDll)!);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PotholeRush.sln"))) dir = dir.Parent;
            return Path.Combine(dir!.FullName, "src", "Server", "seed", "videos");
        }
    }

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Every call is a complete new run over the same data folder, so two shots are the same menu
    /// at different frame counts, not two moments of one process.
    /// </summary>
    PngImage Shot(string name, int frames)
    {
        var path = Path.Combine(_dir, name + ".png");
        var run = GameProcess.Run(["--no-sound", "--data-dir", DataDir, "--screenshot", path, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)],
            window: true, TimeSpan.FromSeconds(120));
        Assert.True(File.Exists(path), $"no screenshot; the game said:\n{run.Output}");
        // Checked before any pixel is read, so a video that never became ready fails with the log
        // and not as a puzzling colour share.
        Assert.Contains("Cross Video Prepare Completed!", run.Output, StringComparison.Ordinal);
        return PngImage.Load(path);
    }

    /// <summary>
    /// Averages the absolute brightness difference over 94 x 94 = 8836 pixels, right and bottom
    /// edges excluded. One pixel changing by 200 adds only about 0.02, so the caller's limit of 2.0
    /// needs movement over a good part of the picture.
    /// </summary>
    static double MeanDifference(PngImage a, PngImage b)
    {
        double sum = 0;
        for (var y = VideoTop; y < VideoBottom; y++)
            for (var x = VideoLeft; x < VideoRight; x++)
                sum += Math.Abs(PngImage.Luma(a[x, y]) - PngImage.Luma(b[x, y]));
        return sum / ((VideoRight - VideoLeft) * (VideoBottom - VideoTop));
    }

    [WindowFact]
    public void MainMenu_TheCardPlaysTheVideo_InTheLowerRightCorner()
    {
        var early = Shot("early", 330);
        var later = Shot("later", 390);

        // a white card around the picture, and the picture changes as the video plays
        Assert.True(early.Share(VideoLeft - 8, VideoBottom + 14, VideoRight + 8, VideoBottom + 30, p => PngImage.Luma(p) > 235f) > 0.5f, "no white card below the video");
        // Catches an empty white card; a dark picture that stands still passes here and is caught
        // by the difference below.
        Assert.True(early.Share(VideoLeft, VideoTop, VideoRight, VideoBottom, p => PngImage.Luma(p) > 235f) < 0.5f, "the video area is blank");
        var change = MeanDifference(early, later);
        Assert.True(change > 2.0, $"the video did not move between the two shots (mean luma change {change:0.00})");
        // the road in the middle of the screen is left clear
        Assert.True(early.Share(200, 400, 340, 600, p => PngImage.Luma(p) > 235f) < 0.2f, "something white covers the road");
    }

    [WindowFact]
    public void ClickOnTheCard_WithARealMouse_OpensTheStorePage()
    {
        if (FindOnPath("xdotool") == null) { Assert.Fail("xdotool is missing: the CI script installs it"); return; }
        var bin = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(bin);
        var opened = Path.Combine(_dir, "opened.txt");
        // the system's opener, replaced by one that notes the address
        var opener = Path.Combine(bin, "xdg-open");
        // Appending matters: a second opening adds a second line, which the anchored address
        // pattern below rejects.
        File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> '{opened}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var log = Path.Combine(_dir, "game.log");
        var after = Path.Combine(_dir, "after-click.png");
        var script = Path.Combine(_dir, "click.sh");
        // With $$ only double braces are filled in by C#, so ${WIDTH} reaches bash untouched. Both
        // waiting loops fall through when their time is up, at roughly 90 s and 10 s, so the
        // script still gets to its picture and stops the game. The picture has to come before the
        // kill, while the window exists.
        File.WriteAllText(script, $$"""
            #!/bin/bash
            dotnet '{{GameProcess.GameDll}}' --no-sound --data-dir '{{DataDir}}' > '{{log}}' 2>&1 &
            pid=$!
            for i in $(seq 1 900); do grep -q "Cross Video Prepare Completed!" '{{log}}' && break; sleep 0.1; done
            sleep 1.5
            wid=$(xdotool search --sync --name "Pothole Rush" | head -1)
            xdotool mousemove --window "$wid" {{ClickX}} {{ClickY}}
            sleep 0.2
            xdotool mousedown 1
            sleep 0.15
            xdotool mouseup 1
            for i in $(seq 1 100); do grep -q "Opened " '{{log}}' && break; sleep 0.1; done
            # a run would have taken the menu away by now: look at the window as the player does
            sleep 1.5
            eval $(xdotool getwindowgeometry --shell "$wid")
            ffmpeg -v error -y -f x11grab -video_size ${WIDTH}x${HEIGHT} -i "$DISPLAY+$X,$Y" -frames:v 1 '{{after}}'
            kill -TERM $pid
            wait $pid
            """);
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        if (GameProcess.HasDisplay) psi.FileName = "bash";
        else
        {
            psi.FileName = GameProcess.XvfbRun!;
            foreach (var a in new[] { "-a", "-s", GameProcess.XvfbScreen, "bash" }) psi.ArgumentList.Add(a);
        }
        // Added after the branch because the script's path must come last in both forms, directly
        // behind bash.
        psi.ArgumentList.Add(script);
        using (var run = Process.Start(psi)!)
        {
            // Reading both redirected pipes keeps the child from blocking on a full one; the text
            // itself is not used.
            run.StandardOutput.ReadToEndAsync();
            run.StandardError.ReadToEndAsync();
            // The script's own waits add up to about 103 s, so 150 s leaves room for start-up. The
            // game is a descendant of the started process, hence the kill of the entire tree.
            if (!run.WaitForExit(TimeSpan.FromSeconds(150))) run.Kill(entireProcessTree: true);
        }

        var output = File.Exists(log) ? File.ReadAllText(log) : "(no log)";
        Assert.True(File.Exists(opened), "nothing was opened; the game said:\n" + output);
        Assert.Matches(@"^https://play\.google\.com/store/apps/details\?id=com\.kivo\.(holerun|stacktower|gemdash)$", File.ReadAllText(opened).Trim());
        // the click did not go through to the road: the menu, card and all, is still there
        Assert.True(File.Exists(after), "no picture of the window after the click; the game said:\n" + output);
        var image = PngImage.Load(after);
        Assert.True(image.Share(VideoLeft - 8, VideoBottom + 14, VideoRight + 8, VideoBottom + 30, p => PngImage.Luma(p) > 235f) > 0.5f, "the card is gone after the click");
        Assert.True(image.Share(VideoLeft, VideoTop, VideoRight, VideoBottom, p => PngImage.Luma(p) > 235f) < 0.5f, "the video is gone after the click");
    }

    static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);
}
