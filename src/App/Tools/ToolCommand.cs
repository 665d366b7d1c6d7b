namespace PotholeRush.Tools;

/// <summary>
/// The designer's and tester's tools, each started by its own option instead of the game:
/// <c>--simulate</c> (balance runs), <c>--replay</c>, <c>--bug-report</c> and <c>--level-map</c>.
/// </summary>
public static class ToolCommand
{
    /// <summary>The tools' options with what each does, for the command line's help.</summary>
    public static readonly (string Option, string Meaning)[] Options =
    [
        ("--simulate LEVELS", "balance runs: the bot plays each level (\"1-50\", \"1,3,12\") over --seeds N (20), --skill careful|casual|none, --reaction S, --aim U, --config FILE, --ab key=value, --jobs N, --out DIR"),
        ("--replay FILE", "plays a recorded run back (in the window, or with --headless) and checks its final state hash; --config FILE"),
        ("--bug-report", "zips the last replay, configuration, A/B values, log, profile and build into the data folder"),
        ("--level-map N", "draws level N's road from above to a PNG; --to M for a range, --out DIR (default level-maps)"),
    ];

    /// <summary>Runs the tool that <paramref name="args"/> ask for; false when they ask for the game.</summary>
    public static bool TryRun(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (!Options.Any(o => args.Contains(o.Option.Split(' ')[0])) && !args.Contains(SimulateTool.WorkerOption)) return false;
        // replays name the build by its version: the same one the game runs under
        var settings = Engine.ProjectSettings.Current;
        Engine.Application.ProductName = settings.ProductName;
        Engine.Application.Version = settings.Version;
        Engine.Application.Identifier = settings.Identifier;
        if (args.Contains(SimulateTool.WorkerOption)) { exitCode = SimulateTool.RunWorker(new ToolArgs(args)); return true; }
        if (args.Contains("--simulate")) { exitCode = SimulateTool.Run(new ToolArgs(args)); return true; }
        if (args.Contains("--replay")) { exitCode = ReplayTool.Run(new ToolArgs(args)); return true; }
        if (args.Contains("--bug-report")) { exitCode = BugReportTool.Run(new ToolArgs(args)); return true; }
        if (args.Contains("--level-map")) { exitCode = LevelMapTool.Run(new ToolArgs(args)); return true; }
        return false;
    }

    /// <summary>Prints the problems; true when there were any.</summary>
    public static bool Report(List<string> problems)
    {
        foreach (var p in problems) Console.Error.WriteLine(p);
        return problems.Count > 0;
    }
}
