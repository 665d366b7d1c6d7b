using System.Globalization;
using Kivo.Replays;

namespace PotholeRush.Tools;

/// <summary>The command line of a tool: "--name value" options and flags, read by name; problems collected as lines.</summary>
public sealed class ToolArgs
{
    readonly IReadOnlyList<string> _args;

    // The option table takes "--name=value" too; read by name here, it is the same as "--name value".
    public ToolArgs(IReadOnlyList<string> args) => _args = SplitJoined(args);

    static List<string> SplitJoined(IReadOnlyList<string> args)
    {
        var split = new List<string>(args.Count);
        foreach (var a in args)
        {
            var eq = a.IndexOf('=', StringComparison.Ordinal);
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { split.Add(a[..eq]); split.Add(a[(eq + 1)..]); }
            else split.Add(a);
        }
        return split;
    }

    public List<string> Problems { get; } = [];

    public bool Has(string name) => _args.Contains(name);

    public string? Text(string name)
    {
        for (var i = 0; i < _args.Count; i++)
        {
            if (_args[i] != name) continue;
            if (i + 1 < _args.Count && !_args[i + 1].StartsWith("--", StringComparison.Ordinal)) return _args[i + 1];
            Problems.Add($"{name} needs a value");
            return null;
        }
        return null;
    }

    /// <summary>Every value given to <paramref name="name"/> (an option that may repeat).</summary>
    public List<string> All(string name)
    {
        var values = new List<string>();
        for (var i = 0; i + 1 < _args.Count; i++)
            if (_args[i] == name && !_args[i + 1].StartsWith("--", StringComparison.Ordinal)) values.Add(_args[i + 1]);
        return values;
    }

    public int Int(string name, int fallback, int min = int.MinValue)
    {
        var text = Text(name);
        if (text == null) return fallback;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= min) return v;
        Problems.Add($"{name} needs a whole number of at least {min}");
        return fallback;
    }

    public float Float(string name, float fallback)
    {
        var text = Text(name);
        if (text == null) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= 0) return v;
        Problems.Add($"{name} needs a number of at least 0");
        return fallback;
    }

    /// <summary>"7", "1-50" or "1,3,12" as the numbers it names; empty with a problem when it reads as none.</summary>
    public static List<int> Range(string? text, List<string> problems)
    {
        var list = new List<int>();
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var dash = part.IndexOf('-', 1);
            if (dash > 0 && int.TryParse(part[..dash], NumberStyles.Integer, CultureInfo.InvariantCulture, out var a)
                && int.TryParse(part[(dash + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b) && a >= 1 && b >= a && b - a < 10_000)
            {
                for (var n = a; n <= b; n++) list.Add(n);
            }
            else if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var one) && one >= 1) list.Add(one);
            else problems.Add($"\"{part}\" is no level number or range (e.g. 1-50)");
        }
        if (list.Count == 0 && problems.Count == 0) problems.Add("no levels given (e.g. 1-50)");
        return list;
    }

    /// <summary>
    /// The text of a configuration file given with --config, or null. A file that is missing, no regular file,
    /// larger than a downloaded configuration may be, or that fails the game's check is a problem naming why.
    /// </summary>
    public string? ConfigJson()
    {
        var path = Text("--config");
        if (path == null) return null;
        switch (Engine.RegularFile.TryReadText(path, Vardek.Http.DefaultMaxBytes, out var text, out var problem))
        {
            case Engine.RegularFile.ReadResult.Missing:
                Problems.Add($"--config {path}: no such file");
                return null;
            case Engine.RegularFile.ReadResult.Refused:
                Problems.Add($"--config {path}: {problem}");
                return null;
        }
        // checked as a download is: a document the game would refuse is refused here, before any run
        if (Kivo.Config.DynamicDataCheck.FindProblem(text) is { } refused)
        {
            Problems.Add($"--config {path}: refused: {refused}");
            return null;
        }
        return text;
    }

    /// <summary>The A/B values given with --ab key=value (repeatable, or comma-separated).</summary>
    public Dictionary<string, string> AbValues()
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in All("--ab").SelectMany(v => v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)))
        {
            var eq = item.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) { Problems.Add($"--ab {item}: write key=value (e.g. speed=4)"); continue; }
            values[item[..eq]] = item[(eq + 1)..];
        }
        return values;
    }
}
