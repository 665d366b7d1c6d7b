/*
 * Converts configuration assets to and from JSON text. Load decodes and parses a file, lets Split
 * decide which type it holds and where its fields are, then creates the asset and fills it.
 * Overwrite applies text to an asset that already exists, and Write produces the file form through
 * WriteFields, which can also write other objects under another key. Load reports problems to the
 * log and returns null, Overwrite returns them as text, and WriteFields throws.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>Reads and writes configuration asset files: {"asset": "TypeName", "fields": {...}}.</summary>
internal static class ConfigAssetFile
{
    /// <summary>Built-in loader for .json files asked for as a configuration asset.</summary>
    public static object? Load(string fullPath, string resourcePath, Type requested)
    {
        // Accepts ConfigAsset, its subclasses and its base types such as Asset; for other types it
        // returns null before the file is read.
        if (!(requested.IsAssignableFrom(typeof(ConfigAsset)) || typeof(ConfigAsset).IsAssignableFrom(requested))) return null;
        // A request for a broader type such as EngineObject may meet a .json file of another kind,
        // so unreadable or non-object content is only logged when a configuration asset was really
        // asked for.
        bool askedForConfig = typeof(ConfigAsset).IsAssignableFrom(requested);
        var owner = "Configuration asset \"" + resourcePath + "\"";
        if (!JsonData.TryDecodeText(File.ReadAllBytes(fullPath), out var text))
        {
            if (askedForConfig) Log.Error(owner + " can't be loaded: the file is not UTF-8 text");
            return null;
        }
        JsonDocument document;
        try { document = JsonDocument.Parse(text.AsMemory(), JsonData.DocumentOptions); }
        catch (JsonException e)
        {
            if (askedForConfig) Log.Error(owner + " can't be loaded: not JSON: " + e.Message);
            return null;
        }
        // The JSON elements read from the document are only valid until it is disposed, so the
        // asset is filled inside this block.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { if (askedForConfig) Log.Error(owner + " can't be loaded: the top level is not an object"); return null; }
            if (!Split(root, requested, out var type, out var fields, out var error))
            {
                // An empty error means the file is simply not a configuration asset, which is no
                // fault and is not logged.
                if (error.Length > 0) Log.Error(owner + " can't be loaded: " + error);
                return null;
            }
            var asset = (ConfigAsset)JsonTypeMap.For(type!).CreateInstance();
            try
            {
                // When the file has no "fields", the element is undefined and the new asset keeps
                // the values it was created with.
                if (fields.ValueKind == JsonValueKind.Object) new JsonValueReader(new AssetReferences(owner, (SceneObject?)null), overwrite: false).Fill(fields, asset);
            }
            catch (JsonDataException e)
            {
                Log.Error(owner + " can't be loaded: " + e.Describe());
                // The asset may be partly filled by now, so it is destroyed rather than returned.
                EngineObject.DestroyImmediate(asset);
                return null;
            }
            return asset;
        }
    }

    /// <summary>The asset type and its fields object; false with an empty error for a file that just isn't a configuration asset.</summary>
    static bool Split(JsonElement root, Type requested, out Type? type, out JsonElement fields, out string error)
    {
        type = null;
        // Bare files have no wrapper, so the whole top level counts as the fields unless an
        // "asset" name is found.
        fields = root;
        error = string.Empty;
        if (root.TryGetProperty("asset", out var name) && name.ValueKind == JsonValueKind.String)
        {
            type = TypeFinder.Find(name.GetString()!, typeof(ConfigAsset), out error);
            if (type == null) return false;
            // The file's type may be more derived than the one asked for, but not a sibling or a
            // base of it.
            if (!requested.IsAssignableFrom(type)) { error = "it holds a " + type.Name + ", not a " + requested.Name; return false; }
            if (root.TryGetProperty("fields", out fields))
            {
                if (fields.ValueKind != JsonValueKind.Object) { error = "\"fields\" is not an object"; return false; }
            }
            else fields = default;
            return true;
        }
        // Comes before the bare form, so a file with a top-level "root" is not read as bare fields
        // even when a concrete configuration type is asked for.
        if (root.TryGetProperty("root", out _)) return false; // a template
        // Nothing in a bare file names its type, so the request must supply one that can be
        // created; an abstract type gives false with no error.
        if (typeof(ConfigAsset).IsAssignableFrom(requested) && !requested.IsAbstract)
        {
            type = requested;
            return true;
        }
        return false;
    }

    public static string Write(ConfigAsset asset, bool indented)
    {
        ArgumentNullException.ThrowIfNull(asset);
        return WriteFields(asset, asset.GetType(), "Configuration asset \"" + asset.Name + "\"", asset.GetType().FullName, "fields", indented);
    }

    /// <summary>
    /// A file object holding <paramref name="value"/>'s stored fields (as <paramref name="type"/>) under <paramref name="key"/>,
    /// after an "asset" type name when one is given; assets by path. A field that can't be written throws, naming <paramref name="owner"/>.
    /// </summary>
    internal static string WriteFields(object value, Type type, string owner, string? assetType, string key, bool indented)
    {
        var buffer = new ArrayBufferWriter<byte>(512);
        using (var writer = new Utf8JsonWriter(buffer, JsonData.WriterOptions(indented)))
        {
            writer.WriteStartObject();
            if (assetType != null) writer.WriteString("asset", assetType);
            writer.WritePropertyName(key);
            try
            {
                // The path table is empty, so no "ref" is written: a reference becomes an asset
                // path, or null with a warning.
                new JsonValueWriter(writer, new AssetReferences(owner, new Dictionary<SceneObject, string>())).WriteFields(value, JsonTypeMap.For(type), 0);
            }
            catch (JsonDataException e)
            {
                throw new InvalidOperationException(owner + " can't be written: " + e.Describe());
            }
            writer.WriteEndObject();
        }
        // Read only after the using block, because disposing the writer flushes its last bytes
        // into the buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    public static bool Overwrite(ConfigAsset asset, string json, out string error)
    {
        var owner = "Configuration asset \"" + asset.Name + "\"";
        error = string.Empty;
        JsonDocument document;
        // Null is treated as empty text and reported as not JSON. A leading byte order mark is
        // removed because the parser does not accept one.
        try { document = JsonDocument.Parse((json ?? "").TrimStart('\uFEFF').AsMemory(), JsonData.DocumentOptions); }
        catch (JsonException e) { error = "not JSON: " + e.Message; return false; }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the top level is not an object"; return false; }
            var fields = root;
            if (root.TryGetProperty("asset", out var name) && name.ValueKind == JsonValueKind.String)
            {
                // The file form without "fields" has nothing to apply, so it succeeds and leaves
                // the asset as it was.
                if (!root.TryGetProperty("fields", out fields)) return true;
            }
            try
            {
                // Nothing is restored in the catch below, so the promise that a failure changes
                // nothing rests on the reader's Overwrite.
                new JsonValueReader(new AssetReferences(owner, (SceneObject?)null), overwrite: true).Overwrite(fields, asset);
                return true;
            }
            catch (JsonDataException e)
            {
                error = e.Describe();
                return false;
            }
        }
    }
}
