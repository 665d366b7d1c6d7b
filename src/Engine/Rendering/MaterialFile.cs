using System.Text.Json;

namespace Engine;

/// <summary>
/// Materials as files under the resource folder, so templates and configuration assets can share one by path:
/// <c>{"material": {"shaderName": "Road/Floor", "color": {"r":..,"g":..,"b":..,"a":..}, "floats": [...]}}</c>.
/// Every renderer that names the path gets the same cached instance; recolouring it recolours them all.
/// </summary>
public static class MaterialFile
{
    /// <summary>The key that marks a material file.</summary>
    public const string Key = "material";

    /// <summary>The material in its file form.</summary>
    public static string ToJson(Material material, bool indented = true)
    {
        ArgumentNullException.ThrowIfNull(material);
        return ConfigAssetFile.WriteFields(material, typeof(Material), "Material \"" + material.Name + "\"", null, Key, indented);
    }

    /// <summary>Loader for .json files asked for as a material; other files are not materials and load as nothing, silently.</summary>
    internal static object? Load(string fullPath, string resourcePath, Type requested)
    {
        if (requested != typeof(Material)) return null;
        var owner = "Material \"" + resourcePath + "\"";
        if (!JsonData.TryDecodeText(File.ReadAllBytes(fullPath), out var text))
        {
            Log.Error(owner + " can't be loaded: the file is not UTF-8 text");
            return null;
        }
        JsonDocument document;
        try { document = JsonDocument.Parse(text.AsMemory(), JsonData.DocumentOptions); }
        catch (JsonException e)
        {
            Log.Error(owner + " can't be loaded: not JSON: " + e.Message);
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(Key, out var fields) || fields.ValueKind != JsonValueKind.Object)
            {
                Log.Error(owner + " can't be loaded: it has no \"" + Key + "\" object");
                return null;
            }
            var material = new Material { Name = Path.GetFileNameWithoutExtension(fullPath) };
            try
            {
                new JsonValueReader(new AssetReferences(owner, (SceneObject?)null), overwrite: false).Fill(fields, material);
            }
            catch (JsonDataException e)
            {
                Log.Error(owner + " can't be loaded: " + e.Describe());
                return null;
            }
            return material;
        }
    }
}
