/*
 * Turns a JSON tree into objects by recursing on the JsonKind that JsonTypeMap gives each type.
 * There are three ways in: Read builds a value, Fill populates an object nobody else holds yet,
 * and Overwrite updates a live one. Overwrite walks the live object with FillInPlace, which uses
 * Read for the new values but only queues the assignments, so a JsonDataException during the walk
 * leaves the target as it was. Errors pick up their JSON path as they unwind, each level
 * prepending its own step.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Maps a parsed JSON tree onto objects. In overwrite mode nothing is assigned to the live target
/// until the whole text has been read: assignments are queued and applied at the end.
/// </summary>
internal sealed class JsonValueReader
{
    /// <summary>
    /// Null when the caller stores no engine objects; IsStorable then makes both fill methods skip
    /// fields of those types, and lists or dictionaries of them.
    /// </summary>
    readonly IJsonReferenceHandler? _references;
    /// <summary>
    /// Non-null only in overwrite mode. Entries are applied in text order, so for a key that
    /// appears twice the later value wins.
    /// </summary>
    readonly List<(object Target, System.Reflection.FieldInfo Field, object? Value)>? _queued;
    /// <summary>
    /// Holds live objects only. Objects newly built by Read get their callback straight from Fill,
    /// while the text is still being read.
    /// </summary>
    readonly List<ISerializationCallbackReceiver>? _queuedCallbacks;

    public JsonValueReader(IJsonReferenceHandler? references, bool overwrite)
    {
        _references = references;
        if (overwrite)
        {
            _queued = new();
            _queuedCallbacks = new();
        }
    }

    /// <summary>Overwrite mode: fills the live target from a JSON object, then applies everything at once.</summary>
    public void Overwrite(JsonElement element, object target)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Mismatch("an object", element);
        var map = JsonTypeMap.For(target.GetType());
        if (map.Kind is not (JsonKind.Object or JsonKind.Reference)) throw new JsonDataException(target.GetType().Name + " has no fields to overwrite");
        FillInPlace(element, target, map);
        // Reading is complete here, so text that doesn't fit its fields has already thrown before
        // the first live field changes.
        foreach (var (t, f, v) in _queued!) f.SetValue(t, v);
        // Runs after the last assignment, so a callback that derives state from several fields or
        // from nested objects sees them all updated.
        foreach (var c in _queuedCallbacks!) c.OnAfterDeserialize();
    }

    /// <summary>Fills a fresh object's fields (no queuing: nobody sees it before it's complete).</summary>
    public void Fill(JsonElement element, object target)
    {
        if (element.ValueKind != JsonValueKind.Object) throw Mismatch("an object", element);
        FillFields(element, target, JsonTypeMap.For(target.GetType()));
        // Nested objects finished their own Fill inside FillFields, so callbacks run from the
        // inside out. A struct arrives boxed and the callback works on that same box, so what it
        // changes is kept.
        if (target is ISerializationCallbackReceiver r) r.OnAfterDeserialize();
    }

    /// <summary>
    /// The existing argument is a boxed copy of a value-type field's current value, or null for
    /// classes, list elements, dictionary values and the root. Null is returned only where the type
    /// can hold it; null for a number, bool, vector or struct throws.
    /// </summary>
    public object? Read(JsonElement e, Type type, object? existing)
    {
        var map = JsonTypeMap.For(type);
        switch (map.Kind)
        {
            case JsonKind.Boolean: return ReadBoolean(e);
            case JsonKind.Integer: return ReadInteger(e, map.Code, type);
            // ReadEnumValue returns either the enum itself (from a name) or its underlying integer
            // (from a number); ToObject accepts both. Undefined numbers are kept, so 7 becomes
            // (WrapMode)7.
            case JsonKind.Enum: return Enum.ToObject(type, ReadEnumValue(e, type, map.Code));
            case JsonKind.Single: return ReadSingle(e);
            case JsonKind.Double: return ReadReal<double>(e, "a double");
            case JsonKind.Decimal: return ReadReal<decimal>(e, "a decimal");
            case JsonKind.Char: return ReadChar(e);
            case JsonKind.String:
                if (e.ValueKind == JsonValueKind.Null) return null;
                if (e.ValueKind != JsonValueKind.String) throw Mismatch("a string", e);
                return e.GetString();
            case JsonKind.Nullable:
                // A boxed nullable is either null or a box of the plain value, so existing suits
                // the inner Read as it is: a Vector2? holding (1, 2) given {"y":5} becomes (1, 5).
                return e.ValueKind == JsonValueKind.Null ? null : Read(e, map.Element!, existing);
            case JsonKind.Vector: return ReadVector(e, map, existing);
            case JsonKind.Array:
            case JsonKind.List: return ReadSequence(e, map);
            case JsonKind.Dictionary: return ReadDictionary(e, map);
            case JsonKind.Reference:
                // Fields don't reach this without a handler, because IsStorable filters them out
                // first; a list of engine objects read as the root does.
                if (_references == null) throw new JsonDataException(type.Name + " references are only stored in templates");
                return _references.ReadReference(e, type);
            case JsonKind.Object:
                if (e.ValueKind == JsonValueKind.Null)
                {
                    if (type.IsValueType) throw Mismatch("an object", e);
                    return null;
                }
                if (e.ValueKind != JsonValueKind.Object) throw Mismatch("an object", e);
                // Structs start from the current value so missing keys keep it; classes start fresh
                // (their field initialisers are the defaults) so a shared default instance is never changed.
                object target = type.IsValueType && existing != null ? existing : JsonTypeMap.For(existing?.GetType() ?? type).CreateInstance();
                Fill(e, target);
                return target;
            default:
                throw new JsonDataException(type.Name + " can't be stored");
        }
    }

    void FillFields(JsonElement element, object target, JsonTypeMap map)
    {
        bool withReferences = _references != null;
        foreach (var property in element.EnumerateObject())
        {
            // Names match by exact case, so "Speed" doesn't fill a field named speed.
            if (!map.FieldsByName.TryGetValue(property.Name, out var field)) continue;
            var fieldMap = JsonTypeMap.For(field.FieldType);
            // The value is skipped unread, so one of the wrong kind is no error here.
            if (!fieldMap.IsStorable(withReferences)) continue;
            // The step is added after the inner ones: ".x", then "[2]", then ".items" build "at
            // $.items[2].x".
            try
            {
                // For a struct this is a boxed copy that Read completes and SetValue stores back:
                // an initial (1, 2, 3) given {"y":5} ends as (1, 5, 3). A class field gets null,
                // so Read builds a new instance; inside a struct taken from a live target, the
                // copy still shares that object with it.
                var current = field.FieldType.IsValueType ? field.GetValue(target) : null;
                field.SetValue(target, Read(property.Value, field.FieldType, current));
            }
            catch (JsonDataException ex) { throw ex.At("." + property.Name); }
        }
    }

    /// <summary>
    /// Recursion follows the text rather than the object graph, so objects that refer to each other
    /// can't make it loop.
    /// </summary>
    void FillInPlace(JsonElement element, object target, JsonTypeMap map)
    {
        bool withReferences = _references != null;
        foreach (var property in element.EnumerateObject())
        {
            if (!map.FieldsByName.TryGetValue(property.Name, out var field)) continue;
            var fieldMap = JsonTypeMap.For(field.FieldType);
            if (!fieldMap.IsStorable(withReferences)) continue;
            try
            {
                var current = field.GetValue(target);
                // Only an existing class instance meeting a JSON object is entered. A null in the
                // text, or a field that is null now, goes to the queue below and replaces the
                // reference.
                if (fieldMap.Kind == JsonKind.Object && !field.FieldType.IsValueType && current != null && property.Value.ValueKind == JsonValueKind.Object)
                {
                    // Nested sections are updated in place, so keys missing from the text keep today's values.
                    var nestedMap = JsonTypeMap.For(current.GetType());
                    // The runtime type's map is used, so fields declared by a subclass are found
                    // too.
                    FillInPlace(property.Value, current, nestedMap);
                    continue;
                }
                // For structs current is a boxed copy, so Read may change it at once without
                // touching the live field.
                _queued!.Add((target, field, Read(property.Value, field.FieldType, field.FieldType.IsValueType ? current : null)));
            }
            catch (JsonDataException ex) { throw ex.At("." + property.Name); }
        }
        // Added after the loop, so nested objects come before their owner in the callback order.
        if (target is ISerializationCallbackReceiver r) _queuedCallbacks!.Add(r);
    }

    /// <summary>
    /// Builds a new collection with no merging: a list of five given [1, 2] ends with two elements.
    /// </summary>
    object? ReadSequence(JsonElement e, JsonTypeMap map)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Array) throw Mismatch("a list", e);
        int n = e.GetArrayLength();
        var elementType = map.Element!;
        // For an array n is the fixed length; for a List it is only the capacity, and Count starts
        // at 0. That is why elements are stored by index in one and added in the other below.
        IList list = map.Kind == JsonKind.Array ? Array.CreateInstance(elementType, n) : (IList)Activator.CreateInstance(map.Type, n)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            object? value;
            try { value = Read(item, elementType, null); }
            catch (JsonDataException ex) { throw ex.At("[" + i.ToString(CultureInfo.InvariantCulture) + "]"); }
            // Classes, strings and nullables such as int? may hold null; for other value types it
            // is an error at that index.
            if (value == null && elementType.IsValueType && Nullable.GetUnderlyingType(elementType) == null)
                throw new JsonDataException("null in a list of " + elementType.Name).At("[" + i.ToString(CultureInfo.InvariantCulture) + "]");
            if (map.Kind == JsonKind.Array) list[i] = value; else list.Add(value);
            i++;
        }
        return list;
    }

    object? ReadDictionary(JsonElement e, JsonTypeMap map)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch("an object", e);
        var dictionary = (IDictionary)Activator.CreateInstance(map.Type)!;
        var keyType = map.Key!;
        foreach (var property in e.EnumerateObject())
        {
            try
            {
                object key = keyType == typeof(string) ? property.Name : ParseKey(property.Name, keyType);
                // The indexer lets a repeated key overwrite, where Add would throw. With integer
                // keys "1" and "1.0" are the same key, and the later one wins.
                dictionary[key] = Read(property.Value, map.Element!, null);
            }
            catch (JsonDataException ex) { throw ex.At("." + property.Name); }
        }
        return dictionary;
    }

    static object ParseKey(string text, Type keyType)
    {
        if (keyType.IsEnum)
        {
            // TryParse takes numbers as well as names in any case, so "2" and "loop" both give
            // WrapMode.Loop.
            if (Enum.TryParse(keyType, text, true, out var value)) return value!;
            throw new JsonDataException("\"" + text + "\" is not a " + keyType.Name);
        }
        if (!decimal.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)) throw new JsonDataException("\"" + text + "\" is not a number key");
        // The key must be boxed as exactly the dictionary's key type, since the untyped
        // IDictionary refuses an int where the key is a long.
        return Integral(d, Type.GetTypeCode(keyType), keyType);
    }

    object ReadVector(JsonElement e, JsonTypeMap map, object? existing)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Mismatch("an object with x, y" + (map.VectorFields.Length > 2 ? ", z" : "") + (map.VectorFields.Length > 3 ? ", w" : ""), e);
        // Stays boxed throughout, because reflection must set the fields on this one box and not
        // on a copy. Without an existing value the components start at zero.
        object box = existing ?? Activator.CreateInstance(map.Type)!;
        for (int i = 0; i < map.VectorFields.Length; i++)
        {
            // The lower-case name wins when both are present; a component with neither keeps its
            // value.
            if (!e.TryGetProperty(JsonTypeMap.VectorName(i), out var c) && !e.TryGetProperty(JsonTypeMap.VectorUpperName(i), out c)) continue;
            try { map.VectorFields[i].SetValue(box, ReadSingle(c)); }
            catch (JsonDataException ex) { throw ex.At("." + JsonTypeMap.VectorName(i)); }
        }
        return box;
    }

    static bool ReadBoolean(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.True: return true;
            case JsonValueKind.False: return false;
            // Only 0 and 1 count as numbers here; 2 falls through to the mismatch.
            case JsonValueKind.Number when e.TryGetInt32(out int n) && (n == 0 || n == 1): return n == 1;
            case JsonValueKind.String when bool.TryParse(e.GetString(), out bool b): return b;
            default: throw Mismatch("true or false", e);
        }
    }

    /// <summary>Whole numbers only: 3 and 3.0 are fine, 3.5 is an error rather than a silent 3.</summary>
    static object ReadInteger(JsonElement e, TypeCode code, Type type) => Integral(ReadIntegralDecimal(e, type), code, type);

    /// <summary>
    /// Decimal holds every 64-bit integer exactly, where a double would round above 2^53. A
    /// fraction may still be returned; Integral refuses it.
    /// </summary>
    static decimal ReadIntegralDecimal(JsonElement e, Type type)
    {
        decimal d;
        if (e.ValueKind == JsonValueKind.Number)
        {
            if (!e.TryGetDecimal(out d)) throw new JsonDataException(e.GetRawText() + " is out of range for " + type.Name);
        }
        else if (e.ValueKind == JsonValueKind.String)
        {
            if (!decimal.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out d)) throw Mismatch("a whole number", e);
        }
        else throw Mismatch("a whole number", e);
        return d;
    }

    static object Integral(decimal d, TypeCode code, Type type)
    {
        // Must come before the conversions, which would silently drop the fraction: 3.0 equals its
        // truncation and passes, 3.5 does not equal 3.
        if (d != decimal.Truncate(d)) throw new JsonDataException(d.ToString(CultureInfo.InvariantCulture) + " is not a whole number");
        try
        {
            // Each conversion throws OverflowException outside its range, so 300 for a byte
            // becomes an error instead of wrapping to 44. Each arm boxes its own type, which a
            // list of that type needs; the last one serves UInt64.
            return code switch
            {
                TypeCode.SByte => (object)decimal.ToSByte(d),
                TypeCode.Byte => decimal.ToByte(d),
                TypeCode.Int16 => decimal.ToInt16(d),
                TypeCode.UInt16 => decimal.ToUInt16(d),
                TypeCode.Int32 => decimal.ToInt32(d),
                TypeCode.UInt32 => decimal.ToUInt32(d),
                TypeCode.Int64 => decimal.ToInt64(d),
                _ => decimal.ToUInt64(d),
            };
        }
        catch (OverflowException)
        {
            throw new JsonDataException(d.ToString(CultureInfo.InvariantCulture) + " is out of range for " + type.Name);
        }
    }

    /// <summary>Enums: a number (any value, as stored), or a member name when a person wrote one.</summary>
    static object ReadEnumValue(JsonElement e, Type type, TypeCode code)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString();
            if (Enum.TryParse(type, text, true, out var named)) return named!;
            throw new JsonDataException("\"" + text + "\" is not a " + type.Name);
        }
        if (e.ValueKind != JsonValueKind.Number) throw Mismatch("a number for " + type.Name, e);
        // The number need only fit the underlying type; whether a member has that value isn't
        // checked.
        return Integral(ReadIntegralDecimal(e, type), code, type);
    }

    static float ReadSingle(JsonElement e) => ReadReal<float>(e, "a float");

    /// <summary>
    /// Floats, doubles and decimals alike: a JSON number must be finite in the type, a string is parsed
    /// invariantly as a person may have written it.
    /// </summary>
    static T ReadReal<T>(JsonElement e, string typeName) where T : struct, IFloatingPoint<T>
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            // The finite check matters because a parse may succeed with infinity: 1e39 is too
            // large for a float but fine for a double.
            if (TryGetReal(e, out T value) && T.IsFinite(value)) return value;
            throw new JsonDataException(e.GetRawText() + " is out of range for " + typeName);
        }
        // Strings skip the finite check, which lets "NaN" and "Infinity" through for floats and
        // doubles; decimal has no such values and reports a mismatch.
        if (e.ValueKind == JsonValueKind.String && T.TryParse(e.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out T parsed)) return parsed;
        throw Mismatch("a number", e);
    }

    // The element's own readers, so numbers round exactly as System.Text.Json reads them; no boxing once specialised.
    static bool TryGetReal<T>(JsonElement e, out T value) where T : struct
    {
        // The last branch takes T to be decimal, as ReadReal is used with float, double and
        // decimal only; another type would fail on the unboxing cast.
        bool ok;
        if (typeof(T) == typeof(float)) { ok = e.TryGetSingle(out float f); value = (T)(object)f; }
        else if (typeof(T) == typeof(double)) { ok = e.TryGetDouble(out double d); value = (T)(object)d; }
        else { ok = e.TryGetDecimal(out decimal m); value = (T)(object)m; }
        return ok;
    }

    static char ReadChar(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Length counts UTF-16 units, so an emoji stored as a surrogate pair is refused, as is
            // an empty string.
            if (s.Length == 1) return s[0];
            throw new JsonDataException("\"" + s + "\" is not a single character");
        }
        // A number is taken as the UTF-16 code, 65 giving 'A'; anything outside 0 to 65535 is a
        // mismatch.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetUInt16(out ushort code)) return (char)code;
        throw Mismatch("a character", e);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers write throw and the compiler knows
    /// the path ends there.
    /// </summary>
    internal static JsonDataException Mismatch(string expected, JsonElement found)
    {
        string what = found.ValueKind switch
        {
            JsonValueKind.Object => "an object",
            JsonValueKind.Array => "a list",
            JsonValueKind.String => "the string \"" + Shorten(found.GetString()) + "\"",
            JsonValueKind.Number => found.GetRawText(),
            JsonValueKind.True => "true",
            JsonValueKind.False => "false",
            JsonValueKind.Null => "null",
            _ => "nothing",
        };
        return new JsonDataException("expected " + expected + ", found " + what);
    }

    /// <summary>
    /// Keeps a long text from flooding the message: 41 characters become the first 40 plus "...".
    /// </summary>
    static string Shorten(string? s) => s == null ? string.Empty : s.Length <= 40 ? s : s[..40] + "...";
}
