using System.Text;
using System.Text.Json;

namespace Server;

/// <summary>Whether JSON holds only whole text: no lone surrogate in any string or name (they cannot be written back out).</summary>
internal static class JsonText
{
    /// <summary>Strict UTF-8: a byte that is not text is an error, not a replacement character.</summary>
    public static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string? FindBadText(JsonElement value)
    {
        try
        {
            return FindBadTextIn(value);
        }
        catch (InvalidOperationException)
        {
            // An escaped lone surrogate ("\ud800") cannot even be read as a string.
            return "a text holds a lone surrogate";
        }
    }

    static string? FindBadTextIn(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return IsWholeText(value.GetString()!) ? null : "a text holds a lone surrogate";
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                    if (FindBadTextIn(item) is { } bad) return bad;
                return null;
            case JsonValueKind.Object:
                foreach (var pair in value.EnumerateObject())
                {
                    if (!IsWholeText(pair.Name)) return "a field name holds a lone surrogate";
                    if (FindBadTextIn(pair.Value) is { } bad) return bad;
                }
                return null;
            default:
                return null;
        }
    }

    public static bool IsWholeText(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c))
            {
                if (i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>A file's text, or null with the reason when its bytes are not UTF-8.</summary>
    public static string? ReadStrict(string path, out string problem)
    {
        try
        {
            problem = "";
            return StrictUtf8.GetString(File.ReadAllBytes(path)).TrimStart('\uFEFF');
        }
        catch (DecoderFallbackException)
        {
            problem = "the file is not UTF-8 text";
            return null;
        }
    }
}
