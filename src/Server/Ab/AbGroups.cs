using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Server;

/// <summary>
/// The A/B table (ab.json): a list of groups, each {"weight": 1, "values": {"speed": "5", ...}}, or the same list as
/// {"experiment": "NAME", "groups": [...]}. A player first seen is placed by a hash of the experiment's name and the
/// user id, so each experiment splits players its own way; from then on the player keeps that group
/// (<see cref="IAbAssignments"/>).
/// </summary>
internal sealed class AbGroups
{
    public const string GroupKey = Kivo.Config.AbValueCheck.Group;
    public const int MaxWeight = 1_000_000;
    /// <summary>Groups a table may have; events naming a group past it count under none.</summary>
    public const int MaxGroups = 100;

    /// <summary>Shipped table: the built-in tuning against a slightly faster run.</summary>
    public const string DefaultTableJson = """
        [
          { "name": "control", "weight": 1, "values": { "speed": "5", "level_mode": "0" } },
          { "name": "faster", "weight": 1, "values": { "speed": "5.5", "level_mode": "0" } }
        ]
        """;

    public const int MaxExperimentLength = 64;

    AbGroups(IReadOnlyList<AbGroup> groups, string experiment = "")
    {
        Groups = groups;
        Experiment = experiment;
        foreach (var group in groups) TotalWeight += group.Weight;
    }

    public IReadOnlyList<AbGroup> Groups { get; }

    /// <summary>The experiment's name, its salt; empty for a bare list (players keep the split they always had).</summary>
    public string Experiment { get; }
    public long TotalWeight { get; }

    /// <summary>Reads a table; a table that is not exactly the expected shape is refused as a whole.</summary>
    public static bool TryParse(string json, out AbGroups table, out string problem)
    {
        table = new AbGroups([]);
        var groups = new List<AbGroup>();
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (JsonText.FindBadText(doc.RootElement) is { } bad) { problem = bad; return false; }
            var list = doc.RootElement;
            var experiment = "";
            if (list.ValueKind == JsonValueKind.Object)
            {
                if (!list.TryGetProperty("experiment", out var name) || name.ValueKind != JsonValueKind.String
                    || name.GetString() is not { Length: > 0 and <= MaxExperimentLength } named || !InputRules.IsUserId(named))
                {
                    problem = "experiment must be 1 to " + MaxExperimentLength + " letters, digits, '-', '_' or '.'";
                    return false;
                }
                experiment = named;
                if (!list.TryGetProperty("groups", out list)) { problem = "groups is missing"; return false; }
            }
            if (list.ValueKind != JsonValueKind.Array) { problem = "the table is not a list"; return false; }
            if (list.GetArrayLength() > MaxGroups) { problem = "more than " + MaxGroups + " groups"; return false; }
            table = new AbGroups([], experiment);
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (!TryParseGroup(item, out var group, out problem))
                {
                    problem = "group " + index.ToString(CultureInfo.InvariantCulture) + ": " + problem;
                    return false;
                }
                groups.Add(group);
                index++;
            }
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
        table = new AbGroups(groups, table.Experiment);
        problem = "";
        return true;
    }

    static bool TryParseGroup(JsonElement item, out AbGroup group, out string problem)
    {
        group = new AbGroup(0, new Dictionary<string, string>());
        if (item.ValueKind != JsonValueKind.Object) { problem = "not an object"; return false; }
        var weight = 1;
        if (item.TryGetProperty("weight", out var w)
            && (w.ValueKind != JsonValueKind.Number || !w.TryGetInt32(out weight) || weight < 0 || weight > MaxWeight))
        {
            problem = "weight must be a whole number from 0 to " + MaxWeight.ToString(CultureInfo.InvariantCulture);
            return false;
        }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (item.TryGetProperty("values", out var v))
        {
            if (v.ValueKind != JsonValueKind.Object) { problem = "values must be an object"; return false; }
            foreach (var pair in v.EnumerateObject())
            {
                // Remote-config services hand every value out as text.
                string? text = pair.Value.ValueKind switch
                {
                    JsonValueKind.String => pair.Value.GetString(),
                    JsonValueKind.Number => pair.Value.GetRawText(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => null,
                };
                if (text == null || pair.Name.Length == 0)
                {
                    problem = "value \"" + pair.Name + "\" must be a text, number or true/false under a name";
                    return false;
                }
                // The game's own rules: a value it would ignore is never handed out.
                if (Kivo.Config.AbValueCheck.FindProblem(pair.Name, text) is { } bad) { problem = "value \"" + pair.Name + "\" " + bad; return false; }
                // The group is the group's place in the table, whatever the values say.
                if (pair.Name != GroupKey) values[pair.Name] = text;
            }
        }
        var name = item.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        group = new AbGroup(weight, values, name);
        problem = "";
        return true;
    }

    /// <summary>The group index of a user seen for the first time, or -1 when no group has any weight.</summary>
    public int GroupOf(string userId)
    {
        ArgumentNullException.ThrowIfNull(userId);
        if (TotalWeight <= 0) return -1;
        var point = (long)DeviceBuckets.PlaceOf(userId, (ulong)TotalWeight, Experiment.Length == 0 ? "" : Experiment + "/");
        for (var i = 0; i < Groups.Count; i++)
        {
            point -= Groups[i].Weight;
            if (point < 0) return i;
        }
        return Groups.Count - 1; // unreachable: the point is below the total
    }

    /// <summary>The remote values of a user: "group" first, then the group's values.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ValuesFor(string userId) => ValuesOf(GroupOf(userId));

    /// <summary>The remote values of a group: "group" first, then the group's values (none for -1).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> ValuesOf(int index)
    {
        if (index < 0 || index >= Groups.Count) return [];
        var values = new List<KeyValuePair<string, string>> { new(GroupKey, index.ToString(CultureInfo.InvariantCulture)) };
        values.AddRange(Groups[index].Values);
        return values;
    }
}
