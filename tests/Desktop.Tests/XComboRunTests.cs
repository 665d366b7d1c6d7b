namespace Desktop.Tests;

/// <summary>
/// Level 3, the first on which the combo fills, played through the real window with real X events (xdotool) after
/// levels 1 and 2 were won by pressing on the road and never moving: a thumb that sweeps the hole over the road fills
/// the combo ("full combo at frame N") and wins; the same level held still is lost. Both games run at once, each in its
/// own X server.
/// </summary>
[Collection(RealClockCollection.Name)]
public class XComboRunTests
{
    const string Title = "Pothole Rush";
    static readonly TimeSpan Cap = TimeSpan.FromSeconds(420);

    [WindowFact]
    public async Task LevelThree_SteeredFillsTheCombo_AndWins_HeldStillIsLost()
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is missing: the CI script installs it");
        var steered = Path.Combine(Path.GetTempPath(), "pothole-xcombo-" + Guid.NewGuid().ToString("N"));
        var still = Path.Combine(Path.GetTempPath(), "pothole-xstill-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(steered);
        Directory.CreateDirectory(still);
        try
        {
            var runs = await Task.WhenAll(
                Task.Run(() => Play(steered, steer: true)),
                Task.Run(() => Play(still, steer: false)));
            var (steerOut, steerLog) = runs[0];
            var (stillOut, stillLog) = runs[1];

            Assert.True(steerLog.Contains("Run: level 3 started", StringComparison.Ordinal), "level 3 never started:\n" + steerOut + steerLog);
            Assert.Matches(@"Hole: full combo at frame \d+", steerLog);
            Assert.True(steerLog.Contains("Replay: level 3 finished", StringComparison.Ordinal), "the steered run did not win:\n" + steerOut + steerLog);

            Assert.True(stillLog.Contains("Run: level 3 started", StringComparison.Ordinal), "level 3 never started:\n" + stillOut + stillLog);
            Assert.True(stillLog.Contains("Replay: level 3 losed", StringComparison.Ordinal), "the hole held still was not lost:\n" + stillOut + stillLog);
        }
        finally
        {
            foreach (var dir in new[] { steered, still })
                try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static (string Output, string Log) Play(string data, bool steer)
    {
        var log = Path.Combine(data, "game.log");
        var output = XInputRunTests.RunScript(Script(log, data, steer), Cap);
        return (output, File.Exists(log) ? File.ReadAllText(log) : "");
    }

    /// <summary>
    /// Taps the road to start levels 1 and 2, which a hole left where it is wins, leaves each win screen with the back
    /// key, taps level 3 going and holds the pointer down: sweeping it from side to side across the road, or not moving
    /// it at all, until level 3 ends.
    /// </summary>
    static string Script(string log, string data, bool steer) => $$"""
        set -u
        dotnet '{{GameProcess.GameDll}}' --data-dir '{{data}}' --no-sound --frames 100000 > '{{log}}' 2>&1 &
        game=$!
        wid=$(timeout 60 xdotool search --sync --onlyvisible --name '{{Title}}' | head -n 1)
        [ -n "$wid" ] || { echo "no window"; kill $game; exit 1; }
        for i in $(seq 1 300); do grep -q "main menu open" '{{log}}' && break; sleep 0.2; done
        sleep 1.5
        xdotool windowfocus --sync "$wid" 2>/dev/null || true
        tap() { xdotool mousemove --window "$wid" 270 "$1" click 1; }
        for lvl in 1 2 3; do
          # a tap on the road starts the run
          for i in $(seq 1 20); do
            grep -q "Run: level $lvl started" '{{log}}' && break
            kill -0 $game 2>/dev/null || break
            tap 700; sleep 1.5
          done
          [ $lvl -eq 3 ] && break
          for i in $(seq 1 600); do
            grep -q "Replay: level $lvl finished" '{{log}}' && break
            kill -0 $game 2>/dev/null || break
            sleep 0.2
          done
          # the win screen, whatever it offers, is left with the back key
          sleep 3; xdotool key Escape; sleep 4
        done
        xdotool mousemove --window "$wid" 270 700
        xdotool mousedown 1 && echo pressed
        x=270; dx=12
        for i in $(seq 1 3000); do
          grep -q "Replay: level 3" '{{log}}' && break
          kill -0 $game 2>/dev/null || break
          if {{(steer ? "true" : "false")}}; then
            x=$((x+dx)); [ $x -ge 330 ] && dx=-12; [ $x -le 210 ] && dx=12
            xdotool mousemove --window "$wid" $x 700
          fi
          sleep 0.03
        done
        xdotool mouseup 1
        kill $game 2>/dev/null
        wait $game 2>/dev/null
        exit 0
        """;
}
