using Microsoft.Extensions.Logging;

namespace Server;

/// <summary>
/// A served file read and checked once per change of its time or length, not per request. A change that
/// fails the check is refused with a log line, and the last good content stays served.
/// </summary>
internal sealed class CheckedFile<T> where T : class
{
    /// <summary>Turns the file's text into what is served, or gives the problem (naming the field) that refuses it.</summary>
    public delegate T? Checker(string text, out string problem);

    readonly string _path;
    readonly Checker _check;
    readonly ILogger _log;
    readonly Lock _lock = new();
    (DateTime Time, long Length) _stamp = (DateTime.MinValue, -2);
    T? _good;

    public CheckedFile(string path, Checker check, ILogger log)
    {
        _path = path;
        _check = check;
        _log = log;
    }

    public string Path => _path;

    /// <summary>The last good content, or null while the file never held one.</summary>
    public T? Current()
    {
        lock (_lock)
        {
            var file = new FileInfo(_path);
            var stamp = file.Exists ? (file.LastWriteTimeUtc, file.Length) : (DateTime.MinValue, -1L);
            if (stamp == _stamp) return _good;
            _stamp = stamp;
            if (!file.Exists)
            {
                _log.LogError("{Path} is missing{Kept}", _path, _good != null ? "; the last good one stays served" : "");
                return _good;
            }
            string? text;
            string problem;
            try
            {
                text = JsonText.ReadStrict(_path, out problem);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.LogError("Cannot read {Path}: {Reason}", _path, e.Message);
                _stamp = (DateTime.MinValue, -2); // try again next time
                return _good;
            }
            var checkedValue = text == null ? null : _check(text, out problem);
            if (checkedValue == null)
            {
                _log.LogError("{Path} is refused: {Problem}{Kept}", _path, problem,
                    _good != null ? "; the last good one stays served" : "; nothing is served until it is mended");
                return _good;
            }
            _good = checkedValue;
            return _good;
        }
    }
}
