namespace Engine.Desktop;

/// <summary>
/// Frame times in 0.01 ms bins up to a quarter of a second (longer ones share the last bin), so percentiles over a
/// run of any length cost a fixed array and nothing per frame.
/// </summary>
public sealed class FrameTimeHistogram
{
    const double BinMs = 0.01;
    const int Bins = 25000;

    readonly int[] _counts = new int[Bins + 1];

    public int Count { get; private set; }
    public double MaxMs { get; private set; }
    public double TotalMs { get; private set; }

    public double MeanMs => Count > 0 ? TotalMs / Count : 0;

    public void Add(double ms)
    {
        if (ms < 0) ms = 0;
        int bin = (int)(ms / BinMs);
        _counts[bin < Bins ? bin : Bins]++;
        Count++;
        TotalMs += ms;
        if (ms > MaxMs) MaxMs = ms;
    }

    /// <summary>The time at or under which <paramref name="percent"/> of the frames fell (the bin's upper edge).</summary>
    public double Percentile(double percent)
    {
        if (Count == 0) return 0;
        long wanted = Math.Max(1, (long)Math.Ceiling(Count * percent / 100.0));
        long seen = 0;
        for (int i = 0; i < Bins; i++)
        {
            seen += _counts[i];
            if (seen >= wanted) return Math.Min((i + 1) * BinMs, MaxMs);
        }
        return MaxMs;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
        MaxMs = 0;
        TotalMs = 0;
    }
}
