using System.Diagnostics;

namespace Desktop.Tests;

/// <summary>
/// A run played in the real window with the real mouse (frame times as the window ran them) is recorded, and the
/// replay tool plays it back headless to the very same final state.
/// </summary>
public sealed class WindowReplayTests
{
    static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (condition()) return true;
            Thread.Sleep(200);
        }
        return condition();
    }

    [XSessionFact]
    public void RunDraggedWithTheMouse_ReplaysHeadlessToTheRecordedState()
    {
        var data = Path.Combine(Path.GetTempPath(), "pothole-winreplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using (var x = XSession.Start())
            using (var game = x.StartGame(["--data-dir", data, "--no-sound"], out var output))
            {
                string Text() { lock (output) return output.ToString(); }
                Assert.True(WaitFor(() => Text().Contains("Start-up: main menu open", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), Text());
                Thread.Sleep(1500);
                var window = x.XDo("search", "--sync", "--onlyvisible", "--name", "Pothole Rush").Split('\n')[0];
                // touch the road to start, then steer left and right for a few seconds
                x.XDo("mousemove", "--window", window, "270", "600");
                Thread.Sleep(200);
                x.XDo("mousedown", "1");
                for (var i = 0; i < 40; i++)
                {
                    x.XDo("mousemove", "--window", window, (230 + i % 10 * 9).ToString(System.Globalization.CultureInfo.InvariantCulture), (600 - i % 6 * 6).ToString(System.Globalization.CultureInfo.InvariantCulture));
                    Thread.Sleep(100);
                }
                x.XDo("mouseup", "1");
                Thread.Sleep(500);
                using (var term = Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) term.WaitForExit();
                if (!game.WaitForExit(20_000)) game.Kill(entireProcessTree: true);
                Assert.Contains("Replay: level 1", Text(), StringComparison.Ordinal);
            }

            var replay = Directory.GetFiles(Path.Combine(data, "replays"), "*.replay").Single();
            var played = GameProcess.Run(["--replay", replay, "--headless"], window: false, TimeSpan.FromSeconds(120));
            Assert.True(played.ExitCode == 0, played.Output);
            Assert.Contains(": the same", played.Output, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
