using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine;
using Kivo.Config;

namespace Kivo;

/// <summary>
/// A tester's report of a problem: one zip in the data folder's "bug-reports" with the last run's replay (and the
/// run being played, up to now, when there is one), the
/// configuration in use, the A/B group and values, the last log, the profile (its protected counters as plain
/// numbers) and the build. Its path is logged and copied to the clipboard.
/// </summary>
public static class BugReport
{
    public const string FolderName = "bug-reports";

    static readonly System.Text.Json.JsonSerializerOptions Indented = new() { WriteIndented = true };

    /// <summary>Writes the report; its path, or null when it could not be written (the reason is logged).</summary>
    public static string? Create()
    {
        var folder = Path.Combine(DataFolders.Persistent, FolderName);
        var stamp = DeviceClock.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"bug-report-{stamp}.zip");
        try
        {
            Directory.CreateDirectory(folder);
            var temp = path + ".tmp";
            using (var file = File.Create(temp))
            using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
            {
                var replay = RunRecorder.Active?.LastPath ?? RunRecorder.NewestIn(Path.Combine(DataFolders.Persistent, RunRecorder.FolderName));
                if (replay != null && File.Exists(replay)) zip.CreateEntryFromFile(replay, "last-run.replay");
                if (RunRecorder.Active?.InProgress() is { } current)
                {
                    using var entry = zip.CreateEntry("this-run.replay").Open();
                    entry.Write(ReplayFile.ToBytes(current));
                }
                Add(zip, "configuration.json", JsonData.ToJson(KivoConfig.DynamicData, indented: true));
                Add(zip, "ab.txt", $"group {KivoConfig.Group}\nvalues {AbValues.Current()}\nconfiguration {ConfigurationHash.Compute()}\n");
                Add(zip, "log.txt", LastLog());
                Add(zip, "profile.json", ProfileAsNumbers());
                Add(zip, "build.txt", BuildText(replay));
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error("Bug report: could not write " + path + ": " + e.Message);
            return null;
        }
        var copied = false;
        try { copied = DeviceServices.Current.CopyToClipboard(path); }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception) { Log.Warning("Bug report: clipboard: " + e.Message); }
        Log.Info("Bug report: saved to " + path + (copied ? " (the path is on the clipboard)" : ""));
        return path;
    }

    static void Add(ZipArchive zip, string name, string text)
    {
        using var writer = new StreamWriter(zip.CreateEntry(name).Open(), new UTF8Encoding(false));
        writer.Write(text);
    }

    /// <summary>This session's log when it logged anything, else the one the last session left.</summary>
    static string LastLog()
    {
        var text = LogTail.Text();
        if (text.Length > 0) return text;
        var saved = Path.Combine(DataFolders.Persistent, LogTail.FileName);
        try { return File.Exists(saved) ? File.ReadAllText(saved) : "(no log)\n"; }
        catch (IOException e) { return "(the last log could not be read: " + e.Message + ")\n"; }
    }

    static string ProfileAsNumbers()
    {
        var d = Profile.data;
        var plain = new Dictionary<string, object>
        {
            ["sessions"] = (int)d.sessions,
            ["level"] = (int)d.level,
            ["gems"] = (int)d.gems,
            ["keys"] = (int)d.keys,
            ["heroId"] = (int)d.heroId,
            ["holeId"] = (int)d.holeId,
            ["heros"] = d.heros,
            ["holes"] = d.holes,
            ["items"] = d.items.Count,
        };
        return System.Text.Json.JsonSerializer.Serialize(plain, Indented);
    }

    static string BuildText(string? replay) => string.Create(CultureInfo.InvariantCulture,
        $"{Application.ProductName} {Application.Version}\nbuild {BuildStamp.Current}\n{System.Runtime.InteropServices.RuntimeInformation.OSDescription}\n.NET {Environment.Version}\nplatform {Application.Platform}\nreport made {DeviceClock.UtcNow:yyyy-MM-dd HH:mm:ss} UTC\nreplay {(replay != null ? Path.GetFileName(replay) : "none")}\n");
}
