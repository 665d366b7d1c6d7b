using Engine;

namespace Vardek;

/// <summary>
/// Catalog of the loadable asset files by folder and numeric id, so the game never enumerates folders at run time.
/// Generated from content/Resources by <see cref="ResourceCatalog"/>; nobody edits it by hand.
/// </summary>
public class ResourceEx : StaticConfig<ResourceEx>
{
    /// <summary>One catalogued asset file.</summary>
    [Serializable]
    public sealed class File
    {
        /// <summary>Load path, no extension ("Game/Heros/Hero_3").</summary>
        public string path = "";
        /// <summary>Folder as a resource path ending with "/" ("Game/Heros/"); empty for the resource root.</summary>
        public string dire = "";
        public string name = "";
        public List<string> tags = new();
        /// <summary>The numbers of the file name; the first is the asset's id.</summary>
        public List<int> ids = new();

        public int Id => ids.Count > 0 ? ids[0] : 0;

        public override string ToString() => path;
    }

    public bool justFilesWithId = true;
    public List<File> files = new();

    public override void OnInitialize()
    {
        // An entry without an id can be neither sorted nor found by id.
        var dropped = files.RemoveAll(f => f == null || f.ids == null || f.ids.Count == 0);
        if (dropped > 0) Log.Warning($"ResourceEx: {dropped} entries without an id ignored");
    }

    public static T? Load<T>(string path) where T : class => Resources.Load<T>(path);

    /// <summary>The first entry directly in <paramref name="dire"/> with that id, loaded as <typeparamref name="T"/>; null when none.</summary>
    public static T? Load<T>(string dire, int id) where T : class
    {
        dire = Normalize(dire);
        foreach (var file in Instance.files)
            if (IsSimilarPath(file.dire, dire, false) && file.Id == id)
                return Resources.Load<T>(file.path);
        return null;
    }

    public static List<File> LoadAll(string dire, bool subfolders) => LoadAll(dire, subfolders, null);

    /// <summary>Entries in the folder (and its subfolders) that pass <paramref name="match"/>, ascending by id; a new list.</summary>
    public static List<File> LoadAll(string dire, bool subfolders, Predicate<File>? match)
    {
        dire = Normalize(dire);
        var result = new List<File>();
        foreach (var file in Instance.files)
            if (IsSimilarPath(file.dire, dire, subfolders) && (match == null || match(file)))
                result.Add(file);
        // stable, so entries sharing an id keep their catalog order
        return result.OrderBy(f => f.Id).ToList();
    }

    /// <summary>The selected entries' assets of type <typeparamref name="T"/>, by ascending id; missing ones are skipped.</summary>
    public static List<T> LoadAll<T>(string dire, bool subfolders, Predicate<File>? match = null) where T : class
    {
        var selected = LoadAll(dire, subfolders, match);
        var assets = new List<T>(selected.Count);
        foreach (var file in selected)
        {
            var asset = Resources.Load<T>(file.path);
            if (asset != null) assets.Add(asset);
        }
        return assets;
    }

    /// <summary>With subfolders: <paramref name="path"/> starts with <paramref name="str"/>, ignoring case; without: equal, case counts.</summary>
    public static bool IsSimilarPath(string? path, string str, bool subfolders)
    {
        if (path == null) return false;
        return subfolders
            ? path.StartsWith(str, StringComparison.OrdinalIgnoreCase)
            : string.Equals(path, str, StringComparison.Ordinal);
    }

    static string Normalize(string? dire)
    {
        if (string.IsNullOrEmpty(dire)) return "";
        return dire.EndsWith('/') ? dire : dire + "/";
    }
}
