using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The game's JSON reader and writer: maps stored fields (<see cref="SerializedFields"/>) by exact name.
/// <list type="bullet">
/// <item>A key missing from the text keeps the field's default; unknown keys are ignored.</item>
/// <item>Enums are written as numbers; reading takes numbers or member names.</item>
/// <item>Whole-number fields take 3 or 3.0 (or "3"); 3.5 is an error, never a silent 3. Floats are written
/// with the shortest text that reads back exactly, in the invariant culture; NaN and infinities as the strings
/// "NaN", "Infinity", "-Infinity".</item>
/// <item>System.Numerics vectors and quaternions are {"x","y","z","w"}; the engine's Color {"r","g","b","a"};
/// its Rect {"x","y","width","height"}; arrays, List&lt;T&gt; and Dictionary with string, enum or
/// integer keys; nested plain classes and structs; a null object is null.</item>
/// <item>Fields the serializer can't store (delegates, interfaces, framework types, engine objects outside
/// templates) are skipped both ways.</item>
/// <item>Text may start with a byte-order mark; comments and trailing commas are tolerated.</item>
/// </list>
/// Reading never half-succeeds: a text that isn't JSON, has the wrong top level, or holds a value of the
/// wrong kind fails as a whole, and <see cref="FromJsonOverwrite(string, object)"/> leaves its target untouched.
/// Nothing here logs: callers decide what a failure means.
/// </summary>
public static class JsonData
{
    internal static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 128,
    };

    static readonly JsonWriterOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = false };
    static readonly JsonWriterOptions Indented = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, Indented = true };
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The writer settings every resource file is written with: readable non-ASCII, indented when asked.</summary>
    internal static JsonWriterOptions WriterOptions(bool indented) => indented ? Indented : Compact;

    /// <summary>The value's stored fields as JSON. Throws <see cref="InvalidOperationException"/> for data nested deeper than 64 levels (a reference cycle).</summary>
    public static string ToJson(object? value, bool indented = false)
    {
        if (!TryToJson(value, out var json, out var error, indented)) throw new InvalidOperationException("Can't write JSON: " + error);
        return json;
    }

    public static bool TryToJson(object? value, out string json, out string error, bool indented = false)
        => TryWrite(value, null, indented, out json, out error);

    internal static bool TryWrite(object? value, IJsonReferenceHandler? references, bool indented, out string json, out string error)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        try
        {
            using (var writer = new Utf8JsonWriter(buffer, indented ? Indented : Compact))
            {
                if (value == null) writer.WriteNullValue();
                else
                {
                    var map = JsonTypeMap.For(value.GetType());
                    var values = new JsonValueWriter(writer, references);
                    // An engine object asked for by itself (a configuration asset) is written by its fields.
                    if (map.Kind == JsonKind.Reference) values.WriteFields(value, map, 0);
                    else values.Write(value, value.GetType());
                }
            }
            json = Encoding.UTF8.GetString(buffer.WrittenSpan);
            error = string.Empty;
            return true;
        }
        catch (JsonDataException e)
        {
            json = string.Empty;
            error = e.Describe();
            return false;
        }
    }

    /// <summary>A new T read from the text, or default when the text doesn't hold a T.</summary>
    public static T? FromJson<T>(string? json) => TryFromJson<T>(json, out var value, out _) ? value : default;

    public static bool TryFromJson<T>(string? json, [NotNullWhen(true)] out T? value, out string error)
    {
        if (TryFromJson(json, typeof(T), out var boxed, out error))
        {
            value = (T)boxed;
            return true;
        }
        value = default;
        return false;
    }

    /// <summary>A new instance of type read from the text. A text holding only null is a failure, not a null success.</summary>
    public static bool TryFromJson(string? json, Type type, [NotNullWhen(true)] out object? value, out string error)
        => TryRead(json, type, null, out value, out error);

    internal static bool TryRead(string? json, Type type, IJsonReferenceHandler? references, [NotNullWhen(true)] out object? value, out string error)
    {
        value = null;
        if (!TryParse(json, out var document, out error)) return false;
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind == JsonValueKind.Null)
            {
                error = "the text holds null, not " + type.Name;
                return false;
            }
            try
            {
                var reader = new JsonValueReader(references, overwrite: false);
                var map = JsonTypeMap.For(type);
                if (map.Kind == JsonKind.Reference && !type.IsAbstract)
                {
                    if (root.ValueKind != JsonValueKind.Object) throw JsonValueReader.Mismatch("an object", root);
                    value = map.CreateInstance();
                    reader.Fill(root, value);
                }
                else value = reader.Read(root, type, null);
                if (value == null) { error = "the text holds no " + type.Name; return false; }
                return true;
            }
            catch (JsonDataException e)
            {
                error = e.Describe();
                value = null;
                return false;
            }
            catch (InvalidOperationException e)
            {
                // escapes such as "\ud800" that form no valid UTF-16 text: refused like any other bad text
                error = "the text holds an escape that is no valid UTF-16 text (" + e.Message + ")";
                value = null;
                return false;
            }
        }
    }

    /// <summary>
    /// Reads the text's keys into an existing object; keys missing from the text keep their current values,
    /// nested objects are updated in place. On failure the target is unchanged.
    /// </summary>
    public static bool FromJsonOverwrite(string? json, object target) => FromJsonOverwrite(json, target, out _);

    public static bool FromJsonOverwrite(string? json, object target, out string error)
        => TryOverwrite(json, target, null, out error);

    internal static bool TryOverwrite(string? json, object target, IJsonReferenceHandler? references, out string error)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!TryParse(json, out var document, out error)) return false;
        using (document)
        {
            try
            {
                new JsonValueReader(references, overwrite: true).Overwrite(document.RootElement, target);
                return true;
            }
            catch (JsonDataException e)
            {
                error = e.Describe();
                return false;
            }
            catch (InvalidOperationException e)
            {
                error = "the text holds an escape that is no valid UTF-16 text (" + e.Message + ")";
                return false;
            }
        }
    }

    /// <summary>
    /// Text from file bytes: UTF-8 with or without a byte-order mark, or UTF-16/UTF-32 when a mark says so.
    /// False for bytes that aren't valid text in that encoding.
    /// </summary>
    public static bool TryDecodeText(ReadOnlySpan<byte> bytes, [NotNullWhen(true)] out string? text)
    {
        Encoding encoding = StrictUtf8;
        int skip = 0;
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) skip = 3;
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE, 0x00, 0x00])) { encoding = new UTF32Encoding(false, false, true); skip = 4; }
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0x00, 0x00, 0xFE, 0xFF])) { encoding = new UTF32Encoding(true, false, true); skip = 4; }
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE])) { encoding = new UnicodeEncoding(false, false, true); skip = 2; }
        else if (bytes.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])) { encoding = new UnicodeEncoding(true, false, true); skip = 2; }
        try
        {
            text = encoding.GetString(bytes[skip..]);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = null;
            return false;
        }
    }

    static bool TryParse(string? json, [NotNullWhen(true)] out JsonDocument? document, out string error)
    {
        document = null;
        error = string.Empty;
        if (json == null) { error = "no text"; return false; }
        var span = json.AsSpan();
        if (span.Length > 0 && span[0] == '\uFEFF') span = span[1..];
        if (span.IsWhiteSpace()) { error = "the text is empty"; return false; }
        try
        {
            document = JsonDocument.Parse(span.Length == json.Length ? json.AsMemory() : json.AsMemory(1), DocumentOptions);
            return true;
        }
        catch (JsonException e)
        {
            error = "not JSON: " + e.Message;
            return false;
        }
    }
}
