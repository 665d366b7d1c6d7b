using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vardek;

/// <summary>
/// Builds the <see cref="ResourceEx"/> catalog from the files under a resource folder: every file whose name
/// carries a number becomes an entry; the numbers, in order, are its ids ("Hero_3" → 3, "Name_12_5" → 12, 5).
/// Run <c>dotnet run --project tools/CatalogGen</c> after adding or renaming content.
/// </summary>
public static partial class ResourceCatalog
{
    /// <summary>Where the catalog lives, relative to the resource folder.</summary>
    public const string CatalogFile = "Configs/ResourceEx.json";

    /// <summary>The command that rewrites the catalog.</summary>
    public const string RegenerateCommand = "dotnet run --project tools/CatalogGen";

    // side files that describe another asset rather than being one
    static readonly string[] SkippedSuffixes = [".sprite.json", ".md"];

    [GeneratedRegex("[0-9]+")]
    private static partial Regex Number();

    [GeneratedRegex("[A-Za-z]+")]
    private static partial Regex Word();

    /// <summary>The catalog entries for the files under <paramref name="resourcesRoot"/>, ordered by path.</summary>
    public static List<ResourceEx.File> Build(string resourcesRoot)
    {
        var root = Path.GetFullPath(resourcesRoot);
        var byPath = new SortedDictionary<string, ResourceEx.File>(StringComparer.Ordinal);
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (relative == CatalogFile || IsSideFile(relative)) continue;
            if (relative.Split('/').Any(part => part.StartsWith('.'))) continue;

            var slash = relative.LastIndexOf('/');
            var dire = slash < 0 ? "" : relative[..(slash + 1)];
            var name = Path.GetFileNameWithoutExtension(relative);
            var ids = IdsOf(name);
            if (ids.Count == 0) continue;

            var path = dire + name;
            // one entry per load path: Hero_3.json and Hero_3.png load as the same resource path
            if (byPath.ContainsKey(path)) continue;
            byPath[path] = new ResourceEx.File
            {
                path = path,
                dire = dire,
                name = name,
                tags = Word().Matches(name).Select(m => m.Value).ToList(),
                ids = ids,
            };
        }
        return byPath.Values.ToList();
    }

    /// <summary>The numbers in a file name, in order; numbers too large for an id are left out.</summary>
    public static List<int> IdsOf(string name)
    {
        var ids = new List<int>();
        foreach (Match m in Number().Matches(name))
            if (int.TryParse(m.Value, NumberStyles.None, CultureInfo.InvariantCulture, out var id)) ids.Add(id);
        return ids;
    }

    /// <summary>The catalog asset's file text for <paramref name="files"/>.</summary>
    public static string ToJson(IReadOnlyList<ResourceEx.File> files)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("asset", typeof(ResourceEx).FullName);
            w.WriteStartObject("fields");
            w.WriteNumber("version", 1);
            w.WriteBoolean("justFilesWithId", true);
            w.WriteStartArray("files");
            foreach (var f in files)
            {
                w.WriteStartObject();
                w.WriteString("path", f.path);
                w.WriteString("dire", f.dire);
                w.WriteString("name", f.name);
                w.WriteStartArray("tags");
                foreach (var t in f.tags) w.WriteStringValue(t);
                w.WriteEndArray();
                w.WriteStartArray("ids");
                foreach (var id in f.ids) w.WriteNumberValue(id);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>The catalog text the folder calls for.</summary>
    public static string Generate(string resourcesRoot) => ToJson(Build(resourcesRoot));

    /// <summary>Rewrites the catalog file under <paramref name="resourcesRoot"/>; true when its text changed.</summary>
    public static bool Write(string resourcesRoot)
    {
        var text = Generate(resourcesRoot);
        var target = Path.Combine(resourcesRoot, CatalogFile);
        if (File.Exists(target) && File.ReadAllText(target) == text) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, text);
        return true;
    }

    static bool IsSideFile(string relative)
    {
        foreach (var suffix in SkippedSuffixes)
            if (relative.EndsWith(suffix, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
