using System.Diagnostics;

namespace Engine;

/// <summary>
/// The engine's log. Thread-safe: any thread may log, and <see cref="MessageLogged"/> is raised on the thread that
/// logged. Listeners and the echo (<see cref="Output"/>, stderr by default) belong to a flow of execution: what a test
/// or a game subscribes sees the lines of its own flow and of the threads and tasks it starts, not those of a test or
/// a game on another flow (two games side by side each run on a thread started without the other's flow).
/// <see cref="ProcessMessageLogged"/> sees every line of the process.
/// </summary>
public static class Log
{
    // One per flow, made when its first runtime becomes current (or on first use): threads and tasks started after that
    // share it, so a capture opened later still hears them.
    sealed class FlowLog
    {
        public readonly object Gate = new();
        public Action<LogLevel, string, string>[] Listeners = [];
        public bool OwnOutput;
        public TextWriter? Output;
    }

    static readonly AsyncLocal<FlowLog?> Flow = new();
    static readonly object OutputLock = new();
    static readonly TextWriter ProcessOutput = Console.Error;

    // The listeners as arrays kept up to date on subscription: asking an event for its list makes a new array
    // on every line, and a run logs a line per swallowed obstacle.
    static readonly object ProcessListenerLock = new();
    static Action<LogLevel, string, string>[] _processListeners = [];

    /// <summary>Raised for every line of this flow, on the logging thread: (level, message, stack trace; empty for info).</summary>
    public static event Action<LogLevel, string, string>? MessageLogged
    {
        add
        {
            if (value == null) return;
            var flow = FlowOfThis();
            lock (flow.Gate) flow.Listeners = [.. flow.Listeners, value];
        }
        remove
        {
            if (value == null || Flow.Value is not { } flow) return;
            lock (flow.Gate) flow.Listeners = Without(flow.Listeners, value);
        }
    }

    /// <summary>Raised for every line of every flow in the process (a process-wide log file).</summary>
    public static event Action<LogLevel, string, string>? ProcessMessageLogged
    {
        add
        {
            if (value == null) return;
            lock (ProcessListenerLock) _processListeners = [.. _processListeners, value];
        }
        remove
        {
            if (value == null) return;
            lock (ProcessListenerLock) _processListeners = Without(_processListeners, value);
        }
    }

    /// <summary>Where this flow's lines are echoed (the process's stderr unless set); null silences the echo (handlers still run).</summary>
    public static TextWriter? Output
    {
        get
        {
            var flow = Flow.Value;
            lock (OutputLock) return flow is { OwnOutput: true } ? flow.Output : ProcessOutput;
        }
        set
        {
            var flow = FlowOfThis();
            lock (OutputLock)
            {
                flow.OwnOutput = true;
                flow.Output = value;
            }
        }
    }

    /// <summary>Gives this flow its own listeners, shared with the threads and tasks it starts from now on.</summary>
    internal static void EnsureFlowListeners() => FlowOfThis();

    static FlowLog FlowOfThis() => Flow.Value ?? (Flow.Value = new FlowLog());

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

    static void Write(LogLevel level, string message, string stackTrace)
    {
        message ??= string.Empty;
        var flow = Flow.Value;
        lock (OutputLock)
        {
            var output = flow is { OwnOutput: true } ? flow.Output : ProcessOutput;
            if (output != null)
            {
                try
                {
                    output.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
                    // a warning is a line; its trace goes to the listeners (the log file keeps it), an error's is echoed too
                    if (level == LogLevel.Error && stackTrace.Length > 0) output.WriteLine(stackTrace);
                }
                catch (IOException) { } // a closed pipe must not take the game down
                catch (ObjectDisposedException) { }
            }
        }

        if (flow != null) Notify(Volatile.Read(ref flow.Listeners), level, message, stackTrace);
        Notify(Volatile.Read(ref _processListeners), level, message, stackTrace);
    }

    static void Notify(Action<LogLevel, string, string>[] listeners, LogLevel level, string message, string stackTrace)
    {
        foreach (var listener in listeners)
        {
            // One faulty listener must not silence the others or break the caller.
            try { listener(level, message, stackTrace); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                var output = Output;
                lock (OutputLock)
                {
                    try { output?.WriteLine("[Error] log listener failed: " + e.Message); }
                    catch (IOException) { }
                    catch (ObjectDisposedException) { }
                }
            }
        }
    }

    static Action<LogLevel, string, string>[] Without(Action<LogLevel, string, string>[] listeners, Action<LogLevel, string, string> value)
    {
        int at = Array.LastIndexOf(listeners, value);
        return at < 0 ? listeners : [.. listeners[..at], .. listeners[(at + 1)..]];
    }

    // Skips Log's own frames so the trace starts at the caller.
    static string CallerStack() => new StackTrace(2, true).ToString();
}
