/*
 * Plays every requested level over every seed in parallel child processes and gathers the outcomes
 * into a table, a CSV and a chart. Run is the parent: it checks the options, deals the level and
 * seed pairs out to copies of this program, and waits for them all before it reports. Each copy
 * enters through RunWorker, plays its pairs in turn and writes one prefixed JSON line per run to
 * standard output. StartWorker's output handler turns those lines back into outcomes, in lists
 * that all workers share. Both sides build the bot through Settings, from the same forwarded
 * options.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Bots;

namespace PotholeRush.Tools;

/// <summary>
/// <c>--simulate LEVELS [--seeds N]</c>: balance runs. The steering bot plays each level over N seeds (as many
/// parallel worker processes as <c>--jobs</c>, each its own game), a progress bar runs on the terminal, and the
/// table is printed and written as "balance.csv" with the chart "balance.png" to <c>--out</c> (default "balance").
/// The bot's skill: <c>--skill careful|casual|none</c>, fine-tuned with <c>--reaction SECONDS</c> and <c>--aim UNITS</c>.
/// </summary>
public static class SimulateTool
{
    public const string WorkerOption = "--simulate-worker";
    /// <summary>
    /// Marks the result lines in a worker's output; the parent ignores every line without it, so
    /// other printing does no harm.
    /// </summary>
    const string ResultPrefix = "RUN ";

    static readonly JsonSerializerOptions Json = new() { IncludeFields = false };

    public static int Run(ToolArgs args)
    {
        // This is the args.Problems list itself, so whatever the option reads below add to it is
        // seen by the single check after them.
        var problems = args.Problems;
        var levels = ToolArgs.Range(args.Text("--simulate"), problems);
        var seeds = args.Int("--seeds", 20, 1);
        // Half the cores, kept within 1 to 6: 16 cores give 8, cut to 6, and a single core gives
        // 0, raised to 1. An explicit --jobs may go above 6.
        var jobs = args.Int("--jobs", Math.Clamp(Environment.ProcessorCount / 2, 1, 6), 1);
        var outDir = args.Text("--out") ?? "balance";
        var settings = Settings(args);
        if (ToolCommand.Report(problems) || settings == null) return 2;

        // Ordered by level, then seed. With levels 1-2, 3 seeds and 2 jobs, worker 0 gets 1:1,
        // 1:3, 2:2 and worker 1 gets 1:2, 2:1, 2:3.
        var runs = levels.SelectMany(l => Enumerable.Range(1, seeds).Select(s => (Level: l, Seed: s))).ToList();
        jobs = Math.Min(jobs, runs.Count);
        Console.WriteLine($"Balance runs: levels {args.Text("--simulate")}, {seeds} seeds, {runs.Count} runs on {jobs} processes, bot {SkillText(settings.Skill)}");
        var clock = Stopwatch.StartNew();
        var outcomes = new List<RunOutcome>();
        var failures = new List<string>();
        var progress = new ProgressBar(runs.Count);
        var workers = new List<Process>();
        for (var w = 0; w < jobs; w++)
        {
            // every jobs-th run, so long and short levels spread over the workers
            var share = runs.Where((_, i) => i % jobs == w).Select(r => r.Level.ToString(CultureInfo.InvariantCulture) + ":" + r.Seed.ToString(CultureInfo.InvariantCulture));
            // The share is a lazy query over the loop variable, so it has to be joined here,
            // before w moves on.
            workers.Add(StartWorker(args, string.Join(",", share), outcomes, failures, progress));
        }
        foreach (var worker in workers)
        {
            // Without a timeout this also waits for the redirected output to end, so the worker's
            // last outcomes are in before the table is built.
            worker.WaitForExit();
            if (worker.ExitCode != 0) failures.Add($"a worker stopped with exit code {worker.ExitCode}");
            worker.Dispose();
        }
        progress.Done();
        clock.Stop();

        var table = new BalanceTable(outcomes);
        Console.Write(table.ToText());
        Directory.CreateDirectory(outDir);
        var csv = Path.Combine(outDir, "balance.csv");
        var png = Path.Combine(outDir, "balance.png");
        File.WriteAllText(csv, table.ToCsv());
        BalanceChart.Save(table, png, $"bot {SkillText(settings.Skill)}, {seeds} seeds per level");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{outcomes.Count} runs in {clock.Elapsed.TotalSeconds:0.0} s; table {csv}, chart {png}"));
        foreach (var f in failures) Console.Error.WriteLine(f);
        // The count matters too: a run that never printed its line must not pass as success.
        return failures.Count == 0 && outcomes.Count == runs.Count ? 0 : 1;
    }

    /// <summary>A worker: plays its share of runs one after another and prints each outcome as a line.</summary>
    public static int RunWorker(ToolArgs args)
    {
        var list = args.Text("--runs") ?? "";
        var settings = Settings(args);
        if (ToolCommand.Report(args.Problems) || settings == null) return 2;
        var stdout = Console.Out;
        foreach (var item in list.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split(':');
            var level = int.Parse(parts[0], CultureInfo.InvariantCulture);
            var seed = int.Parse(parts[1], CultureInfo.InvariantCulture);
            RunOutcome outcome;
            // These three exception types cost only the one run, recorded as its outcome; any
            // other ends the worker and its remaining share.
            try { outcome = BalanceRun.Play(level, seed, settings); }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
            {
                outcome = new RunOutcome { Level = level, Seed = seed, LostTo = "error: " + e.Message };
            }
            stdout.WriteLine(ResultPrefix + JsonSerializer.Serialize(outcome, Json));
            stdout.Flush();
        }
        return 0;
    }

    static BalanceSettings? Settings(ToolArgs args)
    {
        var skill = (args.Text("--skill") ?? "casual").ToLowerInvariant() switch
        {
            "careful" => BotSkill.Careful,
            "casual" => BotSkill.Casual,
            "none" => BotSkill.None,
            var other => null,
        };
        if (skill == null)
        {
            args.Problems.Add("--skill is careful, casual or none");
            return null;
        }
        // Works on a copy, so the preset stays as it is; an option not given keeps the preset's
        // value.
        skill = skill with
        {
            ReactionDelay = args.Float("--reaction", skill.ReactionDelay),
            AimError = args.Float("--aim", skill.AimError),
        };
        // Bad configuration or A/B input still yields settings here and shows only in
        // args.Problems, so callers must check both.
        var config = args.ConfigJson();
        var ab = args.AbValues();
        return new BalanceSettings { Skill = skill, ConfigJson = config, AbValues = ab };
    }

    static string SkillText(BotSkill s) => !s.Steers ? "not steering" : string.Create(CultureInfo.InvariantCulture,
        $"reacting {s.ReactionDelay:0.##} s late, aiming within {s.AimError:0.##} units, resting {s.HoldStillChance:0.##}/s");

    static Process StartWorker(ToolArgs args, string share, List<RunOutcome> outcomes, List<string> failures, ProgressBar progress)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        // Under the dotnet host the running process is dotnet itself, which needs the assembly's
        // path before the tool's options.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(SimulateTool).Assembly.Location);
        start.ArgumentList.Add(WorkerOption);
        start.ArgumentList.Add("--runs");
        start.ArgumentList.Add(share);
        foreach (var option in new[] { "--skill", "--reaction", "--aim", "--config" })
        {
            if (args.Text(option) is { } value) { start.ArgumentList.Add(option); start.ArgumentList.Add(value); }
        }
        foreach (var ab in args.All("--ab")) { start.ArgumentList.Add("--ab"); start.ArgumentList.Add(ab); }
        var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null || !e.Data.StartsWith(ResultPrefix, StringComparison.Ordinal)) return;
            var outcome = JsonSerializer.Deserialize<RunOutcome>(e.Data[ResultPrefix.Length..], Json);
            if (outcome == null) return;
            // Handlers of several workers can run at once, and they share both lists and the
            // progress bar.
            lock (outcomes)
            {
                outcomes.Add(outcome);
                if (outcome.LostTo.StartsWith("error", StringComparison.Ordinal)) failures.Add($"level {outcome.Level} seed {outcome.Seed}: {outcome.LostTo}");
                progress.Advance(outcome.Level);
            }
        };
        // Standard error is read and dropped, because a worker would block once an unread pipe
        // filled up.
        process.ErrorDataReceived += (_, _) => { };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }
}
