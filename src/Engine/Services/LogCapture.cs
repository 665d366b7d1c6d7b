namespace Engine;

/// <summary>Records log lines from every thread while alive; used by tests and the debug console.</summary>
public sealed class LogCapture : IDisposable
{
    readonly object gate = new();
    readonly List<LogEntry> entries = new();
    bool disposed;

    internal LogCapture() => Log.MessageLogged += OnMessage;

    /// <summary>A snapshot of the lines recorded so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (gate) return entries.ToArray(); }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (gate) return entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(LogLevel level)
    {
        lock (gate) return entries.FindAll(e => e.Level == level).Count;
    }

    public void Clear()
    {
        lock (gate) entries.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Log.MessageLogged -= OnMessage;
    }

    void OnMessage(LogLevel level, string message, string stackTrace)
    {
        lock (gate) entries.Add(new LogEntry(level, message, stackTrace));
    }
}
