/*
 * Turns an object graph into JSON by recursing over the kind that JsonTypeMap gives each type,
 * sending tokens straight to a Utf8JsonWriter that the caller supplies and this code never
 * flushes. Write picks the form for one value; objects go on to WriteFields, which calls Write
 * again for each storable field one level deeper. Shared objects are left to the optional
 * reference handler. A JsonDataException thrown on the way leaves the enclosing objects and arrays
 * unclosed in the writer.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>Writes objects as JSON by their stored fields. Floats use the shortest text that reads back to the same value.</summary>
internal sealed class JsonValueWriter
{
    /// <summary>Deeper than this is taken for a reference cycle rather than data.</summary>
    public const int MaxDepth = 64;

    readonly Utf8JsonWriter _writer;
    readonly IJsonReferenceHandler? _references;

    public JsonValueWriter(Utf8JsonWriter writer, IJsonReferenceHandler? references)
    {
        _writer = writer;
        _references = references;
    }

    public void Write(object? value, Type declared, int depth = 0)
    {
        if (value == null)
        {
            if (JsonTypeMap.For(declared).Kind == JsonKind.Reference && _references != null) _references.WriteReference(_writer, null, declared);
            else _writer.WriteNullValue();
            return;
        }
        // A field declared as a base class may hold a subclass, so the runtime type decides which
        // fields are written; value types and other kinds keep the declared type.
        var type = JsonTypeMap.For(declared).Kind == JsonKind.Object && !declared.IsValueType ? value.GetType() : declared;
        var map = JsonTypeMap.For(type);
        switch (map.Kind)
        {
            case JsonKind.Boolean: _writer.WriteBooleanValue((bool)value); break;
            case JsonKind.Integer:
            case JsonKind.Enum:
                // Convert.ToInt64 throws above 9223372036854775807, so UInt64 values need their
                // own conversion.
                if (map.Code == TypeCode.UInt64) _writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else _writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case JsonKind.Single: WriteSingle((float)value); break;
            case JsonKind.Double:
                double d = (double)value;
                // JSON has no number for NaN or infinity and the writer throws on them, so they go
                // out as strings such as "NaN".
                if (double.IsFinite(d)) _writer.WriteNumberValue(d); else _writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            case JsonKind.Decimal: _writer.WriteNumberValue((decimal)value); break;
            case JsonKind.Char: _writer.WriteStringValue(((char)value).ToString()); break;
            case JsonKind.String: _writer.WriteStringValue((string)value); break;
            // Boxing a nullable yields the bare underlying value, so only the type is unwrapped;
            // no JSON level opens and depth stays.
            case JsonKind.Nullable: Write(value, map.Element!, depth); break;
            case JsonKind.Vector:
                _writer.WriteStartObject();
                for (int i = 0; i < map.VectorFields.Length; i++)
                {
                    _writer.WritePropertyName(JsonTypeMap.VectorName(i));
                    WriteSingle((float)map.VectorFields[i].GetValue(value)!);
                }
                _writer.WriteEndObject();
                break;
            case JsonKind.Array:
            case JsonKind.List:
                Deeper(depth);
                _writer.WriteStartArray();
                foreach (var item in (IList)value) Write(item, map.Element!, depth + 1);
                _writer.WriteEndArray();
                break;
            case JsonKind.Dictionary:
                Deeper(depth);
                _writer.WriteStartObject();
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    _writer.WritePropertyName(KeyText(entry.Key));
                    Write(entry.Value, map.Element!, depth + 1);
                }
                _writer.WriteEndObject();
                break;
            case JsonKind.Reference:
                if (_references == null) _writer.WriteNullValue(); else _references.WriteReference(_writer, value, declared);
                break;
            case JsonKind.Object:
                Deeper(depth);
                WriteFields(value, map, depth);
                break;
            default:
                _writer.WriteNullValue();
                break;
        }
    }

    /// <summary>An object's stored fields as one JSON object.</summary>
    public void WriteFields(object value, JsonTypeMap map, int depth)
    {
        // Must run before the fields are read, so that values the callback sets are the ones
        // stored.
        if (value is ISerializationCallbackReceiver r) r.OnBeforeSerialize();
        bool withReferences = _references != null;
        _writer.WriteStartObject();
        foreach (var field in map.Fields)
        {
            if (!JsonTypeMap.For(field.FieldType).IsStorable(withReferences)) continue;
            _writer.WritePropertyName(field.Name);
            // Each enclosing field adds its name as the exception passes outward: a failure in b
            // inside a gets ".b", then ".a". List indexes and dictionary keys add nothing.
            try { Write(field.GetValue(value), field.FieldType, depth + 1); }
            catch (JsonDataException ex) { throw ex.At("." + field.Name); }
        }
        _writer.WriteEndObject();
    }

    void WriteSingle(float f)
    {
        // Stays in float, since widening 0.1f to double would print 0.10000000149011612.
        if (float.IsFinite(f)) _writer.WriteNumberValue(f);
        else _writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Enum must be tested before IFormattable, which it also implements and which would give the
    /// name: DayOfWeek.Tuesday becomes "2".
    /// </summary>
    static string KeyText(object key) => key switch
    {
        string s => s,
        Enum e => Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? string.Empty,
    };

    static void Deeper(int depth)
    {
        // Depth starts at 0, so 64 nested containers pass and the 65th throws before its opening
        // token is written.
        if (depth >= MaxDepth) throw new JsonDataException("nested deeper than " + MaxDepth + " levels (does an object refer back to itself?)");
    }
}
