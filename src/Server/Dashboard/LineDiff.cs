namespace Server.Dashboard;

/// <summary>One line a version took out or put in.</summary>
public sealed record LineChange(bool Added, string Line);

/// <summary>
/// The fewest lines to take out and put in to turn one text into another (a longest common subsequence of lines),
/// in the order they appear. Texts past <see cref="MaxLines"/> lines are compared as wholes: the table stays cheap.
/// </summary>
public static class LineDiff
{
    public const int MaxLines = 4000;

    public static IReadOnlyList<LineChange> Changes(string before, string after)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        var a = Lines(before);
        var b = Lines(after);
        // Lines the two share at the ends need no table.
        var head = 0;
        while (head < a.Length && head < b.Length && a[head] == b[head]) head++;
        var tail = 0;
        while (tail < a.Length - head && tail < b.Length - head && a[^(tail + 1)] == b[^(tail + 1)]) tail++;
        var oldMiddle = a[head..(a.Length - tail)];
        var newMiddle = b[head..(b.Length - tail)];
        var changes = new List<LineChange>();
        if (oldMiddle.Length > MaxLines || newMiddle.Length > MaxLines)
        {
            changes.AddRange(oldMiddle.Select(l => new LineChange(false, l)));
            changes.AddRange(newMiddle.Select(l => new LineChange(true, l)));
            return changes;
        }
        // common[i, j]: the longest common run of lines of oldMiddle[i..] and newMiddle[j..].
        var common = new int[oldMiddle.Length + 1, newMiddle.Length + 1];
        for (var i = oldMiddle.Length - 1; i >= 0; i--)
            for (var j = newMiddle.Length - 1; j >= 0; j--)
                common[i, j] = oldMiddle[i] == newMiddle[j] ? common[i + 1, j + 1] + 1 : Math.Max(common[i + 1, j], common[i, j + 1]);
        int x = 0, y = 0;
        while (x < oldMiddle.Length || y < newMiddle.Length)
        {
            if (x < oldMiddle.Length && y < newMiddle.Length && oldMiddle[x] == newMiddle[y]) { x++; y++; }
            // A line taken out is listed before the one put in its place.
            else if (x < oldMiddle.Length && (y == newMiddle.Length || common[x + 1, y] >= common[x, y + 1])) changes.Add(new LineChange(false, oldMiddle[x++]));
            else changes.Add(new LineChange(true, newMiddle[y++]));
        }
        return changes;
    }

    static string[] Lines(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal).TrimEnd('\n').Split('\n');
}
