using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine's log. Thread-safe: any thread may log, and <see cref="MessageLogged"/> is raised on
/// the thread that logged. Every line also goes to <see cref="Output"/> (stderr by default).
/// </summary>
public static class Log
{
    static readonly object OutputLock = new();
    static TextWriter? _output = Console.Error;

    // The listeners as an array kept up to date on subscription: asking an event for its list makes a new array
    // on every line, and a run logs a line per swallowed obstacle.
    static readonly object ListenerLock = new();
    static Action<LogLevel, string, string>[] _listeners = [];

    /// <summary>Raised for every line, on the logging thread: (level, message, stack trace; empty for info).</summary>
    public static event Action<LogLevel, string, string>? MessageLogged
    {
        add
        {
            if (value == null) return;
            lock (ListenerLock) _listeners = [.. _listeners, value];
        }
        remove
        {
            if (value == null) return;
            lock (ListenerLock)
            {
                int at = Array.LastIndexOf(_listeners, value);
                if (at >= 0) _listeners = [.. _listeners[..at], .. _listeners[(at + 1)..]];
            }
        }
    }

    /// <summary>Where lines are echoed; null silences the echo (handlers still run).</summary>
    public static TextWriter? Output
    {
        get { lock (OutputLock) return _output; }
        set { lock (OutputLock) _output = value; }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, string.Empty);

    public static void Warning(string message) => Write(LogLevel.Warning, message, CallerStack());

    public static void Error(string message) => Write(LogLevel.Error, message, CallerStack());

    /// <summary>An error carrying the exception's own stack trace rather than the logger's.</summary>
    public static void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        // The message stays one line; the trace holds the full exception with its inner ones.
        var message = (context ?? string.Empty) + exception.GetType().Name + ": " + exception.Message;
        Write(LogLevel.Error, message, exception.StackTrace == null ? CallerStack() : exception.ToString());
    }

    /// <summary>Collects every line logged until disposed.</summary>
    public static LogCapture Capture() => new();

    /// <summary>Drops every handler and restores the stderr echo.</summary>
    public static void ResetForTests()
    {
        lock (ListenerLock) _listeners = [];
        Output = Console.Error;
    }

    static void Write(LogLevel level, string message, string stackTrace)
    {
        message ??= string.Empty;
        lock (OutputLock)
        {
            if (_output != null)
            {
                try
                {
                    _output.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
                    // a warning is a line; its trace goes to the listeners (the log file keeps it), an error's is echoed too
                    if (level == LogLevel.Error && stackTrace.Length > 0) _output.WriteLine(stackTrace);
                }
                catch (IOException) { } // a closed pipe must not take the game down
                catch (ObjectDisposedException) { }
            }
        }

        foreach (var listener in Volatile.Read(ref _listeners))
        {
            // One faulty listener must not silence the others or break the caller.
            try { listener(level, message, stackTrace); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                lock (OutputLock) _output?.WriteLine("[Error] log listener failed: " + e.Message);
            }
        }
    }

    // Skips Log's own frames so the trace starts at the caller.
    static string CallerStack() => new StackTrace(2, true).ToString();
}
