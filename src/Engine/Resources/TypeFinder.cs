/*
 * Turns a type name into a concrete type that fits a requested base. Find answers from a cache of
 * earlier successes, or else runs Search, which tries the name as a full name in each non-dynamic
 * assembly and then in a lazily built short-name index. If that fails, referenced assemblies are
 * loaded and Search runs once more, so the second error is the one the caller gets. Loading an
 * assembly empties the cache and makes the index due for a rebuild.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds the game's types by full name ("Kivo.Flow.State_Main") or short name ("State_Main") across the loaded
/// assemblies, loading referenced game assemblies that nothing has touched yet. Results are cached.
/// </summary>
internal static class TypeFinder
{
    /// <summary>
    /// Keyed by base type too, since one short name can fit different bases. Failures are not
    /// stored, so a missing name is searched again on the next call.
    /// </summary>
    static readonly ConcurrentDictionary<(string, Type), Type?> Found = new();
    static readonly object Gate = new();
    static Dictionary<string, List<Type>>? _byShortName;
    static int _indexedAssemblies = -1;

    /// <summary>
    /// A new assembly can make a short name ambiguous that was unique before.
    /// </summary>
    static TypeFinder() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => Found.Clear();

    /// <summary>The one concrete type of that name assignable to <paramref name="baseType"/>; null with a reason otherwise.</summary>
    public static Type? Find(string name, Type baseType, out string error)
    {
        error = string.Empty;
        if (string.IsNullOrWhiteSpace(name)) { error = "no type name"; return null; }
        if (Found.TryGetValue((name, baseType), out var cached) && cached != null) return cached;
        var type = Search(name, baseType, out error);
        if (type == null)
        {
            LoadReferencedAssemblies();
            type = Search(name, baseType, out error);
        }
        if (type != null) Found[(name, baseType)] = type;
        return type;
    }

    static Type? Search(string name, Type baseType, out string error)
    {
        error = string.Empty;
        var assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic) continue;
            var t = asm.GetType(name, false);
            // The first fit wins here; only short names are checked for ambiguity.
            if (t != null && Fits(t, baseType)) return t;
        }
        List<Type>? named;
        lock (Gate)
        {
            // An index built from 40 assemblies is rebuilt once 41 are loaded. Index fills a new
            // dictionary, so the list taken here stays unchanged after the lock is released.
            if (_byShortName == null || _indexedAssemblies != assemblies.Length) Index(assemblies);
            _byShortName!.TryGetValue(name, out named);
        }
        // Filtering comes before counting: of two types with this name, one abstract, the other is
        // still a unique match.
        var matches = named?.Where(t => Fits(t, baseType)).ToList() ?? new List<Type>();
        if (matches.Count == 1) return matches[0];
        error = matches.Count == 0
            ? "no " + baseType.Name + " type is called " + name
            : name + " is ambiguous (" + string.Join(", ", matches.Select(m => m.FullName)) + "); use the full name";
        return null;
    }

    static bool Fits(Type t, Type baseType) => baseType.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters;

    static void Index(Assembly[] assemblies)
    {
        var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var asm in assemblies)
        {
            if (asm.IsDynamic || IsFramework(asm.GetName().Name)) continue;
            Type[] types;
            // Types that can't load appear as nulls in the exception; the rest are still indexed.
            try { types = asm.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (!index.TryGetValue(t.Name, out var list)) index[t.Name] = list = new List<Type>(1);
                list.Add(t);
            }
        }
        _byShortName = index;
        _indexedAssemblies = assemblies.Length;
    }

    static void LoadReferencedAssemblies()
    {
        var seen = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.Ordinal);
        var queue = new Queue<Assembly>(AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !IsFramework(a.GetName().Name)));
        while (queue.Count > 0)
        {
            foreach (var reference in queue.Dequeue().GetReferencedAssemblies())
            {
                // Marking a name before loading it ends reference cycles and skips repeat attempts
                // within this pass.
                if (IsFramework(reference.Name) || !seen.Add(reference.Name ?? "")) continue;
                try { queue.Enqueue(Assembly.Load(reference)); }
                catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            }
        }
    }

    /// <summary>
    /// Left out of the short-name index and the reference walk, but still reachable by full name
    /// once loaded.
    /// </summary>
    static bool IsFramework(string? name) => name == null || name.StartsWith("System", StringComparison.Ordinal)
        || name.StartsWith("Microsoft", StringComparison.Ordinal) || name == "mscorlib" || name == "netstandard"
        || name.StartsWith("xunit", StringComparison.Ordinal) || name.StartsWith("Raylib", StringComparison.Ordinal) || name.StartsWith("Jitter", StringComparison.Ordinal);
}
