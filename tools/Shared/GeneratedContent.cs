using System.Globalization;
using System.Text;

namespace PotholeRush.Tools;

/// <summary>
/// Runs a content tool on a scratch copy of the folder it writes, so writing and checking share one path: written,
/// what changed is copied back and what the tool no longer makes is removed; with --check nothing is touched and
/// every difference is one line. The files the tool wrote are listed in the folder's Generated/TOOL.txt, a sidecar
/// no loader reads.
/// </summary>
static class GeneratedContent
{
    public const string ManifestFolder = "Generated";
    const int MaxReportedDifferences = 40;
    const int MaxQuotedChars = 100;

    // Every copied file gets this time; whatever the tool writes gets a newer one.
    static readonly DateTime Untouched = new(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// The command line of a tool that takes only the shared options (<see cref="ContentOptions"/>): finds the content
    /// folder and runs <paramref name="generate"/> through <see cref="Run"/>. Exit code 2 for anything not understood.
    /// </summary>
    public static int RunFromCommandLine(string tool, string purpose, IReadOnlyList<string> args, Func<string, int> generate)
    {
        var options = new ContentOptions();
        if (ContentOptions.Read(tool, purpose, ContentOptions.Table<ContentOptions>(), args, options) is { } exit) return exit;
        var content = ContentFolder.Resolve(options.Content);
        return content is null ? 1 : Run(tool, content, options.Check, generate);
    }

    /// <summary>
    /// Runs <paramref name="generate"/> (the tool's work, given the scratch copy of <paramref name="folder"/>) and
    /// then syncs or compares. Returns the exit code: the tool's own when it failed, 1 when --check found a
    /// difference, else 0.
    /// </summary>
    public static int Run(string tool, string folder, bool check, Func<string, int> generate)
    {
        folder = Path.GetFullPath(folder);
        var scratch = Path.Combine(Path.GetTempPath(), $"{tool}-{Guid.NewGuid():N}");
        try
        {
            Copy(folder, scratch);
            var code = generate(scratch);
            if (code != 0) return code;
            WriteManifest(tool, scratch);
            var differences = Compare(folder, scratch);
            return check ? Report(tool, differences) : Apply(tool, folder, scratch, differences);
        }
        finally
        {
            if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>The command that regenerates what <paramref name="tool"/> makes.</summary>
    public static string Command(string tool) => $"dotnet run --project tools/{tool}";

    static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
            File.SetLastWriteTimeUtc(target, Untouched);
        }
    }

    static void WriteManifest(string tool, string scratch)
    {
        var manifest = Path.Combine(scratch, ManifestFolder, tool + ".txt");
        var made = Files(scratch)
            .Where(f => File.GetLastWriteTimeUtc(Path.Combine(scratch, f)) != Untouched && f != Relative(scratch, manifest))
            .ToList();
        var text = new StringBuilder();
        text.Append("# Made by tools/").Append(tool).Append(": change the tool, then run ").Append(Command(tool))
            .Append(". --check compares without writing.\n");
        foreach (var f in made) text.Append(f).Append('\n');
        Directory.CreateDirectory(Path.GetDirectoryName(manifest)!);
        File.WriteAllText(manifest, text.ToString());
    }

    static List<string> Files(string root) =>
        Directory.Exists(root)
            ? Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Select(f => Relative(root, f)).Order(StringComparer.Ordinal).ToList()
            : new List<string>();

    static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    static List<string> Compare(string committed, string generated)
    {
        var before = Files(committed);
        var after = Files(generated);
        var differences = new List<string>();
        var kept = new HashSet<string>(after, StringComparer.Ordinal);
        foreach (var f in before.Where(f => !kept.Contains(f)))
            differences.Add($"{f}: committed, but the tool no longer makes it");
        var known = new HashSet<string>(before, StringComparer.Ordinal);
        foreach (var f in after)
        {
            if (!known.Contains(f)) differences.Add($"{f}: made by the tool, not committed");
            else if (Describe(File.ReadAllBytes(Path.Combine(committed, f)), File.ReadAllBytes(Path.Combine(generated, f))) is { } what)
                differences.Add($"{f}{what}");
        }
        return differences;
    }

    /// <summary>Null when equal; else where the first difference is, as a line of text files or a byte of others.</summary>
    static string? Describe(byte[] committed, byte[] generated)
    {
        if (committed.AsSpan().SequenceEqual(generated)) return null;
        if (IsText(committed) && IsText(generated))
        {
            var a = Encoding.UTF8.GetString(committed).Split('\n');
            var b = Encoding.UTF8.GetString(generated).Split('\n');
            for (var i = 0; i < Math.Max(a.Length, b.Length); i++)
            {
                var x = i < a.Length ? a[i] : null;
                var y = i < b.Length ? b[i] : null;
                if (x != y)
                    return string.Create(CultureInfo.InvariantCulture, $":{i + 1}: committed <{Quote(x)}>, generated <{Quote(y)}>");
            }
        }
        var at = committed.AsSpan().CommonPrefixLength(generated);
        return string.Create(CultureInfo.InvariantCulture,
            $": {committed.Length} bytes committed, {generated.Length} generated, first difference at byte {at}");
    }

    static bool IsText(byte[] bytes) => Array.IndexOf(bytes, (byte)0) < 0;

    static string Quote(string? line)
    {
        if (line is null) return "(end of file)";
        line = line.Trim();
        return line.Length > MaxQuotedChars ? line[..MaxQuotedChars] + "…" : line;
    }

    static int Report(string tool, List<string> differences)
    {
        foreach (var d in differences.Take(MaxReportedDifferences)) Console.WriteLine($"tools/{tool} --check: {d}");
        if (differences.Count > MaxReportedDifferences)
            Console.WriteLine($"tools/{tool} --check: … and {differences.Count - MaxReportedDifferences} more");
        Console.WriteLine(differences.Count == 0
            ? $"tools/{tool} --check: up to date"
            : $"tools/{tool} --check: {differences.Count} file(s) differ from what the tool makes. If you changed tools/{tool} or its sources, "
              + $"run {Command(tool)} and commit the files; if you changed neither, the tool's output depends on this machine: fix the tool, do not commit its files");
        return differences.Count == 0 ? 0 : 1;
    }

    static int Apply(string tool, string folder, string scratch, List<string> differences)
    {
        var after = new HashSet<string>(Files(scratch), StringComparer.Ordinal);
        var changed = 0;
        foreach (var f in Files(folder).Where(f => !after.Contains(f)))
        {
            File.Delete(Path.Combine(folder, f));
            changed++;
        }
        foreach (var f in after)
        {
            var source = Path.Combine(scratch, f);
            var target = Path.Combine(folder, f);
            if (File.Exists(target) && File.ReadAllBytes(source).AsSpan().SequenceEqual(File.ReadAllBytes(target))) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target, overwrite: true);
            changed++;
        }
        Console.WriteLine(changed == 0 ? $"tools/{tool}: nothing changed" : $"tools/{tool}: {changed} file(s) changed ({differences.Count} differences)");
        return 0;
    }
}
