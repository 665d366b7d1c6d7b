using System.Diagnostics;
using System.Globalization;
using Engine;
using Kivo.Boot;
using Kivo.Config;
using Kivo.Gameplay;

namespace Benchmarks.Game;

/// <summary>
/// Road building as a player meets it (<c>--level-loads [RUNS]</c>). Each run is a fresh process (the first loads of a
/// process are the point), started from this same executable with <see cref="ProcessOption"/>: the real game booted
/// headless to the main menu, then roads of 30 segments built one after another, each from segments the process has
/// not built yet, with the unused assets let go before each as every popup does; then 20 more 30-segment roads of
/// segments already built; then the scaling with the road's length (1, 10, 30, 100 segments, median of five).
/// A load is <see cref="PlayGround.Load"/> (the old road down, the new one and the player built) plus the frame that
/// follows it (the pieces' Start, the first physics step, the old road's destruction). The report prints every run and
/// the median over the runs.
/// </summary>
public static class LevelLoadReport
{
    public const string Option = "--level-loads";
    public const string ProcessOption = "--level-loads-process";
    const int DefaultRuns = 5;
    const int FirstLoads = 15;
    const int WarmLoads = 20;
    const string ResultPrefix = "LEVEL-LOADS ";
    static readonly int[] Lengths = [1, 10, 30, 100];

    /// <summary>Runs <paramref name="runs"/> fresh processes one after another and prints their figures and medians.</summary>
    public static void Run(int runs = DefaultRuns)
    {
        var results = new List<Dictionary<string, double>>();
        for (var run = 0; run < runs; run++)
        {
            var figures = RunProcess();
            results.Add(figures);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"run {run + 1}: first {figures["first.ms"]:F1} ms, first 15 median {figures["first15.median"]:F1} (max {figures["first15.max"]:F1}), warm {figures["warm.ms"]:F1} (build {figures["warm.build"]:F1} + frame {figures["warm.frame"]:F1}), 30 segments {figures["len30.ms"]:F1} ms"));
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"30-segment loads, median of {runs} processes (range):"));
        Row("very first load", results, "first.ms", "first.kb");
        Row("  of which PlayGround.Load", results, "first.build", null);
        Row("  of which the next frame", results, "first.frame", null);
        Row("first 15 loads, median", results, "first15.median", "first15.kb");
        Row("first 15 loads, slowest", results, "first15.max", null);
        Row("warm loads (16-35), median", results, "warm.ms", "warm.kb");
        Row("  of which PlayGround.Load", results, "warm.build", null);
        Row("  of which the next frame", results, "warm.frame", null);
        Console.WriteLine("by road length (median of five loads each, then of the processes):");
        foreach (var length in Lengths)
            Row(string.Create(CultureInfo.InvariantCulture, $"{length,3} segments"), results, $"len{length}.ms", $"len{length}.kb");
    }

    static void Row(string label, List<Dictionary<string, double>> results, string ms, string? kb)
    {
        var times = results.Select(r => r[ms]).Order().ToList();
        var line = string.Create(CultureInfo.InvariantCulture, $"  {label,-28} {Median(times),7:F1} ms ({times[0]:F1}-{times[^1]:F1})");
        if (kb != null) line += string.Create(CultureInfo.InvariantCulture, $"  {Median(results.Select(r => r[kb]).ToList()),8:F0} KB allocated");
        Console.WriteLine(line);
    }

    static Dictionary<string, double> RunProcess()
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no process path");
        start.FileName = self;
        // under `dotnet Benchmarks.dll` the process is the host: hand it the assembly again
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(LevelLoadReport).Assembly.Location);
        start.ArgumentList.Add(ProcessOption);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the measuring process did not start");
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? result = null;
        while (process.StandardOutput.ReadLine() is { } line)
            if (line.StartsWith(ResultPrefix, StringComparison.Ordinal)) result = line[ResultPrefix.Length..];
        process.WaitForExit();
        if (result == null) throw new InvalidOperationException($"the measuring process gave no figures (exit code {process.ExitCode})");
        return result.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(pair => pair.Split('='))
            .ToDictionary(kv => kv[0], kv => double.Parse(kv[1], CultureInfo.InvariantCulture));
    }

    /// <summary>One process's measurements, printed as one line for <see cref="Run"/> to read.</summary>
    public static void RunInProcess()
    {
        var booting = Stopwatch.StartNew();
        using var game = GameLoopHarness.Start(1, run: false);
        // The game's boot waits KivoGame.ConfigWait seconds of real time, and the runtime compiles the hot start-up
        // code meanwhile; the headless host steps through that wait far quicker, so the rest is waited out here.
        var rest = TimeSpan.FromSeconds(KivoGame.ConfigWait) - booting.Elapsed;
        if (rest > TimeSpan.Zero) Thread.Sleep(rest);
        var figures = new Dictionary<string, double>();
        var first = new List<Load>();
        for (var load = 0; load < FirstLoads; load++) first.Add(Measure(game, 30, offset: load * 7));
        figures["first.ms"] = first[0].Ms;
        figures["first.kb"] = first[0].Kb;
        figures["first.build"] = first[0].BuildMs;
        figures["first.frame"] = first[0].FrameMs;
        figures["first15.median"] = Median(first.Select(l => l.Ms).ToList());
        figures["first15.max"] = first.Max(l => l.Ms);
        figures["first15.kb"] = Median(first.Select(l => l.Kb).ToList());
        var warm = new List<Load>();
        for (var load = 0; load < WarmLoads; load++) warm.Add(Measure(game, 30, offset: load * 7));
        figures["warm.ms"] = Median(warm.Select(l => l.Ms).ToList());
        figures["warm.build"] = Median(warm.Select(l => l.BuildMs).ToList());
        figures["warm.frame"] = Median(warm.Select(l => l.FrameMs).ToList());
        figures["warm.kb"] = Median(warm.Select(l => l.Kb).ToList());
        foreach (var length in Lengths)
        {
            var loads = Enumerable.Range(0, 5).Select(i => Measure(game, length, offset: i)).ToList();
            figures[$"len{length}.ms"] = Median(loads.Select(l => l.Ms).ToList());
            figures[$"len{length}.kb"] = Median(loads.Select(l => l.Kb).ToList());
        }
        Console.WriteLine(ResultPrefix + string.Join(" ", figures.Select(kv => kv.Key + "=" + kv.Value.ToString("F2", CultureInfo.InvariantCulture))));
    }

    readonly record struct Load(double Ms, double BuildMs, double FrameMs, double Kb);

    static double Median(List<double> values)
    {
        values.Sort();
        var middle = values.Count / 2;
        return values.Count % 2 == 1 ? values[middle] : (values[middle - 1] + values[middle]) / 2;
    }

    static Load Measure(GameLoopHarness game, int segments, int offset)
    {
        Resources.UnloadUnusedAssets();
        var level = PlayModel.level;
        level.theme = LevelModel.OrdinaryTheme;
        level.segments.Clear();
        for (var i = 0; i < segments; i++)
            level.segments.Add(KivoFactory.Roads.GetByDifficulty(offset + i, LevelModel.OrdinaryTheme, 1 + (offset + i) % 5)!);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        PlayGround.Instance.Load();
        var built = watch.Elapsed.TotalMilliseconds;
        game.Host.Step();
        var total = watch.Elapsed.TotalMilliseconds;
        return new Load(total, built, total - built, (GC.GetAllocatedBytesForCurrentThread() - before) / 1024.0);
    }
}
