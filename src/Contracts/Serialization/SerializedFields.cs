using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The one rule for which fields are stored: public instance fields and private ones marked
/// <see cref="SerializeFieldAttribute"/>, minus <see cref="NonSerializedAttribute"/>, readonly and const.
/// Used by the serializer, templates and instantiate, so all three agree. Base-class fields come first.
/// </summary>
public static class SerializedFields
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] For(Type type) => Cache.GetOrAdd(type, Collect);

    static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.Name.Contains('<', StringComparison.Ordinal)) continue; // compiler backing fields
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute), false)) fields.Add(f);
            }
        }
        return fields.ToArray();
    }
}
