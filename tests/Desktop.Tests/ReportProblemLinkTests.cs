using System.Diagnostics;
using System.IO.Compression;
using System.Text;

namespace Desktop.Tests;

/// <summary>A tester in debug mode pauses a run and clicks "Report a problem" with the real mouse: a bug report zip lands in the data folder.</summary>
public sealed class ReportProblemLinkTests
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
    public void ClickOnTheLink_InThePausePopup_WritesABugReport()
    {
        var data = Path.Combine(Path.GetTempPath(), "pothole-report-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // a tester's device: debug mode on
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\":{\"GlobalConfigs.DebugMode\":1},\"floats\":{},\"strings\":{}}");
        using var x = XSession.Start();
        using var game = x.StartGame(["--data-dir", data, "--show", "Popup_Pause", "--frames", "1000000", "--no-sound"], out var output);
        try
        {
            string Text() { lock (output) return output.ToString(); }
            Assert.True(WaitFor(() => Text().Contains("ScreenTour: going to Popup_Pause", StringComparison.Ordinal), TimeSpan.FromSeconds(60)), Text());
            // the popup's entrance, and the link's fade after it
            Thread.Sleep(2500);
            var window = x.XDo("search", "--sync", "--onlyvisible", "--name", "Pothole Rush").Split('\n')[0];
            Assert.False(string.IsNullOrEmpty(window), "no game window\n" + Text());
            // the link sits under the pause card, at (270, 709) of the 540 × 960 window
            var reports = Path.Combine(data, "bug-reports");
            Assert.True(WaitFor(() =>
            {
                x.Click(window, 270, 709);
                return WaitFor(() => Directory.Exists(reports) && Directory.GetFiles(reports, "*.zip").Length > 0, TimeSpan.FromSeconds(3));
            }, TimeSpan.FromSeconds(20)), "no report after clicking the link\n" + Text());

            var zip = Directory.GetFiles(reports, "*.zip").Single();
            Assert.Contains("Bug report: saved to " + zip, Text(), StringComparison.Ordinal);
            using var archive = ZipFile.OpenRead(zip);
            var names = archive.Entries.Select(e => e.FullName).ToHashSet();
            foreach (var name in new[] { "configuration.json", "ab.txt", "log.txt", "profile.json", "build.txt" }) Assert.Contains(name, names);
            using var log = new StreamReader(archive.GetEntry("log.txt")!.Open(), Encoding.UTF8);
            Assert.Contains("ScreenTour: going to Popup_Pause", log.ReadToEnd(), StringComparison.Ordinal);
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
