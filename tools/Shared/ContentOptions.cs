using Engine;

namespace PotholeRush.Tools;

/// <summary>
/// The command line every content tool shares (--content DIR, --check, --help, --version); a tool with more options
/// derives from it and adds its rows to <see cref="Table{T}"/>'s result.
/// </summary>
class ContentOptions
{
    public const string ExitCodes = "Exit codes: 0 written (or, with --check, up to date), 1 --check found a difference or the tool failed, 2 a command line it did not understand.\n";

    public string? Content { get; set; }
    public bool Check { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }

    /// <summary>The shared rows; <paramref name="contentFolder"/> false for a tool that writes elsewhere (its own --out).</summary>
    public static OptionTable<T> Table<T>(bool contentFolder = true) where T : ContentOptions
    {
        var table = new OptionTable<T>();
        if (contentFolder) table.Add("--content", "DIR", "the content folder (default: content/ beside PotholeRush.sln)", (o, v) => o.Content = OptionValue.Text(v));
        table.Add("--check", "only compare: one line per file that differs from what the tool makes, exit 1 if any", o => o.Check = true);
        table.Add(new OptionRow<T>("--help", null, "this list, then exit", (o, _) => o.Help = true) { Alias = "-h" });
        table.Add("--version", "print the version and exit", o => o.Version = true);
        return table;
    }

    /// <summary>
    /// Reads <paramref name="args"/>; the exit code when the tool should stop here (2 and one line for what was not
    /// understood, 0 after --help or --version), else null.
    /// </summary>
    public static int? Read<T>(string tool, string purpose, OptionTable<T> table, IReadOnlyList<string> args, T options) where T : ContentOptions
    {
        if (table.Parse(args, options) is { } problem)
        {
            System.Console.Error.WriteLine($"{tool}: {problem}");
            return OptionValue.UsageExitCode;
        }
        if (options.Help)
        {
            System.Console.Write($"Usage: dotnet run --project tools/{tool} -- [options]\n{purpose}\n\n{table.HelpRows()}\n{ExitCodes}");
            return 0;
        }
        if (options.Version)
        {
            System.Console.WriteLine($"{tool} (Pothole Rush content tools) {typeof(ContentOptions).Assembly.GetName().Version?.ToString(3) ?? "1.0.0"}");
            return 0;
        }
        return null;
    }
}
