using System.Text.RegularExpressions;

namespace Engine;

/// <summary>
/// Loads assets by path without extension, relative to the resource folder (<see cref="Root"/>):
/// "Menus/Popup_Shop", "Configs/KivoConfig". Matching is case-insensitive. What a file becomes depends on
/// its extension and the type asked for, through the loader registry:
/// <list type="bullet">
/// <item>.json: a template (asked as <see cref="SceneObject"/>, a component type or an interface: the template
/// root or its component, see <see cref="Template"/>), a <see cref="ConfigAsset"/>, or a <see cref="TextAsset"/>;</item>
/// <item>.txt .csv .xml .md .bytes (and .json): <see cref="TextAsset"/>; .ttf .otf: <see cref="Font"/>;</item>
/// <item>anything else by <see cref="RegisterLoader(string, Type, ResourceLoader)"/> (textures, sprites, sounds, meshes).</item>
/// </list>
/// Loaded assets are cached per runtime: the same path gives the same instance until it is unloaded.
/// A missing file gives null and logs nothing (the caller says what it means); a broken file logs an error
/// and gives null. Paths that climb out of the folder ("..") or are absolute are refused with a warning.
/// </summary>
public static class Resources
{
    /// <summary>The current game's resource folder: content/Resources next to the executable unless set (tests point it at fixtures). Setting it drops the cache.</summary>
    public static string Root
    {
        get
        {
            var engine = EngineRuntime.Current.Engine;
            return engine.ResourceRoot ??= Path.Combine(AppContext.BaseDirectory, "content", "Resources");
        }
        set
        {
            var runtime = EngineRuntime.Current;
            runtime.Engine.ResourceRoot = string.IsNullOrEmpty(value) ? null : Path.GetFullPath(value);
            runtime.ResourceCache.Clear();
        }
    }

    /// <summary>
    /// Adds a loader for files with this extension that makes assets of <paramref name="assetType"/> (or subtypes).
    /// It is tried when the requested type and <paramref name="assetType"/> are related (either assignable to the other)
    /// or the request is for an interface; its result counts only if it is of the requested type. Loaders registered
    /// later are tried first, so a backend can replace a built-in one. Register before loading: fields of a
    /// registered asset type are stored in templates as asset references.
    /// </summary>
    public static void RegisterLoader(string extension, Type assetType, ResourceLoader loader) => ResourceLoaders.Register(extension, assetType, loader);

