using System.Diagnostics;
using System.Text;

namespace Desktop.Tests;

/// <summary>
/// Level 1 played through the real window with real X pointer events (xdotool): press on the road in the main
/// menu and hold the button down without moving; the game's log must show the hole taking the first barrel that
/// comes down its lane, while the run goes on.
/// </summary>
[Collection(RealClockCollection.Name)]
public class XInputRunTests
{
    const string Title = "Pothole Rush";
    static readonly TimeSpan Cap = TimeSpan.FromSeconds(150);

    static string? Xdotool => GameProcess.FindOnPath("xdotool");

    [WindowFact]
    public void PressOnTheRoadAndHoldStill_TheFirstBarrelGoesDownTheHole()
    {
        Assert.True(Xdotool != null, "xdotool is missing: the CI script installs it");
        var data = Path.Combine(Path.GetTempPath(), "pothole-xinput-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var log = Path.Combine(data, "game.log");
            var output = RunScript(Script(log, data), Cap);
            var text = File.Exists(log) ? File.ReadAllText(log) : "";
            Assert.True(text.Contains("main menu open", StringComparison.Ordinal), "the main menu never opened:\n" + output + text);
            Assert.True(output.Contains("pressed", StringComparison.Ordinal), "the pointer was never pressed:\n" + output);
            Assert.True(text.Contains("Hole: took Barrel", StringComparison.Ordinal), "no barrel went down the hole:\n" + output + text);
            Assert.DoesNotContain("progression fail", text, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The shell side: starts the game, waits for its window and its main menu, presses in the middle of the road
    /// and holds, until the barrel is taken or the game ends; then lets go and closes the game it started.
    /// </summary>
    static string Script(string log, string data) => $$"""
        set -u
        dotnet '{{GameProcess.GameDll}}' --data-dir '{{data}}' --no-sound --frames 60000 > '{{log}}' 2>&1 &
        game=$!
        wid=$(timeout 60 xdotool search --sync --onlyvisible --name '{{Title}}' | head -n 1)
        [ -n "$wid" ] || { echo "no window"; kill $game; exit 1; }
        for i in $(seq 1 300); do grep -q "main menu open" '{{log}}' && break; sleep 0.2; done
        # the menu's entrance: the road takes touches once it is in
        sleep 1.5
        xdotool windowfocus --sync "$wid" 2>/dev/null || true
        xdotool mousemove --window "$wid" 270 620
        sleep 0.3
        xdotool mousedown 1 && echo pressed
        for i in $(seq 1 400); do
          grep -q "Hole: took Barrel" '{{log}}' && break
          kill -0 $game 2>/dev/null || break
          sleep 0.2
        done
        xdotool mouseup 1
        kill $game 2>/dev/null
        wait $game 2>/dev/null
        exit 0
        """;

    internal static string RunScript(string script, TimeSpan timeout)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (GameProcess.HasDisplay) psi.FileName = "bash";
        else
        {
            psi.FileName = GameProcess.XvfbRun!;
            foreach (var a in new[] { "-a", "-s", GameProcess.XvfbScreen, "bash" }) psi.ArgumentList.Add(a);
        }
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(script);
        var output = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            output.AppendLine("(timed out)");
        }
        p.WaitForExit();
        lock (output) return output.ToString();
    }
}
