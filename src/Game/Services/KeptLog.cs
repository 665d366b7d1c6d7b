using System.Globalization;
using System.Text;
using Engine;

namespace Kivo.Services;

/// <summary>One game's kept log lines (<see cref="LogTail"/>): the newest <see cref="LogTail.Lines"/>, any thread may log into it.</summary>
public sealed class KeptLog
{
    readonly Queue<string> _kept = new();
    readonly Lock _gate = new();
    readonly Action<LogLevel, string, string> _onLogged;

    public KeptLog() => _onLogged = OnLogged;

    /// <summary>Starts keeping lines; again after the log's listeners were reset, once only.</summary>
    public void Install()
    {
        Log.MessageLogged -= _onLogged;
        Log.MessageLogged += _onLogged;
    }

    /// <summary>Stops keeping lines (the game is over); the kept ones stay readable.</summary>
    public void Uninstall() => Log.MessageLogged -= _onLogged;

    /// <summary>The kept lines, oldest first.</summary>
    public string Text()
    {
        lock (_gate)
        {
            var text = new StringBuilder();
            foreach (var line in _kept) text.Append(line).Append('\n');
            return text.ToString();
        }
    }

    void OnLogged(LogLevel level, string message, string stackTrace)
    {
        var time = DeviceClock.UtcNow;
        var line = string.Create(CultureInfo.InvariantCulture, $"{time:HH:mm:ss.fff} {level} {message}");
        lock (_gate)
        {
            _kept.Enqueue(line);
            // where a warning or error came from, at debug level: the console shows the line alone
            if (level != LogLevel.Info && stackTrace.Length > 0)
                foreach (var frame in stackTrace.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Take(LogTail.TraceLines))
                    _kept.Enqueue(string.Create(CultureInfo.InvariantCulture, $"{time:HH:mm:ss.fff} Debug   {frame}"));
            while (_kept.Count > LogTail.Lines) _kept.Dequeue();
        }
    }
}
