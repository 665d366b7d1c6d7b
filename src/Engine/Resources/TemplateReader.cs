/*
 * Turns template JSON into a detached tree of scene objects in two passes. Build walks the nodes
 * depth first, making objects, transforms and components, and queues component "fields" in a
 * pending list; Read fills them once the whole tree stands. Format errors travel as
 * JsonDataException, gaining a piece of JSON path on the way up, and Read turns them into null
 * with a reason after destroying the partial tree. Load wraps this for .json files and decides
 * which failures to log.
 */
using System.Numerics;
using System.Text.Json;

namespace Engine;

/// <summary>Builds a template-only object tree from template JSON (see <see cref="Template"/>).</summary>
internal static class TemplateReader
{
    /// <summary>Built-in loader for .json files asked for as a scene object, a component or an interface.</summary>
    public static object? Load(string fullPath, string resourcePath, Type requested)
    {
        // True when the caller clearly wants a template. A request for plain object or
        // EngineObject only probes the file, so text that is no template then gives null silently
        // and another loader can try.
        bool asked = requested == typeof(SceneObject) || typeof(Component).IsAssignableFrom(requested) || requested.IsInterface;
        if (!asked && requested != typeof(object) && requested != typeof(EngineObject)) return null;
        var owner = "Template \"" + resourcePath + "\"";
        if (!JsonData.TryDecodeText(File.ReadAllBytes(fullPath), out var text))
        {
            if (asked) Log.Error(owner + " can't be loaded: the file is not UTF-8 text");
            return null;
        }
        JsonDocument document;
        try { document = JsonDocument.Parse(text.AsMemory(), JsonData.DocumentOptions); }
        catch (JsonException e)
        {
            if (asked) Log.Error(owner + " can't be loaded: not JSON: " + e.Message);
            return null;
        }
        // Read must finish inside this block: the queued field elements point into the document
        // and can't be used once it is disposed.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("root", out _))
            {
                // A configuration asset or plain data: not a template, and not a fault unless a template was asked for.
                if (asked && !(root.ValueKind == JsonValueKind.Object && root.TryGetProperty("asset", out _)))
                    Log.Error(owner + " can't be loaded: it has no \"root\" object");
                return null;
            }
            // A "root" key marks the file as a template, so from here a failure is logged whatever
            // type was requested. The result is the root object even when a component was asked
            // for; Resources.Match picks the component.
            return Read(root, owner, out var error) ?? LogFailure(owner, error);
        }
    }

    static SceneObject? LogFailure(string owner, string error)
    {
        Log.Error(owner + " can't be loaded: " + error);
        return null;
    }

    /// <summary>The template root, or null with the reason; nothing half-built is left behind.</summary>
    public static SceneObject? Read(JsonElement document, string owner, out string error)
    {
        error = string.Empty;
        // A missing "template" key is accepted. With FormatVersion at 1, both 0 and 2 are refused.
        if (document.TryGetProperty("template", out var version) && (!version.TryGetInt32(out int v) || v < 1 || v > Template.FormatVersion))
        {
            error = "format " + version.GetRawText() + " is not one this engine reads (1.." + Template.FormatVersion + ")";
            return null;
        }
        var created = new List<SceneObject>();
        var pending = new List<(Component Component, JsonElement Fields, string Where)>();
        try
        {
            SceneObject root;
            // Build reports a path relative to its own node and each caller puts its part in
            // front: ".name" becomes ".children[0].name", then ".root.children[0].name".
            try { root = Build(document.GetProperty("root"), null, ".root", pending, created); }
            catch (JsonDataException e) { throw e.At(".root"); }
            // Filling waits for the finished tree: a component on the root may hold {"ref":
            // "Panel/Close"}, and a node's components are made before its children.
            var reader = new JsonValueReader(new AssetReferences(owner, root), overwrite: false);
            foreach (var (component, fields, where) in pending)
            {
                // Build has returned by now and can't add path parts, so where already holds the
                // full path, such as ".root.children[0].components[1]".
                try { reader.Fill(fields, component); }
                catch (JsonDataException e) { throw e.At(where + ".fields"); }
            }
            return root;
        }
        catch (JsonDataException e)
        {
            error = e.Describe();
            // Entry 0 is the root, since Build adds a parent before its children, and destroying
            // it takes the attached subtree along. The list is empty when the root node failed
            // before its object was made, as with a numeric "name".
            if (created.Count > 0) EngineObject.DestroyImmediate(created[0]);
            return null;
        }
    }

    /// <summary>One object and its subtree; errors carry the path below this node.</summary>
    static SceneObject Build(JsonElement node, SceneObject? parent, string where, List<(Component, JsonElement, string)> pending, List<SceneObject> created)
    {
        if (node.ValueKind != JsonValueKind.Object) throw JsonValueReader.Mismatch("an object", node);
        string name = "SceneObject";
        if (node.TryGetProperty("name", out var n))
            name = n.ValueKind == JsonValueKind.String ? n.GetString()! : throw JsonValueReader.Mismatch("a name", n).At(".name");
        var so = SceneObject.CreateDetached(name);
        // Recorded and attached to its parent before the rest of the node is read, so that a later
        // error leaves it within reach of the clean-up in Read.
        created.Add(so);
        if (parent != null) so.Transform.Reattach(parent.Transform, -1);
        if (node.TryGetProperty("active", out var active)) so.activeSelf = active.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw JsonValueReader.Mismatch("true or false", active).At(".active"),
        };
        if (node.TryGetProperty("layer", out var layer))
        {
            if (!layer.TryGetInt32(out int l) || l < 0 || l > 31) throw JsonValueReader.Mismatch("a layer 0..31", layer).At(".layer");
            so.Layer = l;
        }
        if (node.TryGetProperty("tag", out var tag))
        {
            if (tag.ValueKind != JsonValueKind.String) throw JsonValueReader.Mismatch("a tag", tag).At(".tag");
            so.Tag = tag.GetString()!;
        }
        // "rectTransform" wins when both keys are present, and "transform" is then ignored. This
        // comes before the children, which attach to whatever so.Transform is afterwards.
        if (node.TryGetProperty("rectTransform", out var rect)) ReadRectTransform(rect, so.AddComponent<RectTransform>());
        else if (node.TryGetProperty("transform", out var transform)) ReadTransform(transform, so.Transform);

        if (node.TryGetProperty("components", out var components))
        {
            if (components.ValueKind != JsonValueKind.Array) throw JsonValueReader.Mismatch("a list of components", components).At(".components");
            int i = 0;
            foreach (var c in components.EnumerateArray())
            {
                var at = ".components[" + i++ + "]";
                try { AddComponent(c, so, where + at, pending); }
                catch (JsonDataException e) { throw e.At(at); }
            }
        }
        if (node.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw JsonValueReader.Mismatch("a list of objects", children).At(".children");
            int i = 0;
            foreach (var child in children.EnumerateArray())
            {
                var at = ".children[" + i++ + "]";
                try { Build(child, so, where + at, pending, created); }
                catch (JsonDataException e) { throw e.At(at); }
            }
        }
        return so;
    }

    /// <summary>
    /// Adds one component and sets its enabled flag, but only queues its "fields" for Read. An
    /// unknown type fails the whole template; the component is not skipped.
    /// </summary>
    static void AddComponent(JsonElement c, SceneObject so, string where, List<(Component, JsonElement, string)> pending)
    {
        if (c.ValueKind != JsonValueKind.Object) throw JsonValueReader.Mismatch("a component", c);
        if (!c.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String) throw new JsonDataException("a component without a \"type\" name");
        var type = TypeFinder.Find(typeName.GetString()!, typeof(Component), out var error) ?? throw new JsonDataException(error).At(".type");
        var component = so.AddComponent(type);
        if (c.TryGetProperty("enabled", out var enabled))
        {
            // The value must be a boolean on any component, but only a Behaviour takes it; for
            // others it is checked and dropped.
            if (enabled.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw JsonValueReader.Mismatch("true or false", enabled).At(".enabled");
            if (component is Behaviour b) b.SetEnabledRaw(enabled.GetBoolean());
        }
        if (c.TryGetProperty("fields", out var fields))
        {
            if (fields.ValueKind != JsonValueKind.Object) throw JsonValueReader.Mismatch("an object of fields", fields).At(".fields");
            pending.Add((component, fields, where));
        }
    }

    /// <summary>
    /// Reads one optional key. A missing key gives current back, so callers can pass the property's
    /// present value and assign the result either way.
    /// </summary>
    static T Value<T>(JsonElement parent, string key, T current)
    {
        if (!parent.TryGetProperty(key, out var e)) return current;
        try { return (T)new JsonValueReader(null, false).Read(e, typeof(T), current)!; }
        catch (JsonDataException ex) { throw ex.At("." + key); }
    }

    static void ReadTransform(JsonElement e, Transform t)
    {
        if (e.ValueKind != JsonValueKind.Object) throw JsonValueReader.Mismatch("an object", e).At(".transform");
        try
        {
            t.LocalPosition = Value(e, "position", t.LocalPosition);
            ReadRotationAndScale(e, t);
        }
        catch (JsonDataException ex) { throw ex.At(".transform"); }
    }

    static void ReadRotationAndScale(JsonElement e, Transform t)
    {
        // The quaternion takes precedence over "eulerAngles"; with neither key the rotation isn't
        // touched.
        if (e.TryGetProperty("rotation", out _)) t.LocalRotation = Value(e, "rotation", t.LocalRotation);
        else if (e.TryGetProperty("eulerAngles", out _)) t.LocalEulerAngles = Value(e, "eulerAngles", Vector3.Zero);
        t.LocalScale = Value(e, "scale", t.LocalScale);
    }

    static void ReadRectTransform(JsonElement e, RectTransform t)
    {
        if (e.ValueKind != JsonValueKind.Object) throw JsonValueReader.Mismatch("an object", e).At(".rectTransform");
        try
        {
            t.AnchorMin = Value(e, "anchorMin", t.AnchorMin);
            t.AnchorMax = Value(e, "anchorMax", t.AnchorMax);
            t.Pivot = Value(e, "pivot", t.Pivot);
            t.SizeDelta = Value(e, "sizeDelta", t.SizeDelta);
            var anchored = Value(e, "anchoredPosition", t.AnchoredPosition);
            // Position and depth are set together: {"x":10,"y":20} with "z" 5 gives (10, 20, 5);
            // without "z" the present depth stays.
            t.AnchoredPosition3D = new Vector3(anchored, Value(e, "z", t.AnchoredPosition3D.Z));
            ReadRotationAndScale(e, t);
        }
        catch (JsonDataException ex) { throw ex.At(".rectTransform"); }
    }
}
