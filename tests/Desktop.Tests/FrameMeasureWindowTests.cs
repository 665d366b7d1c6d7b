/*
 * Starts the game in a window with its measuring options and reads the figures it prints. Every
 * test launches through Play, which gives each run a throwaway data folder; those about timing
 * pass the result to RequireFrameTimes, which checks the line and returns the match for further
 * questions. The multisampling test compares the logs of two runs instead.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Desktop.Tests;

/// <summary>The measuring modes through the real window: what a tester reads at the end of a run.</summary>
[Collection(RealClockCollection.Name)]
public class FrameMeasureWindowTests
{
    /// <summary>
    /// Only the frame percentiles and the frame count are captured; the CPU and present figures
    /// merely have to be there, as digits with a decimal point.
    /// </summary>
    static readonly Regex FrameTimes = new(
        @"Frame times: frame p50 (?<p50>[\d.]+) p95 (?<p95>[\d.]+) p99 (?<p99>[\d.]+) ms; CPU p50 [\d.]+ p95 [\d.]+ p99 [\d.]+ ms; present p50 [\d.]+ p95 [\d.]+ p99 [\d.]+ ms \(over (?<frames>\d+) frames\)");

    static GameProcess.Result Play(params string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), "pothole-measure-" + Guid.NewGuid().ToString("N"));
        try { return GameProcess.Run([.. args, "--no-sound", "--data-dir", dir], window: true, TimeSpan.FromMinutes(3)); }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }

    static Match RequireFrameTimes(GameProcess.Result run)
    {
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}:\n{run.Output}");
        var m = FrameTimes.Match(run.Output);
        Assert.True(m.Success, "no frame-time line:\n" + run.Output);
        double p50 = double.Parse(m.Groups["p50"].Value, CultureInfo.InvariantCulture);
        double p95 = double.Parse(m.Groups["p95"].Value, CultureInfo.InvariantCulture);
        double p99 = double.Parse(m.Groups["p99"].Value, CultureInfo.InvariantCulture);
        // Equal percentiles are fine, so 16.7, 16.7, 16.7 passes, while a median of zero or a
        // falling order fails.
        Assert.True(p50 > 0 && p50 <= p95 && p95 <= p99, m.Value);
        return m;
    }

    [WindowFact]
    public void BenchFrames_MeasuresTheMainMenu_ForTheFramesAsked_AndEnds()
    {
        var run = Play("--bench-frames", "40");
        var m = RequireFrameTimes(run);
        // An exact count: frames drawn before measuring starts must not be included.
        Assert.Equal("40", m.Groups["frames"].Value);
        Assert.Contains("Bench: measuring the main menu", run.Output, StringComparison.Ordinal);
        Assert.Contains("bytes per measured frame", run.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void BenchFrames_OfALevel_MeasuresARunOfThatLevel()
    {
        var run = Play("--bench-frames", "30", "--bench-level", "12");
        RequireFrameTimes(run);
        Assert.Contains("Bench: measuring a run of level 12", run.Output, StringComparison.Ordinal);
    }

    [WindowFact]
    public void ReportFps_GivesPercentilesOverTheWholeRun()
    {
        var run = Play("--demo", "--report-fps", "--no-vsync", "--frames", "60");
        var m = RequireFrameTimes(run);
        // Here the count equals --frames, so the first frames belong to the figures as well.
        Assert.Equal("60", m.Groups["frames"].Value);
    }

    [WindowFact]
    public void OnASoftwareRasteriser_EdgesAreNotMultisampled_UnlessAsked()
    {
        var auto = Play("--demo", "--frames", "3");
        var asked = Play("--demo", "--frames", "3", "--antialias");
        Assert.Equal(0, auto.ExitCode);
        Assert.Equal(0, asked.ExitCode);
        // llvmpipe and softpipe are Mesa's software renderers; the log's mention of either decides
        // what this machine should print.
        bool software = auto.Output.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || auto.Output.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        // Comparing the two booleans tests both directions: a software renderer must print the
        // line, and any other must not.
        Assert.True(software == auto.Output.Contains("Edges drawn without multisampling", StringComparison.Ordinal), auto.Output);
        Assert.DoesNotContain("Edges drawn without multisampling", asked.Output, StringComparison.Ordinal);
    }
}
