using System.Globalization;
using System.Text;
using Engine;

namespace Kivo.Services;

/// <summary>
/// The last lines of this session's log, kept for bug reports, and written to "last-log.txt" in the data folder
/// when the game quits so a report made afterwards still has them. Any thread may log into it.
/// </summary>
public static class LogTail
{
    public const int Lines = 2000;
    public const string FileName = "last-log.txt";
    /// <summary>Frames of a warning's or error's trace kept under it.</summary>
    public const int TraceLines = 8;

    static readonly Queue<string> Kept = new();
    static readonly Lock Gate = new();

    /// <summary>Starts keeping lines; again after the log's listeners were reset, once only.</summary>
    public static void Install()
    {
        Log.MessageLogged -= OnLogged;
        Log.MessageLogged += OnLogged;
    }

    /// <summary>Forgets the kept lines, as a process that has logged nothing yet.</summary>
    public static void ResetForTests()
    {
        lock (Gate) Kept.Clear();
    }

    /// <summary>The kept lines, oldest first.</summary>
    public static string Text()
    {
        lock (Gate)
        {
            var text = new StringBuilder();
            foreach (var line in Kept) text.Append(line).Append('\n');
            return text.ToString();
        }
    }

    /// <summary>Writes the kept lines to the data folder's <see cref="FileName"/>.</summary>
    public static void Save()
    {
        try
        {
            Directory.CreateDirectory(DataFolders.Persistent);
            AtomicFile.WriteAllText(Path.Combine(DataFolders.Persistent, FileName), Text());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Log: could not keep the last log: " + e.Message); }
    }

    static void OnLogged(LogLevel level, string message, string stackTrace)
    {
        var time = DeviceClock.UtcNow;
        var line = string.Create(CultureInfo.InvariantCulture, $"{time:HH:mm:ss.fff} {level} {message}");
        lock (Gate)
        {
            Kept.Enqueue(line);
            // where a warning or error came from, at debug level: the console shows the line alone
            if (level != LogLevel.Info && stackTrace.Length > 0)
                foreach (var frame in stackTrace.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Take(TraceLines))
                    Kept.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{time:HH:mm:ss.fff} Debug   {frame}"));
            while (Kept.Count > Lines) Kept.Dequeue();
        }
    }
}
