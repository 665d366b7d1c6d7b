using Engine;

namespace Kivo.Services;

/// <summary>
/// The last lines of this session's log (<see cref="GameServices.Log"/>), kept for bug reports, and written to
/// "last-log.txt" in the data folder when the game quits so a report made afterwards still has them.
/// </summary>
public static class LogTail
{
    public const int Lines = 2000;
    public const string FileName = "last-log.txt";
    /// <summary>Frames of a warning's or error's trace kept under it.</summary>
    public const int TraceLines = 8;

    /// <summary>Starts keeping this game's lines; again after the log's listeners were reset, once only.</summary>
    public static void Install() => GameServices.Current.Log.Install();

    /// <summary>This game's kept lines, oldest first.</summary>
    public static string Text() => GameServices.Current.Log.Text();

    /// <summary>Writes this game's kept lines to the data folder's <see cref="FileName"/>.</summary>
    public static void Save() => Save(GameServices.Current.Log);

    /// <summary>Writes <paramref name="kept"/> to the data folder's <see cref="FileName"/>.</summary>
    public static void Save(KeptLog kept)
    {
        ArgumentNullException.ThrowIfNull(kept);
        try
        {
            Directory.CreateDirectory(DataFolders.Persistent);
            AtomicFile.WriteAllText(Path.Combine(DataFolders.Persistent, FileName), kept.Text());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning("Log: could not keep the last log: " + e.Message); }
    }
}
