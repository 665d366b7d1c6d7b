namespace Server;

/// <summary>What the server accepts from a request before it touches a file.</summary>
internal static class InputRules
{
    public const int MaxUserIdLength = 64;
    public const int MaxVideoNameLength = 128;
    // int.MaxValue has 10 digits; 9 always parse.
    public const int MaxVersionDigits = 9;

    public static bool IsVersion(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxVersionDigits) return false;
        foreach (var c in text)
            if (c is < '0' or > '9') return false;
        return true;
    }

    public static bool IsUserId(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxUserIdLength) return false;
        foreach (var c in text)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.')) return false;
        return true;
    }

    /// <summary>A plain file name inside the videos folder: no separators, no dot-dot, no hidden files.</summary>
    public static bool IsVideoName(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxVideoNameLength) return false;
        if (text[0] == '.' || text.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var c in text)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('-' or '_' or '.')) return false;
        return true;
    }
}
