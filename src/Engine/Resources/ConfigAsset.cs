namespace Engine;

/// <summary>
/// Base of configuration assets: plain stored fields read from a JSON file under the resource folder,
/// <c>{"asset": "Kivo.Config.KivoConfig", "fields": {...}}</c> (the type by full or short name; fields as the
/// data files store them, asset references as <c>{"asset": "path"}</c>). A file without "asset" is read as the
/// fields themselves when a concrete type is asked for. A broken file logs an error and loads as nothing.
/// </summary>
public abstract class ConfigAsset : Asset
{
    /// <summary>The asset in its file form.</summary>
    public static string ToJson(ConfigAsset asset, bool indented = true) => ConfigAssetFile.Write(asset, indented);

    /// <summary>Reads configuration text (file form or bare fields) into this asset; on failure nothing changes.</summary>
    public bool Overwrite(string json, out string error) => ConfigAssetFile.Overwrite(this, json, out error);
}
