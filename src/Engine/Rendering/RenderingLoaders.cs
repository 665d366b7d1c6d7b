/*
 * Connects file extensions to the code that builds textures, sprites, meshes and materials from
 * them. Register runs when the module is initialised and hands one loader per extension and asset
 * type to ResourceLoaders. Each loader takes the full path to read from and a resource path that
 * appears only in log messages. Unusable content is logged and mostly gives null, though a sprite
 * with an unreadable sidecar is still created.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Resource loaders for rendering assets: PNG files as textures and sprites (a "Name.sprite.json" sidecar gives the
/// nine-slice border and pixels per unit), OBJ files as meshes, and JSON files holding a "shaderName" as materials.
/// </summary>
internal static class RenderingLoaders
{
#pragma warning disable CA2255 // Loaders must be known before the first Resources.Load, whoever calls it.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Register()
    {
        ResourceLoaders.Register(".png", typeof(Texture), static (full, path, _) => LoadTexture(full, path));
        // Only a request for exactly Sprite is answered here; a different requested type gets null
        // without the file being read.
        ResourceLoaders.Register(".png", typeof(Sprite), static (full, path, requested) => requested == typeof(Sprite) ? LoadSprite(full, path) : null);
        ResourceLoaders.Register(".obj", typeof(Mesh), static (full, path, _) => LoadMesh(full, path));
        ResourceLoaders.Register(".json", typeof(Material), LoadMaterial);
    }

    static Texture? LoadTexture(string full, string path)
    {
        var texture = Texture.FromPng(full);
        if (texture == null) Log.Error($"Texture \"{path}\" can't be loaded: not a PNG file");
        return texture;
    }

    static Sprite? LoadSprite(string full, string path)
    {
        var texture = LoadTexture(full, path);
        // LoadTexture has already logged the failure, so nothing more is reported here.
        if (texture == null) return null;
        var border = Vector4.Zero;
        float pixelsPerUnit = 100f;
        // Only the last extension is replaced: "coin.png" looks for "coin.sprite.json" beside it.
        var sidecar = Path.ChangeExtension(full, ".sprite.json");
        if (File.Exists(sidecar))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(sidecar), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
                var root = doc.RootElement;
                if (root.TryGetProperty("border", out var b))
                    border = new Vector4(Num(b, "x"), Num(b, "y"), Num(b, "z"), Num(b, "w"));
                // Zero or a negative number is ignored and leaves the default of 100.
                if (root.TryGetProperty("pixelsPerUnit", out var ppu) && ppu.TryGetSingle(out float p) && p > 0) pixelsPerUnit = p;
            }
            catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
            {
                Log.Error($"Sprite \"{path}\": its sidecar can't be read ({e.Message}); drawn without a border");
            }
        }
        return Sprite.Create(texture, pixelsPerUnit, border);
    }

    /// <summary>
    /// A missing component counts as 0, so a border may name only some sides. A component that is
    /// not a number throws, and LoadSprite catches it.
    /// </summary>
    static float Num(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.TryGetSingle(out float f) ? f : 0f;

    static Mesh? LoadMesh(string full, string path)
    {
        // The mesh is named after the file without its extension. The reader's message already
        // holds the line number for a bad line, so the log adds only the path.
        try { return ObjMeshReader.Read(File.ReadAllText(full), Path.GetFileNameWithoutExtension(full)); }
        catch (InvalidDataException e)
        {
            Log.Error($"Mesh \"{path}\" can't be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>A JSON file with the material's stored fields: {"shaderName": "Lit", "color": {...}, "mainTexture": {"asset": "..."}}.</summary>
    static object? LoadMaterial(string full, string path, Type requested)
    {
        // A type that is neither Material nor derived from it is turned down before the file is
        // opened.
        if (!typeof(Material).IsAssignableFrom(requested) && requested != typeof(Material)) return null;
        var owner = $"Material \"{path}\"";
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(full), JsonData.DocumentOptions);
            var root = doc.RootElement;
            // Valid JSON without a "shaderName" gives null with no error logged, because a .json
            // file may hold something other than a material.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shaderName", out _)) return null;
            var material = new Material();
            // The owner text goes in with the asset references, and there is no scene object to
            // pass for a material file.
            new JsonValueReader(new AssetReferences(owner, (SceneObject?)null), overwrite: false).Fill(root, material);
            return material;
        }
        catch (JsonException e) { Log.Error($"{owner} can't be loaded: not JSON: {e.Message}"); }
        catch (JsonDataException e) { Log.Error($"{owner} can't be loaded: {e.Describe()}"); }
        // Reached only after one of the catches has logged its error.
        return null;
    }
}
