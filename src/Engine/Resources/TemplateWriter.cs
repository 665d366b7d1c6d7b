/*
 * Serializes a scene object tree to template JSON that TemplateReader can read. Write first maps
 * every object to its name path, because a field may refer to an object that is written later,
 * then WriteNode goes down the tree, sending field and vector values through one shared
 * JsonValueWriter. Several values are left out when they equal a plain default, which the reader
 * answers by keeping what a new object has.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>Writes a scene object tree in the template format (see <see cref="Template"/>).</summary>
internal static class TemplateWriter
{
    public static string Write(SceneObject root, bool indented)
    {
        ArgumentNullException.ThrowIfNull(root);
        var paths = new Dictionary<SceneObject, string>();
        CollectPaths(root, "", paths);
        var owner = "Template \"" + root.Name + "\"";
        var buffer = new ArrayBufferWriter<byte>(1024);
        using (var writer = new Utf8JsonWriter(buffer, JsonData.WriterOptions(indented)))
        {
            var values = new JsonValueWriter(writer, new AssetReferences(owner, paths));
            writer.WriteStartObject();
            writer.WriteNumber("template", Template.FormatVersion);
            writer.WritePropertyName("root");
            // Unlike reading, which gives null and a reason, a value that can't be written reaches
            // the caller as an exception.
            try { WriteNode(writer, values, root); }
            catch (JsonDataException e) { throw new InvalidOperationException(owner + " can't be written: " + e.Describe()); }
            writer.WriteEndObject();
        }
        // Read only after the using block, since disposing the writer flushes its last bytes into
        // the buffer.
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>Paths of names from the root; the n-th (n > 0) of same-named siblings gets "[n]".</summary>
    static void CollectPaths(SceneObject so, string path, Dictionary<SceneObject, string> paths)
    {
        paths[so] = path;
        var t = so.Transform;
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            // A first occurrence leaves n at 0. Children Item, Item, Panel under the root become
            // "Item", "Item[1]" and "Panel", and an Icon in the second is "Item[1]/Icon".
            seen.TryGetValue(child.Name, out int n);
            seen[child.Name] = n + 1;
            var part = n == 0 ? child.Name : child.Name + "[" + n + "]";
            CollectPaths(child, path.Length == 0 ? part : path + "/" + part, paths);
        }
    }

    static void WriteNode(Utf8JsonWriter w, JsonValueWriter values, SceneObject so)
    {
        w.WriteStartObject();
        w.WriteString("name", so.Name);
        w.WriteBoolean("active", so.ActiveSelf);
        w.WriteNumber("layer", so.Layer);
        if (so.Tag != "Untagged") w.WriteString("tag", so.Tag);
        if (so.Transform is RectTransform rt)
        {
            w.WritePropertyName("rectTransform");
            w.WriteStartObject();
            Vector(w, values, "anchorMin", rt.AnchorMin);
            Vector(w, values, "anchorMax", rt.AnchorMax);
            Vector(w, values, "pivot", rt.Pivot);
            Vector(w, values, "sizeDelta", rt.SizeDelta);
            Vector(w, values, "anchoredPosition", rt.AnchoredPosition);
            // The depth has its own key because "anchoredPosition" carries only x and y.
            if (rt.AnchoredPosition3D.Z != 0f) { w.WritePropertyName("z"); values.Write(rt.AnchoredPosition3D.Z, typeof(float)); }
            RotationAndScale(w, values, rt);
            w.WriteEndObject();
        }
        else
        {
            w.WritePropertyName("transform");
            w.WriteStartObject();
            Vector(w, values, "position", so.Transform.LocalPosition);
            RotationAndScale(w, values, so.Transform);
            w.WriteEndObject();
        }
        w.WritePropertyName("components");
        w.WriteStartArray();
        var components = so.Components;
        // Index 0 is passed over: the transform is written above under its own key, not as a
        // component.
        for (int i = 1; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().FullName);
            if (c is Behaviour b) w.WriteBoolean("enabled", b.Enabled);
            w.WritePropertyName("fields");
            // Fields come from the type map of the component's runtime type. An error names just
            // the object and component, such as ".Panel.Button", because the recursion adds no
            // ancestor names.
            try { values.WriteFields(c, JsonTypeMap.For(c.GetType()), 0); }
            catch (JsonDataException e) { throw e.At("." + so.Name + "." + c.GetType().Name); }
            w.WriteEndObject();
        }
        w.WriteEndArray();
        var t = so.Transform;
        // Children go out in sibling order, which the "[n]" in reference paths counts by.
        if (t.ChildCount > 0)
        {
            w.WritePropertyName("children");
            w.WriteStartArray();
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).SceneObject;
                if (child.IsAlive) WriteNode(w, values, child);
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    static void RotationAndScale(Utf8JsonWriter w, JsonValueWriter values, Transform t)
    {
        // Rotation is written as a quaternion, never as "eulerAngles". The comparison is exact, so
        // a rotation even slightly off identity is still written.
        if (t.LocalRotation != Quaternion.Identity) { w.WritePropertyName("rotation"); values.Write(t.LocalRotation, typeof(Quaternion)); }
        if (t.LocalScale != Vector3.One) Vector(w, values, "scale", t.LocalScale);
    }

    static void Vector<T>(Utf8JsonWriter w, JsonValueWriter values, string name, T value) where T : struct
    {
        w.WritePropertyName(name);
        values.Write(value, typeof(T));
    }
}
