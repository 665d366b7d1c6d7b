namespace Engine;

/// <summary>
/// Types stored by reference besides those marked <see cref="StoredByReferenceAttribute"/>: every type a resource
/// loader makes (a registered loader's asset type). The engine adds them as loaders are registered.
/// </summary>
internal static class ReferenceTypes
{
    static readonly object Gate = new();
    static volatile Type[] _added = Array.Empty<Type>();

    public static void Add(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type == typeof(object)) return;
        lock (Gate)
        {
            if (Array.IndexOf(_added, type) >= 0) return;
            _added = [.. _added, type];
        }
        // A new by-reference type changes how fields of that type are stored.
        JsonTypeMap.Reset();
    }

    public static bool Includes(Type type)
    {
        if (type.IsDefined(typeof(StoredByReferenceAttribute), inherit: true)) return true;
        foreach (var added in _added)
            if (added.IsAssignableFrom(type)) return true;
        return false;
    }
}
