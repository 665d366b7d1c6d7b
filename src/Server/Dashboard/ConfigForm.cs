/*
 * Flattens a JSON document into one input per leaf and writes posted inputs back into the same
 * document. Render walks the tree through Leaves, which names each input by its path; Apply parses
 * the served text again, and SetLeaf uses TryFind to follow each path to an existing leaf. The
 * path syntax is therefore shared by Leaves and TryFind, and a change to one needs the same change
 * in the other.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server.Dashboard;

/// <summary>
/// config.json as a form a person can read: every number, text and switch under its path ("gameplay[0].moveSpeed"),
/// grouped by section. A post sets those leaves on the served document, keeping each one's kind (number, text, switch),
/// so nothing the form does not show can be lost.
/// </summary>
public static class ConfigForm
{
    /// <summary>
    /// Marks the inputs that stand for leaves: Render puts it before the path, and Apply ignores
    /// posted fields without it.
    /// </summary>
    public const string FieldPrefix = "f:";
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string Render(string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException e)
        {
            return "<p class=\"problem\">The served config.json is not JSON (" + Html.Text(e.Message) + "); edit it as text below.</p>";
        }
        if (root is not JsonObject sections) return "<p class=\"problem\">The served config.json is not an object; edit it as text below.</p>";
        var html = new StringBuilder("<div class=\"fields\">");
        foreach (var (name, section) in sections)
        {
            html.Append("<h3>").Append(Html.Text(name)).Append("</h3>");
            Leaves(section, name, html);
        }
        return html.Append("</div>").ToString();
    }

    /// <summary>
    /// Recurses with the path grown by ".key" or "[i]" and writes a field only on reaching a single
    /// value. A JSON null arrives as a null node, matches no case and gets no field.
    /// </summary>
    static void Leaves(JsonNode? node, string path, StringBuilder html)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, child) in obj) Leaves(child, path + "." + key, html);
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++) Leaves(array[i], path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]", html);
                break;
            case JsonValue value:
                var label = Html.Text(path);
                var field = Html.Text(FieldPrefix + path);
                if (value.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
                {
                    // The options carry no value attribute, so the browser posts their text,
                    // "true" or "false", which SetLeaf parses.
                    html.Append("<label>").Append(label).Append("<select name=\"").Append(field).Append("\"><option")
                        .Append(value.GetValue<bool>() ? " selected" : "").Append(">true</option><option")
                        .Append(value.GetValue<bool>() ? "" : " selected").Append(">false</option></select></label>");
                }
                else
                {
                    var text = value.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value.ToJsonString();
                    html.Append("<label>").Append(label).Append("<input name=\"").Append(field).Append("\" value=\"").Append(Html.Text(text))
                        .Append('"').Append(value.GetValueKind() == JsonValueKind.Number ? " inputmode=\"decimal\"" : "").Append("></label>");
                }
                break;
        }
    }

    /// <summary>The served document with the posted leaves applied, or the problem naming the field.</summary>
    public static string? Apply(string servedJson, IEnumerable<KeyValuePair<string, string>> posted, out string updatedJson)
    {
        // Set first so that every refusal hands back the served text unchanged. Edits go into the
        // parsed tree, which is written out only after all fields are accepted.
        updatedJson = servedJson;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(servedJson);
        }
        catch (JsonException e)
        {
            return "the served config.json is not JSON (" + e.Message + "); edit it as text";
        }
        // The JSON literal null parses to a null node rather than throwing.
        if (root == null) return "the served config.json is empty; edit it as text";
        foreach (var (key, text) in posted)
        {
            if (!key.StartsWith(FieldPrefix, StringComparison.Ordinal)) continue;
            var path = key[FieldPrefix.Length..];
            var problem = SetLeaf(root, path, text);
            if (problem != null) return path + ": " + problem;
        }
        updatedJson = root.ToJsonString(Indented);
        return null;
    }

    /// <summary>
    /// Replaces one leaf and returns null, or returns the problem. The kind of the old value, not
    /// the look of the new text, decides how the text is read: "12" posted to a text field stays
    /// text.
    /// </summary>
    static string? SetLeaf(JsonNode root, string path, string text)
    {
        if (!TryFind(root, path, out var parent, out var key, out var index)) return "no such field";
        // The casts rely on TryFind: an index of 0 or more means the parent is an array holding
        // it, and -1 means an object holding the key.
        var old = index >= 0 ? ((JsonArray)parent)[index] : ((JsonObject)parent)[key];
        if (old is not JsonValue oldValue) return "not a single value";
        JsonNode replacement;
        switch (oldValue.GetValueKind())
        {
            case JsonValueKind.Number:
                // The float style allows a sign, a dot and an exponent but no thousands separator,
                // so "1,5" is refused. Infinity and NaN may parse, but JSON numbers cannot hold
                // them.
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
                    return "\"" + text + "\" is not a number (use a dot for decimals)";
                // Stands for input such as "2.5". "3" and "1e3" are replaced below by the whole
                // numbers 3 and 1000; the 1e15 bound keeps the cast within what a double holds
                // exactly.
                replacement = JsonValue.Create(number)!;
                // Whole numbers stay whole, so integer fields still read as integers.
                if (number == Math.Floor(number) && Math.Abs(number) < 1e15 && !text.Contains('.', StringComparison.Ordinal))
                    replacement = JsonValue.Create((long)number)!;
                break;
            case JsonValueKind.True or JsonValueKind.False:
                if (!bool.TryParse(text, out var flag)) return "must be true or false";
                replacement = JsonValue.Create(flag)!;
                break;
            default:
                // Only text leaves get here, since a JSON null was already refused above; any text
                // is accepted, even empty.
                replacement = JsonValue.Create(text)!;
                break;
        }
        if (index >= 0) ((JsonArray)parent)[index] = replacement;
        else ((JsonObject)parent)[key] = replacement;
        return null;
    }

    // "a.b[2].c": walks to the parent of the last step.
    static bool TryFind(JsonNode root, string path, out JsonNode parent, out string key, out int index)
    {
        parent = root;
        key = "";
        index = -1;
        var steps = new List<(string Key, int Index)>();
        // Splits the path into steps, each a key with index -1 or an empty key with an index.
        // "gameplay[0].moveSpeed" becomes ("gameplay", -1), ("", 0), ("moveSpeed", -1).
        foreach (var part in path.Split('.'))
        {
            var name = part;
            var bracket = name.IndexOf('[', StringComparison.Ordinal);
            var head = bracket < 0 ? name : name[..bracket];
            if (head.Length > 0) steps.Add((head, -1));
            // Loops so that nested arrays work: "a[1][2]" gives one key step and two index steps.
            while (bracket >= 0)
            {
                var close = name.IndexOf(']', bracket);
                // Digits only, so a parsed index is never negative and -1 stays free to mark a key
                // step.
                if (close < 0 || !int.TryParse(name.AsSpan(bracket + 1, close - bracket - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var i)) return false;
                steps.Add(("", i));
                bracket = name.IndexOf('[', close);
            }
        }
        if (steps.Count == 0) return false;
        JsonNode? current = root;
        for (var s = 0; s < steps.Count; s++)
        {
            var (k, i) = steps[s];
            if (s == steps.Count - 1)
            {
                parent = current!;
                key = k;
                index = i;
                // The last step is tested but not followed, because the caller needs the parent to
                // replace the child. Requiring it to exist keeps a post from adding keys or array
                // items.
                return i >= 0 ? current is JsonArray a && i < a.Count : current is JsonObject o && o.ContainsKey(k);
            }
            // A missing child or a parent of the wrong type both give null, which ends the walk as
            // not found.
            current = i >= 0
                ? current is JsonArray array && i < array.Count ? array[i] : null
                : current is JsonObject obj && obj.TryGetPropertyValue(k, out var next) ? next : null;
            if (current == null) return false;
        }
        return false;
    }
}
