/*
 * Drives the shop from a bash script that starts the game, waits for lines in its log and clicks
 * with xdotool. The test writes the script to a temporary folder and runs it on the current
 * display or under xvfb-run, passing the folder as $1 and the game's path as $2. On every finish
 * the script stops the game and prints its log, so the test judges the script's exit code and then
 * searches that log.
 */
using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// The shop reached with real pointer clicks: xdotool moves the X pointer over the window's shop button and
/// clicks, then clicks the holes tab. The game's log says which tab is on show.
/// </summary>
public sealed class ShopWindowClickTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "pothole-shop-clicks-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    // Window points of the 540×960 window: the canvas is 1080×1920 at half size (the shop panel stands clear of the banner).
    const string Script = """
        set -u
        log="$1/game.log"
        dotnet "$2" --no-sound --data-dir "$1/data" > "$log" 2>&1 &
        pid=$!
        # a press and a release a few frames apart, as a finger lifts
        tap() { xdotool mousemove --window "$win" $1 $2; sleep 0.3; xdotool mousedown 1; sleep 0.15; xdotool mouseup 1; }
        wait_for() { for i in $(seq 1 900); do grep -q "$1" "$log" && return 0; sleep 0.1; done; return 1; }
        finish() { kill $pid 2>/dev/null; wait $pid 2>/dev/null; cat "$log"; exit $1; }
        wait_for "main menu open" || finish 2
        sleep 2
        win=$(xdotool search --sync --onlyvisible --name "Pothole Rush" | head -1)
        tap 478 154
        wait_for "Popup_Shop: heroes tab" || finish 3
        sleep 1.5
        tap 385 217
        wait_for "Popup_Shop: holes tab" || finish 4
        finish 0
        """;

    /// <summary>
    /// The taps are window points, half the canvas values: 478,154 is canvas 956,308 and 385,217 is
    /// canvas 770,434. Moving either control in the layout means changing the script.
    /// </summary>
    [WindowFact]
    public void ClickingTheShopButtonThenTheHolesTab_OpensTheShopAndSwitchesTab()
    {
        if (FindOnPath("xdotool") == null)
        {
            Assert.Fail("xdotool is missing: the CI script installs it");
            return;
        }
        Directory.CreateDirectory(_dir);
        var script = Path.Combine(_dir, "clicks.sh");
        File.WriteAllText(script, Script);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (GameProcess.HasDisplay) psi.FileName = "bash";
        else
        {
            // WindowFact skips the test when there is neither a display nor xvfb-run, so the path
            // can't be null here.
            psi.FileName = GameProcess.XvfbRun!;
            foreach (var a in new[] { "-a", "-s", GameProcess.XvfbScreen, "bash" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add(script);
        psi.ArgumentList.Add(_dir);
        psi.ArgumentList.Add(GameProcess.GameDll);
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs; a full pipe that nobody empties would block
        // it before it could exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(180))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        var said = output.Result + errors.Result;
        // The exit code names the step that failed: 2 no main menu, 3 the shop did not open, 4 the
        // holes tab did not show.
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}; the game said:\n{said}");
        // The script waits only for the tab's name; the number of skins is checked here.
        Assert.Contains("Popup_Shop: heroes tab, 5 skins", said, StringComparison.Ordinal);
        Assert.Contains("Popup_Shop: holes tab, 5 skins", said, StringComparison.Ordinal);
    }

    /// <summary>
    /// Empty PATH entries are skipped, since combining one with the name would look in the current
    /// directory.
    /// </summary>
    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
