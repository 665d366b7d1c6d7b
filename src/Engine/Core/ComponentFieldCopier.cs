using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies the stored fields of one component type onto a clone, the same way field by field as
/// <see cref="EngineRuntime.CopyValue"/> does, but through a method compiled for the type: no boxing of numbers and
/// vectors, no reflection per field. A road is thousands of components of a dozen types, so the compile (a fraction
/// of a millisecond per type) pays off at once; types copied only a few times (a popup's) keep the reflective path.
/// </summary>
internal static class ComponentFieldCopier
{
    /// <summary>Copies of a type made reflectively before its compiled copier is built.</summary>
    internal const int CompileAfter = 16;

    internal delegate void Copier(Component from, Component to, Dictionary<object, object> map);

    sealed class Entry
    {
        public int Copies;
        public Copier? Compiled;
    }

    static readonly ConcurrentDictionary<Type, Entry> Entries = new();

    static readonly MethodInfo RemapMethod = typeof(ComponentFieldCopier).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo CopyValueMethod = typeof(EngineRuntime).GetMethod(nameof(EngineRuntime.CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo ObjectArrayMethod = typeof(ComponentFieldCopier).GetMethod(nameof(CopyObjectArray), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo PlainArrayMethod = typeof(ComponentFieldCopier).GetMethod(nameof(CopyPlainArray), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo ObjectListMethod = typeof(ComponentFieldCopier).GetMethod(nameof(CopyObjectList), BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly MethodInfo PlainListMethod = typeof(ComponentFieldCopier).GetMethod(nameof(CopyPlainList), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>Copies <paramref name="from"/>'s stored fields onto <paramref name="to"/> (same type), re-pointing references into the clone.</summary>
    internal static void Copy(Component from, Component to, Dictionary<object, object> map)
    {
        var entry = Entries.GetOrAdd(from.GetType(), static _ => new Entry());
        var compiled = entry.Compiled;
        if (compiled == null && Interlocked.Increment(ref entry.Copies) > CompileAfter) compiled = entry.Compiled = Compile(from.GetType());
        if (compiled != null) compiled(from, to, map);
        else EngineRuntime.CopyFieldsReflectively(from, to, map);
    }

    /// <summary>Builds the compiled copier of <paramref name="type"/> now (a loading screen's spare time), so its first clones are quick.</summary>
    internal static void Prepare(Type type)
    {
        var entry = Entries.GetOrAdd(type, static _ => new Entry());
        entry.Compiled ??= Compile(type);
    }

    /// <summary>Whether <paramref name="type"/>'s compiled copier exists.</summary>
    internal static bool IsCompiled(Type type) => Entries.TryGetValue(type, out var entry) && entry.Compiled != null;

    static Copier Compile(Type type)
    {
        try
        {
            return Build(type);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Warning($"Clones of {type.Name} copy their fields by reflection: {e.Message}");
            return EngineRuntime.CopyFieldsReflectively;
        }
    }

    static Copier Build(Type type)
    {
        var fromParam = Expression.Parameter(typeof(Component), "from");
        var toParam = Expression.Parameter(typeof(Component), "to");
        var mapParam = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var from = Expression.Variable(type, "source");
        var to = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(fromParam, type)),
            Expression.Assign(to, Expression.Convert(toParam, type)),
        };
        foreach (var field in SerializedFields.For(type))
        {
            if (typeof(Delegate).IsAssignableFrom(field.FieldType)) continue; // callbacks belong to the new instance
            body.Add(Expression.Assign(Expression.Field(to, field), CopyOf(Expression.Field(from, field), field.FieldType, mapParam)));
        }
        var lambda = Expression.Lambda<Copier>(Expression.Block([from, to], body), "Copy_" + type.Name, [fromParam, toParam, mapParam]);
        return lambda.Compile();
    }

    /// <summary>The copy of a field's value, as the reflective copy would make it, chosen by the field's declared type.</summary>
    static Expression CopyOf(Expression value, Type type, ParameterExpression map)
    {
        if (IsKeptAsIs(type)) return value;
        if (typeof(EngineObject).IsAssignableFrom(type))
            return Expression.Convert(Expression.Call(RemapMethod, value, map), type);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            if (typeof(EngineObject).IsAssignableFrom(element)) return Expression.Call(ObjectArrayMethod.MakeGenericMethod(element), value, map);
            if (IsKeptAsIs(element)) return Expression.Call(PlainArrayMethod.MakeGenericMethod(element), value, map);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (typeof(EngineObject).IsAssignableFrom(element)) return Expression.Call(ObjectListMethod.MakeGenericMethod(element), value, map);
            if (IsKeptAsIs(element)) return Expression.Call(PlainListMethod.MakeGenericMethod(element), value, map);
        }
        // anything else (records, dictionaries, structs holding references, fields typed object) by the general rule
        return Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), map), type);
    }

    /// <summary>Values the reflective copy hands over unchanged whatever they hold: numbers, text, plain structs.</summary>
    static bool IsKeptAsIs(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(Type)) return true;
        if (!type.IsValueType || Nullable.GetUnderlyingType(type) is { } inner && !IsKeptAsIs(inner)) return false;
        return EngineRuntime.IsPlainStruct(type) || !EngineRuntime.HasReferenceFields(SerializedFields.For(type));
    }

    static EngineObject? Remap(EngineObject? value, Dictionary<object, object> map)
        => value != null && map.TryGetValue(value, out var mapped) ? (EngineObject)mapped : value;

    static T?[]? CopyObjectArray<T>(T?[]? source, Dictionary<object, object> map) where T : EngineObject
    {
        if (source == null) return null;
        if (source.GetType() != typeof(T[])) return (T?[]?)EngineRuntime.CopyValue(source, map);
        if (map.TryGetValue(source, out var seen)) return (T?[])seen;
        var copy = new T?[source.Length];
        map[source] = copy;
        for (var i = 0; i < source.Length; i++) copy[i] = (T?)Remap(source[i], map);
        return copy;
    }

    static T[]? CopyPlainArray<T>(T[]? source, Dictionary<object, object> map)
    {
        if (source == null) return null;
        if (source.GetType() != typeof(T[])) return (T[]?)EngineRuntime.CopyValue(source, map);
        if (map.TryGetValue(source, out var seen)) return (T[])seen;
        var copy = (T[])source.Clone();
        map[source] = copy;
        return copy;
    }

    static List<T?>? CopyObjectList<T>(List<T?>? source, Dictionary<object, object> map) where T : EngineObject
    {
        if (source == null) return null;
        if (source.GetType() != typeof(List<T?>)) return (List<T?>?)EngineRuntime.CopyValue(source, map);
        if (map.TryGetValue(source, out var seen)) return (List<T?>)seen;
        var copy = new List<T?>(source.Count);
        map[source] = copy;
        foreach (var item in source) copy.Add((T?)Remap(item, map));
        return copy;
    }

    static List<T>? CopyPlainList<T>(List<T>? source, Dictionary<object, object> map)
    {
        if (source == null) return null;
        if (source.GetType() != typeof(List<T>)) return (List<T>?)EngineRuntime.CopyValue(source, map);
        if (map.TryGetValue(source, out var seen)) return (List<T>)seen;
        var copy = new List<T>(source);
        map[source] = copy;
        return copy;
    }
}
