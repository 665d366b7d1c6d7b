/*
 * Flattens two JSON texts into maps from path to value text and compares the maps key by key.
 * Compare calls Flatten for each side; Flatten parses the text and lets Walk fill the map
 * recursively. Nothing is kept between calls, and text that is not JSON becomes a field instead of
 * an exception.
 */
using System.Globalization;
using System.Text.Json;

namespace Server.Dashboard;

/// <summary>One field that differs between two versions of a served file: its path, the value before and after (null: absent).</summary>
public sealed record FieldChange(string Path, string? Before, string? After);

/// <summary>Field-by-field differences between two JSON texts, objects by name and lists by place.</summary>
public static class ConfigDiff
{
    public const int MaxValueLength = 80;

    public static IReadOnlyList<FieldChange> Compare(string? before, string? after)
    {
        var old = Flatten(before);
        var now = Flatten(after);
        var changes = new List<FieldChange>();
        foreach (var (path, value) in now)
        {
            // A JSON null is stored as the text "null", so a null Before or After only ever means
            // an absent path.
            if (!old.TryGetValue(path, out var was)) changes.Add(new FieldChange(path, null, value));
            else if (was != value) changes.Add(new FieldChange(path, was, value));
        }
        foreach (var (path, value) in old)
            if (!now.ContainsKey(path)) changes.Add(new FieldChange(path, value, null));
        // Merges the removals in among the other changes; ordinal order puts a[10] before a[2].
        return changes.OrderBy(c => c.Path, StringComparer.Ordinal).ToList();
    }

    static SortedDictionary<string, string> Flatten(string? json)
    {
        var fields = new SortedDictionary<string, string>(StringComparer.Ordinal);
        // A missing side has no fields, so the whole other side shows as added or removed.
        if (string.IsNullOrEmpty(json)) return fields;
        try
        {
            using var doc = JsonDocument.Parse(json);
            Walk(doc.RootElement, "", fields);
        }
        catch (JsonException)
        {
            fields["(text)"] = "not JSON";
        }
        return fields;
    }

    static void Walk(JsonElement value, string path, SortedDictionary<string, string> fields)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Object:
                var any = false;
                foreach (var pair in value.EnumerateObject())
                {
                    any = true;
                    Walk(pair.Value, path.Length == 0 ? pair.Name : path + "." + pair.Name, fields);
                }
                // Without this entry {"a":{}} would flatten to the same nothing as {}.
                if (!any) fields[path] = "{}";
                break;
            case JsonValueKind.Array:
                var i = 0;
                // Items pair by index: [1,2] becoming [0,1,2] gives [0] 1 to 0, [1] 2 to 1, and
                // [2] added.
                foreach (var item in value.EnumerateArray()) Walk(item, path + "[" + (i++).ToString(CultureInfo.InvariantCulture) + "]", fields);
                if (i == 0) fields[path] = "[]";
                break;
            default:
                // 2.0 and 2 are the same number to the game: a form save that rewrites one as the other changed nothing.
                var text = value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number)
                    ? number.ToString("R", CultureInfo.InvariantCulture)
                    : value.GetRawText();
                // Raw text keeps a string's quotes, so "2" and 2 differ.
                fields[path] = text.Length > MaxValueLength ? text[..MaxValueLength] + "…" : text;
                break;
        }
    }
}
