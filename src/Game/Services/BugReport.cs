using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine;
using Kivo.Config;
using Kivo.Profiles;
using Kivo.Replays;

namespace Kivo.Services;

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
        var temp = path + ".tmp";
        try
        {
            if (!RegularFile.IsPlainFolder(DataFolders.Persistent, folder)) throw new IOException(folder + " is a link or no folder; nothing is written through it");
            Directory.CreateDirectory(folder);
            if (RegularFile.KindOf(temp) != RegularFile.Kind.Missing) File.Delete(temp); // a link there goes, its target stays
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var zip = new ZipArchive(file, ZipArchiveMode.Create))
            {
                var replay = RunRecorder.Active?.LastPath ?? RunRecorder.NewestIn(Path.Combine(DataFolders.Persistent, RunRecorder.FolderName));
                if (replay != null && ReplayBytes(replay) is { } replayBytes)
                {
                    using var entry = zip.CreateEntry("last-run.replay").Open();
                    entry.Write(replayBytes);
                }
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
            if (RegularFile.IsPlainFolder(DataFolders.Persistent, folder)) RegularFile.DeleteIfRegular(temp);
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
        return RegularFile.TryReadText(saved, MaxLogBytes, out var log, out var problem) switch
        {
            RegularFile.ReadResult.Loaded => log!,
            RegularFile.ReadResult.Missing => "(no log)\n",
            _ => "(the last log is not packed: " + problem + ")\n",
        };
    }

    /// <summary>The last session's log is a tail of a few hundred lines: a larger file is not the game's.</summary>
    public const long MaxLogBytes = 16L * 1024 * 1024;

    // Only a replay file the game wrote: a link (to the password file, say) or anything oversized is left out.
    static byte[]? ReplayBytes(string path)
    {
        if (!RegularFile.IsPlainFolder(DataFolders.Persistent, Path.GetDirectoryName(path) ?? DataFolders.Persistent)) return null;
        if (RegularFile.TryRead(path, ReplayFile.MaxFileBytes, out var bytes, out var problem) == RegularFile.ReadResult.Loaded) return bytes;
        Log.Warning($"Bug report: the replay {Path.GetFileName(path)} is left out: {problem}");
        return null;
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
