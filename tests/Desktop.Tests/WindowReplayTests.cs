using System.Globalization;

namespace Desktop.Tests;

/// <summary>
/// A run played in the real window with the real mouse (frame times as the window ran them) is recorded, and the
/// replay tool plays it back headless to the very same final state.
/// </summary>
public sealed class WindowReplayTests
{
    [XSessionFact]
    public void RunDraggedWithTheMouse_ReplaysHeadlessToTheRecordedState()
    {
        var data = Path.Combine(Path.GetTempPath(), "pothole-winreplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using (var x = XSession.Start())
            {
                var window = x.StartGame(["--data-dir", data, "--no-sound"]);
                Assert.True(x.WaitForLog("Start-up: main menu open", TimeSpan.FromSeconds(60)), x.Log);
                Thread.Sleep(1500);
                // touch the road to start, then steer left and right for a few seconds
                x.XdoTool("mousemove", "--window", window, "270", "600");
                Thread.Sleep(200);
                x.XdoTool("mousedown", "1");
                for (var i = 0; i < 40; i++)
                {
                    x.XdoTool("mousemove", "--window", window, (230 + i % 10 * 9).ToString(CultureInfo.InvariantCulture), (600 - i % 6 * 6).ToString(CultureInfo.InvariantCulture));
                    Thread.Sleep(100);
                }
                x.XdoTool("mouseup", "1");
                Thread.Sleep(500);
                Assert.True(x.StopGame(TimeSpan.FromSeconds(20)), x.Log);
                Assert.Contains("Replay: level 1", x.Log, StringComparison.Ordinal);
            }

            var replay = Directory.GetFiles(Path.Combine(data, "replays"), "*.replay").Single();
            var played = GameProcess.Run(["--replay", replay, "--headless"], window: false, TimeSpan.FromSeconds(120), dll: GameProcess.ToolsDll);
            Assert.True(played.ExitCode == 0, played.Output);
            Assert.Contains(": the same", played.Output, StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
