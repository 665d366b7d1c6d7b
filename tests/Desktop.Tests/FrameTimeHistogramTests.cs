/*
 * Checks the frame-time histogram and the CPU/present statistics with hand-made times, so no
 * window or game process is needed. Each test fills a fresh object through Add and then reads
 * percentiles, the count or the description.
 */
using Engine.Desktop;

namespace Desktop.Tests;

public class FrameTimeHistogramTests
{
    [Fact]
    public void Percentiles_OfASteadyRunWithHitches_ShowTheHitchesOnlyAtTheTop()
    {
        var h = new FrameTimeHistogram();
        // 1,000 frames: 97 % at 6 ms, 2 % at 12 ms, 1 % at 40 ms
        for (int i = 0; i < 970; i++) h.Add(6.0);
        for (int i = 0; i < 20; i++) h.Add(12.0);
        for (int i = 0; i < 10; i++) h.Add(40.0);
        Assert.Equal(1000, h.Count);
        // Ranks 1 to 970 are 6 ms, 971 to 990 are 12 ms and the rest 40 ms, so the 99th percentile
        // (rank 990) lands on the last 12 ms frame.
        Assert.Equal(6.0, h.Percentile(50), 1);
        Assert.Equal(6.0, h.Percentile(95), 1);
        Assert.Equal(12.0, h.Percentile(99), 1);
        Assert.Equal(40.0, h.Percentile(100), 1);
        Assert.Equal(40.0, h.MaxMs, 3);
    }

    [Theory]
    [InlineData(0.004)]
    [InlineData(16.667)]
    [InlineData(249.99)]
    public void OneFrame_IsItsOwnPercentile_ToTheBin(double ms)
    {
        var h = new FrameTimeHistogram();
        h.Add(ms);
        // The range is lopsided: a result may lie up to 0.01 ms above the time added, but
        // practically not below it.
        Assert.InRange(h.Percentile(50), ms - 0.0001, ms + 0.01);
    }

    [Fact]
    public void AFrameLongerThanTheBins_StillCounts_AtItsOwnLength()
    {
        var h = new FrameTimeHistogram();
        h.Add(5.0);
        h.Add(900.0);
        Assert.Equal(900.0, h.Percentile(100), 3);
        Assert.Equal(5.0, h.Percentile(50), 1);
    }

    [Fact]
    public void Clear_ForgetsEverything()
    {
        var h = new FrameTimeHistogram();
        h.Add(30.0);
        h.Clear();
        Assert.Equal(0, h.Count);
        Assert.Equal(0.0, h.Percentile(95));
        h.Add(3.0);
        Assert.Equal(3.0, h.Percentile(99), 1);
    }

    [Fact]
    public void Statistics_SplitCpuAndPresent_AndAddThemForTheFrame()
    {
        var s = new FrameStatistics();
        for (int i = 0; i < 100; i++) s.Add(cpuMs: 4.0, presentMs: 2.5);
        Assert.Equal(4.0, s.Cpu.Percentile(95), 1);
        Assert.Equal(2.5, s.Present.Percentile(95), 1);
        Assert.Equal(6.5, s.Frame.Percentile(95), 1);
        // Each frame is the sum of its two parts, 4.0 + 2.5 = 6.5 ms.
        Assert.Contains("frame p50 6.50 p95 6.50 p99 6.50 ms; CPU p50 4.00", s.Describe(), StringComparison.Ordinal);
    }
}
