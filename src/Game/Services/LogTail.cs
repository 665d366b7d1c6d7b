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

    static readonly Queue<string> lines = new();
    static readonly Lock gate = new();

    /// <summary>Starts keeping lines; again after the log's listeners were reset, once only.</summary>
    public static void Install()
    {
        Log.MessageLogged -= OnLogged;
        Log.MessageLogged += OnLogged;
    }

    /// <summary>The kept lines, oldest first.</summary>
    public static string Text()
    {
        lock (gate)
        {
            var text = new StringBuilder();
            foreach (var line in lines) text.Append(line).Append('\n');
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
        var line = string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:HH:mm:ss.fff} {level} {message}");
        lock (gate)
        {
            lines.Enqueue(line);
            while (lines.Count > Lines) lines.Dequeue();
        }
    }
}
