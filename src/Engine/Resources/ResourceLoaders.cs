namespace Engine;

/// <summary>The loader registry: by file extension and by the type of asset a loader makes. Later registrations are tried first.</summary>
internal static class ResourceLoaders
{
    internal sealed record Entry(string Extension, Type AssetType, ResourceLoader Load);

    static readonly object Gate = new();
    static volatile Entry[] _entries = Array.Empty<Entry>();

    static ResourceLoaders() => BuiltInLoaders.RegisterAll();

    public static void Register(string extension, Type assetType, ResourceLoader load)
    {
        ArgumentNullException.ThrowIfNull(assetType);
        ArgumentNullException.ThrowIfNull(load);
        var ext = NormalizeExtension(extension);
        lock (Gate)
        {
            var list = new List<Entry>(_entries.Length + 1) { new(ext, assetType, load) };
            list.AddRange(_entries);
            _entries = list.ToArray();
        }
        // Fields of a type a loader makes are stored by reference from now on.
        ReferenceTypes.Add(assetType);
    }

    public static string NormalizeExtension(string extension)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(extension);
        var ext = extension.Trim().ToLowerInvariant();
        return ext.StartsWith('.') ? ext : "." + ext;
    }

    /// <summary>Loaders for files of this extension that may give the requested type, latest first.</summary>
    public static void Candidates(string extension, Type requested, List<Entry> results)
    {
        results.Clear();
        foreach (var e in _entries)
        {
            if (!string.Equals(e.Extension, extension, StringComparison.OrdinalIgnoreCase)) continue;
            if (requested.IsAssignableFrom(e.AssetType) || e.AssetType.IsAssignableFrom(requested) || requested.IsInterface) results.Add(e);
        }
    }

    /// <summary>A type some loader makes (other than the catch-all object): fields of it are stored as asset references.</summary>
    public static bool IsAssetType(Type type)
    {
        foreach (var e in _entries)
            if (e.AssetType != typeof(object) && e.AssetType.IsAssignableFrom(type)) return true;
        return false;
    }
}
