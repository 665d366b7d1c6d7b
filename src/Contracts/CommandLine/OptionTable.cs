using System.Collections;
using System.Text;

namespace Engine;

/// <summary>
/// A program's options as rows (name, what its value looks like, what it does, how it is stored): reading the command
/// line, the one-line complaint about anything not understood and the help all come from the rows, so a new option
/// is one more row. Values are "--name value" or "--name=value"; a row may be given more than once.
/// </summary>
public sealed class OptionTable<T> : IEnumerable<OptionRow<T>>
{
    readonly List<OptionRow<T>> _rows = [];

    public IReadOnlyList<OptionRow<T>> Rows => _rows;

    /// <summary>A flag: <paramref name="set"/> runs when it is given.</summary>
    public void Add(string name, string meaning, Action<T> set) => Add(new OptionRow<T>(name, null, meaning, (t, _) => set(t)));

    /// <summary>An option with a value (<paramref name="value"/> names it in the help, e.g. "N" or "DIR").</summary>
    public void Add(string name, string value, string meaning, Action<T, string> set) => Add(new OptionRow<T>(name, value, meaning, set));

    public void Add(OptionRow<T> row)
    {
        if (_rows.Any(r => r.Name == row.Name)) throw new ArgumentException("option listed twice: " + row.Name);
        _rows.Add(row);
    }

    /// <summary>The rows of another table, for a program that understands both.</summary>
    public void AddRange(IEnumerable<OptionRow<T>> rows)
    {
        foreach (var row in rows) Add(row);
    }

    public OptionRow<T>? Find(string name) => _rows.FirstOrDefault(r => r.Name == name || r.Alias == name);

    /// <summary>
    /// Reads <paramref name="args"/> into <paramref name="target"/>; null when every argument was understood, else the
    /// first problem as one line (an unknown option with the nearest known one, a missing or bad value).
    /// </summary>
    public string? Parse(IReadOnlyList<string> args, T target)
    {
        ArgumentNullException.ThrowIfNull(args);
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }
            var row = Find(arg);
            if (row == null) return Unknown(arg);
            string value = "";
            if (row.Value != null)
            {
                if (inline != null) value = inline;
                // "--data-dir --headless" is a forgotten value, never a folder named "--headless"
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return $"{row.Name} needs a value ({row.Value})";
            }
            else if (inline != null) return $"{row.Name} takes no value (given \"{inline}\")";
            try
            {
                row.Set(target, value);
            }
            catch (OptionValueException e)
            {
                return $"{row.Name} wants {e.Wanted}, not \"{value}\"";
            }
        }
        return null;
    }

    string Unknown(string arg)
    {
        if (!arg.StartsWith('-')) return $"Unexpected argument \"{arg}\" (options start with --; see --help)";
        var nearest = Nearest(arg);
        return nearest == null ? $"Unknown option {arg} (see --help)" : $"Unknown option {arg} (did you mean {nearest}?)";
    }

    /// <summary>The listed option spelled most like <paramref name="unknown"/>, or null when none is close.</summary>
    public string? Nearest(string unknown)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var row in _rows.Where(r => !r.Hidden))
        {
            var distance = EditDistance(unknown, row.Name);
            if (row.Name.StartsWith(unknown, StringComparison.Ordinal) || unknown.StartsWith(row.Name, StringComparison.Ordinal))
                distance = Math.Min(distance, 2);
            if (distance < bestDistance) (best, bestDistance) = (row.Name, distance);
        }
        return bestDistance <= Math.Max(2, unknown.Length / 3) ? best : null;
    }

    static int EditDistance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++) previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
                current[j] = Math.Min(Math.Min(current[j - 1] + 1, previous[j] + 1), previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }

    /// <summary>One line per listed option, the names padded to one column.</summary>
    public string HelpRows(string indent = "  ")
    {
        var shown = _rows.Where(r => !r.Hidden).ToList();
        if (shown.Count == 0) return "";
        var width = shown.Max(r => r.Usage.Length) + 2;
        var text = new StringBuilder();
        foreach (var row in shown) text.Append(indent).Append(row.Usage.PadRight(width)).Append(row.Meaning).Append('\n');
        return text.ToString();
    }

    public IEnumerator<OptionRow<T>> GetEnumerator() => _rows.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>One option: its name (and a short alias), its value's placeholder (null for a flag), its meaning, its setter.</summary>
public sealed record OptionRow<T>(string Name, string? Value, string Meaning, Action<T, string> Set)
{
    public string? Alias { get; init; }

    /// <summary>Understood but not listed in the help (options a tool passes to its own worker processes).</summary>
    public bool Hidden { get; init; }

    public string Usage => Value == null ? Name : Name + " " + Value;
}
