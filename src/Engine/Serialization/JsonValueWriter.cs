/*
 * Turns a value and its declared type into JSON on the caller's Utf8JsonWriter, guided by the
 * JsonTypeMap of that type. Write picks the form by kind and calls itself for items and entries;
 * objects go to WriteFields, which calls Write for each storable field, with the depth carried
 * down. Nothing is flushed here, and a throw midway leaves the JSON begun so far unclosed.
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

    readonly Utf8JsonWriter writer;
    readonly IJsonReferenceHandler? references;

    public JsonValueWriter(Utf8JsonWriter writer, IJsonReferenceHandler? references)
    {
        this.writer = writer;
        this.references = references;
    }

    public void Write(object? value, Type declared, int depth = 0)
    {
        if (value == null)
        {
            // The handler also gets null references, so it decides how an empty one looks.
            if (JsonTypeMap.For(declared).Kind == JsonKind.Reference && references != null) references.WriteReference(writer, null, declared);
            else writer.WriteNullValue();
            return;
        }
        // An object held through a base type is written with its runtime type's fields; other
        // kinds keep the declared type.
        var type = JsonTypeMap.For(declared).Kind == JsonKind.Object && !declared.IsValueType ? value.GetType() : declared;
        var map = JsonTypeMap.For(type);
        switch (map.Kind)
        {
            case JsonKind.Boolean: writer.WriteBooleanValue((bool)value); break;
            case JsonKind.Integer:
            case JsonKind.Enum:
                // ToInt64 throws above long.MaxValue, so ulong values take their own path.
                if (map.Code == TypeCode.UInt64) writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
                else writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                break;
            case JsonKind.Single: WriteSingle((float)value); break;
            case JsonKind.Double:
                double d = (double)value;
                // Utf8JsonWriter rejects NaN and infinities as numbers, so they become strings
                // such as "NaN".
                if (double.IsFinite(d)) writer.WriteNumberValue(d); else writer.WriteStringValue(d.ToString(CultureInfo.InvariantCulture));
                break;
            case JsonKind.Decimal: writer.WriteNumberValue((decimal)value); break;
            case JsonKind.Char: writer.WriteStringValue(((char)value).ToString()); break;
            case JsonKind.String: writer.WriteStringValue((string)value); break;
            // A boxed nullable is its bare value, and null returned earlier; depth stays, as no
            // JSON level opens.
            case JsonKind.Nullable: Write(value, map.Element!, depth); break;
            case JsonKind.Vector:
                writer.WriteStartObject();
                for (int i = 0; i < map.VectorFields.Length; i++)
                {
                    writer.WritePropertyName(JsonTypeMap.VectorName(i));
                    WriteSingle((float)map.VectorFields[i].GetValue(value)!);
                }
                writer.WriteEndObject();
                break;
            case JsonKind.Array:
            case JsonKind.List:
                Deeper(depth);
                writer.WriteStartArray();
                foreach (var item in (IList)value) Write(item, map.Element!, depth + 1);
                writer.WriteEndArray();
                break;
            case JsonKind.Dictionary:
                Deeper(depth);
                writer.WriteStartObject();
                foreach (DictionaryEntry entry in (IDictionary)value)
                {
                    writer.WritePropertyName(KeyText(entry.Key));
                    Write(entry.Value, map.Element!, depth + 1);
                }
                writer.WriteEndObject();
                break;
            case JsonKind.Reference:
                // Without a handler a reference in a list still fills its place, as null.
                if (references == null) writer.WriteNullValue(); else references.WriteReference(writer, value, declared);
                break;
            case JsonKind.Object:
                Deeper(depth);
                WriteFields(value, map, depth);
                break;
            default:
                writer.WriteNullValue();
                break;
        }
    }

    /// <summary>An object's stored fields as one JSON object.</summary>
    public void WriteFields(object value, JsonTypeMap map, int depth)
    {
        // Runs before any field is read, so what the callback stores is written too.
        if (value is ISerializationCallbackReceiver r) r.OnBeforeSerialize();
        bool withReferences = references != null;
        writer.WriteStartObject();
        foreach (var field in map.Fields)
        {
            if (!JsonTypeMap.For(field.FieldType).IsStorable(withReferences)) continue;
            writer.WritePropertyName(field.Name);
            try { Write(field.GetValue(value), field.FieldType, depth + 1); }
            catch (JsonDataException ex) { throw ex.At("." + field.Name); }
        }
        writer.WriteEndObject();
    }

    void WriteSingle(float f)
    {
        // Stays with the float overload: widened to double, 0.1f would print as
        // 0.10000000149011612.
        if (float.IsFinite(f)) writer.WriteNumberValue(f);
        else writer.WriteStringValue(f.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Enum must precede IFormattable, which enums also implement: a key of value 2 becomes "2",
    /// not its name.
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
        // The root has depth 0, so 64 nested containers pass and the 65th throws, ending a cycle
        // before the stack overflows. Plain values are not checked.
        if (depth >= MaxDepth) throw new JsonDataException("nested deeper than " + MaxDepth + " levels (does an object refer back to itself?)");
    }
}
