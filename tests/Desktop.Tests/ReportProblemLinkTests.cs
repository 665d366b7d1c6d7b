using System.IO.Compression;
using System.Text;

namespace Desktop.Tests;

/// <summary>A tester in debug mode pauses a run and clicks "Report a problem" with the real mouse: a bug report zip lands in the data folder.</summary>
public sealed class ReportProblemLinkTests
{
    [XSessionFact]
    public void ClickOnTheLink_InThePausePopup_WritesABugReport()
    {
        var data = Path.Combine(Path.GetTempPath(), "pothole-report-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // a tester's device: debug mode on
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\":{\"GlobalConfigs.DebugMode\":1},\"floats\":{},\"strings\":{}}");
        try
        {
            using var x = XSession.Start();
            var window = x.StartGame(["--data-dir", data, "--show", "Popup_Pause", "--frames", "1000000", "--no-sound"]);
            Assert.True(x.WaitForLog("ScreenTour: going to Popup_Pause", TimeSpan.FromSeconds(60)), x.Log);
            // the popup's entrance, and the link's fade after it
            Thread.Sleep(2500);
            // the link sits under the pause card, at (270, 709) of the 540 × 960 window
            var reports = Path.Combine(data, "bug-reports");
            x.XdoTool("mousemove", "--window", window, "270", "709");
            Thread.Sleep(150);
            x.XdoTool("mousedown", "1");
            Thread.Sleep(150);
            x.XdoTool("mouseup", "1");
            Assert.True(x.WaitUntil(() => Directory.Exists(reports) && Directory.GetFiles(reports, "*.zip").Length > 0, TimeSpan.FromSeconds(10)),
                "no report after clicking the link\n" + x.Log);

            var zip = Directory.GetFiles(reports, "*.zip").Single();
            Assert.True(x.WaitForLog("Bug report: saved to " + zip, TimeSpan.FromSeconds(5)), x.Log);
            using var archive = ZipFile.OpenRead(zip);
            var names = archive.Entries.Select(e => e.FullName).ToHashSet();
            foreach (var name in new[] { "configuration.json", "ab.txt", "log.txt", "profile.json", "build.txt" }) Assert.Contains(name, names);
            using var log = new StreamReader(archive.GetEntry("log.txt")!.Open(), Encoding.UTF8);
            Assert.Contains("ScreenTour: going to Popup_Pause", log.ReadToEnd(), StringComparison.Ordinal);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