    /// <summary>Shorthand: <paramref name="load"/>(fullPath, resourcePath) makes a <typeparamref name="TAsset"/>.</summary>
    public static void RegisterLoader<TAsset>(string extension, Func<string, string, TAsset?> load) where TAsset : class
    {
        ArgumentNullException.ThrowIfNull(load);
        ResourceLoaders.Register(extension, typeof(TAsset), (full, path, _) => load(full, path));
    }

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!TryNormalize(path, out var key)) return null;
        var cache = EngineRuntime.Current.ResourceCache;
        var cached = cache.Find(key, type);
        if (cached != null) return cached;
        if (!cache.BeginLoading(key))
        {
            Log.Error("Resource \"" + key + "\" refers to itself while loading");
            return null;
        }
        try
        {
            return LoadFiles(key, type, cache);
        }
        finally
        {
            cache.EndLoading(key);
        }
    }

    static object? LoadFiles(string key, Type type, ResourceCache cache)
    {
        var candidates = new List<ResourceLoaders.Entry>(4);
        foreach (var file in FindFiles(key))
        {
            ResourceLoaders.Candidates(Path.GetExtension(file), type, candidates);
            foreach (var entry in candidates)
            {
                if (cache.Made(key, file, entry)) continue;
                object? loaded;
                try
                {
                    loaded = entry.Load(file, key, type);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Error("Resource \"" + key + "\" (" + Path.GetFileName(file) + ") can't be loaded: " + e.Message);
                    continue;
                }
                if (loaded == null) continue;
                if (loaded is Asset asset)
                {
                    asset.ResourcePath = key;
                    if (asset.Name.Length == 0) asset.Name = Path.GetFileNameWithoutExtension(file);
                }
                cache.Add(key, loaded, file, entry);
                var match = Match(loaded, type);
                if (match != null) return match;
            }
        }
        return null;
    }

    /// <summary>
    /// Every asset of the type under the folder and its subfolders (empty folder = everything), ordered by path.
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var results = new List<T>();
        foreach (var path in ListPaths(folder))
        {
            if (Load(path, typeof(T)) is T t && !results.Contains(t)) results.Add(t);
        }
        return results.ToArray();
    }

    /// <summary>
    /// Forgets every loaded asset that nothing else holds any more (no live object's field, no static, no local)
    /// and returns how many were let go. A later Load of such a path reads the file again.
    /// </summary>
    public static int UnloadUnusedAssets() => EngineRuntime.Current.ResourceCache.UnloadUnused();

    /// <summary>Drops one asset from the cache and destroys it (a template is destroyed with its whole tree).</summary>
    public static void UnloadAsset(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var cache = EngineRuntime.Current.ResourceCache;
        cache.Remove(asset);
        if (asset is EngineObject eo && eo.IsAlive) EngineObject.DestroyImmediate(eo);
    }

    /// <summary>The resource path an object was loaded from (for a template: its root object), or null.</summary>
    public static string? PathOf(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (asset is Asset a && a.ResourcePath.Length > 0) return a.ResourcePath;
        return EngineRuntime.Current.ResourceCache.PathOf(asset);
    }

    /// <summary>Whether some file exists for the path (whatever it would load as).</summary>
    public static bool Exists(string path) => TryNormalize(path, out var key) && FindFiles(key).Count > 0;

    /// <summary>The cached object itself, or the component of that type on a cached template root.</summary>
    internal static object? Match(object obj, Type type)
    {
        if (type.IsInstanceOfType(obj)) return obj;
        if (obj is SceneObject so && so.IsAlive && (typeof(Component).IsAssignableFrom(type) || type.IsInterface))
        {
            foreach (var c in so.Components)
                if (type.IsInstanceOfType(c)) return c;
        }
        return null;
    }

    static readonly Regex Unsafe = new(@"(^|/)\.\.?(/|$)|[:\x00-\x1f*?""<>|]", RegexOptions.CultureInvariant);

    /// <summary>"Menus\Popup_Shop" → "Menus/Popup_Shop"; false for empty, absolute or climbing paths.</summary>
    internal static bool TryNormalize(string? path, out string key)
    {
        key = string.Empty;
        if (string.IsNullOrWhiteSpace(path)) return false;
        var p = path.Trim().Replace('\\', '/');
        if (p.StartsWith('/') || Path.IsPathRooted(p) || Unsafe.IsMatch(p))
        {
            Log.Warning("Resource path \"" + path + "\" is refused: it must stay inside the resource folder");
            return false;
        }
        while (p.Contains("//", StringComparison.Ordinal)) p = p.Replace("//", "/", StringComparison.Ordinal);
        key = p.TrimEnd('/');
        return key.Length > 0;
    }

    static readonly EnumerationOptions AnyCase = new() { MatchCasing = MatchCasing.CaseInsensitive, RecurseSubdirectories = false, IgnoreInaccessible = true };

    /// <summary>Files whose name without extension is the path's last part, exact case first.</summary>
    static List<string> FindFiles(string key)
    {
        var files = new List<string>();
        int slash = key.LastIndexOf('/');
        var dir = ResolveDirectory(slash < 0 ? "" : key[..slash]);
        if (dir == null) return files;
        var name = key[(slash + 1)..];
        foreach (var f in Directory.EnumerateFiles(dir, "*", AnyCase))
        {
            if (string.Equals(Path.GetFileNameWithoutExtension(f), name, StringComparison.OrdinalIgnoreCase)) files.Add(f);
        }
        files.Sort((a, b) =>
        {
            bool ea = Path.GetFileNameWithoutExtension(a) == name, eb = Path.GetFileNameWithoutExtension(b) == name;
            return ea != eb ? (ea ? -1 : 1) : string.CompareOrdinal(a, b);
        });
        return files;
    }

    /// <summary>The folder on disk for a relative folder path, matching each part case-insensitively.</summary>
    static string? ResolveDirectory(string relative)
    {
        var dir = Root;
        if (!Directory.Exists(dir)) return null;
        if (relative.Length == 0) return dir;
        foreach (var part in relative.Split('/'))
        {
            var exact = Path.Combine(dir, part);
            if (Directory.Exists(exact)) { dir = exact; continue; }
            string? found = null;
            foreach (var d in Directory.EnumerateDirectories(dir, "*", AnyCase))
                if (string.Equals(Path.GetFileName(d), part, StringComparison.OrdinalIgnoreCase)) { found = d; break; }
            if (found == null) return null;
            dir = found;
        }
        return dir;
    }

    /// <summary>Resource paths (no extension) of the files under a folder, sorted.</summary>
    static List<string> ListPaths(string? folder)
    {
        var paths = new List<string>();
        string prefix = "";
        if (!string.IsNullOrWhiteSpace(folder))
        {
            if (!TryNormalize(folder, out prefix)) return paths;
        }
        var dir = ResolveDirectory(prefix);
        if (dir == null) return paths;
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var f in Directory.EnumerateFiles(dir, "*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
        {
            var rel = Path.GetRelativePath(dir, f).Replace('\\', '/');
            var noExt = rel[..^Path.GetExtension(rel).Length];
            var path = prefix.Length == 0 ? noExt : prefix + "/" + noExt;
            if (seen.Add(path)) paths.Add(path);
        }
        paths.Sort(StringComparer.Ordinal);
        return paths;
    }
}
