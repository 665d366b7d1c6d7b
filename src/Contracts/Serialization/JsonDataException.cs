namespace Engine;

/// <summary>A text that does not fit the type being read (or a value that can't be written); carries the JSON path.</summary>
internal sealed class JsonDataException : Exception
{
    string _path = string.Empty;

    public JsonDataException(string message) : base(message) { }

    public JsonDataException(string message, Exception inner) : base(message, inner) { }

    public JsonDataException() { }

    /// <summary>Prepends a path step while the error unwinds: ".name" or "[3]".</summary>
    public JsonDataException At(string step)
    {
        _path = step + _path;
        return this;
    }

    public string Describe() => _path.Length == 0 ? Message : "at $" + _path + ": " + Message;
}
