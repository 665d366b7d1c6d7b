using Engine;

namespace PotholeRush.Tools;

/// <summary>
/// The designer's and tester's tools, each started by its own option instead of the game:
/// <c>--simulate</c> (balance runs), <c>--replay</c>, <c>--bug-report</c> and <c>--level-map</c>. Each has its table
/// of options: anything else on its command line is refused before it starts. A new option is one more row.
/// </summary>
public static class ToolCommand
{
    static readonly OptionRow<ToolArgs>[] ConfigAndAb =
    [
        new("--config", "FILE", "another configuration (the server's config.json format)", (_, v) => OptionValue.Text(v)),
        new("--ab", "KEY=VALUE", "an A/B value (repeatable or comma-separated; keys " + string.Join(", ", Kivo.Config.AbValueCheck.KnownFields) + ")", (_, v) => AbValue(v)),
    ];

    /// <summary>Each tool: the option that starts it, what it does, the options it takes and how it runs.</summary>
    static readonly (string Option, string Meaning, OptionTable<ToolArgs> Table, Func<ToolArgs, int> Run)[] Tools =
    [
        ("--simulate", "balance runs: the bot plays each level over several seeds and writes a table and a chart", Table(
        [
            new("--simulate", "LEVELS", "the levels: \"1-50\", \"1,3,12\"", (_, v) => OptionValue.Text(v)),
            new("--seeds", "N", "seeds per level (20)", (_, v) => OptionValue.Whole(v, 1)),
            new("--skill", "careful|casual|none", "the bot's skill (casual)", (_, v) => OptionValue.OneOf(v, "careful", "casual", "none")),
            new("--reaction", "SECONDS", "the bot's reaction delay", (_, v) => OptionValue.Number(v)),
            new("--aim", "UNITS", "the bot's aim error", (_, v) => OptionValue.Number(v)),
            new("--jobs", "N", "parallel processes (half the cores, at most 6)", (_, v) => OptionValue.Whole(v, 1, 256)),
            new("--out", "DIR", "where balance.csv and balance.png go (balance/)", (_, v) => OptionValue.Text(v)),
            .. ConfigAndAb,
        ]), SimulateTool.Run),
        (SimulateTool.WorkerOption, "", Table(
        [
            new(SimulateTool.WorkerOption, null, "", (_, _) => { }) { Hidden = true },
            new("--runs", "LIST", "", (_, v) => OptionValue.Text(v)) { Hidden = true },
            new("--skill", "S", "", (_, v) => OptionValue.OneOf(v, "careful", "casual", "none")),
            new("--reaction", "S", "", (_, v) => OptionValue.Number(v)),
            new("--aim", "U", "", (_, v) => OptionValue.Number(v)),
            .. ConfigAndAb,
        ]), SimulateTool.RunWorker),
        ("--replay", "plays a recorded run back (in the window, or with --headless) and checks its final state hash", Table(
        [
            new("--replay", "FILE", "the replay file", (_, v) => OptionValue.Text(v)),
            new("--headless", null, "no window", (_, _) => { }),
            ConfigAndAb[0],
        ]), ReplayTool.Run),
        ("--bug-report", "zips the last replay, configuration, A/B values, log, profile and build into the data folder", Table(
        [
            new("--bug-report", null, "make the report (its path is printed)", (_, _) => { }),
            new("--data-dir", "DIR", "another data folder", (_, v) => OptionValue.Text(v)),
        ]), BugReportTool.Run),
        ("--level-map", "draws levels' roads from above to PNGs", Table(
        [
            new("--level-map", "N", "the first level", (_, v) => OptionValue.Whole(v, 1)),
            new("--to", "M", "the last level (N)", (_, v) => OptionValue.Whole(v, 1)),
            new("--out", "DIR", "where level-NNN.png go (level-maps/)", (_, v) => OptionValue.Text(v)),
            .. ConfigAndAb,
        ]), LevelMapTool.Run),
    ];

    static OptionTable<ToolArgs> Table(OptionRow<ToolArgs>[] rows)
    {
        var table = new OptionTable<ToolArgs>();
        table.AddRange(rows);
        return table;
    }

    static void AbValue(string text)
    {
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = item.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !Kivo.Config.AbValueCheck.IsKnown(item[..eq])) throw new OptionValueException("key=value with a key of " + string.Join(", ", Kivo.Config.AbValueCheck.KnownFields));
            // the game ignores a value it cannot play; a balance run with it would only look like an A/B result
            if (Kivo.Config.AbValueCheck.FindProblem(item[..eq], item[(eq + 1)..]) is { } problem) throw new OptionValueException($"{item[..eq]}: {problem}");
        }
    }

    /// <summary>The tools and their options, for the game's --help.</summary>
    public static string HelpRows()
    {
        var text = new System.Text.StringBuilder();
        foreach (var tool in Tools.Where(t => t.Meaning.Length > 0))
        {
            text.Append("  ").Append(tool.Option).Append(": ").Append(tool.Meaning).Append('\n');
            text.Append(tool.Table.HelpRows("    "));
        }
        return text.ToString();
    }

    /// <summary>Runs the tool that <paramref name="args"/> ask for; false when they ask for the game.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        // the worker first: its command line holds the balance options too
        var tool = Tools.FirstOrDefault(t => args.Contains(t.Option) && t.Option == SimulateTool.WorkerOption);
        if (tool.Option == null) tool = Tools.FirstOrDefault(t => args.Contains(t.Option));
        if (tool.Option == null) return false;
        var toolArgs = new ToolArgs(args);
        if (tool.Table.Parse(args, toolArgs) is { } problem)
        {
            Console.Error.WriteLine(problem);
            exitCode = OptionValue.UsageExitCode;
            return true;
        }
        exitCode = tool.Run(toolArgs);
        return true;
    }

    /// <summary>Prints the problems; true when there were any.</summary>
    public static bool Report(List<string> problems)
    {
        foreach (var p in problems) Console.Error.WriteLine(p);
        return problems.Count > 0;
    }
}
