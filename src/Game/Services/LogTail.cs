using System.Globalization;
using System.Text;
using Engine;

namespace Kivo;

/// <summary>
/// The last lines of this session's log, kept for bug reports, and written to "last-log.txt" in the data folder
/// when the game quits so a report made afterwards still has them. Any thread may log into it.
/// </summary>
public static class LogTail
{
    public const int Lines = 2000;
    public const string FileName = "last-log.txt";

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
        var line = string.Create(CultureInfo.InvariantCulture, $"{DeviceClock.UtcNow:HH:mm:ss.fff} {level} {message}");
        lock (Gate)
        {
            Kept.Enqueue(line);
            while (Kept.Count > Lines) Kept.Dequeue();
        }
    }
}
