namespace Engine;

/// <summary>Records log lines from every thread while alive; used by tests and the debug console.</summary>
public sealed class LogCapture : IDisposable
{
    readonly object _gate = new();
    readonly List<LogEntry> _entries = new();
    bool _disposed;

    internal LogCapture() => Log.MessageLogged += OnMessage;

    /// <summary>A snapshot of the lines recorded so far.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_gate) return _entries.ToArray(); }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        lock (_gate) return _entries.Exists(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(LogLevel level)
    {
        lock (_gate) return _entries.FindAll(e => e.Level == level).Count;
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Log.MessageLogged -= OnMessage;
    }

    void OnMessage(LogLevel level, string message, string stackTrace)
    {
        lock (_gate) _entries.Add(new LogEntry(level, message, stackTrace));
    }
}
