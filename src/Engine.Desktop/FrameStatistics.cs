using System.Globalization;

namespace Engine.Desktop;

/// <summary>
/// Per-frame times of the window loop, split as a player's frame is: the CPU part (input, the engine's frame, draw
/// submission) and the present (the swap, where a software rasteriser finishes drawing), with their sum.
/// </summary>
public sealed class FrameStatistics
{
    public FrameTimeHistogram Cpu { get; } = new();
    public FrameTimeHistogram Present { get; } = new();
    public FrameTimeHistogram Frame { get; } = new();

    public int Count => Frame.Count;

    public void Add(double cpuMs, double presentMs)
    {
        Cpu.Add(cpuMs);
        Present.Add(presentMs);
        Frame.Add(cpuMs + presentMs);
    }

    public void Clear()
    {
        Cpu.Clear();
        Present.Clear();
        Frame.Clear();
    }

    /// <summary>One line: "frame p50 … p95 … p99 … ms; CPU …; present …".</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"frame {Line(Frame)}; CPU {Line(Cpu)}; present {Line(Present)} (over {Count} frames)");

    static string Line(FrameTimeHistogram h) => string.Create(CultureInfo.InvariantCulture,
        $"p50 {h.Percentile(50):0.00} p95 {h.Percentile(95):0.00} p99 {h.Percentile(99):0.00} ms");
}
