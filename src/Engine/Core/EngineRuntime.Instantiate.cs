using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

public sealed partial class EngineRuntime
{
    internal T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException($"cannot instantiate destroyed {original.Name}", nameof(original));
        SceneObject source;
        switch (original)
        {
            case SceneObject so: source = so; break;
            case Component c: source = c.sceneObject; break;
            default: return (T)original.CreateCopy();
        }
        var scratch = TakeCloneScratch();
        SceneObject clone;
        T result;
        try
        {
            var map = scratch.Map;
            clone = CloneTree(source, scratch);
            foreach (var (from, to) in scratch.Pairs) ComponentFieldCopier.Copy(from, to, map);
            result = (T)map[original];
        }
        finally
        {
            ReturnCloneScratch(scratch);
        }
        clone.Name = source.Name + "(Clone)";

        // Place the copy while it still gets no callbacks, then bring it to life.
        var sourceTransform = source.transform;
        var t = clone.transform;
        MarkTree(clone, false);
        t.MoveToScene(Scenes.ActiveScene);
        if (parent != null) t.Reattach(parent, -1);
        if (position.HasValue || rotation.HasValue)
        {
            t.Position = position ?? sourceTransform.Position;
            t.Rotation = rotation ?? sourceTransform.Rotation;
        }
        else if (worldPositionStays && (parent != null || sourceTransform.parent != null))
        {
            t.Rotation = sourceTransform.Rotation;
            t.Position = sourceTransform.Position;
        }
        UpdateLive(clone, clone.ParentLive);
        return result;
    }

    /// <summary>
    /// Clones <paramref name="source"/> as <see cref="Instantiate"/> would, with every component type's compiled
    /// copier built, then throws the copy away before it ever lives: no callbacks, no physics, no scene.
    /// </summary>
    internal void RehearseClone(SceneObject source)
    {
        var scratch = TakeCloneScratch();
        SceneObject? clone = null;
        try
        {
            clone = CloneTree(source, scratch);
            foreach (var (from, to) in scratch.Pairs)
            {
                ComponentFieldCopier.Prepare(from.GetType());
                ComponentFieldCopier.Copy(from, to, scratch.Map);
            }
        }
        finally
        {
            ReturnCloneScratch(scratch);
            if (clone != null) DestroyImmediate(clone);
        }
    }

    // One map and pair list serve every clone: a road's thousands of objects would otherwise grow new ones each time.
    // A clone started from inside another (a constructor that instantiates) gets its own.
    CloneScratch? _cloneScratch;

    CloneScratch TakeCloneScratch()
    {
        var scratch = _cloneScratch ?? new CloneScratch();
        _cloneScratch = null;
        return scratch;
    }

    void ReturnCloneScratch(CloneScratch scratch)
    {
        scratch.Clear();
        _cloneScratch = scratch;
    }

    /// <summary>What one clone needs while it copies: originals to copies, and the component pairs whose fields follow.</summary>
    sealed class CloneScratch
    {
        // Kept between clones up to this size; a bigger one was a one-off.
        const int KeptEntries = 1 << 14;

        public Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Pairs = new();

        public void Clear()
        {
            if (Map.Count > KeptEntries) Map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            else Map.Clear();
            Pairs.Clear();
            if (Pairs.Capacity > KeptEntries) Pairs.Capacity = 0;
        }
    }

    SceneObject CloneTree(SceneObject source, CloneScratch scratch)
    {
        var map = scratch.Map;
        var list = source.components;
        var sourceChildren = source.transform.children;
        // One spare place: a run adds a component to many clones (an obstacle's body when the hole first touches it).
        var copy = SceneObject.CreateDetached(source.Name, list.Count + 1);
        copy.transform.children.Capacity = sourceChildren.Count;
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.activeSelf = source.activeSelf;
        if (source.transform is RectTransform) copy.AddComponent(source.transform.GetType());
        copy.transform.CopyEngineStateFrom(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var cc = copy.AddComponent(c.GetType());
            cc.CopyEngineStateFrom(c);
            map[c] = cc;
            scratch.Pairs.Add((c, cc));
        }
        foreach (var child in sourceChildren)
        {
            var childCopy = CloneTree(child.sceneObject, scratch);
            childCopy.transform.Reattach(copy.transform, -1);
        }
        return copy;
    }

    static void MarkTree(SceneObject so, bool template)
    {
        so.isTemplate = template;
        foreach (var child in so.transform.children) MarkTree(child.sceneObject, template);
    }

    /// <summary>The field copy as the rule below says, by reflection: for types cloned rarely and as the reference.</summary>
    internal static void CopyFieldsReflectively(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var field in SerializedFields.For(source.GetType()))
        {
            if (typeof(Delegate).IsAssignableFrom(field.FieldType)) continue; // callbacks belong to the new instance
            field.SetValue(target, CopyValue(field.GetValue(source), map));
        }
    }

    /// <summary>
    /// Value types and strings as they are; lists, arrays and plain records deep; engine objects inside the cloned
    /// tree re-pointed at their copies, all other engine objects (assets, outside objects) shared.
    /// </summary>
    internal static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate or Type or MemberInfo: return value;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (map.TryGetValue(value, out var seen)) return seen;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            map[value] = copy;
            for (var i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), map), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            map[value] = copy;
            foreach (var item in source) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var source = (IDictionary)value;
            var copy = (IDictionary)Activator.CreateInstance(type)!;
            map[value] = copy;
            foreach (DictionaryEntry entry in source) copy[entry.Key] = CopyValue(entry.Value, map);
            return copy;
        }
        var fields = SerializedFields.For(type);
        if (type.IsValueType)
        {
            if (!HasReferenceFields(fields)) return value;
            var boxed = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(boxed, f.GetValue(value));
            foreach (var f in fields) f.SetValue(boxed, CopyValue(f.GetValue(value), map));
            return boxed;
        }
        // Other collections and library types are shared: only the game's own records are copied field by field.
        if (value is IEnumerable || (type.Namespace?.StartsWith("System", StringComparison.Ordinal) ?? false)) return value;
        if (type.GetConstructor(Type.EmptyTypes) == null && !IsRecordLike(type)) return value;
        var record = type.GetConstructor(Type.EmptyTypes) != null ? Activator.CreateInstance(type)! : RuntimeHelpers.GetUninitializedObject(type);
        map[value] = record;
        foreach (var f in fields) f.SetValue(record, CopyValue(f.GetValue(value), map));
        return record;
    }

    internal static bool HasReferenceFields(FieldInfo[] fields)
    {
        foreach (var f in fields)
            if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && !IsPlainStruct(f.FieldType)) return true;
        return false;
    }

    internal static bool IsPlainStruct(Type t) => t.IsValueType && (t.Namespace == "System.Numerics" || t == typeof(Color) || t == typeof(Rect));

    static bool IsRecordLike(Type t) => t.IsDefined(typeof(SerializableAttribute), false);
}
