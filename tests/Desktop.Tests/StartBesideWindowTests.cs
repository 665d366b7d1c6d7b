using System.IO.Compression;

namespace Desktop.Tests;

/// <summary>
/// The game reads its saved data and runs its start-up hooks on a worker thread while the display opens the window.
/// What that work sets up must be in place, once, before the main thread goes on: here the log tail (bug reports'
/// log), which must already catch the window's first line, and the saved profile, which the next start must find.
/// </summary>
public sealed class StartBesideWindowTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "pothole-beside-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    string LastLog() => File.ReadAllText(Directory.GetFiles(_data, "last-log.txt", SearchOption.AllDirectories).Single());

    [WindowFact]
    public void WorkBesideTheOpeningWindow_IsDoneOnce_BeforeTheGameGoesOn_AndTwoStartsShareTheSavedData()
    {
        var args = new[] { "--data-dir", _data, "--frames", "40", "--no-sound" };
        var first = GameProcess.Run(args, window: true, TimeSpan.FromMinutes(2));
        Assert.True(first.ExitCode == 0, first.Output);
        Assert.Contains("Start-up: first frame drawn", first.Output);
        var firstLog = LastLog();
        // logged by the main thread right after the window opened: the tail was listening by then
        Assert.Contains("Pothole Rush 1.0.0", firstLog);
        Assert.Contains("window", firstLog);
        Assert.Single(firstLog.Split('\n'), l => l.Contains("Running (process", StringComparison.Ordinal));

        var second = GameProcess.Run(args, window: true, TimeSpan.FromMinutes(2));
        Assert.True(second.ExitCode == 0, second.Output);
        Assert.NotEqual(firstLog, LastLog());

        // each start read the profile the one before saved, and counted itself once
        var report = GameProcess.Run(["--bug-report", "--data-dir", _data], window: false, TimeSpan.FromMinutes(1), dll: GameProcess.ToolsDll);
        Assert.True(report.ExitCode == 0, report.Output);
        using var zip = ZipFile.OpenRead(Directory.GetFiles(_data, "*.zip", SearchOption.AllDirectories).Single());
        using var profile = new StreamReader(zip.GetEntry("profile.json")!.Open());
        Assert.Contains("\"sessions\": 2", profile.ReadToEnd(), StringComparison.Ordinal);
    }
}
