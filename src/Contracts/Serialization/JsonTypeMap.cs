using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>What the serializer knows about one type; built once per type and cached.</summary>
internal sealed class JsonTypeMap
{
    static readonly ConcurrentDictionary<Type, JsonTypeMap> Cache = new();
    static readonly string[] VectorNames = { "x", "y", "z", "w" };
    static readonly string[] VectorUpperNames = { "X", "Y", "Z", "W" };

    public readonly Type Type;
    public readonly JsonKind Kind;
    /// <summary>Integer kinds: the exact type code (or the enum's underlying one).</summary>
    public readonly TypeCode Code;
    /// <summary>Element of arrays, lists and nullables; value of dictionaries.</summary>
    public readonly Type? Element;
    /// <summary>Key type of dictionaries.</summary>
    public readonly Type? Key;
    /// <summary>Vectors: their component fields in x, y, z, w order.</summary>
    public readonly FieldInfo[] VectorFields = Array.Empty<FieldInfo>();
    /// <summary>Objects: stored fields in declaration order (base first) and by exact name.</summary>
    public readonly FieldInfo[] Fields = Array.Empty<FieldInfo>();
    public readonly Dictionary<string, FieldInfo> FieldsByName = new(StringComparer.Ordinal);
    readonly ConstructorInfo? _constructor;

    int _storable = -1, _storableWithReferences = -1;

    JsonTypeMap(Type type)
    {
        Type = type;
        Kind = Classify(type, out Code, out Element, out Key);
        if (Kind == JsonKind.Vector)
        {
            int n = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
            VectorFields = new FieldInfo[n];
            for (int i = 0; i < n; i++) VectorFields[i] = type.GetField(VectorUpperNames[i])!;
        }
        else if (Kind is JsonKind.Object or JsonKind.Reference)
        {
            Fields = SerializedFields.For(type);
            foreach (var f in Fields) FieldsByName[f.Name] = f;
            if (!type.IsValueType) _constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        }
    }

    public static JsonTypeMap For(Type type) => Cache.GetOrAdd(type, t => new JsonTypeMap(t));

    public static string VectorName(int i) => VectorNames[i];
    public static string VectorUpperName(int i) => VectorUpperNames[i];

    /// <summary>Whether a field of this type is written and read. References need a template context.</summary>
    public bool IsStorable(bool withReferences)
    {
        ref int cached = ref withReferences ? ref _storableWithReferences : ref _storable;
        if (cached < 0) cached = ComputeStorable(withReferences) ? 1 : 0;
        return cached == 1;
    }

    bool ComputeStorable(bool withReferences) => Kind switch
    {
        JsonKind.Unsupported => false,
        JsonKind.Reference => withReferences,
        JsonKind.Nullable or JsonKind.Array or JsonKind.List => For(Element!).IsStorable(withReferences),
        JsonKind.Dictionary => For(Element!).IsStorable(withReferences),
        _ => true,
    };

    /// <summary>A fresh instance of an object type, with its field initialisers run.</summary>
    public object CreateInstance()
    {
        if (Type.IsValueType) return Activator.CreateInstance(Type)!;
        if (_constructor == null) throw new JsonDataException(Type.Name + " has no parameterless constructor");
        return _constructor.Invoke(null);
    }

    static JsonKind Classify(Type type, out TypeCode code, out Type? element, out Type? key)
    {
        code = TypeCode.Empty; element = null; key = null;
        if (type.IsEnum)
        {
            code = Type.GetTypeCode(Enum.GetUnderlyingType(type));
            return JsonKind.Enum;
        }
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Boolean: return JsonKind.Boolean;
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                code = Type.GetTypeCode(type);
                return JsonKind.Integer;
            case TypeCode.Single: return JsonKind.Single;
            case TypeCode.Double: return JsonKind.Double;
            case TypeCode.Decimal: return JsonKind.Decimal;
            case TypeCode.Char: return JsonKind.Char;
            case TypeCode.String: return JsonKind.String;
            case TypeCode.DateTime or TypeCode.DBNull: return JsonKind.Unsupported;
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)) return JsonKind.Vector;
        if (type.IsPointer || type.IsByRef || type.IsByRefLike || type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type)) return JsonKind.Unsupported;
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable != null) { element = nullable; return JsonKind.Nullable; }
        if (type.IsArray)
        {
            if (type.GetArrayRank() != 1) return JsonKind.Unsupported;
            element = type.GetElementType();
            return JsonKind.Array;
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            if (def == typeof(List<>)) { element = args[0]; return JsonKind.List; }
            if (def == typeof(Dictionary<,>))
            {
                var k = args[0];
                if (k == typeof(string) || k.IsEnum || For(k).Kind == JsonKind.Integer) { key = k; element = args[1]; return JsonKind.Dictionary; }
                return JsonKind.Unsupported;
            }
        }
        if (IsEngineObject(type)) return JsonKind.Reference;
        if (type.IsInterface || type.IsAbstract || type == typeof(object) || type == typeof(Type)) return JsonKind.Unsupported;
        // Framework types (Random, StringBuilder, collections not listed above) hold no game data.
        if (type.Assembly == typeof(object).Assembly || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)) return JsonKind.Unsupported;
        return JsonKind.Object;
    }

    /// <summary>Engine objects, and asset types that loaders produce (fonts, ...): stored by reference, not by value.</summary>
    static bool IsEngineObject(Type type) => ReferenceTypes.Includes(type);

    /// <summary>Forgets every map (a new asset type was registered).</summary>
    public static void Reset() => Cache.Clear();
}
