namespace Desktop.Tests;

/// <summary>
/// A full-screen ad through the real window with real X key and pointer events (xdotool): while the interstitial is
/// up, Escape, Enter and Tab reach nothing under it (the main menu's back key would ask "Quit the game?"); once the
/// ad is closed with its X, Escape reaches the menu again.
/// </summary>
[Collection(RealClockCollection.Name)]
public class XAdInputTests
{
    const string Title = "Pothole Rush";
    const string QuitPopup = "Popup open: Popup_Confirm";
    static readonly TimeSpan Cap = TimeSpan.FromSeconds(150);

    [WindowFact]
    public void KeysDuringAnInterstitial_ChangeNothingUnderIt_AndReachTheMenuOnceItIsClosed()
    {
        Assert.True(GameProcess.FindOnPath("xdotool") != null, "xdotool is missing: the CI script installs it");
        var data = Path.Combine(Path.GetTempPath(), "pothole-xad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var log = Path.Combine(data, "game.log");
            var output = XInputRunTests.RunScript(Script(log, data), Cap);
            var text = File.Exists(log) ? File.ReadAllText(log) : "";
            Assert.True(output.Contains("keys sent", StringComparison.Ordinal), "the keys were never sent over the ad:\n" + output + text);
            Assert.True(output.Contains("quiet under the ad", StringComparison.Ordinal), "a key reached the screen under the ad:\n" + output + text);
            Assert.True(text.Contains("Ad preview: closed", StringComparison.Ordinal), "the ad's X never closed it:\n" + output + text);
            Assert.True(text.Contains(QuitPopup, StringComparison.Ordinal), "Escape after the ad never reached the menu:\n" + output + text);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    // The close button sits in the top-right corner, 48 canvas units in and 140 across: in a 540x960 window, at
    // half scale, its centre is 59 px from the top and right edges.
    static string Script(string log, string data) => $$"""
        set -u
        dotnet '{{GameProcess.GameDll}}' --data-dir '{{data}}' --no-sound --width 540 --height 960 --show Ad:interstitial --frames 60000 > '{{log}}' 2>&1 &
        game=$!
        wid=$(timeout 60 xdotool search --sync --onlyvisible --name '{{Title}}' | head -n 1)
        [ -n "$wid" ] || { echo "no window"; kill $game; exit 1; }
        for i in $(seq 1 300); do grep -q "Ad preview: opened" '{{log}}' && break; sleep 0.2; done
        sleep 0.5
        xdotool windowfocus --sync "$wid" 2>/dev/null || true
        for k in Escape Return Tab Return Escape space; do xdotool key --window "$wid" $k; sleep 0.25; done
        echo "keys sent"
        sleep 0.5
        grep -q "{{QuitPopup}}" '{{log}}' || grep -q "Ad preview: closed" '{{log}}' || echo "quiet under the ad"
        # the close button wakes after two seconds
        sleep 2
        xdotool mousemove --window "$wid" 481 59
        sleep 0.2
        xdotool click 1
        for i in $(seq 1 50); do grep -q "Ad preview: closed" '{{log}}' && break; sleep 0.2; done
        sleep 0.6
        xdotool key --window "$wid" Escape
        for i in $(seq 1 50); do grep -q "{{QuitPopup}}" '{{log}}' && break; sleep 0.2; done
        kill $game 2>/dev/null
        wait $game 2>/dev/null
        exit 0
        """;
}
