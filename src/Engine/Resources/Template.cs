namespace Engine;

/// <summary>
/// Templates: trees of scene objects stored as JSON under the resource folder, loaded with
/// <see cref="Resources.Load{T}(string)"/> (the root <see cref="SceneObject"/>, or the root's component of the
/// asked type) and brought to life with <see cref="EngineObject.Instantiate{T}(T)"/>. A loaded template is
/// template-only: it is in no scene and its components get no callbacks.
/// <code>
/// {
///   "template": 1,
///   "root": {
///     "name": "Popup_Shop", "active": true, "layer": 5, "tag": "Untagged",
///     "rectTransform": { "anchorMin": {"x":0,"y":0}, "anchorMax": {"x":1,"y":1}, "pivot": {"x":0.5,"y":0.5},
///                        "sizeDelta": {"x":0,"y":0}, "anchoredPosition": {"x":0,"y":0}, "z": 0,
///                        "rotation": {"x":0,"y":0,"z":0,"w":1}, "scale": {"x":1,"y":1,"z":1} },
///     "components": [
///       { "type": "Kivo.Screens.Popup_Shop", "enabled": true,
///         "fields": { "price": 300, "closeButton": {"ref": "Panel/Close", "component": "Button"},
///                     "icon": {"asset": "Menus/Sprites/Gem"}, "gemPrefab": {"asset": "Game/Prefabs/Gem"} } }
///     ],
///     "children": [ { "name": "Panel", "children": [ { "name": "Close" } ] } ]
///   }
/// }
/// </code>
/// <list type="bullet">
/// <item>Every key but "root" is optional: "name" defaults to "SceneObject", "active" to true, "layer" to 0.</item>
/// <item>"transform" holds local "position", "rotation" (quaternion) or "eulerAngles" (degrees), "scale";
/// "rectTransform" instead makes the object a UI rectangle (anchors, pivot, size, anchored position, "z").</item>
/// <item>Component "type" is a full or short type name; "fields" are the component's stored fields in the data
/// format of <see cref="JsonData"/>, except engine objects: {"ref": path, "component": type, "index": n} inside this
/// template (path of names from the root, "" = the root, "Item[1]" = the second sibling named Item),
/// {"asset": resource path} for assets and other templates, null for none.</item>
/// <item>A broken template (not JSON, unknown component type, a value of the wrong kind, a dangling "ref") logs
/// an error and loads as nothing; a missing asset logs a warning and leaves its field empty.</item>
/// </list>
/// </summary>
public static class Template
{
    /// <summary>The format version written in "template".</summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Clones a loaded template once and throws the copy away before it lives (no callbacks, no physics): the copy
    /// path is compiled and warm, so the first real <see cref="EngineObject.Instantiate{T}(T)"/> of it costs what later
    /// ones do. For a loading screen's spare time.
    /// </summary>
    public static void Rehearse(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (!template.IsAlive) return;
        EngineRuntime.Current.RehearseClone(template);
    }

    /// <summary>A tree (live or template) in the template format; instantiate → change → write → load keeps the changes.</summary>
    public static string ToJson(SceneObject root, bool indented = true) => TemplateWriter.Write(root, indented);

    /// <summary>Writes the tree to a file safely (a temporary file renamed over the old one).</summary>
    public static void Save(SceneObject root, string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllText(filePath, ToJson(root));
    }

    /// <summary>A template-only tree from template text (not cached), or null with the reason logged.</summary>
    public static SceneObject? FromJson(string json, string name = "template")
    {
        var owner = "Template \"" + name + "\"";
        if (!TryParse(json, out var document, out var error))
        {
            Log.Error(owner + " can't be loaded: " + error);
            return null;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object || !root.TryGetProperty("root", out _))
            {
                Log.Error(owner + " can't be loaded: it has no \"root\" object");
                return null;
            }
            var tree = TemplateReader.Read(root, owner, out error);
            if (tree == null) Log.Error(owner + " can't be loaded: " + error);
            return tree;
        }
    }

    static bool TryParse(string? json, out System.Text.Json.JsonDocument document, out string error)
    {
        document = null!;
        error = string.Empty;
        var text = (json ?? string.Empty).TrimStart('\uFEFF');
        if (text.Length == 0) { error = "the text is empty"; return false; }
        try
        {
            document = System.Text.Json.JsonDocument.Parse(text.AsMemory(), JsonData.DocumentOptions);
            return true;
        }
        catch (System.Text.Json.JsonException e)
        {
            error = "not JSON: " + e.Message;
            return false;
        }
    }
}
