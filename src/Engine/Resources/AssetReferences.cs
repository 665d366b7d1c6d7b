/*
 * Turns fields that hold engine objects into small JSON reference objects and back. An instance
 * serves one direction, set by its constructor: reading works from the template being built,
 * writing from a table of paths for the saved tree. ReadReference follows a "ref" down the tree by
 * name, or hands an "asset" path to Resources. WriteReference looks in the path table first and
 * falls back to a resource path. A "ref" that leads nowhere throws, while a missing asset or an
 * unsaveable object only logs a warning and becomes null.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>
/// How templates and configuration assets store engine objects:
/// <c>{"ref": "Panel/Button", "component": "Button"}</c> for an object or component inside the same template
/// (path of names from the template root, "" for the root itself; "Item[2]" for the third of several
/// same-named siblings; "index" for the n-th component of that type), <c>{"asset": "Menus/Sprites/Panel"}</c>
/// for a loaded asset or another template's root, and null for nothing.
/// </summary>
internal sealed class AssetReferences : IJsonReferenceHandler
{
    /// <summary>
    /// Goes in front of the warnings to show which file they concern.
    /// </summary>
    readonly string _owner;
    /// <summary>
    /// While this is null, as for configuration assets, a "ref" is refused with an exception.
    /// </summary>
    readonly SceneObject? _tree;
    readonly Dictionary<SceneObject, string>? _treePaths;

    /// <summary>For reading: <paramref name="tree"/> is the template being built (null for configuration assets).</summary>
    public AssetReferences(string owner, SceneObject? tree)
    {
        _owner = owner;
        _tree = tree;
    }

    /// <summary>For writing: the saved tree's objects and their paths.</summary>
    public AssetReferences(string owner, Dictionary<SceneObject, string> treePaths)
    {
        _owner = owner;
        _treePaths = treePaths;
    }

    /// <summary>
    /// "ref" is tested first, so an object with both keys is read as a tree reference and its
    /// "asset" is ignored.
    /// </summary>
    public object? ReadReference(JsonElement e, Type fieldType)
    {
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.Object) throw JsonValueReader.Mismatch("{\"ref\": path} or {\"asset\": path}", e);
        if (e.TryGetProperty("ref", out var refPath)) return ReadTreeReference(e, refPath, fieldType);
        if (e.TryGetProperty("asset", out var assetPath))
        {
            if (assetPath.ValueKind != JsonValueKind.String) throw JsonValueReader.Mismatch("an asset path", assetPath);
            var path = assetPath.GetString()!;
            var asset = Resources.Load(path, fieldType);
            // A missing asset does not stop the load: the null goes back to the field and the rest
            // of the file is still read.
            if (asset == null) Log.Warning(_owner + ": asset \"" + path + "\" (" + fieldType.Name + ") not found; the field is left empty");
            return asset;
        }
        throw JsonValueReader.Mismatch("{\"ref\": path} or {\"asset\": path}", e);
    }

    object ReadTreeReference(JsonElement e, JsonElement refPath, Type fieldType)
    {
        if (_tree == null) throw new JsonDataException("\"ref\" only works inside a template");
        if (refPath.ValueKind != JsonValueKind.String) throw JsonValueReader.Mismatch("a path of object names", refPath);
        var path = refPath.GetString()!;
        var target = Resolve(_tree, path) ?? throw new JsonDataException("no object at \"" + path + "\" in the template");
        object found;
        // Three ways to pick the object: a named component; the scene object itself when the
        // field's type can hold one (EngineObject fields too); otherwise whatever Resources.Match
        // finds on the target for the field's type.
        if (e.TryGetProperty("component", out var componentName))
        {
            if (componentName.ValueKind != JsonValueKind.String) throw JsonValueReader.Mismatch("a component type name", componentName);
            int index = 0;
            // Without "index" the value stays 0, meaning the first match. A fraction, a negative
            // number or one too large for an int is refused.
            if (e.TryGetProperty("index", out var indexElement) && (!indexElement.TryGetInt32(out index) || index < 0))
                throw JsonValueReader.Mismatch("a component index", indexElement);
            found = FindComponent(target, componentName.GetString()!, index)
                ?? throw new JsonDataException("\"" + path + "\" has no component " + componentName.GetString() + (index > 0 ? " #" + index.ToString(CultureInfo.InvariantCulture) : ""));
        }
        else if (fieldType.IsAssignableFrom(typeof(SceneObject))) found = target;
        else found = Resources.Match(target, fieldType) ?? throw new JsonDataException("\"" + path + "\" has no " + fieldType.Name);
        // A component chosen by name was picked without looking at the field's type, so it is
        // checked here, before the caller gets it.
        if (!fieldType.IsInstanceOfType(found)) throw new JsonDataException("\"" + path + "\" gives a " + found.GetType().Name + ", the field holds " + fieldType.Name);
        return found;
    }

    static Component? FindComponent(SceneObject so, string typeName, int index)
    {
        foreach (var c in so.Components)
        {
            var t = c.GetType();
            // The index only counts down on a name match, because && stops early. With Button,
            // Image, Button and index 1, the first Button lowers it to 0, Image leaves it alone
            // and the second Button is returned. The name must be that of the component's own
            // class; a base class name does not match.
            if ((t.Name == typeName || t.FullName == typeName) && index-- == 0) return c;
        }
        return null;
    }

    /// <summary>Follows a path of names down from the root: "" is the root; "Item[2]" picks among same-named siblings.</summary>
    internal static SceneObject? Resolve(SceneObject root, string path)
    {
        var current = root;
        if (path.Length == 0 || path == ".") return current;
        foreach (var part in path.Split('/'))
        {
            // A leading, trailing or doubled slash gives an empty part, which makes the whole path
            // fail.
            if (part.Length == 0) return null;
            var next = Child(current.Transform, part);
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>
    /// An exact name wins over the index form, so a child really called "Item[2]" is found before
    /// the third "Item" is looked for.
    /// </summary>
    static SceneObject? Child(Transform parent, string part)
    {
        for (int i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).SceneObject.Name == part) return parent.GetChild(i).SceneObject;
        int open = part.LastIndexOf('[');
        // Needs at least one character before the bracket and digits only inside it: no sign, no
        // spaces. For "Item[2]", open is 4 and the parsed slice is the single character at 5.
        if (open <= 0 || !part.EndsWith(']') || !int.TryParse(part.AsSpan(open + 1, part.Length - open - 2), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return null;
        var name = part[..open];
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var so = parent.GetChild(i).SceneObject;
            // The index starts at zero and counts only children of that name: for "Item[2]", n is
            // 2, 1, then 0 at the third "Item".
            if (so.Name == name && n-- == 0) return so;
        }
        return null;
    }

    public void WriteReference(Utf8JsonWriter writer, object? value, Type fieldType)
    {
        // A destroyed object is saved like an empty field, without a warning.
        if (value == null || (value is EngineObject eo && !eo.IsAlive)) { writer.WriteNullValue(); return; }
        // The path table is keyed by scene object, so a component is looked up through the object
        // that carries it.
        var so = value as SceneObject ?? (value as Component)?.SceneObject;
        if (so != null && _treePaths != null && _treePaths.TryGetValue(so, out var path))
        {
            writer.WriteStartObject();
            writer.WriteString("ref", path);
            if (value is Component c)
            {
                writer.WriteString("component", c.GetType().Name);
                // Counts the components of exactly the same type that come before this one, the
                // position FindComponent counts down to. It is left out when 0, the reader's
                // default.
                int index = 0;
                foreach (var other in so.Components)
                {
                    if (ReferenceEquals(other, c)) break;
                    if (other.GetType() == c.GetType()) index++;
                }
                if (index > 0) writer.WriteNumber("index", index);
            }
            writer.WriteEndObject();
            return;
        }
        // Another template (its root, or a component on its root) or a loaded asset.
        var assetPath = so != null ? (so.Transform.Parent == null ? Resources.PathOf(so) : null) : Resources.PathOf(value);
        // An object that has a parent gets no path here, so it ends in the warning below rather
        // than being saved as its template's root.
        if (assetPath != null)
        {
            writer.WriteStartObject();
            writer.WriteString("asset", assetPath);
            writer.WriteEndObject();
            return;
        }
        Log.Warning(_owner + ": a " + fieldType.Name + " field refers to " + value + ", which is neither in the saved tree nor a loaded asset; it is saved as null");
        writer.WriteNullValue();
    }
}
