/*
 * Turns the A/B table's JSON into an HTML form and the posted form back into JSON. Render and
 * Build are tied together by field names: name, weight and values, each followed by the row number
 * from 0, plus experiment; renaming one means changing both methods. Both know two shapes of the
 * JSON, a bare array of groups and an object holding experiment and groups. Build hands its text
 * to the caller and saves nothing.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Server.Dashboard;

/// <summary>ab.json as a form: one row per group with its name, weight and values as "key = value" lines; one empty row adds a group.</summary>
public static class AbTableForm
{
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static string Render(string json)
    {
        JsonArray? groups;
        var experiment = "";
        try
        {
            var root = JsonNode.Parse(json);
            // A bare array carries no experiment name, so that field stays empty. Valid JSON of
            // another shape leaves groups null, like text that does not parse, and both end in the
            // message below.
            if (root is JsonObject named && named["groups"] is JsonArray inner)
            {
                groups = inner;
                experiment = named["experiment"]?.GetValueKind() == JsonValueKind.String ? named["experiment"]!.GetValue<string>() : "";
            }
            else groups = root as JsonArray;
        }
        catch (JsonException)
        {
            groups = null;
        }
        if (groups == null) return "<p class=\"problem\">The served ab.json is not a list; edit it as text below.</p>";
        var html = new StringBuilder("<div class=\"filters\"><label>Experiment <input name=\"experiment\" value=\"" + Html.Text(experiment) +
            "\" placeholder=\"(first)\"></label><span class=\"muted\">Players keep their group while it stays; a new name places everyone afresh.</span></div>");
        html.Append("<table id=\"ab-form\"><thead><tr><th>Group</th><th>Name</th><th>Weight</th><th>Values (one \"key = value\" a line)</th></tr></thead><tbody>");
        // Runs one step past the last group to draw the empty row: with 3 groups the rows are 0,
        // 1, 2 and "new", whose fields are numbered 3.
        for (var i = 0; i <= groups.Count; i++)
        {
            var group = i < groups.Count ? groups[i] as JsonObject : null;
            var name = group?["name"]?.GetValueKind() == JsonValueKind.String ? group["name"]!.GetValue<string>() : "";
            // A group without a weight shows 1. The extra row shows nothing, so Build skips it
            // when it is left untouched.
            var weight = group?["weight"]?.ToJsonString() ?? (i < groups.Count ? "1" : "");
            var values = new StringBuilder();
            if (group?["values"] is JsonObject pairs)
                foreach (var (key, value) in pairs)
                    values.Append(key).Append(" = ").Append(value?.GetValueKind() == JsonValueKind.String ? value.GetValue<string>() : value?.ToJsonString()).Append('\n');
            var n = i.ToString(CultureInfo.InvariantCulture);
            html.Append("<tr><td>").Append(i < groups.Count ? n : "new").Append("</td>")
                .Append("<td><input name=\"name").Append(n).Append("\" value=\"").Append(Html.Text(name)).Append("\"></td>")
                .Append("<td><input name=\"weight").Append(n).Append("\" value=\"").Append(Html.Text(weight)).Append("\" size=\"6\"></td>")
                .Append("<td><textarea name=\"values").Append(n).Append("\" rows=\"3\">").Append(Html.Text(values.ToString())).Append("</textarea></td></tr>");
        }
        return html.Append("</tbody></table><p class=\"muted\">A group with an empty weight and no values is removed.</p>").ToString();
    }

    /// <summary>The table the form describes, or the problem naming the row.</summary>
    public static string? Build(IReadOnlyDictionary<string, string> form, out string json)
    {
        json = "";
        var groups = new JsonArray();
        for (var i = 0; i < AbGroups.MaxGroups; i++)
        {
            var n = i.ToString(CultureInfo.InvariantCulture);
            // Render numbers the rows without gaps, so the first missing weight field marks the
            // end of the form. A row the user has cleared still posts its fields and is skipped
            // below instead of ending the loop.
            if (!form.TryGetValue("weight" + n, out var weightText)) break;
            form.TryGetValue("name" + n, out var name);
            form.TryGetValue("values" + n, out var valuesText);
            if (string.IsNullOrWhiteSpace(weightText) && string.IsNullOrWhiteSpace(valuesText)) continue;
            // Takes digits only, so "-1" and "1.5" are refused, and so is an empty weight beside
            // filled values.
            if (!int.TryParse(weightText?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var weight))
                return "group " + n + ": the weight must be a whole number, not \"" + weightText + "\"";
            var values = new JsonObject();
            foreach (var raw in (valuesText ?? "").Split('\n'))
            {
                // Browsers send textarea line breaks as CR LF; the trim removes the CR that the
                // split leaves.
                var line = raw.Trim();
                if (line.Length == 0) continue;
                // Only the first = splits, so "a = b=c" gives the key a and the value b=c. A line
                // that starts with = has no key and is refused.
                var eq = line.IndexOf('=', StringComparison.Ordinal);
                if (eq <= 0) return "group " + n + ": \"" + line + "\" is not \"key = value\"";
                // The value is stored as a JSON string, and a repeated key keeps its last value.
                values[line[..eq].Trim()] = line[(eq + 1)..].Trim();
            }
            var group = new JsonObject();
            if (!string.IsNullOrWhiteSpace(name)) group["name"] = name.Trim();
            group["weight"] = weight;
            group["values"] = values;
            groups.Add(group);
        }
        var experiment = form.TryGetValue("experiment", out var named) ? named.Trim() : "";
        // Without an experiment name the result is the bare array, the other shape Render reads.
        json = experiment.Length == 0 ? groups.ToJsonString(Indented) : new JsonObject { ["experiment"] = experiment, ["groups"] = groups }.ToJsonString(Indented);
        return null;
    }
}
