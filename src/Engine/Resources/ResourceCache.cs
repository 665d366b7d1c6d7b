using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Loaded assets of one runtime, by resource path. A path may hold several objects (a template and the
/// same file as text), each remembered with the file and loader that made it so neither runs twice.
/// Unloading unused assets drops the cache's own hold on everything and keeps what the garbage collector
/// still finds reachable from elsewhere (live objects' fields, statics, locals).
/// </summary>
internal sealed class ResourceCache
{
    internal readonly record struct Cached(object Asset, string File, ResourceLoaders.Entry Loader);

    readonly EngineRuntime _runtime;
    readonly Dictionary<string, List<Cached>> _byPath = new(StringComparer.OrdinalIgnoreCase);
    readonly ConditionalWeakTable<object, string> _paths = new();
    readonly HashSet<string> _loading = new(StringComparer.OrdinalIgnoreCase);

    public ResourceCache(EngineRuntime runtime) => _runtime = runtime;

    public int Count => _byPath.Values.Sum(l => l.Count);

    public object? Find(string key, Type type)
    {
        if (!_byPath.TryGetValue(key, out var list)) return null;
        list.RemoveAll(c => c.Asset is EngineObject eo && !eo.IsAlive);
        foreach (var c in list)
        {
            var match = Resources.Match(c.Asset, type);
            if (match != null) return match;
        }
        return null;
    }

    public bool Made(string key, string file, ResourceLoaders.Entry loader)
    {
        if (!_byPath.TryGetValue(key, out var list)) return false;
        foreach (var c in list)
            if (ReferenceEquals(c.Loader, loader) && c.File == file) return true;
        return false;
    }

    public void Add(string key, object asset, string file, ResourceLoaders.Entry loader) => Add(key, new Cached(asset, file, loader));

    void Add(string key, Cached cached)
    {
        if (!_byPath.TryGetValue(key, out var list)) _byPath[key] = list = new List<Cached>(1);
        list.Add(cached);
        _paths.AddOrUpdate(cached.Asset, key);
    }

    public string? PathOf(object asset) => _paths.TryGetValue(asset, out var p) ? p : null;

    public bool Remove(object asset)
    {
        int removed = 0;
        foreach (var list in _byPath.Values) removed += list.RemoveAll(c => ReferenceEquals(c.Asset, asset));
        return removed > 0;
    }

    public void Clear()
    {
        foreach (var list in _byPath.Values)
            foreach (var c in list)
                if (c.Asset is SceneObject so) _runtime.Scenes.TemplateScene.roots.Remove(so);
        _byPath.Clear();
    }

    /// <summary>Guards against a file that refers to itself while it loads.</summary>
    public bool BeginLoading(string key) => _loading.Add(key);

    public void EndLoading(string key) => _loading.Remove(key);

    public int UnloadUnused()
    {
        var probes = Release();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int freed = 0;
        foreach (var p in probes)
        {
            var asset = p.Weak.Target;
            if (asset == null || (asset is EngineObject eo && !eo.IsAlive)) { freed++; continue; }
            Add(p.Key, new Cached(asset, p.File, p.Loader));
            if (asset is SceneObject so) _runtime.Scenes.TemplateScene.roots.Add(so);
        }
        return freed;
    }

    readonly record struct Probe(string Key, WeakReference Weak, string File, ResourceLoaders.Entry Loader);

    /// <summary>Lets go of every cached object, leaving only weak handles; kept out of line so no local holds one.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    List<Probe> Release()
    {
        var probes = new List<Probe>();
        foreach (var (key, list) in _byPath)
        {
            foreach (var c in list)
            {
                probes.Add(new Probe(key, new WeakReference(c.Asset), c.File, c.Loader));
                if (c.Asset is SceneObject so) _runtime.Scenes.TemplateScene.roots.Remove(so);
            }
        }
        _byPath.Clear();
        return probes;
    }
}
